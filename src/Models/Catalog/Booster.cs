/*
 * Carries one booster's data, starting as a dynamite booster, so fields left unset keep values
 * such as ID 1 and readyCount 5.
 */
namespace Models
{
    /// <summary>One booster of the catalogue.</summary>
    public class Booster
    {
        public uint ID = 1;
        public string name = "dynamite_booster";
        public int readyCount = 5;
        public BoosterType boosterType = BoosterType.DYNAMITE;
        public uint rarity;
        public ProductType productType = ProductType.FREEMIUM;
        public int price;
        public string picPath = "";
    }
}
