using Models;

/// <summary>What a match leaves behind on the core: the pieces above fall, the column's queue refills it, a line
/// the fall makes is matched in its turn, and a five-piece special picks its targets.</summary>
public class CoreFallTests
{
    const string A = CoreFixture.A;
    static Cell C(int x, int y) => new Cell(x, y);

    // (4,5) right brings P down column 4 onto (4,3) P and (4,4) P; the W at (4,6) then falls to (4,3), between
    // the W at (3,3) and (5,3), and the Y at (4,7) to (4,4).
    const string FallMakesALine = @"
        R G B Y R G B
        G B Y W G B Y
        B Y R G P Y R
        Y R G P Y R G
        R G W P W G B
        G B Y R G B Y
        B Y R G B Y R";

    [Fact]
    public void Pieces_above_fall_the_queue_refills_the_column_and_a_line_the_fall_makes_is_matched_in_turn()
    {
        var s = CoreFixture.Picture(FallMakesALine);
        var twin = CoreFixture.Picture(FallMakesALine);
        int w = s.At(4, 6)!.id, y = s.At(4, 7)!.id;
        var events = new List<BoardEvent>();
        Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.SwapBy(A, C(4, 5), C(5, 5)), events));

        var matches = events.Where(e => e.kind == BoardEventKind.Matched).ToList();
        Assert.Equal(new[] { C(4, 3), C(4, 4), C(4, 5) }, matches[0].cells!.OrderBy(c => c.y));
        var fell = events.Where(e => e.kind == BoardEventKind.Fell).ToList();
        Assert.Contains(fell, e => e.piece == w && e.from == C(4, 6) && e.to == C(4, 3));
        Assert.Contains(fell, e => e.piece == y && e.from == C(4, 7) && e.to == C(4, 4));
        // The column's next three come from its queue, in order, entering from above the board.
        var entered = events.Where(e => e.kind == BoardEventKind.Created && e.to.x == 4).Take(3).ToList();
        Assert.Equal(new[] { C(4, 5), C(4, 6), C(4, 7) }, entered.Select(e => e.to));
        Assert.Equal(Enumerable.Range(0, 3).Select(_ => (int)BoardGeneration.TakeRefill(twin.queue, 4, 7).pieceType), entered.Select(e => e.colour));
        // The W that fell completes W W W in row 3, matched after the first wave's refills.
        var second = matches.FindIndex(m => m.cells!.Contains(C(4, 3)) && m.cells!.Contains(C(3, 3)));
        Assert.True(second > 0);
        Assert.True(events.IndexOf(matches[second]) > events.IndexOf(entered[^1]));
        Assert.Contains(events, e => e.kind == BoardEventKind.Destroyed && e.piece == w);
        Assert.True(s.IsFull);
        Assert.Equal(1, s.moveNumber);
    }

    [Fact]
    public void A_five_piece_special_blasts_nine_distinct_plain_pieces_drawn_from_the_move_generator()
    {
        // The P five-piece at (4,3) is matched with its column; the B row special at (1,1) is never a target.
        string picture = FallMakesALine.Replace("R G W P W G B", "R G W P* W G B").Replace("B Y R G B Y R", "B| Y R G B Y R");
        var s = CoreFixture.Picture(picture);
        var twin = CoreFixture.Picture(picture);
        ulong before = s.moveRandom.StateHash();
        var events = new List<BoardEvent>();
        BoardCore.Apply(s, MatchInput.SwapBy(A, C(4, 5), C(5, 5)), events);

        var blast = events.First(e => e.kind == BoardEventKind.Blasted && e.special == DynamiteType.FIVE_PIECE);
        Assert.Equal(BlastPattern.FivePieceTargets, blast.cells!.Distinct().Count());
        Assert.DoesNotContain(C(1, 1), blast.cells!);
        Assert.DoesNotContain(C(4, 3), blast.cells!);
        Assert.NotEqual(before, s.moveRandom.StateHash());
        // The same board and generator pick the same nine.
        var again = new List<BoardEvent>();
        BoardCore.Apply(twin, MatchInput.SwapBy(A, C(4, 5), C(5, 5)), again);
        Assert.Equal(blast.cells, again.First(e => e.kind == BoardEventKind.Blasted && e.special == DynamiteType.FIVE_PIECE).cells);
    }

    [Theory]
    [InlineData(3, false, 6)]
    [InlineData(1, false, 2)]
    [InlineData(10, true, 6)]
    public void The_match_ends_after_twice_the_arena_turns_and_six_in_the_tutorial(int arenaTurns, bool tutorial, int turns)
    {
        var setup = CoreFixture.Setup(arenaTurns: arenaTurns);
        setup.tutorial = tutorial;
        var s = CoreFixture.Picture(CoreFixture.Calm, setup);
        s.scores[0] = 1; // decided: no tie's extra turns
        for (int t = 1; t <= turns; t++)
        {
            Assert.False(s.ended);
            Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.TimeoutOf(s.setup.deviceIds[s.mover], t)));
        }
        Assert.True(s.ended);
        Assert.Equal(0, s.winner);
    }
}
