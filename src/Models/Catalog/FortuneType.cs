namespace Models
{
    /// <summary>What a fortune-wheel slice gives.</summary>
    public enum FortuneType
    {
        COIN = 0,
        BOOSTER = 1,
    }
}
