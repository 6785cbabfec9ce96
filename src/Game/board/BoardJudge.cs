using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Asks the one input rule about the match scene's board: the scene's pieces, turn, moves and phase are read into a
/// core state (colours and seats as the first match user sees them) and the input is judged on it, by the sender
/// before it sends and by the receiver before it applies. A refusal is logged with the side that made it.
/// </summary>
public static class BoardJudge
{
    /// <summary>The scene's board as a core state, or null when the match's users are not known (a bare tool board).</summary>
    public static BoardState Snapshot(GridNormal grid, MovementManager movement, IReadOnlyList<TinyUser> users, string localDeviceId)
    {
        if (grid == null || movement == null || users == null || users.Count != 2 || users[0] == null || users[1] == null) return null;
        int local = users[0].deviceId == localDeviceId ? 0 : users[1].deviceId == localDeviceId ? 1 : -1;
        if (local < 0) return null;
        var setup = new MatchSetup
        {
            deviceIds = new[] { users[0].deviceId ?? "", users[1].deviceId ?? "" },
            secondIsBot = users[1].isBot,
        };
        var pieces = new List<(Cell, int, DynamiteType?)>();
        if (grid.Pieces != null)
            foreach (var p in grid.Pieces)
                if (RuntimeObject.IsAlive(p))
                    pieces.Add((p.Cell, (int)BoardGeneration.Exchange(p.PieceType, local == 1), p is Dynamite d ? d.DynamiteType : null));
        var s = BoardState.Of(setup, pieces);
        s.mover = movement.TurnType == TurnType.PLAYER ? local : 1 - local;
        s.moveNumber = movement.MoveNumber;
        s.ended = movement.EndGame;
        s.phase = MovementManager.BoosterMode;
        return s;
    }

    /// <summary>Judges an input on a snapshot: true when it may go on; a refusal is logged.</summary>
    public static bool Allow(BoardState state, MatchInput input, string side)
    {
        var r = InputRules.Check(state, input);
        if (r == Refusal.None) return true;
        Log.Warning("refused " + input + " by " + input.deviceId + " (" + side + "): " + RefusalText.Of(r));
        return false;
    }

    /// <summary>A swap judged on the scene's board; with no match users known, by its form alone.</summary>
    public static bool Swap(Move move, string side)
    {
        var state = move == null ? null : CurrentSnapshot();
        if (state == null) return InputChecks.Swap(move, side);
        return Allow(state, MatchInput.SwapBy(move.deviceId, move.peiceCell, move.targetCell), side);
    }

    /// <summary>Why the rule refuses a swap on the scene's board, or null when it may go on.</summary>
    public static string SwapRefusal(Move move)
    {
        var state = move == null ? null : CurrentSnapshot();
        if (state == null) return InputRules.SwapRefusal(move);
        var r = InputRules.Check(state, MatchInput.SwapBy(move.deviceId, move.peiceCell, move.targetCell));
        return r == Refusal.None ? null : RefusalText.Of(r);
    }

    /// <summary>The match's board core when it drives the board (the one truth), else the scene read as a state.</summary>
    static BoardState CurrentSnapshot() =>
        GridNormal.Instance?.Driven == true && MatchContext.Current.Board is { } core ? core : Snapshot(GridNormal.Instance, MovementManager.Instance, GameConstants.CurrentMatchUsers, User.Instance?.deviceId);
}
