namespace Models
{
    /// <summary>A booster use: <c>payload</c> is null, a cell, or a swap, depending on the booster.</summary>
    public class BoosterMessage
    {
        public BoosterType boosterType;
        public string? deviceId;
        public object? payload;
    }
}
