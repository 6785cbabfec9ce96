using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

/// <summary>
/// A headless match client with the booster part attached: the board session plus the booster manager, the
/// two buttons, the selector and the assists. Applies every kind of input either the way its own player makes it
/// (through the button, selector and drag paths) or the way a received one is replayed.
/// </summary>
public sealed class MatchSession
{
    public BoardSession board;
    public BoosterSceneHandles boosters;

    FixedUpdateRelay _relay;

    public MovementManager Movement => board.Movement;
    public GridNormal Grid => board.Grid;

    public static MatchSession Start(int seed, string local, BoosterType playerBooster, BoosterType opponentBooster, bool secondIsBot = false, int readyCount = 3) =>
        Start(seed, BoardSession.DefaultUsers(secondIsBot: secondIsBot), local, playerBooster, opponentBooster, readyCount);

    /// <summary>The first user's booster is <paramref name="playerBooster"/>, the second's <paramref name="opponentBooster"/>.</summary>
    public static MatchSession Start(int seed, List<TinyUser> users, string local, BoosterType playerBooster, BoosterType opponentBooster, int readyCount = 3)
    {
        // The scene alone: the only board laid on it is the core's, with the booster part attached.
        var s = new MatchSession { board = BoardSession.Build(seed, users, local) };
        s.boosters = BoosterScene.Attach(s.board.handles);
        bool first = users[0].deviceId == local;
        // Each client binds its own player's booster to the player's button, the other side's to the opponent's.
        var mine = BoosterScene.Record(first ? playerBooster : opponentBooster, readyCount);
        var theirs = BoosterScene.Record(first ? opponentBooster : playerBooster, readyCount);
        BoosterScene.BindBoosters(s.boosters, mine, theirs);
        s.Movement.robotThink = null;
        s.boosters.robot.gameObject.SetActive(false);
        s._relay = new GameObject("ReplayRelay", s.board.handles.root.transform).AddComponent<FixedUpdateRelay>();
        s.Drive(playerBooster, opponentBooster, readyCount);
        return s;
    }

    /// <summary>
    /// Makes the board a view of a board core of this match (the first user's booster <paramref name="playerBooster"/>):
    /// the local player's uses reach the core as they are sent, received ones as they are run, and the board plays
    /// what the core returns, each use through its playback.
    /// </summary>
    public MatchSession Drive(BoosterType playerBooster, BoosterType opponentBooster, int readyCount = 3)
    {
        var match = MatchContext.Current;
        match.Users = board.users;
        match.Seed = board.seed;
        match.Board = BoardCore.Create(MatchSetup.Of(board.seed, board.users, playerBooster, opponentBooster, readyCount));
        CoreView.Attach(board.handles, boosters, match.Board, board.localDeviceId);
        boosters.manager.send = (_, data) => { if (data is BoosterMessage u) match.PlayOnBoard(Use(u), own: true); };
        boosters.assists.send = (_, data) => { if (data is AssistMessage u) match.PlayOnBoard(Use(u), own: true); };
        return this;
    }

    /// <summary>Fills the gauge of <paramref name="deviceId"/>'s side, as the pieces it destroyed would have: its
    /// button and the core's gauge.</summary>
    public void FillGauge(string deviceId) =>
        FillGauge(deviceId == board.localDeviceId ? boosters.playerButton : boosters.opponentButton, deviceId);

    /// <summary>Fills <paramref name="button"/>, the gauge of <paramref name="deviceId"/>'s side, and the match core's
    /// gauge of that side when there is one.</summary>
    public static void FillGauge(BoosterButton button, string deviceId)
    {
        while (button.CurrentAmount < button.Booster.readyCount) button.Next();
        if (MatchContext.Current.Board is { } core && core.setup.SeatOf(deviceId) is int seat and >= 0) core.gauges[seat].amount = core.gauges[seat].readyCount;
    }

    static MatchInput Use(BoosterMessage m) => WireInputs.Use(m);

    static MatchInput Use(AssistMessage m) => MatchInput.AssistUse(m.deviceId, m.assistType, BoosterPayload.ReadCell(m.payload));

    /// <summary>A received use that started on the booster part goes to the core, whose events the board plays.</summary>
    static void Received(MatchInput input) => MatchContext.Current.PlayOnBoard(input);

    public bool RunUntilSettled(int maxSteps = BoardSession.SettleLimit)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (board.IsSettled && MovementManager.BoosterMode == BoosterState.NONE && !boosters.selector.IsShown && (_relay == null || _relay.pending.Count == 0) && !boosters.robot.HasPendingMove) return true;
            Engine.Step();
        }
        return false;
    }

    /// <summary>Applies one input. The local player's uses go through the press and selector paths; the other side's
    /// (or all, with <paramref name="forceReceived"/>) are run as received messages.</summary>
    public bool Apply(MatchInput input, bool forceReceived = false)
    {
        if (input.type == "swap" && input.robot)
        {
            // The robot hands its swaps over at a fixed update; a replay does the same.
            var move = new Move(input.deviceId, input.from, input.to);
            _relay.pending.Enqueue(() => Movement.OnMoveReceive(move));
            return true;
        }
        if (input.type == "swap" || input.type == "timeout") return board.Apply(input, forceReceived);
        bool local = input.deviceId == board.localDeviceId && !forceReceived;
        if (input.type == "booster")
        {
            var message = new BoosterMessage { boosterType = input.boosterType, deviceId = input.deviceId, payload = input.Payload };
            if (input.robot || !local)
            {
                // A use the input rules refuse runs nowhere and leaves the buttons as they were.
                if (!UseJudge.Booster(message, "receiver") || !boosters.manager.Run(message)) return false;
                Received(input);
                // The button of the side that made the use: with forceReceived that may be the local player's.
                (input.deviceId == board.localDeviceId ? boosters.playerButton : boosters.opponentButton).ChangeToDefault();
                return true;
            }
            return UseLocally(input);
        }
        if (input.type == "assist")
        {
            var message = new AssistMessage { assistType = input.assistType, deviceId = input.deviceId, payload = input.cell.HasValue ? input.cell.Value : null };
            if (!local)
            {
                if (!UseJudge.Assist(message, "receiver")) return false;
                boosters.assists.Run(message);
                Received(input);
                return true;
            }
            var button = boosters.assists.Find(input.assistType);
            if (button == null) return false;
            button.ShowSelector();
            if (input.assistType == FeatureType.HAMMER) return Press(input.cell);
            return true;
        }
        return false;
    }

    bool UseLocally(MatchInput input)
    {
        bool before = MovementManager.BoosterMode == BoosterState.NONE;
        if (!before) return false;
        // The press asks the rule the receiver asks: the player's own turn, a full gauge, its cell or drag.
        var message = new BoosterMessage { boosterType = input.boosterType, deviceId = input.deviceId, payload = input.Payload };
        if (!UseJudge.Booster(message, "sender")) return false;
        // Through the player's own button, as a press would: the use empties that button's gauge.
        boosters.playerButton.ShowBoosterSelector(input.boosterType);
        switch (input.boosterType)
        {
            case BoosterType.GOLDEN_WOOD:
            case BoosterType.LASER_BOMB:
            case BoosterType.GREEN_MONSTER:
                return Press(input.cell);
            case BoosterType.DEVIL:
                return Drag(input.move);
            default:
                return true;
        }
    }

    /// <summary>A finger press on a cell's piece while the selector is shown.</summary>
    public bool Press(Cell? cell)
    {
        if (!cell.HasValue) return false;
        var piece = Grid.GetPiece(cell.Value.x, cell.Value.y);
        if (piece == null) return false;
        boosters.selector.OnPress(piece.gameObject, true);
        return true;
    }

    /// <summary>A press on the move's first piece and a drag of 60 pixels toward its target.</summary>
    public bool Drag(Move move)
    {
        if (move == null) return false;
        var piece = Grid.GetPiece(move.peiceCell.x, move.peiceCell.y);
        if (piece == null) return false;
        var d = move.targetCell - move.peiceCell;
        var pointer = Vector2.Zero;
        boosters.selector.lastEventPosition = () => pointer;
        boosters.selector.OnPress(piece.gameObject, true);
        pointer = new Vector2(60 * d.x, 60 * d.y);
        boosters.selector.OnDrag(piece.gameObject, pointer);
        return !boosters.selector.IsShown;
    }

    /// <summary>The core's digest (it covers gauges and assists), marked when the board or the buttons do not show
    /// the core as it is.</summary>
    public ulong Checksum()
    {
        var core = board.Core;
        int own = board.IsSecondUser ? 1 : 0;
        bool shown = boosters.playerButton.CurrentAmount == core.gauges[own].amount && boosters.opponentButton.CurrentAmount == core.gauges[1 - own].amount
            && (boosters.assists.Find(FeatureType.HAMMER)?.IsLock ?? core.assistsUsed[0]) == core.assistsUsed[0]
            && (boosters.assists.Find(FeatureType.SHUFFLE)?.IsLock ?? core.assistsUsed[1]) == core.assistsUsed[1];
        return board.Checksum() ^ (shown ? 0UL : 0x7f4a7c159e3779b9UL);
    }
}

/// <summary>Runs queued actions at its next fixed update.</summary>
public class FixedUpdateRelay : Component
{
    public readonly Queue<System.Action> pending = new Queue<System.Action>();

    protected override void FixedUpdate()
    {
        while (pending.Count > 0) pending.Dequeue()();
    }
}
