using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Asks the one input rule about the match's board core, by the sender before it sends and by the receiver before
/// it applies. A refusal is logged with the side that made it.
/// </summary>
public static class BoardJudge
{
    /// <summary>Judges an input on a snapshot: true when it may go on; a refusal is logged.</summary>
    public static bool Allow(BoardState state, MatchInput input, string side)
    {
        var r = InputRules.Check(state, input);
        if (r == Refusal.None) return true;
        Log.Warning("refused " + input + " by " + input.deviceId + " (" + side + "): " + RefusalText.Of(r));
        return false;
    }

    /// <summary>A swap judged on the scene's board; with no core, by its form alone.</summary>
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

    /// <summary>The match's board core, the one truth; null on a bare tool board.</summary>
    static BoardState CurrentSnapshot() => MatchContext.Current.Board;
}
