namespace Models
{
    /// <summary>An in-match feature that comes with an arena.</summary>
    public class UnlockFreature
    {
        public uint ID;
        public uint arenaId;
        public FeatureType featureType;
    }
}
