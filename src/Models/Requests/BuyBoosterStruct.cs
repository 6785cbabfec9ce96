namespace Models
{
    /// <summary>Body of "/booster/buy".</summary>
    public class BuyBoosterStruct
    {
        public uint boosterId;
    }
}
