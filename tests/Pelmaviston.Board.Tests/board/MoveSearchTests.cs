/// <summary>
/// Checks the search for swaps and the seeded draws built beside it, mostly against slow but plain
/// oracles written in the tests. RandomBoard makes boards without a ready line, so a line seen
/// after a trial swap must come from that swap. The shuffle and selection tests compare the exact
/// order or number of draws as well as the outcome, since two generators with the same seed stay in
/// step only while they draw equally often.
/// </summary>
public class MoveSearchTests
{
    static readonly List<Models.Match> Rules = BoardMatcher.Sorted(RuleTable.Create());

    static BoardGrid RandomBoard(Random r)
    {
        var g = new BoardGrid();
        for (int x = 1; x <= 7; x++)
            for (int y = 1; y <= 7; y++)
            {
                int c;
                // Filling runs upward within a column and then to the right, so looking two cells
                // left and two down is enough to prevent a line of three. At most two of the six
                // colours are barred, so the redraw ends. At x or y of 1 the indexer is read at 0
                // and -1 and has to accept that.
                do c = r.Next(0, 6); while ((g[x - 1, y] == c && g[x - 2, y] == c) || (g[x, y - 1] == c && g[x, y - 2] == c));
                g[x, y] = c;
            }
        return g;
    }

    [Fact]
    public void Search_agrees_with_a_brute_force_line_oracle()
    {
        var r = new Random(3);
        for (int n = 0; n < 300; n++)
        {
            var g = RandomBoard(r);
            var moves = MoveSearch.GetAvailableMoves(g, Rules);
            // ToDictionary throws on a repeated key, so this also demands at most one move per
            // starting cell.
            var byCell = moves.ToDictionary(m => m.peiceCell);
            for (int x = 1; x <= 7; x++)
                for (int y = 1; y <= 7; y++)
                {
                    var from = new Cell(x, y);
                    Cell? firstMatching = null;
                    // The order of Neighbours decides which target is expected when several
                    // directions would match, and the search must settle on the same one.
                    foreach (var off in MovementDirectionExtensions.Neighbours)
                    {
                        var to = from + off;
                        if (!g.IsInside(to.x, to.y)) continue;
                        // A fresh clone per direction keeps one trial swap from leaking into the
                        // next.
                        var t = g.Clone();
                        (t[from], t[to]) = (t[to], t[from]);
                        // Just the line through the arriving piece counts. A line made by the
                        // piece pushed back belongs to the move that starts from the other cell.
                        if (BoardFixture.HasLineThrough(t, to)) { firstMatching = to; break; }
                    }
                    if (firstMatching is Cell c)
                    {
                        Assert.True(byCell.ContainsKey(from), "missing " + from + "\n" + g);
                        Assert.Equal(c, byCell[from].targetCell);
                        Assert.Equal("robot", byCell[from].deviceId);
                    }
                    else Assert.False(byCell.ContainsKey(from), "extra " + from + "\n" + g);
                }
        }
    }

    [Fact]
    public void A_board_with_one_swap_lists_it_from_the_first_piece_that_forms_the_match()
    {
        // The one swap: the R in column 6, third row from the bottom, drops a row and completes R
        // R R in columns 5 to 7. The G it displaces forms nothing, so the reverse move must not be
        // listed.
        var g = BoardGrid.Parse(@"
            B Y P W B Y P
            R G B Y P W G
            P W G R B Y P
            G B R Y W P B
            W P Y B G R Y
            Y R W P R G R
            B Y P W B W B");
        var moves = MoveSearch.GetAvailableMoves(g, Rules);
        var m = Assert.Single(moves);
        var t = g.Clone();
        (t[m.peiceCell], t[m.targetCell]) = (t[m.targetCell], t[m.peiceCell]);
        Assert.True(BoardFixture.HasLineThrough(t, m.targetCell));
    }

    [Fact]
    public void Trial_swaps_leave_the_board_as_they_found_it_and_never_match_off_the_board()
    {
        var g = BoardGrid.Parse("R R . R");
        var before = g.ToString();
        Assert.True(MoveSearch.TrialSwap(g, new Cell(4, 1), new Cell(3, 1), Rules).IsMatched);   // into an empty cell
        // A target off the board gives null, not an unmatched result, so callers must tell the two
        // apart.
        Assert.Null(MoveSearch.TrialSwap(g, new Cell(1, 1), new Cell(0, 1), Rules));
        // TrialSwap works on the grid it is given, so both the matched trial and the rejected one
        // must leave it unchanged.
        Assert.Equal(before, g.ToString());
    }

    [Fact]
    public void Shuffle_is_a_permutation_drawn_in_pairs()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var cells = MoveSearch.ShuffleCells(new SeededRandom(seed), 7, 7);
            Assert.Equal(49, cells.Distinct().Count());
            Assert.All(cells, c => Assert.True(c.x is >= 1 and <= 7 && c.y is >= 1 and <= 7));
            // Oracle: x then y per attempt, a repeated cell redraws both.
            var r = new Random(seed);
            var expected = new List<Cell>();
            int draws = 0;
            while (expected.Count < 49)
            {
                // C# evaluates arguments left to right, so x is drawn before y. The upper bound is
                // exclusive: 8 gives cells 1 to 7.
                var c = new Cell(r.Next(1, 8), r.Next(1, 8));
                draws += 2;
                if (!expected.Contains(c)) expected.Add(c);
            }
            Assert.Equal(expected, cells);
            // 49 accepted cells at two draws each make 98; repeated cells push the count higher.
            Assert.True(draws >= 98);
        }
    }

    [Fact]
    public void Random_selection_skips_unpickable_and_repeats_and_gives_up_after_1001_draws()
    {
        var chosen = MoveSearch.SelectRandoms(new SeededRandom(5), 40, i => i % 2 == 0, 9);
        Assert.Equal(9, chosen.Distinct().Count());
        Assert.All(chosen, i => Assert.Equal(0, i % 2));

        var rand = new SeededRandom(5);
        // Just three of the twenty indexes are pickable while nine are wanted, so the selection
        // must return those three instead of looping for ever.
        var few = MoveSearch.SelectRandoms(rand, 20, i => i < 3, 9);
        Assert.Equal(new[] { 0, 1, 2 }, few.OrderBy(i => i));
        var probe = new SeededRandom(5);
        // Stepping a twin generator 1001 times and then comparing the next raw values shows
        // exactly how many draws the abandoned selection used.
        for (int i = 0; i < 1001; i++) probe.NextRaw();
        Assert.Equal(probe.NextRaw(), rand.NextRaw());
    }
}

/// <summary>
/// Holds the quick yes-or-no search to the answer of the full one, on boards with holes and with
/// few or many colours.
/// </summary>
public class AnyMoveTests
{
    [Fact]
    public void Any_move_agrees_with_the_full_search_on_many_boards()
    {
        var rules = RuleTable.Sorted;
        var r = new Random(5);
        int none = 0;
        for (int i = 0; i < 300; i++)
        {
            var g = new BoardGrid();
            // About one cell in ten is empty. Every third board is a pattern in which colours step
            // by 3 up a column and by 2 along a row: for i = 0, column 1 reads 5, 2, 5, 2 and
            // column 2 reads 1, 4, 1, 4. Neighbouring columns share no colour, so no single swap
            // lines up three, which supplies boards without a move.
            for (int x = 1; x <= 7; x++)
                for (int y = 1; y <= 7; y++)
                    g[x, y] = r.Next(10) == 0 ? BoardGrid.Empty : i % 3 == 0 ? (x * 2 + y * 3 + i) % 6 : r.Next(i % 2 == 0 ? 6 : 3);
            bool any = MoveSearch.GetAvailableMoves(g, rules).Count > 0;
            Assert.Equal(any, MoveSearch.HasAvailableMove(g, rules));
            if (!any) none++;
        }
        // Guards the test itself: if all 300 boards fell on one side, a search returning a
        // constant would pass.
        Assert.InRange(none, 1, 299);
    }
}
