namespace Models
{
    /// <summary>One player of the current match as the event server announced it.</summary>
    public class TinyUser
    {
        public string matchId = "";
        public string deviceId = "";
        public string name = "";
        public bool isBot;
        public uint boosterId;
        public uint characterId;
    }
}
