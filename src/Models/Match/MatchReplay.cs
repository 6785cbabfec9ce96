namespace Models
{
    /// <summary>
    /// A match as the server kept it: the users in "join" order (the seed is derived from their JSON), every relayed
    /// input with the time it was relayed, and how it ended. Enough to play the whole match back.
    /// </summary>
    public class MatchReplay
    {
        public string? matchId;
        public string? matchName;
        public int seed;
        public List<TinyUser>? users;
        public List<ReplayTick>? ticks;
        /// <summary>Whether the match has ended; the winner is null when nobody was credited.</summary>
        public bool finished;
        public string? winnerDeviceId;
    }

    /// <summary>One relayed input: the event it was relayed as, the tick both players received, and when (ms from the start).</summary>
    public class ReplayTick
    {
        public string? eventName;
        public long atMs;
        public Tick? tick;
    }
}
