namespace Models
{
    /// <summary>An assist use: <c>payload</c> is null for a shuffle, a cell for the hammer.</summary>
    public class AssistMessage
    {
        public FeatureType assistType;
        public string? deviceId;
        public object? payload;
    }
}
