using System.Numerics;
using Art.Effects;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Utils;

/// <summary>
/// The sandbox as a match against the computer: both booster buttons, both assists, the characters, the music,
/// and the mouse on the buttons, the assists and the piece selector. The two booster kinds are picked on the
/// command line.
/// </summary>
public static class BoosterSandbox
{
    public static BoosterType PlayerBooster = BoosterType.DYNAMITE;
    public static BoosterType RobotBooster = BoosterType.LASER_BOMB;
    public static int RobotLevel = 1;
    /// <summary>Units a gauge needs in the sandbox; 0 keeps each booster's own count.</summary>
    public static int ReadyCount = 0;

    public static BoosterMatch Current;

    /// <summary>Called by the sandbox scene before its turn engine starts: the opponent becomes the computer.</summary>
    public static void Decorate(MatchSceneHandles h, Camera camera)
    {
        var users = GameConstants.CurrentMatchUsers;
        if (users != null && users.Count > 1)
        {
            users[0].boosterId = (uint)PlayerBooster + 1;
            users[1].isBot = true;
            users[1].boosterId = (uint)RobotBooster + 1;
        }
        var match = BoosterMatch.Setup(h, PlayerBooster, RobotBooster, new BoosterArt(), RobotLevel, ReadyCount);
        match.boosters.selector.listenToCamera = true;
        // The match's setup has made the board a view of a board core, as in a match.
        h.root.AddComponent<BoosterSandboxInput>().match = match;
        var ui = GameObject.FindFirst<UIRoot>();
        if (ui != null)
        {
            ButtonLabel(ui, match.boosters.playerButton, camera);
            ButtonLabel(ui, match.boosters.opponentButton, camera);
        }
        Current = match;
        Audio.PlayMusic(GameSounds.Get(SoundBank.Music), true, 0.35f);
    }

    /// <summary>The button's count or state as a label under it, on the UI camera.</summary>
    static void ButtonLabel(UIRoot ui, Views.BoosterButton button, Camera camera)
    {
        var go = new GameObject(button.name + "Label", ui.transform);
        var label = go.AddComponent<UILabel>();
        label.font = Font.Bold;
        label.fontSize = 26;
        label.color = new Color(1, 0.93f, 0.75f, 1);
        label.outline = true;
        label.SetDimensions(220, 36);
        button._amountLabel = new LabelTarget { label = label };
        label.text = button.LabelText;
        // The world camera shows 100 virtual pixels per world unit on the 720×1280 canvas.
        var at = button.transform.position;
        go.transform.localPosition = new Vector3(at.X * 100f, (at.Y - 0.78f) * 100f, 0);
    }

    sealed class LabelTarget : Views.ITextTarget
    {
        public UILabel label;
        public string text { get => label.text; set => label.text = value; }
    }

    /// <summary>Reads "A,B" as two booster kinds, by name (any case) or number.</summary>
    public static bool TryParse(string text, out BoosterType a, out BoosterType b)
    {
        a = b = default;
        var parts = (text ?? "").Split(',');
        return parts.Length == 2 && TryParseKind(parts[0], out a) && TryParseKind(parts[1], out b);
    }

    /// <summary>One booster kind by its name (any case) or its number.</summary>
    public static bool TryParseKind(string s, out BoosterType t)
    {
        s ??= "";
        s = s.Trim();
        if (int.TryParse(s, out int n) && Enum.IsDefined(typeof(BoosterType), n)) { t = (BoosterType)n; return true; }
        return Enum.TryParse(s, true, out t) && Enum.IsDefined(typeof(BoosterType), t);
    }
}

/// <summary>The sandbox's development keys for the booster part: the characters' moods (X, S, D, F; G the repaint
/// call-out) and a full gauge (R), beside the harness's Q, W, A and B. The
/// buttons, the assists and the selector take the pointer through the UI camera's events like the pieces do.</summary>
public class BoosterSandboxInput : Component
{
    public BoosterMatch match;

    protected override void Update()
    {
        var b = match.boosters;
        if (Input.GetKeyDown(Key.X)) b.playerCharacter.SetAnimation(Views.AnimationState.Sad);
        if (Input.GetKeyDown(Key.S)) b.playerCharacter.SetAnimation(Views.AnimationState.Happy);
        if (Input.GetKeyDown(Key.D)) b.playerCharacter.SetAnimation(Views.AnimationState.Hey);
        if (Input.GetKeyDown(Key.F)) b.playerCharacter.SetAnimation(Views.AnimationState.Angry);
        if (Input.GetKeyDown(Key.G)) b.playerCharacter.PlayBoosterSound(BoosterType.COLOR);
        // Fill the player's gauge at once, to try a booster without charging it (the core's too, which judges the use).
        if (Input.GetKeyDown(Key.R))
        {
            for (int i = 0; i < (b.playerButton.Booster?.readyCount ?? 0); i++) b.playerButton.Next();
            if (MatchContext.Current.Board is { } core) core.gauges[0].amount = core.gauges[0].readyCount;
        }
    }
}
