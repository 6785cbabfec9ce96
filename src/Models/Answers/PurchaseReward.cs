namespace Models
{
    /// <summary>
    /// One reward credited by a purchase. <c>rewardType</c> 0 is granted directly, 1 is the content of a chest;
    /// <c>objectId</c> is the ownership record created and <c>baseId</c> the catalogue item.
    /// </summary>
    public struct PurchaseReward
    {
        public uint rewardType;
        public BundleType bundleType;
        public uint bundleProperty;
        public int amount;
        public uint objectId;
        public uint baseId;
    }
}
