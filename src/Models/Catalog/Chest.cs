namespace Models
{
    /// <summary>One chest of the catalogue; the server rolls what it yields from <c>contents</c>.</summary>
    public class Chest
    {
        public uint ID;
        public string name = "";
        public string sku = "";
        public List<ChestContent> contents = new List<ChestContent>();
        public int price;
        public PriceType priceType;
        public string picPath = "";
    }
}
