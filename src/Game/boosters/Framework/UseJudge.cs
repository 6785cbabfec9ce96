using Controllers;
using Models;

/// <summary>
/// The one input rule asked about a booster or assist use, on the match's board core: a use the sender could not
/// have made — out of turn, not full, after the second move, at an empty cell, an assist already used — runs on
/// neither board.
/// </summary>
public static class UseJudge
{
    static BoardState Snapshot() => MatchContext.Current.Board;

    /// <summary>Whether a received use may run; with no core (a bare tool board), by its form alone.</summary>
    public static bool Booster(BoosterMessage message, string side)
    {
        var s = message == null ? null : Snapshot();
        if (s == null) return InputChecks.Booster(message, side);
        return BoardJudge.Allow(s, WireInputs.Use(message), side);
    }

    public static bool Assist(AssistMessage message, string side)
    {
        var s = message == null ? null : Snapshot();
        if (s == null) return InputChecks.Assist(message, side);
        return BoardJudge.Allow(s, MatchInput.AssistUse(message.deviceId, message.assistType, BoosterPayload.ReadCell(message.payload)), side);
    }
}
