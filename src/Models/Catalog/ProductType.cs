namespace Models
{
    /// <summary>How a booster is obtained: free with a refill timer, bought with gold, or special.</summary>
    public enum ProductType
    {
        FREEMIUM = 0,
        PREMIUM = 1,
        OTHER = 2,
    }
}
