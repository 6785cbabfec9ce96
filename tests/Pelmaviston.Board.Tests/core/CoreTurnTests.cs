/*
 * Most tests lay a picture on the board, set the turn fields they need by hand, apply one or two
 * inputs through BoardCore.Apply and then read both the state and the event list. Seat 0 is device
 * A and seat 1 is device B, and s.mover holds the seat to move. The last theory puts two specials
 * side by side in the bottom row and checks the cells and flags of their blasts.
 */
using Models;

/// <summary>The turn engine and the swap's resolution on the core: counted moves, extra moves, time-outs, the end
/// and the tie, charging, and swaps of two specials.</summary>
public class CoreTurnTests
{
    const string A = CoreFixture.A, B = CoreFixture.B;
    static Cell C(int x, int y) => new Cell(x, y);

    const string OneMove = CoreFixture.OneMove;

    [Fact]
    public void A_swap_that_matches_counts_one_that_does_not_goes_back()
    {
        var s = CoreFixture.Picture(OneMove);
        var events = new List<BoardEvent>();
        // A swap without a match is accepted, not refused: it is played, taken back and leaves
        // moveNumber at 0.
        Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.SwapBy(A, C(1, 1), C(2, 1)), events));
        Assert.Contains(events, e => e.kind == BoardEventKind.SwappedBack);
        Assert.Equal(0, s.moveNumber);
        Assert.Equal(CoreFixture.Picture(OneMove).ToGrid().ToString(), s.ToGrid().ToString());

        // Emptied so that the first two events below belong to the second swap.
        events.Clear();
        BoardCore.Apply(s, MatchInput.SwapBy(A, C(4, 4), C(4, 5)), events);
        Assert.Equal(1, s.moveNumber);
        Assert.Equal(new[] { BoardEventKind.Swapped, BoardEventKind.Matched }, events.Take(2).Select(e => e.kind));
        Assert.Equal(new[] { C(2, 4), C(3, 4), C(4, 4) }, events[1].cells!.OrderBy(c => c.x));
        Assert.True(s.IsFull);
        // One point for each piece destroyed, those of later waves included. The gauge below stops
        // at the fixture's readyCount of 3, hence the Math.Min.
        Assert.Equal(events.Count(e => e.kind == BoardEventKind.Destroyed), s.scores[0]);
        // Three of the mover's own colour charge three units.
        Assert.Equal(Math.Min(3, events.Count(e => e.kind == BoardEventKind.Destroyed && e.colour == 0)), s.gauges[0].amount);
    }

    [Fact]
    public void The_second_counted_move_passes_the_turn_and_the_arena_sets_the_end()
    {
        var s = BoardCore.Create(CoreFixture.Setup(seed: 5, arenaTurns: 1));
        var events = new List<BoardEvent>();
        string Mover() => s.setup.deviceIds[s.mover];
        int guard = 0;
        // The number of swaps is not fixed, because a swap that earns a reward is not counted; the
        // guard stops the loop after 20 tries.
        while (s.turnNumber == 0 && guard++ < 20)
        {
            var m = BoardCore.AvailableMoves(s)[0];
            BoardCore.Apply(s, MatchInput.SwapBy(Mover(), m.peiceCell, m.targetCell), events);
        }
        Assert.Equal(1, s.turnNumber);
        Assert.Equal(1, s.mover);
        Assert.Contains(events, e => e.kind == BoardEventKind.TurnChanged && e.seat == 1);
        // Arena of one turn: the match lasts two turns; a tie would give one more each.
        s.scores[0] = 10;
        s.scores[1] = 4;
        // Puts seat 1 one counted move short of the end of its turn, so a single swap closes turn
        // 1, the last of the two.
        s.moveNumber = 1;
        s.extraMove = false;
        var m2 = BoardCore.AvailableMoves(s)[0];
        BoardCore.Apply(s, MatchInput.SwapBy(B, m2.peiceCell, m2.targetCell), events);
        Assert.True(s.ended);
        Assert.Equal(0, s.winner);
        Assert.Equal(Refusal.MatchEnded, BoardCore.Check(s, MatchInput.SwapBy(A, C(1, 1), C(1, 2))));
    }

    [Fact]
    public void A_tie_at_the_end_gives_one_more_turn_each()
    {
        var s = CoreFixture.Picture(OneMove, CoreFixture.Setup(arenaTurns: 1));
        // With arenaTurns 1 this is the last turn, and both scores are still 0. The time-out
        // closes it on a tie, so turnNumber goes back to 0 instead of reaching 2, and the flag on
        // TurnChanged tells this restart from an ordinary pass.
        s.turnNumber = 1;
        s.mover = 1;
        var events = new List<BoardEvent>();
        BoardCore.Apply(s, MatchInput.TimeoutOf(B, 1), events);
        Assert.False(s.ended);
        Assert.Equal(0, s.turnNumber);
        Assert.Equal(0, s.mover);
        Assert.True(events.Single(e => e.kind == BoardEventKind.TurnChanged).flag);
    }

    [Fact]
    public void A_time_out_passes_the_turn_away_from_the_side_it_names()
    {
        var s = CoreFixture.Picture(OneMove);
        BoardCore.Apply(s, MatchInput.TimeoutOf(A, 1));
        Assert.Equal((1, 1, 0), (s.mover, s.turnNumber, s.moveNumber));
        // Naming the side that is not moving keeps the mover but still counts a turn.
        BoardCore.Apply(s, MatchInput.TimeoutOf(A, 2));
        Assert.Equal((1, 2), (s.mover, s.turnNumber));
        // Refused for its index, though B is the side to move: 2 was already used, and a time-out
        // needs a new number.
        Assert.Equal(Refusal.StaleTimeout, BoardCore.Apply(s, MatchInput.TimeoutOf(B, 2)));
        Assert.Equal(2, s.timeoutIndex);
    }

    [Fact]
    public void A_reward_is_an_extra_move()
    {
        // (4,4) up makes R R R R in row 4: the four special appears where the moved piece was matched.
        var s = CoreFixture.Picture(@"
            R G B Y R G B
            G B Y R G B Y
            B Y R R B Y R
            Y R R B R G G
            R G B Y Y G B
            G B Y R G B Y
            B Y R G B Y R");
        var events = new List<BoardEvent>();
        BoardCore.Apply(s, MatchInput.SwapBy(A, C(4, 4), C(4, 5)), events);
        var made = events.Single(e => e.kind == BoardEventKind.SpecialMade);
        Assert.Equal((C(4, 4), DynamiteType.FOUR_PIECE_HORIZONTAL, (int)PieceType.PIECE_1), (made.to, made.special!.Value, made.colour));
        // The reward is spent within the same swap: the move stays uncounted and extraMove is
        // already false again.
        Assert.Equal(0, s.moveNumber);
        Assert.False(s.extraMove);
        Assert.DoesNotContain(events, e => e.kind == BoardEventKind.MoveCounted);
    }

    [Fact]
    public void Only_the_movers_own_colour_charges_its_gauge()
    {
        // Y Y at (1,4),(2,4) wait for (3,5) Y: the opponent's colour G nowhere in the match.
        var s = CoreFixture.Picture(OneMove, CoreFixture.Setup(first: BoosterType.DUCK, second: BoosterType.DUCK, readyCount: 30));
        s.mover = 1;
        var events = new List<BoardEvent>();
        // The match is R R R in row 4, colour 0. Seat 0's gauge stays empty because that seat is
        // not moving, and seat 1's gains only from colour 1 pieces that later waves destroy, while
        // its score counts every colour. A readyCount of 30 leaves room below the cap.
        BoardCore.Apply(s, MatchInput.SwapBy(B, C(4, 4), C(4, 5)), events);
        Assert.Equal(0, s.gauges[0].amount);
        Assert.Equal(events.Count(e => e.kind == BoardEventKind.Destroyed && e.colour == 1), s.gauges[1].amount);
        Assert.Equal(events.Count(e => e.kind == BoardEventKind.Destroyed), s.scores[1]);
    }

    public static IEnumerable<object[]> Pairs() => new[]
    {
        new object[] { "R- G|", "different kinds blow with their own patterns", 2, false },
        new object[] { "R- GL", "a square blows its 3 x 3", 2, false },
        new object[] { "R- G-", "two rows: the second takes three rows", 2, true },
        new object[] { "RL GL", "two of a kind: the second takes the combined blast", 2, true },
        new object[] { "R* G*", "two fives clear the board", 2, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_swapped_specials_both_blow(string pair, string name, int blasts, bool combined)
    {
        var tokens = pair.Split(' ');
        var rows = OneMove.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var bottom = rows[^1].Split(' ');
        // Indexes 3 and 4 are columns 4 and 5 of row 1. The swap brings the second token to (4,1)
        // and makes no line, so the blasts come from the pair itself.
        bottom[3] = tokens[0];
        bottom[4] = tokens[1];
        rows[^1] = string.Join(' ', bottom);
        var s = CoreFixture.Picture(string.Join('\n', rows));
        var events = new List<BoardEvent>();
        Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.SwapBy(A, C(4, 1), C(5, 1)), events));
        // A lower bound, since falling pieces may set off more blasts.
        Assert.True(blasts <= events.Count(e => e.kind == BoardEventKind.Blasted), name);
        Assert.Equal(1, s.moveNumber);
        // The mark's place in the string is the enum value, as in CoreFixture.Picture: "G|" gives
        // 1.
        var kind = (DynamiteType)"-|L*".IndexOf(tokens[1][1]); // the piece swapped onto (4,1)
        var second = events.First(e => e.kind == BoardEventKind.Blasted && e.to == C(4, 1));
        // Offsets around (4,1) can fall below row 1, so the blast's cells are checked to lie
        // within this set, not to equal it.
        var plain = BlastPattern.Pattern(kind, false).Select(o => C(4, 1) + o).ToHashSet();
        // The view dresses the wider blast from the flag: the second's fuse and blast carry it, nothing else does.
        Assert.Equal(combined, second.combined);
        Assert.Equal(combined, events.Single(e => e.kind == BoardEventKind.FuseLit && e.piece == second.piece).combined);
        Assert.DoesNotContain(events, e => e.combined && e.piece != second.piece);
        if (combined)
        {
            // The first special blew from (5,1); the second's combined blast from (4,1) reaches past its own
            // pattern: a 5 x 5 to column 2, three rows to row 2.
            var reach = BlastPattern.Pattern(kind, true).Select(o => C(4, 1) + o).ToHashSet();
            Assert.All(second.cells!, c => Assert.Contains(c, reach));
            Assert.Contains(second.cells!, c => !plain.Contains(c));
            // Each cell is one the plain pattern cannot reach: (1,2) is outside row 1, and (2,3)
            // is two steps away both ways where a 3 x 3 goes one.
            Assert.Contains(kind == DynamiteType.FOUR_PIECE_HORIZONTAL ? C(1, 2) : C(2, 3), second.cells!);
        }
        else if (kind != DynamiteType.FIVE_PIECE)
            Assert.All(second.cells!, c => Assert.Contains(c, plain));
        if (pair == "R* G*")
        {
            int cleared = events.FindIndex(e => e.kind == BoardEventKind.BoardCleared);
            // The 49 cells less the two fives themselves; counting stops at the next fuse so that
            // later blasts stay out.
            Assert.Equal(47, events.Skip(cleared).TakeWhile(e => e.kind != BoardEventKind.FuseLit).Count(e => e.kind == BoardEventKind.Destroyed));
        }
        Assert.True(s.IsFull);
    }
}
