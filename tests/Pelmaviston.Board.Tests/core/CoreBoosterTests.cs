/*
 * Fires each booster through BoardCore.Apply on one drawn board and reads its effect from the
 * events. Uses pairs each booster with its input and a check; the theory applies the input, Split
 * cuts the event list at the use's start and end, and the check compares that slice with the plan
 * recomputed from the same seed. A second state gets the input by way of JSON and must reach the
 * same checksum. The hammer and the shuffle, which have no gauge, get tests of their own.
 */
using Models;

/// <summary>Every booster kind and both assists, fired through the core on one fixture board: what the effect itself
/// does (read off the events between the use's start and end), that it empties the gauge and charges nothing.</summary>
public class CoreBoosterTests
{
    const string A = CoreFixture.A;

    // Two specials low in columns 1 and 2; one move on the board: (4,4) up makes R R R in row 4. PIECE_3 (B) sits in
    // every column.
    const string Board = @"
        R G B Y R G B
        G B Y R G B Y
        B Y R R B Y R
        Y R R B Y R G
        R G B Y R G B
        G- B Y R G B Y
        B Y| R G B Y R";

    static Cell C(int x, int y) => new Cell(x, y);

    /// <summary>
    /// Each row carries its own check, called with the state after the use and the split events.
    /// Where a plan is random, the check repeats it with a new generator from the setup seed, which
    /// works because this use makes the first draws.
    /// </summary>
    public static IEnumerable<object[]> Uses()
    {
        // The typed parameter turns the lambda into a delegate; a lambda without parameter types
        // cannot be put straight into an object array.
        object[] Row(BoosterType kind, MatchInput input, Action<BoardState, Effect> expect) => new object[] { kind, input, expect };
        yield return Row(BoosterType.DYNAMITE, MatchInput.Booster(A, BoosterType.DYNAMITE), (s, e) =>
        {
            var centre = BoosterPlans.RandomCentre(new SeededRandom(s.setup.seed), 7, 7);
            // The pattern rejects both an empty cell and a special, since a special in the blast
            // is lit instead of destroyed.
            Assert.Equal(BoosterPlans.Plus.Select(o => centre + o).Where(c => e.before.At(c) is { IsSpecial: false }).ToHashSet(), e.Destroyed);
            Assert.Equal(centre, e.start.to);
        });
        yield return Row(BoosterType.SIMPLE_ROCKET, MatchInput.Booster(A, BoosterType.SIMPLE_ROCKET), (s, e) =>
        {
            var centre = BoosterPlans.RandomCentre(new SeededRandom(s.setup.seed), 7, 7);
            // The diamond reaches two cells from a centre between 1 and 6, so it can run from -1
            // to 8; IsInside is asked before At for that reason.
            Assert.Equal(BoosterPlans.Diamond.Select(o => centre + o).Where(c => BoardState.IsInside(c) && e.before.At(c) is { IsSpecial: false }).ToHashSet(), e.Destroyed);
            Assert.Equal(centre, e.start.to);
        });
        yield return Row(BoosterType.LASER_BOMB, MatchInput.Booster(A, BoosterType.LASER_BOMB, C(4, 4)), (s, e) =>
            Assert.Equal(Enumerable.Range(1, 7).SelectMany(i => new[] { C(4, i), C(i, 4) }).ToHashSet(), e.Destroyed));
        // (3,7) holds a B, which is PIECE_3, so all plain B pieces must go.
        yield return Row(BoosterType.GOLDEN_WOOD, MatchInput.Booster(A, BoosterType.GOLDEN_WOOD, C(3, 7)), (s, e) =>
            Assert.Equal(e.before.pieces.Where(p => p.colour == (int)PieceType.PIECE_3 && !p.IsSpecial).Select(p => p.cell).ToHashSet(), e.Destroyed));
        yield return Row(BoosterType.DUCK, MatchInput.Booster(A, BoosterType.DUCK), (s, e) =>
        {
            // The special at (2,1) stands in the duck's row. It is lit, not destroyed, which
            // leaves six destroyed cells.
            Assert.Equal(Enumerable.Range(1, 7).Where(x => x != 2).Select(x => C(x, 1)).ToHashSet(), e.Destroyed);
            Assert.Contains(C(2, 1), e.Lit);
        });
        yield return Row(BoosterType.GREEN_MONSTER, MatchInput.Booster(A, BoosterType.GREEN_MONSTER, C(4, 4)), (s, e) =>
        {
            // The plan returns indexes, and these are looked up in before.pieces, so ToView has to
            // keep the order of the pieces.
            var patch = BoosterPlans.GreenMonsterPatch(new SeededRandom(s.setup.seed), e.before.ToView(), C(4, 4)).Select(i => e.before.pieces[i].cell);
            Assert.Equal(patch.ToHashSet(), e.Destroyed);
        });
        yield return Row(BoosterType.COLOR, MatchInput.Booster(A, BoosterType.COLOR), (s, e) =>
        {
            Assert.Equal(6, e.Repainted.Count);
            Assert.Single(e.Repainted.Select(r => r.colour).Distinct());
            // The new colour is one of the neutral four, 2 to 5; the two players' colours, 0 and
            // 1, must not come up.
            Assert.InRange(e.Repainted[0].colour, 2, 5);
        });
        yield return Row(BoosterType.VIOLET_BALLOON, MatchInput.Booster(A, BoosterType.VIOLET_BALLOON), (s, e) =>
        {
            Assert.All(e.Repainted, r => Assert.Equal((int)PieceType.PIECE_3, r.colour));
            // The starts are taken from the board before the use, because the balloon repaints and
            // destroys pieces as it works. A B in each column gives seven starts.
            var starts = BoosterPlans.VioletBalloonStarts(e.before.ToView());
            Assert.Equal(7, starts.Count);
            Assert.Equal(BoosterPlans.VioletBalloonRun(starts).Where(c => e.before.At(c) is { IsSpecial: false }).ToHashSet(), e.Destroyed);
        });
        yield return Row(BoosterType.TNT, MatchInput.Booster(A, BoosterType.TNT), (s, e) =>
        {
            Assert.Equal(new[] { C(1, 2), C(2, 1) }.ToHashSet(), e.Lit.ToHashSet());
            // The id limit restricts the check to the 49 pieces the board began with, so a special
            // on a later piece does not count against the booster.
            Assert.False(s.HasSpecial && s.pieces.Any(p => p.id < 49 && p.IsSpecial), "the board's specials all blew");
        });
        yield return Row(BoosterType.MAGIC_HAT, MatchInput.Booster(A, BoosterType.MAGIC_HAT), (s, e) =>
        {
            var made = e.during.Where(x => x.kind == BoardEventKind.SpecialMade).ToList();
            Assert.Equal(3, made.Count);
            // The first special is skipped because its kind is drawn; the second and third are
            // fixed.
            Assert.Equal(new[] { DynamiteType.FIVE_PIECE, DynamiteType.FIVE_PIECE_LIKE_L }, made.Skip(1).Select(m => m.special!.Value));
            // The event's other field holds the id of the piece that was turned, which must keep
            // its colour.
            Assert.All(made, m => Assert.Equal(e.before.pieces.Single(p => p.id == m.other).colour, m.colour));
            Assert.Empty(e.Destroyed);
            Assert.Equal(3, s.hatSpecials.Count);
            // At the change of turn the hat's specials are plain again.
            s.moveNumber = 2;
            // The timeout ends the turn, which is what makes the hat's specials revert. This
            // changes s, so it comes after the checks on the use itself.
            BoardCore.Apply(s, MatchInput.TimeoutOf(A, 1));
            Assert.Empty(s.hatSpecials);
            Assert.All(made, m => Assert.False(s.At(m.to)!.IsSpecial));
        });
        yield return Row(BoosterType.OWL, MatchInput.Booster(A, BoosterType.OWL), (s, e) =>
        {
            var plan = OwlPlan.Make(new SeededRandom(s.setup.seed), e.before.ToGrid(), BoardCore.Rules);
            // Compares the swaps in order with a plan made from the untouched board and the same
            // seed.
            Assert.Equal(plan.swaps.Select(w => (w.move.peiceCell, w.move.targetCell)), e.during.Where(x => x.kind == BoardEventKind.Swapped).Select(x => (x.from, x.to)));
            Assert.NotEmpty(plan.swaps);
            // The matches that the owl sets up must show among the events after the end of its
            // use.
            Assert.Contains(e.after, x => x.kind == BoardEventKind.Matched);
        });
        yield return Row(BoosterType.DEVIL, MatchInput.Booster(A, BoosterType.DEVIL, move: new Move(A, C(4, 4), C(4, 5))), (s, e) =>
        {
            // The swap makes R R R in row 4; a row's match is bitten along the columns, three each way.
            Assert.Single(e.during, x => x.kind == BoardEventKind.Swapped);
            // Three cells each way from row 4 cover rows 1 to 7, so columns 2, 3 and 4 go whole:
            // 21 cells, less the special at (2,1).
            var bite = new[] { 2, 3, 4 }.SelectMany(x => Enumerable.Range(1, 7).Select(y => C(x, y))).Where(c => c != C(2, 1)).ToHashSet();
            Assert.Equal(bite, e.Destroyed);
        });
    }

    /// <summary>The events of one use, split at its start and end.</summary>
    public sealed class Effect
    {
        public BoardState before = null!;
        /// <summary>The use's start: where a random-centre blast is aimed, or the chosen cell.</summary>
        public BoardEvent start = null!;
        public List<BoardEvent> during = new(), after = new();
        public HashSet<Cell> Destroyed => during.Where(e => e.kind == BoardEventKind.Destroyed).Select(e => e.to).ToHashSet();
        public List<Cell> Lit => during.Where(e => e.kind == BoardEventKind.FuseLit).Select(e => e.to).ToList();
        public List<BoardEvent> Repainted => during.Where(e => e.kind == BoardEventKind.Repainted).ToList();
    }

    static Effect Split(BoardState before, List<BoardEvent> events)
    {
        var e = new Effect { before = before };
        // Both markers are BoosterFired events; the flag is false on the start and true on the
        // end. If one is missing, its index is -1 and the lines below throw, which fails the test.
        int start = events.FindIndex(x => x.kind == BoardEventKind.BoosterFired && !x.flag);
        int end = events.FindIndex(x => x.kind == BoardEventKind.BoosterFired && x.flag);
        e.start = events[start];
        // Leaves out both markers: with the start at 0 and the end at 5, four events remain.
        e.during = events.GetRange(start + 1, end - start - 1);
        e.after = events.GetRange(end + 1, events.Count - end - 1);
        return e;
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void Each_booster_does_its_effect_empties_its_gauge_and_charges_nothing_while_it_works(BoosterType kind, MatchInput input, Action<BoardState, Effect> expect)
    {
        // A gauge of twenty: the cascade after the use cannot fill it again.
        var setup = CoreFixture.Setup(seed: 31, first: kind, second: BoosterType.DUCK, readyCount: 20);
        // Three equal boards: s takes the input directly, before stays as it was for comparison,
        // and receiver takes the input after a round trip through JSON.
        var s = CoreFixture.Picture(Board, setup);
        var before = CoreFixture.Picture(Board, setup);
        var receiver = CoreFixture.Picture(Board, setup);
        CoreFixture.Fill(s, 0);
        // The receiver's gauge must be filled as well, or its copy of the input would be refused
        // and the checksums would differ.
        CoreFixture.Fill(receiver, 0);
        var events = new List<BoardEvent>();

        Assert.Equal(Refusal.None, BoardCore.Apply(s, input, events));
        BoardCore.Apply(receiver, Models.Json.Deserialize<MatchInput>(Models.Json.Serialize(input)));

        Assert.Equal(s.Checksum(), receiver.Checksum());
        var effect = Split(before, events);
        // On a Destroyed event the flag means that the piece charged a gauge, and pieces taken by
        // the booster itself must not.
        Assert.All(effect.during.Where(x => x.kind == BoardEventKind.Destroyed), x => Assert.False(x.flag, "charged during the use: " + x));
        // The use empties the gauge, so what it holds now must equal the charging pieces of the
        // cascade that followed.
        Assert.Equal(effect.after.Count(x => x.kind == BoardEventKind.Destroyed && x.flag), s.gauges[0].amount);
        Assert.True(s.IsFull, kind + " left holes");
        // Sending the same input again must fail because the gauge is no longer full.
        Assert.Equal(Refusal.BoosterNotReady, BoardCore.Check(s, input));
        // Runs last because a check may change s: the hat's check applies a timeout.
        expect(s, effect);
    }

    [Fact]
    public void The_hammer_hits_one_piece_and_locks_for_both_sides()
    {
        var s = CoreFixture.Picture(Board);
        var events = new List<BoardEvent>();
        Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.AssistUse(A, FeatureType.HAMMER, C(4, 4)), events));
        // The first destroyed piece is the hammer's own hit; a cascade may add more after it.
        Assert.Equal(C(4, 4), events.First(e => e.kind == BoardEventKind.Destroyed).to);
        Assert.False(events.First(e => e.kind == BoardEventKind.Destroyed).flag);
        // Hands the turn to the other side directly, so that the refusal comes from the used
        // assist and not from whose turn it is.
        s.mover = 1;
        Assert.Equal(Refusal.AssistUsed, BoardCore.Check(s, MatchInput.AssistUse(CoreFixture.B, FeatureType.HAMMER, C(3, 3))));
    }

    [Fact]
    public void The_shuffle_rearranges_every_piece_from_the_move_generator()
    {
        var s = CoreFixture.Picture(Board);
        var colours = s.pieces.Select(p => (p.id, p.colour)).ToList();
        var events = new List<BoardEvent>();
        Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.AssistUse(A, FeatureType.SHUFFLE), events));
        // A fresh generator from the setup seed repeats the shuffle, since no earlier draw was
        // made from the move generator.
        var cells = MoveSearch.ShuffleCells(new SeededRandom(s.setup.seed), 7, 7);
        Assert.Equal(49, events.Count(e => e.kind == BoardEventKind.Moved));
        // Ids and colours keep their order in the list; the shuffle changes the cells alone, and
        // the first piece moves to the first drawn cell.
        Assert.Equal(colours, s.pieces.Select(p => (p.id, p.colour)));
        Assert.Equal(cells[0], events.First(e => e.kind == BoardEventKind.Moved).to);
        Assert.Equal(Refusal.AssistUsed, BoardCore.Check(s, MatchInput.AssistUse(A, FeatureType.SHUFFLE)));
    }
}
