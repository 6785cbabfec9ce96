namespace Pelmaviston.Server.Storage
{
    /// <summary>The account row of one player, without the lists the login answer adds.</summary>
    public sealed class StoredUser
    {
        public uint ID;
        public string name = "";
        public string deviceId = "";
        public string tag = "";
        public int trophy;
        public int gold;
        public int gem;
        public int win;
        public int lose;
        public uint selectedCharacter;
        /// <summary>Unix seconds from which the fortune wheel may be spun again.</summary>
        public long fortuneReadyAt;
    }
}
