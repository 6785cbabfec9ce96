namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Tuning of the event server, bound from the "Pelmaviston:Events" configuration section.
    /// Durations are in milliseconds so that tests can shorten every wait.
    /// </summary>
    public sealed class EventServerOptions
    {
        /// <summary>How often the server pings each socket.</summary>
        public int PingIntervalMs { get; set; } = 25000;
        /// <summary>How long a ping may stay unanswered before the socket is closed.</summary>
        public int PingTimeoutMs { get; set; } = 20000;
        /// <summary>Largest accepted message (after reassembly of fragments), in bytes.</summary>
        public int MaxPayload { get; set; } = 64 * 1024;
        /// <summary>How long a fresh socket may take to complete the socket.io connect.</summary>
        public int ConnectTimeoutMs { get; set; } = 10000;
        /// <summary>Frames that may wait for a slow socket before it is dropped.</summary>
        public int SendQueueLimit { get; set; } = 1024;
        /// <summary>How long a "normal_" search waits for a human before the computer opponent is given.</summary>
        public int BotWaitMs { get; set; } = 12000;
        /// <summary>How long an opponent's time-out report for a silent player is held back.</summary>
        public int TimeoutGraceMs { get; set; } = 4000;
        /// <summary>
        /// How long a turn must have lasted on the server's clock before the opponent's report that it ran out is
        /// relayed (a turn lasts 22 s on the boards; a little less here for the time a tick takes to travel): an
        /// earlier report waits, so a modified client cannot take the turn of a player still thinking.
        /// </summary>
        public int OpponentTimeoutAfterMs { get; set; } = 20000;
        /// <summary>How long a player may stay away from a running match before the server ends it.</summary>
        public int AbandonAfterMs { get; set; } = 60000;
        /// <summary>How long the first end-of-match report waits for the other player's report.</summary>
        public int ReportWaitMs { get; set; } = 15000;
        /// <summary>How long a finished match is kept so that a late "forceJoin" still gets its answer.</summary>
        public int FinishedMatchKeepMs { get; set; } = 10 * 60 * 1000;
        /// <summary>Events a user may send per second on average, and in one burst, over all of the user's sockets.</summary>
        public int EventsPerSecond { get; set; } = 50;
        public int EventBurst { get; set; } = 200;
        /// <summary>Sockets one user may hold connected at once; a further one closes the oldest.</summary>
        public int MaxSocketsPerUser { get; set; } = 3;
        /// <summary>Inputs one match may relay; a real match stays far below, a flood stops here.</summary>
        public int MaxTicksPerMatch { get; set; } = 5000;
        /// <summary>A match still running after this long is ended without credit (its players vanished silently).</summary>
        public int MaxMatchMs { get; set; } = 3 * 60 * 60 * 1000;
        /// <summary>
        /// How the server's own board judges the inputs of a match between two people: "enforce" relays only what it
        /// accepts and credits its own result, "observe" relays as before and only logs what it would refuse, "off".
        /// Enforced by default: the match board plays the board core's events, so a client's own board is the
        /// server's, input for input.
        /// </summary>
        public string Referee { get; set; } = "enforce";
        /// <summary>
        /// How long the side to move may stay silent, with no time-out reported by anyone, before the server reports
        /// it itself (a turn lasts 22 s on the boards, the other side reports 5 s after the mover).
        /// </summary>
        public int ServerTimeoutMs { get; set; } = 40000;
        /// <summary>Names the computer opponent plays under, picked at random.</summary>
        public string[] BotNames { get; set; } = { "آرش", "سارا", "کیان", "نیلوفر", "بهرام", "مهسا", "دارا", "شیرین" };
        /// <summary>Catalogue character ids the computer opponent may show; empty means the human's own.</summary>
        public uint[] BotCharacterIds { get; set; } = System.Array.Empty<uint>();
    }
}
