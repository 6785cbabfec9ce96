using Models;

/// <summary>
/// What the game knows for one run of the process: the catalogues, the asset manifests, the players of the
/// current match with their shared seed, and a few configuration values, with the lookups several screens
/// share. Nothing here is stored; start-up fills it again on every run and every return to the menu.
/// </summary>
public static class GameConstants
{
    public const int Version = 10;

    /// <summary>Where the asset manifest is downloaded from, and what names its local copy: the manifest URL
    /// of the backend settings (so "--server" moves it with the rest), else the local asset host.</summary>
    public static string AssetManifestPath => Utils.BackendSettings.ManifestUrl ?? DefaultManifestUrl;

    const string DefaultManifestUrl = "http://127.0.0.1:5080" + Utils.BackendSettings.ManifestFileName;

    public static List<AssetManifest> LastAssetManifest;
    public static List<AssetManifest> CurrentAssetManifest;
    /// <summary>The players of the current match (a forward to the match's own context).</summary>
    public static List<TinyUser> CurrentMatchUsers
    {
        get => Controllers.MatchContext.Current.Users;
        set => Controllers.MatchContext.Current.Users = value;
    }

    public static List<Arena> Arenas;
    public static List<Booster> Boosters;
    public static List<Character> Characters;
    public static List<Emoji> Emojis;
    public static List<Chest> Chests;
    public static List<FortuneWheel> FortuneWheels;
    public static int TutorialState;
    public static int EstimateTime;
    public static int FortuneWheelTime;

    /// <summary>The current match's shared seed (a forward to the match's own context).</summary>
    public static int RandomSeed
    {
        get => Controllers.MatchContext.Current.Seed;
        set => Controllers.MatchContext.Current.Seed = value;
    }

    /// <summary>How many turns the current match lasts, by the rule both players and the server share.</summary>
    public static int MatchTurnNumber => MatchLength.TurnNumber(Controllers.MatchContext.Current.MatchName, Arenas, GetArena);

    /// <summary>The picture URL of a catalogue item; gold has none.</summary>
    public static string GetAssetPicPath(uint id, BundleType bundleType) => bundleType switch
    {
        BundleType.CHARACTER => Characters?.FirstOrDefault(c => c.ID == id)?.picPath,
        BundleType.EMOJI => Emojis?.FirstOrDefault(e => e.ID == id)?.picPath,
        BundleType.CHEST => Chests?.FirstOrDefault(c => c.ID == id)?.picPath,
        BundleType.BOOSTER => Boosters?.FirstOrDefault(b => b.ID == id)?.picPath,
        _ => null,
    };

    /// <summary>The arena the current user's trophies reach: the highest threshold not above them,
    /// the first listed among equal thresholds.</summary>
    public static Arena GetArena
    {
        get
        {
            if (Arenas == null) return new Arena();
            int t = Math.Max(0, User.Instance.trophy);
            // OrderByDescending is a stable sort: equal thresholds keep catalogue order.
            return Arenas.OrderByDescending(a => a.trophy).FirstOrDefault(a => a.trophy <= t) ?? new Arena();
        }
    }

    /// <summary>Every feature of every arena, in catalogue order; duplicates stay.</summary>
    public static List<FeatureType> GetUnlockedFeatureTypes
    {
        get
        {
            var list = new List<FeatureType>();
            if (Arenas == null) return list;
            foreach (var arena in Arenas)
            {
                if (arena.unlockFeatures == null) continue;
                foreach (var f in arena.unlockFeatures) list.Add(f.featureType);
            }
            return list;
        }
    }
}
