namespace Models
{
    /// <summary>Body of "/shop/purchase-offer": the offer's id and sku and a fresh GUID per attempt.</summary>
    public class PurchaseUserShopStruct
    {
        public uint userShopId;
        public string sku = "";
        public string token = "";
    }
}
