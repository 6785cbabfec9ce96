namespace Models
{
    /// <summary>A friendship between two users; the client keeps it oriented so that <c>friendId</c> is the other one.</summary>
    public class Friend
    {
        public uint userId;
        public string userName = "";
        public uint friendId;
        public string friendName = "";

        public void Swap()
        {
            (userId, friendId) = (friendId, userId);
            (userName, friendName) = (friendName, userName);
        }
    }
}
