namespace Models
{
    /// <summary>The answer to a friend request: <c>userId</c> asked, <c>friendId</c> answers.</summary>
    public class AcceptFriendStruct
    {
        public uint userId;
        public uint friendId;
    }
}
