namespace Pelmaviston.Server.Events
{
    /// <summary>A match as the nodes share it in Redis.</summary>
    public sealed class SharedMatch
    {
        public string Id;
        public string Owner;
        public string Name;
        public string UsersJson;
        public bool Finished;
        /// <summary>Unix ms.</summary>
        public long StartedAt;
        /// <summary>Every tick, "eventName\nmsFromStart\ntickJson", in order.</summary>
        public List<string> Entries;
        /// <summary>The time-out reports its owner holds, "deviceId\nindex\nturnStartedUnixMs\ndataText".</summary>
        public List<string> Held = new List<string>();
    }
}
