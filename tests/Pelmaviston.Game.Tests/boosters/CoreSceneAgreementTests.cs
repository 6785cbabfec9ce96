using Models;

/// <summary>
/// The board core plays as the match scene does: the same swaps, uses and assists on the same starting board end
/// with the same board, turn, scores and gauges (<see cref="CoreAgreement"/>). The few cases where the scene's
/// outcome still hangs on its animation timing are listed by seed: a rule changed on one side only shows here as
/// a new parting, and a case mended shows as one that no longer parts.
/// </summary>
public class CoreSceneAgreementTests : BoardEngineTest
{
    /// <summary>Seeds of 1-100 whose 30 random swaps part: a swap of two specials, cascades after a blast.</summary>
    static readonly int[] PartingSwapSeeds = { 4, 20, 26 };

    /// <summary>Uses on seeds 1-40 that part: the cascade after the use finds its first match elsewhere.</summary>
    static readonly (BoosterType kind, int seed)[] PartingUses = { (BoosterType.DYNAMITE, 23), (BoosterType.LASER_BOMB, 21), (BoosterType.OWL, 25) };

    [Fact]
    public void Random_matching_swaps_end_alike_on_a_hundred_seeds()
    {
        var parted = new List<int>();
        var report = new System.Text.StringBuilder();
        for (int seed = 1; seed <= 100; seed++)
        {
            var p = CoreAgreement.Swaps(seed, 30);
            if (p.Agreed) continue;
            parted.Add(seed);
            report.Append("seed " + seed + " input " + p.index + " " + p.input + "\n" + p.scene + "vs\n" + p.core + "\n");
        }
        Assert.True(parted.SequenceEqual(PartingSwapSeeds), "parted: " + string.Join(", ", parted) + "\n" + report);
    }

    [Fact]
    public void Each_booster_ends_on_the_core_as_in_the_scene_on_forty_seeds()
    {
        var parted = new List<(BoosterType, int)>();
        foreach (var kind in Enum.GetValues<BoosterType>())
            for (int seed = 1; seed <= 40; seed++)
                if (!CoreAgreement.Use(seed, kind).Agreed) parted.Add((kind, seed));
        Assert.True(parted.SequenceEqual(PartingUses), "parted: " + string.Join(", ", parted));
    }

    [Theory]
    [InlineData(FeatureType.HAMMER, 31)]
    [InlineData(FeatureType.SHUFFLE, 31)]
    public void Each_assist_ends_on_the_core_as_in_the_scene(FeatureType kind, int seed)
    {
        var p = CoreAgreement.Input(seed, BoosterType.DYNAMITE, MatchInput.AssistUse("device-a", kind, kind == FeatureType.HAMMER ? new Cell(4, 3) : null));
        Assert.True(p.Agreed, p.input + "\n" + p.scene + "vs\n" + p.core);
    }
}
