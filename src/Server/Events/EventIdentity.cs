namespace Pelmaviston.Server.Events
{
    /// <summary>Who a socket belongs to, proven by the signed connect packet and looked up in storage.</summary>
    public sealed class EventIdentity
    {
        public uint UserId;
        public string DeviceId = "";
        public string Name = "";
        public int Trophy;
        /// <summary>The character the player has chosen, as stored.</summary>
        public uint SelectedCharacter;
    }
}
