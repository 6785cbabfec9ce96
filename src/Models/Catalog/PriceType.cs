namespace Models
{
    /// <summary>The currency of a price; only gold exists.</summary>
    public enum PriceType
    {
        GOLD = 0,
    }
}
