/// <summary>
/// Holds SeededRandom to the number sequence of System.Random built with the same seed, step by
/// step. Both generators run side by side, so a single extra or missing draw shows up in the values
/// that follow.
/// </summary>
public class SeededRandomTests
{
    public static IEnumerable<object[]> Seeds()
    {
        foreach (int s in new[] { 0, 1, -1, 42, 123456789, int.MaxValue, int.MinValue + 1, -987654321, 161803398, 161803399 })
            yield return new object[] { s };
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Follows_the_legacy_seeded_sequence_over_many_ranges(int seed)
    {
        var ours = new SeededRandom(seed);
        var oracle = new Random(seed);
        // The widest range spans exactly int.MaxValue values, from -1073741824 to 1073741823, and
        // (5, 5) is empty. Cycling through the ranges on one generator also checks that each
        // consumes as many steps as the oracle does.
        var ranges = new (int a, int b)[] { (0, 6), (0, 100), (0, 5), (1, 8), (0, 49), (-50, 50), (0, int.MaxValue), (int.MinValue / 2, int.MaxValue / 2), (5, 5) };
        for (int i = 0; i < 3000; i++)
        {
            var (a, b) = ranges[i % ranges.Length];
            Assert.Equal(oracle.Next(a, b), ours.Next(a, b));
        }
    }

    [Fact]
    public void Random_seeds_agree_with_the_oracle()
    {
        var seeds = new Random(7);
        for (int k = 0; k < 300; k++)
        {
            int seed = seeds.Next(int.MinValue, int.MaxValue);
            var ours = new SeededRandom(seed);
            var oracle = new Random(seed);
            for (int i = 0; i < 200; i++) Assert.Equal(oracle.Next(0, 1000), ours.Next(0, 1000));
        }
    }

    [Fact]
    public void Seed_sign_and_minimum_are_folded()
    {
        var a = new SeededRandom(12345);
        var b = new SeededRandom(-12345);
        // int.MinValue has no positive counterpart in an int, so its sequence is expected to equal
        // that of int.MaxValue.
        var min = new SeededRandom(int.MinValue);
        var max = new SeededRandom(int.MaxValue);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextRaw(), b.NextRaw());
            Assert.Equal(max.NextRaw(), min.NextRaw());
        }
        Assert.Equal(7, new SeededRandom(3).Next(7, 7));
    }
}
