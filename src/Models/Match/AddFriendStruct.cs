namespace Models
{
    /// <summary>A friend request by the other user's public tag.</summary>
    public class AddFriendStruct
    {
        public uint userId;
        public string? friendTag;
    }
}
