using Models;

/// <summary>
/// What a match's core is built from: the shared seed, the two match users in the server's order (the first moves
/// first and owns PIECE_1; a computer opponent is only ever second and its inputs may name the device "robot"),
/// each side's booster, and the match length.
/// </summary>
public sealed class MatchSetup
{
    public int seed;
    public string[] deviceIds = { "device-a", "device-b" };
    public bool secondIsBot;
    public BoosterType?[] boosters = new BoosterType?[2];
    public int[] readyCounts = { 3, 3 };
    /// <summary>The arena's turn number: the match lasts twice as many turns.</summary>
    public int arenaTurns = 3;
    /// <summary>The tutorial's match lasts six turns whatever the arena.</summary>
    public bool tutorial;
    /// <summary>Destroyed pieces charge the gauges (the tutorial switches it on late).</summary>
    public bool charging = true;

    public static MatchSetup Of(int seed, IReadOnlyList<TinyUser> users, BoosterType? first = null, BoosterType? second = null, int readyCount = 3, int arenaTurns = 3) => new MatchSetup
    {
        seed = seed,
        deviceIds = new[] { users[0].deviceId ?? "", users[1].deviceId ?? "" },
        secondIsBot = users[1].isBot,
        boosters = new[] { first, second },
        readyCounts = new[] { readyCount, readyCount },
        arenaTurns = arenaTurns,
    };

    /// <summary>The seat (0 or 1) of a device, or −1 for a device outside the match.</summary>
    public int SeatOf(string? deviceId)
    {
        if (string.IsNullOrEmpty(deviceId)) return -1;
        if (deviceId == deviceIds[0]) return 0;
        if (deviceId == deviceIds[1]) return 1;
        if (secondIsBot && deviceId == MoveSearch.RobotDeviceId) return 1;
        return -1;
    }
}
