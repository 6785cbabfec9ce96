namespace Pelmaviston.Server.Events
{
    /// <summary>Where the event server keeps every match: written in batches, in the order things happened.</summary>
    public interface IMatchRecords
    {
        Task WriteAsync(IReadOnlyList<MatchLogEntry> batch);

        /// <summary>A match with all its ticks in order, or null.</summary>
        Task<StoredMatch> LoadAsync(string matchId);

        /// <summary>The matches not finished that started after the given time (Unix ms), oldest first.</summary>
        Task<List<string>> LiveSinceAsync(long startedAfter);
    }

    /// <summary>One thing that happened to a match, for its record.</summary>
    public abstract class MatchLogEntry
    {
        public string MatchId = "";

        public sealed class Started : MatchLogEntry
        {
            public string MatchName = "";
            public string UsersJson = "";
            public int Seed;
            /// <summary>Unix ms.</summary>
            public long StartedAt;
        }

        public sealed class Relayed : MatchLogEntry
        {
            public int Number;
            public string EventName = "";
            public string TickJson = "";
            /// <summary>Ms from the start of the match.</summary>
            public long AtMs;
        }

        /// <summary>The first tick at which a player's board (or end report) differed from the server's.</summary>
        public sealed class Desynced : MatchLogEntry
        {
            public int TickNumber;
            public string DeviceId = "";
            public string Theirs = "";
            public string Ours = "";
        }

        public sealed class Finished : MatchLogEntry
        {
            public string WinnerDeviceId;
            public string Note;
        }
    }

    public sealed class StoredMatch
    {
        public string MatchId;
        public string MatchName;
        public string UsersJson;
        public int Seed;
        public long StartedAt;
        public bool Finished;
        public string WinnerDeviceId;
        /// <summary>The first divergence recorded, or null.</summary>
        public Desync FirstDesync;
        public List<StoredTick> Ticks = new List<StoredTick>();
    }

    public sealed class StoredTick
    {
        public int Number;
        public string EventName;
        public string TickJson;
        public long AtMs;
    }
}
