namespace Models
{
    /// <summary>One character of the catalogue; its bundle at <c>prefabPath</c> holds an object named <c>name</c>.</summary>
    public class Character
    {
        public uint ID;
        public string name = "";
        public string sku = "";
        public int price;
        public PriceType priceType;
        public string picPath = "";
        public string prefabPath = "";
    }
}
