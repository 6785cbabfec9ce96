namespace Models
{
    /// <summary>One emoji of the catalogue; <c>name</c> is also the key of its title.</summary>
    public class Emoji
    {
        public uint ID;
        public string name = "";
        public string sku = "";
        public int price;
        public PriceType priceType;
        public string picPath = "";
    }
}
