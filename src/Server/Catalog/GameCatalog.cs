using System.Reflection;
using Models;

namespace Pelmaviston.Server.Catalog
{
    /// <summary>
    /// The catalogue as shipped in the data files: boosters, characters, emoji, chests, arenas, wheel slices and
    /// the economy rules. Picture and bundle paths in the files are relative; <see cref="WithBase"/> makes the
    /// absolute URLs the client keys its cache on.
    /// </summary>
    public sealed class GameCatalog
    {
        public List<Booster> Boosters { get; init; }
        public List<Character> Characters { get; init; }
        public List<Emoji> Emojis { get; init; }
        public List<Chest> Chests { get; init; }
        public List<Arena> Arenas { get; init; }
        public List<FortuneWheel> FortuneWheels { get; init; }
        public GameRules Rules { get; init; }

        public static GameCatalog LoadEmbedded()
        {
            return new GameCatalog
            {
                Boosters = Read<List<Booster>>("boosters.json"),
                Characters = Read<List<Character>>("characters.json"),
                Emojis = Read<List<Emoji>>("emojis.json"),
                Chests = Read<List<Chest>>("chests.json"),
                Arenas = Read<List<Arena>>("arenas.json"),
                FortuneWheels = Read<List<FortuneWheel>>("fortune.json"),
                Rules = Read<GameRules>("rules.json"),
            };
        }

        static T Read<T>(string file)
        {
            var asm = typeof(GameCatalog).Assembly;
            var name = "Pelmaviston.Server.Catalog.Data." + file;
            using var s = asm.GetManifestResourceStream(name) ?? throw new InvalidOperationException("missing catalogue file " + file);
            using var r = new StreamReader(s);
            return Json.Deserialize<T>(r.ReadToEnd());
        }

        /// <summary>For tests and soaks only: the catalogue with every booster's gauge needing at most
        /// <paramref name="most"/> units (0 or less: as shipped). The server serves it and referees by it, so the
        /// clients and the referee agree on when a gauge is full.</summary>
        public GameCatalog WithReadyCountAtMost(int most)
        {
            if (most <= 0) return this;
            return new GameCatalog
            {
                Boosters = Boosters.Select(b => new Booster
                {
                    ID = b.ID, name = b.name, readyCount = Math.Min(b.readyCount, most), boosterType = b.boosterType, rarity = b.rarity,
                    productType = b.productType, price = b.price, picPath = b.picPath,
                }).ToList(),
                Characters = Characters, Emojis = Emojis, Chests = Chests, Arenas = Arenas, FortuneWheels = FortuneWheels, Rules = Rules,
            };
        }

        public Booster Booster(uint id) => Boosters.FirstOrDefault(b => b.ID == id);
        public Character Character(uint id) => Characters.FirstOrDefault(c => c.ID == id);
        public Emoji Emoji(uint id) => Emojis.FirstOrDefault(e => e.ID == id);
        public Chest Chest(uint id) => Chests.FirstOrDefault(c => c.ID == id);

        /// <summary>The arena with the highest threshold not above the trophies (negative counts as 0).</summary>
        public Arena ArenaFor(int trophy)
        {
            var t = Math.Max(0, trophy);
            Arena best = null;
            foreach (var a in Arenas)
                if (a.trophy <= t && (best == null || a.trophy > best.trophy)) best = a;
            return best ?? Arenas.OrderBy(a => a.trophy).FirstOrDefault() ?? new Arena();
        }

        /// <summary>Copies of the records with every relative picture and bundle path made absolute under <paramref name="baseUrl"/>.</summary>
        public CatalogView WithBase(string baseUrl) => new CatalogView(this, baseUrl.TrimEnd('/'));

        public static string Absolute(string baseUrl, string relative)
        {
            if (string.IsNullOrEmpty(relative) || relative.Contains("://")) return relative ?? "";
            return baseUrl.TrimEnd('/') + "/" + relative.TrimStart('/');
        }
    }

    /// <summary>The catalogue with absolute asset URLs for one public base URL.</summary>
    public sealed class CatalogView
    {
        public readonly List<Booster> Boosters;
        public readonly List<Character> Characters;
        public readonly List<Emoji> Emojis;
        public readonly List<Chest> Chests;
        public readonly List<Arena> Arenas;

        public CatalogView(GameCatalog c, string baseUrl)
        {
            Boosters = c.Boosters.Select(b => new Booster
            {
                ID = b.ID, name = b.name, readyCount = b.readyCount, boosterType = b.boosterType, rarity = b.rarity,
                productType = b.productType, price = b.price, picPath = GameCatalog.Absolute(baseUrl, b.picPath),
            }).ToList();
            Characters = c.Characters.Select(x => new Character
            {
                ID = x.ID, name = x.name, sku = x.sku, price = x.price, priceType = x.priceType,
                picPath = GameCatalog.Absolute(baseUrl, x.picPath), prefabPath = GameCatalog.Absolute(baseUrl, x.prefabPath),
            }).ToList();
            Emojis = c.Emojis.Select(x => new Emoji
            {
                ID = x.ID, name = x.name, sku = x.sku, price = x.price, priceType = x.priceType,
                picPath = GameCatalog.Absolute(baseUrl, x.picPath),
            }).ToList();
            Chests = c.Chests.Select(x => new Chest
            {
                ID = x.ID, name = x.name, sku = x.sku, contents = x.contents, price = x.price, priceType = x.priceType,
                picPath = GameCatalog.Absolute(baseUrl, x.picPath),
            }).ToList();
            Arenas = c.Arenas.Select(x => new Arena
            {
                ID = x.ID, name = x.name, level = x.level, turnNumber = x.turnNumber, trophy = x.trophy,
                picPath = GameCatalog.Absolute(baseUrl, x.picPath), winTrophy = x.winTrophy, loseTrophy = x.loseTrophy,
                winPrize = x.winPrize, unlockFeatures = x.unlockFeatures,
            }).ToList();
        }
    }
}
