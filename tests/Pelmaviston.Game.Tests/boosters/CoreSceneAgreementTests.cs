using Models;

/// <summary>
/// The board core plays as the match scene does: the same swaps, uses and assists on the same starting board end
/// with the same board, turn, scores and gauges after every input (<see cref="CoreAgreement"/>), so a rule changed
/// on one side only shows here. The scene still spreads a resolution over time; these cases pin its order to the
/// core's (refills, the filler's check, rewards after blasts, a sweep ending at a reward, one blast per special).
/// </summary>
public class CoreSceneAgreementTests : BoardEngineTest
{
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
        Assert.True(parted.Count == 0, "parted: " + string.Join(", ", parted) + "\n" + report);
    }

    [Fact]
    public void Each_booster_ends_on_the_core_as_in_the_scene_on_forty_seeds()
    {
        var parted = new List<(BoosterType, int)>();
        foreach (var kind in Enum.GetValues<BoosterType>())
            for (int seed = 1; seed <= 40; seed++)
                if (!CoreAgreement.Use(seed, kind).Agreed) parted.Add((kind, seed));
        Assert.True(parted.Count == 0, "parted: " + string.Join(", ", parted));
    }

    [Theory]
    [InlineData(FeatureType.HAMMER)]
    [InlineData(FeatureType.SHUFFLE)]
    public void Each_assist_ends_on_the_core_as_in_the_scene_on_forty_seeds(FeatureType kind)
    {
        var parted = new List<int>();
        for (int seed = 1; seed <= 40; seed++)
            if (!CoreAgreement.Input(seed, BoosterType.DYNAMITE, MatchInput.AssistUse("device-a", kind, kind == FeatureType.HAMMER ? new Cell(4, 3) : null)).Agreed)
                parted.Add(seed);
        Assert.True(parted.Count == 0, "parted: " + string.Join(", ", parted));
    }
}
