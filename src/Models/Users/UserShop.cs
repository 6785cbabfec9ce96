namespace Models
{
    /// <summary>One personal offer of the day; <c>ID</c> comes back as <c>userShopId</c> when it is bought.</summary>
    public class UserShop
    {
        public uint ID;
        public string sku = "";
        public List<Bundle> bundles = new List<Bundle>();
        public int price;
        public PriceType priceType;
        public bool isPurchased;
    }
}
