namespace Models
{
    /// <summary>The end of a match as one board decided it (or as the server declares it): the winner and both players.</summary>
    public class EndMatch
    {
        public string? deviceId;
        public string? matchName;
        public uint playerOneBoosterId;
        public string? playerOneDeviceId;
        public uint playerTwoBoosterId;
        public string? playerTwoDeviceId;
        public string? roomName;
    }
}
