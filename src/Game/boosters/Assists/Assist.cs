namespace Models
{
    /// <summary>The assist an assist button serves.</summary>
    public class Assist
    {
        public FeatureType assistType;
    }
}
