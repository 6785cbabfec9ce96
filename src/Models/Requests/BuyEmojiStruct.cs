namespace Models
{
    /// <summary>Body of "/emoji/buy".</summary>
    public class BuyEmojiStruct
    {
        public uint emojiId;
    }
}
