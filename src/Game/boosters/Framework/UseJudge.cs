using Views;
using Controllers;
using Models;

/// <summary>
/// The one input rule asked about a received booster or assist use: the board's snapshot (<see cref="BoardJudge"/>)
/// with both sides' boosters and gauges and the assists used, so a use the sender could not have made — out of
/// turn, not full, after the second move, at an empty cell, an assist already used — runs on neither board.
/// </summary>
public static class UseJudge
{
    public static BoardState Snapshot()
    {
        // A board the core drives is judged on the core itself.
        if (GridNormal.Instance?.Driven == true && MatchContext.Current.Board is { } core) return core;
        var users = GameConstants.CurrentMatchUsers;
        string local = User.Instance?.deviceId;
        var s = BoardJudge.Snapshot(GridNormal.Instance, MovementManager.Instance, users, local);
        if (s == null) return null;
        int own = users[0].deviceId == local ? 0 : 1;
        var boosters = MatchBoosterManager.Instance;
        if (boosters != null)
        {
            Gauge(s.gauges[own], boosters.PlayerBooster);
            Gauge(s.gauges[1 - own], boosters.OpponentBooster);
        }
        var assists = MatchAsssitManager.Instance;
        if (assists != null)
            foreach (var kind in new[] { FeatureType.HAMMER, FeatureType.SHUFFLE })
                s.assistsUsed[(int)kind] = assists.Find(kind)?.IsLock == true;
        return s;
    }

    static void Gauge(SeatGauge gauge, BoosterButton button)
    {
        if (button?.Booster == null) return;
        gauge.kind = button.Booster.boosterType;
        gauge.readyCount = Math.Max(1, button.Booster.readyCount);
        gauge.amount = button.CurrentAmount;
    }

    /// <summary>Whether a received use may run; with no match users known (a bare tool board), by its form alone.</summary>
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
