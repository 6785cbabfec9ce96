using Art.Board;
using Controllers;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

/// <summary>What the whole match screen hands back to its builder.</summary>
public sealed class MatchScreenHandles
{
    public MatchSceneHandles board;
    public BoosterSceneHandles boosters;
    public MatchHudHandles hud;
    public MatchPointer pointer;
}

/// <summary>The whole match screen: the board with its art, the booster part, the HUD and the pointer.</summary>
public static class MatchScreen
{
    /// <summary>The screen last built, for tools that drive it (the autoplayer, tests).</summary>
    public static MatchScreenHandles Current;

    static MatchScreen() => Engine.resetting += () => Current = null;

    public static MatchScreenHandles Build(Transform parent, bool art = true)
    {
        var s = new MatchScreenHandles();
        s.board = MatchScene.Build(art ? new BoardArt() : null);
        if (parent != null) s.board.root.transform.SetParent(parent);
        s.boosters = BoosterScene.Attach(s.board);
        s.hud = MatchHud.Attach(s.board, s.boosters);
        s.pointer = s.board.root.AddComponent<MatchPointer>();
        s.pointer.handles = s.board;
        s.pointer.boosters = s.boosters;
        Current = s;
        return s;
    }
}
