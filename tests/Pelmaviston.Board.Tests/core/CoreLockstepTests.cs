/*
 * Each test seeds a match through SetupFor and lets a CorePlayer play it out with mischief on. The
 * first records the sender's checksum after each input, then feeds the returned inputs to a second
 * core in random groups and compares at each group's end. The second hands each batch of events to
 * Play, which updates a dictionary keyed by piece id, and compares that with Snapshot of the real
 * board.
 */
using Models;

/// <summary>
/// Two cores fed the same inputs end identical, input by input, however the inputs are grouped and whether they
/// travel as the wire's JSON; and the events alone are enough to keep a view's copy of the board exact.
/// </summary>
public class CoreLockstepTests
{
    static readonly BoosterType[] Kinds = Enum.GetValues<BoosterType>();

    /// <summary>
    /// Called once for the sender and again for the receiver, so equal seeds must give equal
    /// setups; the order of the draws is part of that. Upper bounds are exclusive: readyCount runs
    /// 2 to 7, arenaTurns 1 to 5.
    /// </summary>
    static MatchSetup SetupFor(int seed)
    {
        var r = new Random(seed);
        return CoreFixture.Setup(seed * 7919 + 13, Kinds[r.Next(Kinds.Length)], Kinds[r.Next(Kinds.Length)], readyCount: r.Next(2, 8), arenaTurns: r.Next(1, 6));
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Same_inputs_give_the_same_checksums_however_they_are_grouped(int seed)
    {
        var sender = BoardCore.Create(SetupFor(seed));
        var checksums = new List<ulong>();
        var inputs = new CorePlayer(seed, mischief: true).PlayOut(sender, applied: (_, _) => checksums.Add(sender.Checksum()));
        Assert.True(sender.ended, "seed " + seed + ": the match did not end in " + inputs.Count + " inputs");

        var receiver = BoardCore.Create(SetupFor(seed));
        var pacing = new Random(seed);
        // The inner loop advances i, so after a group it stands one past the last input applied: a
        // first group of three leaves i at 3 and compares checksums[2].
        for (int i = 0; i < inputs.Count;)
        {
            int group = pacing.Next(1, 9);
            for (int k = 0; k < group && i < inputs.Count; k++, i++)
                BoardCore.Apply(receiver, Json.Deserialize<MatchInput>(Json.Serialize(inputs[i])));
            Assert.True(checksums[i - 1] == receiver.Checksum(), "seed " + seed + ": differs after input " + i + " " + inputs[i - 1]);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_events_keep_a_copy_of_the_board_exact(int seed)
    {
        var events = new List<BoardEvent>();
        var s = BoardCore.Create(SetupFor(seed), events);
        var copy = new Dictionary<int, (Cell cell, int colour, DynamiteType? special)>();
        // The opening board is built from Create's events alone; Play also empties the list, so
        // nothing is applied twice.
        Play(copy, events);
        Assert.Equal(Snapshot(s), copy.OrderBy(p => p.Key));
        new CorePlayer(seed + 1000, mischief: true).PlayOut(s, events: events, applied: (input, _) =>
        {
            Play(copy, events);
            Assert.True(Snapshot(s).SequenceEqual(copy.OrderBy(p => p.Key)), "seed " + seed + " after " + input);
        });
    }

    /// <summary>
    /// Sorted by id on both sides, since a dictionary promises no order.
    /// </summary>
    static IEnumerable<KeyValuePair<int, (Cell, int, DynamiteType?)>> Snapshot(BoardState s) =>
        s.pieces.Select(p => new KeyValuePair<int, (Cell, int, DynamiteType?)>(p.id, (p.cell, p.colour, p.special))).OrderBy(p => p.Key).ToList();

    /// <summary>What a view does with the events: it moves, makes, repaints and removes its pieces.</summary>
    static void Play(Dictionary<int, (Cell cell, int colour, DynamiteType? special)> copy, List<BoardEvent> events)
    {
        foreach (var e in events)
        {
            switch (e.kind)
            {
                case BoardEventKind.Created: copy[e.piece] = (e.to, e.colour, null); break;
                case BoardEventKind.SpecialMade:
                    if (e.other >= 0) copy.Remove(e.other);
                    copy[e.piece] = (e.to, e.colour, e.special);
                    break;
                case BoardEventKind.Destroyed: Assert.True(copy.Remove(e.piece), "destroyed twice: " + e); break;
                case BoardEventKind.Fell:
                case BoardEventKind.Moved:
                    // A stale starting cell means an earlier event was missing or out of order.
                    Assert.Equal(e.from, copy[e.piece].cell);
                    copy[e.piece] = copy[e.piece] with { cell = e.to };
                    break;
                case BoardEventKind.Swapped:
                case BoardEventKind.SwappedBack:
                    // Both entries are read before either is written; going back is the same
                    // exchange.
                    var a = copy[e.piece];
                    var b = copy[e.other];
                    copy[e.piece] = a with { cell = b.cell };
                    copy[e.other] = b with { cell = a.cell };
                    break;
                case BoardEventKind.Repainted: copy[e.piece] = copy[e.piece] with { colour = e.colour }; break;
            }
        }
        events.Clear();
    }
}
