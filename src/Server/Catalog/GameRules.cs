using Models;

namespace Pelmaviston.Server.Catalog
{
    /// <summary>The server's economy: what a new player gets, refill and wheel timing, the offers of the day.</summary>
    public sealed class GameRules
    {
        public List<Config> config = new List<Config>();
        public int starterGold;
        public List<uint> starterCharacters = new List<uint>();
        public List<uint> starterEmojis = new List<uint>();
        public int freeBoosterAmount = 3;
        public int freeBoosterRefillSeconds = 1800;
        public List<FortuneWeight> fortuneWeights = new List<FortuneWeight>();
        public int offersPerDay = 4;
        public List<OfferTemplate> offers = new List<OfferTemplate>();

        public int ConfigValue(string key, int fallback)
        {
            foreach (var c in config)
                if (c.key == key) return c.value;
            return fallback;
        }
    }

    public sealed class FortuneWeight
    {
        public uint id;
        public int weight;
    }

    /// <summary>An offer that may be dealt to a player for one day.</summary>
    public sealed class OfferTemplate
    {
        public string sku = "";
        public int price;
        public List<Bundle> bundles = new List<Bundle>();
    }
}
