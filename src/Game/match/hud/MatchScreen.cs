using Art.Board;
using Art.Effects;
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
    /// <summary>The hand that shows each of the opponent's swaps before it plays.</summary>
    public MoveHand hand;
}

/// <summary>
/// The whole match screen: the board with its art, the booster part with its buttons and assists, and the HUD.
/// Pieces, the selector, the booster button and the assists take the pointer through the UI camera's events.
/// </summary>
public static class MatchScreen
{
    /// <summary>The screen last built, for tools that drive it (the autoplayer, checksum logs, tests).</summary>
    public static MatchScreenHandles Current;

    static MatchScreen() => Engine.resetting += () => Current = null;

    /// <summary>Builds the screen under <paramref name="parent"/>; in tutorial mode nothing is linked to the event
    /// connection, the robot plays its fixed choices and the HUD is the tutorial's.</summary>
    public static MatchScreenHandles Build(Transform parent, bool tutorialMode = false)
    {
        var s = new MatchScreenHandles();
        s.board = MatchScene.Build(new BoardArt(), tutorialMode);
        if (parent != null) s.board.root.transform.SetParent(parent);
        s.boosters = BoosterScene.Attach(s.board, new BoosterArt());
        // The selector takes its picks from the pointer like the pieces do.
        s.boosters.selector.listenToCamera = true;
        s.hud = MatchHud.Attach(s.board, s.boosters);
        s.hand = HandScene.Build<MoveHand>(s.board.root.transform, "MoveHand");
        s.board.movement.showMoveHand = s.hand.Set;
        if (tutorialMode)
        {
            s.hud.hud._tutorialMode = true;
            s.boosters.robot._tutorialMode = true;
            s.boosters.playerButton._tutorialMode = true;
            s.boosters.opponentButton._tutorialMode = true;
            Current = s;
            return s;
        }
        // The connection is wired when the HUD starts, once the scene's event connection exists.
        s.hud.hud.linkConnection = () => MatchLink.Connect(s.board, s.boosters, s.hud.hud, MatchSocketManager.Instance);
        Current = s;
        return s;
    }

    /// <summary>Where a world point shows in the window, in the input's pixels (y down from the top-left).</summary>
    public static System.Numerics.Vector2 ToInput(System.Numerics.Vector3 world)
    {
        var p = Camera.main.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, Screen.height - p.Y);
    }
}
