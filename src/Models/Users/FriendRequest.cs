namespace Models
{
    /// <summary>A pending friend request: <c>userId</c>/<c>userName</c> asked <c>friendId</c>/<c>friendName</c>.</summary>
    public class FriendRequest
    {
        public uint userId;
        public string userName = "";
        public uint friendId;
        public string friendName = "";
    }
}
