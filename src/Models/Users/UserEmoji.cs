namespace Models
{
    /// <summary>Ownership of one emoji.</summary>
    public class UserEmoji
    {
        public uint ID;
        public uint emojiId;
    }
}
