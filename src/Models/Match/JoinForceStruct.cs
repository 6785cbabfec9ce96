namespace Models
{
    /// <summary>Asks to rejoin the last match after a new connection.</summary>
    public class JoinForceStruct
    {
        public string? deviceId;
        public string? matchName;
        public string? matchId;
    }
}
