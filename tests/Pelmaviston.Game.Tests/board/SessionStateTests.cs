/*
 * Tests the GameConstants lookups for the current arena, picture paths and unlocked features. They
 * read static catalogues, and the arena lookup also reads the trophies of the User constructed
 * last, so a test sets these up first and Dispose resets them afterwards.
 */
using Models;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with others in it, which
/// matters because the state is static.
/// </summary>
[Collection(BoardEngineCollection.Name)]
public class SessionStateTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.Arenas = null;
        GameConstants.Characters = null;
        GameConstants.Boosters = null;
        // Constructing a user is enough to make it the current one, so this drops the trophies a
        // test has set.
        new User();
    }

    static Arena A(string name, int trophy) => new Arena { name = name, trophy = trophy };

    [Theory]
    [InlineData(-5, "zero")]
    [InlineData(0, "zero")]
    [InlineData(99, "zero")]
    [InlineData(100, "hundred")]
    [InlineData(299, "hundred")]
    [InlineData(300, "three")]
    [InlineData(100000, "three")]
    public void The_arena_is_the_highest_threshold_the_trophies_reach(int trophy, string arena)
    {
        // Listed out of order, so the result cannot depend on sorting. Trophies of 299 reach 0 and
        // 100 but not 300, which gives "hundred".
        GameConstants.Arenas = new List<Arena> { A("hundred", 100), A("three", 300), A("zero", 0) };
        new User { trophy = trophy };
        Assert.Equal(arena, GameConstants.GetArena.name);
    }

    [Fact]
    public void Equal_thresholds_go_to_the_first_listed_and_no_catalogue_gives_the_default_arena()
    {
        GameConstants.Arenas = new List<Arena> { A("zero", 0), A("first", 100), A("second", 100) };
        new User { trophy = 150 };
        Assert.Equal("first", GameConstants.GetArena.name);
        GameConstants.Arenas = null;
        var fresh = GameConstants.GetArena;
        Assert.Equal(3, fresh.turnNumber);
        Assert.Equal(0, fresh.level);
    }

    [Fact]
    public void Picture_paths_come_from_the_catalogue_of_the_bundle_kind()
    {
        GameConstants.Characters = new List<Character> { new Character { ID = 4, picPath = "c4" } };
        // Both catalogues use ID 4, so only the bundle kind can tell the two paths apart.
        GameConstants.Boosters = new List<Booster> { new Booster { ID = 4, picPath = "b4" } };
        Assert.Equal("c4", GameConstants.GetAssetPicPath(4, BundleType.CHARACTER));
        Assert.Equal("b4", GameConstants.GetAssetPicPath(4, BundleType.BOOSTER));
        Assert.Null(GameConstants.GetAssetPicPath(4, BundleType.GOLD));
        Assert.Null(GameConstants.GetAssetPicPath(5, BundleType.CHARACTER));
    }

    [Fact]
    public void Unlocked_features_list_every_arena_in_order_with_duplicates()
    {
        GameConstants.Arenas = new List<Arena>
        {
            new Arena { unlockFeatures = new List<UnlockFreature> { new UnlockFreature { featureType = FeatureType.SHUFFLE } } },
            new Arena { unlockFeatures = null },
            new Arena { unlockFeatures = new List<UnlockFreature> { new UnlockFreature { featureType = FeatureType.HAMMER }, new UnlockFreature { featureType = FeatureType.SHUFFLE } } },
        };
        Assert.Equal(new[] { FeatureType.SHUFFLE, FeatureType.HAMMER, FeatureType.SHUFFLE }, GameConstants.GetUnlockedFeatureTypes);
    }
}
