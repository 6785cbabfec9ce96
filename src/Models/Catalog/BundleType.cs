namespace Models
{
    /// <summary>What one item of a pack or reward is.</summary>
    public enum BundleType
    {
        GOLD = 0,
        CHARACTER = 1,
        EMOJI = 2,
        CHEST = 3,
        BOOSTER = 4,
    }
}
