namespace Models
{
    /// <summary>Body of "/character/buy" and "/character/select".</summary>
    public class BuyCharacterStruct
    {
        public uint characterId;
    }
}
