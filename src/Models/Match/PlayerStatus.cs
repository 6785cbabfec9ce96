namespace Models
{
    /// <summary>Tells a player that the opponent's connection dropped or came back.</summary>
    public class PlayerStatus
    {
        public bool isDisconnect;
        /// <summary>With a dropped connection: how many seconds the server still waits for the player to come back.</summary>
        public int awaySeconds;
    }
}
