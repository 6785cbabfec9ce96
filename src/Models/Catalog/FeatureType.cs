namespace Models
{
    /// <summary>In-match features that an arena unlocks.</summary>
    public enum FeatureType
    {
        HAMMER = 0,
        SHUFFLE = 1,
    }
}
