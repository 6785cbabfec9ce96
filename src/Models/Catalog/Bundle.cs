namespace Models
{
    /// <summary>One item of a pack: gold (<c>amount</c> is the gold) or a catalogue item named by <c>property</c>.</summary>
    public class Bundle
    {
        public BundleType bundleType;
        public uint property;
        public int amount;
    }
}
