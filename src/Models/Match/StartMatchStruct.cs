namespace Models
{
    /// <summary>A request for an opponent under a match name ("normal_" + arena or "invite_" + invited id).</summary>
    public class StartMatchStruct
    {
        public uint boosterId;
        public uint characterId;
        public string? deviceId;
        public string? matchName;
        public int trophy;
    }
}
