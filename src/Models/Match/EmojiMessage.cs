namespace Models
{
    /// <summary>An emoji shown during a match.</summary>
    public class EmojiMessage
    {
        public string? deviceId;
        public uint emojiId;
    }
}
