using Models;

/// <summary>
/// Pinned results: whole random matches over many seeds, every booster kind among them, fold the checksum after
/// every input (refused ones included) into one digest per block of seeds. Any change to what an input does —
/// a draw taken in another order, a piece made with another id, a reward missed — moves a digest; so does a
/// difference between resolving with events and without them.
/// </summary>
public class CoreGoldenTests
{
    static readonly BoosterType[] Kinds = Enum.GetValues<BoosterType>();

    static MatchSetup SetupFor(int seed)
    {
        var r = new Random(seed);
        return CoreFixture.Setup(seed * 104729 + 7, Kinds[seed % Kinds.Length], Kinds[r.Next(Kinds.Length)], readyCount: r.Next(2, 6), arenaTurns: r.Next(1, 6));
    }

    static ulong Digest(int firstSeed, int count, bool withEvents)
    {
        ulong h = 1469598103934665603UL;
        for (int seed = firstSeed; seed < firstSeed + count; seed++)
        {
            var events = withEvents ? new List<BoardEvent>() : null;
            var s = BoardCore.Create(SetupFor(seed), events);
            h = (h ^ s.Checksum()) * 1099511628211UL;
            new CorePlayer(seed, mischief: true).PlayOut(s, events: events, applied: (_, r) =>
            {
                h = (h ^ s.Checksum()) * 1099511628211UL;
                h = (h ^ (ulong)r) * 1099511628211UL;
            });
        }
        return h;
    }

    [Theory]
    [InlineData(1, 50, 0x6e1bf8271fb55c28UL)]
    [InlineData(51, 50, 0x9ce12dddd74294ddUL)]
    [InlineData(101, 50, 0x12ff71af172bc5c8UL)]
    [InlineData(151, 50, 0x15d8d44017a5c360UL)]
    public void Many_seeds_give_the_pinned_checksums_with_events_and_without(int firstSeed, int count, ulong expected)
    {
        Assert.Equal(expected.ToString("x16"), Digest(firstSeed, count, withEvents: false).ToString("x16"));
        Assert.Equal(expected.ToString("x16"), Digest(firstSeed, count, withEvents: true).ToString("x16"));
    }
}
