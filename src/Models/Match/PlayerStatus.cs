namespace Models
{
    /// <summary>Tells a player that the opponent's connection dropped or came back.</summary>
    public class PlayerStatus
    {
        public bool isDisconnect;
    }
}
