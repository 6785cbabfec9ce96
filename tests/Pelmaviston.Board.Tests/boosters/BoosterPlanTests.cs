/*
 * Fixes, for one drawn board and one seed, which cells each booster takes and how many numbers it
 * draws. Plan runs the planning calls of one booster on a fresh view and generator and renders the
 * result as text; DrawsTaken then works out the draw count from the generator's next value. The
 * edge tests cover small or exhausted boards, the devil's direction and the owl's limits. Draw
 * counts matter as much as cells, because an extra draw would shift everything taken later from
 * the same generator.
 */
using Models;

/// <summary>What each booster takes from the board and from the booster generator, on one fixture board and seed.</summary>
public class BoosterPlanTests
{
    // Top row first. R = PIECE_1 (mine), G = PIECE_2 (the opponent's), B Y P W the neutral colours; * marks a special.
    const string Fixture = @"
        B Y Y W R G B
        G R B Y P W Y
        P W Y R* G B P
        Y B G P W R G
        R G W B Y P B
        B P R G B* Y W
        W R B R P G R";

    /// <summary>
    /// The expected strings below depend on this value; changing it means working out each row that
    /// draws again.
    /// </summary>
    const int Seed = 20261222;

    /// <summary>How many numbers a plan drew: the next value of its generator, found in a fresh copy's sequence.</summary>
    public static int DrawsTaken(SeededRandom used, int seed)
    {
        // This consumes one more number from the used generator, so call it last. The position of
        // that number in a fresh sequence is the count: if it is the third value, two were drawn.
        // Draws over other ranges count alike, as each moves the generator one step.
        int next = used.Next(0, int.MaxValue);
        var fresh = new SeededRandom(seed);
        for (int n = 0; n < 100000; n++)
            if (fresh.Next(0, int.MaxValue) == next) return n;
        throw new InvalidOperationException("draw count not found");
    }

    /// <summary>
    /// Keeps the order in which the plan returns its indexes, so the expected strings test order as
    /// well as membership.
    /// </summary>
    static string Cells(BoardView view, IEnumerable<int> indexes) =>
        string.Join(" ", indexes.Select(i => view.pieces[i].cell.x + "," + view.pieces[i].cell.y));

    static string Cells(IEnumerable<Cell> cells) => string.Join(" ", cells.Select(c => c.x + "," + c.y));

    /// <summary>
    /// Builds view, generator and rules anew on each call, so no case can disturb another. The
    /// payload is read by GOLDEN_WOOD, LASER_BOMB and GREEN_MONSTER; the other cases ignore it.
    /// </summary>
    public static string Plan(BoosterType type, Cell payload, out int draws)
    {
        var view = BoardView.Parse(Fixture);
        var rand = new SeededRandom(Seed);
        var rules = BoardMatcher.Sorted(RuleTable.Create());
        string result;
        switch (type)
        {
            case BoosterType.DYNAMITE:
                result = Cells(view, BoosterPlans.Area(view, BoosterPlans.RandomCentre(rand, 7, 7), BoosterPlans.Plus));
                break;
            case BoosterType.SIMPLE_ROCKET:
                // The same seed gives the same centre as DYNAMITE, (6,4). The diamond reaches two
                // cells out, so (8,4) falls off the board and twelve cells remain of thirteen.
                result = Cells(view, BoosterPlans.Area(view, BoosterPlans.RandomCentre(rand, 7, 7), BoosterPlans.Diamond));
                break;
            case BoosterType.COLOR:
            {
                // The colour is drawn before the pieces; swapping these steps would change both
                // results.
                int colour = BoosterPlans.ColorDrawColour(rand);
                var candidates = BoosterPlans.ColorCandidates(view);
                var chosen = BoosterPlans.ColorChoose(rand, candidates.Count);
                // Two lookups: a chosen number indexes the candidates, and a candidate indexes
                // view.pieces.
                result = "colour " + colour + ": " + Cells(view, chosen.Select(i => candidates[i]));
                break;
            }
            case BoosterType.GOLDEN_WOOD:
                // The payload picks a colour: (2,2) holds P in the fixture, and the seven P cells
                // come back ordered by column, then row.
                result = Cells(view, BoosterPlans.GoldenWoodTargets(view, payload));
                break;
            case BoosterType.VIOLET_BALLOON:
            {
                var run = BoosterPlans.VioletBalloonRun(BoosterPlans.VioletBalloonStarts(view));
                // The run may name cells that hold no piece; IndexAt is negative for those and
                // they are dropped.
                result = Cells(run.Where(c => view.IndexAt(c) >= 0));
                break;
            }
            case BoosterType.LASER_BOMB:
                result = Cells(view, BoosterPlans.LaserTargets(view, payload));
                break;
            case BoosterType.DUCK:
                result = Cells(Enumerable.Range(1, 7).Select(x => new Cell(x, 1)).Where(c => view.IndexAt(c) >= 0));
                break;
            case BoosterType.TNT:
                result = Cells(view, BoosterPlans.TntTargets(view));
                break;
            case BoosterType.GREEN_MONSTER:
                result = Cells(view, BoosterPlans.GreenMonsterPatch(rand, view, payload));
                break;
            case BoosterType.MAGIC_HAT:
            {
                // The targets are drawn before the kind of four, and the order of the two calls is
                // part of the expected sequence.
                var targets = BoosterPlans.MagicHatTargets(rand, view);
                int kind = BoosterPlans.MagicHatFourKind(rand);
                result = "four kind " + kind + ": " + Cells(view, targets);
                break;
            }
            case BoosterType.OWL:
            {
                // Six swaps cost seven draws here: one per swap and one for the last pass, which
                // finds nothing more.
                var plan = OwlPlan.Make(rand, view.ToGrid(), rules);
                result = string.Join(" ", plan.swaps.Select(s => s.move.peiceCell.x + "," + s.move.peiceCell.y + ">" + s.move.targetCell.x + "," + s.move.targetCell.y));
                break;
            }
            case BoosterType.DEVIL:
            {
                // The dragged swap (4,6) with (4,7) brings three Y into the top row: a row of three bites down the columns.
                var grid = view.ToGrid();
                var move = new Move("me", new Cell(4, 6), new Cell(4, 7));
                (grid[move.peiceCell], grid[move.targetCell]) = (grid[move.targetCell], grid[move.peiceCell]);
                var matched = new OrderedSet<Cell>();
                Match rule = null;
                // The arriving cell is checked first and the vacated one second, both adding to
                // one ordered set and one rule. The W pushed down to (4,6) matches nothing, so the
                // rule stays h3.
                TrialResult.Accumulate(BoardMatcher.Check(grid, move.targetCell, grid[move.targetCell], rules), matched, ref rule);
                TrialResult.Accumulate(BoardMatcher.Check(grid, move.peiceCell, grid[move.peiceCell], rules), matched, ref rule);
                // The blast goes three cells beyond the match both ways. From row 7 that includes
                // rows 8 to 10, which the filter removes, leaving rows 4 to 7 of columns 2, 3 and
                // 4.
                result = rule?.name + ": " + Cells(BoosterPlans.DevilBlastCells(matched.ToList(), rule?.name).Where(c => view.IndexAt(c) >= 0));
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        draws = DrawsTaken(rand, Seed);
        return result;
    }

    /// <summary>
    /// A payload of 0, 0 marks boosters that need no cell. The order of cells in each string is
    /// part of the expectation.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.DYNAMITE, 0, 0, 2, "6,4 6,5 6,3 7,4 5,4")]
    [InlineData(BoosterType.DUCK, 0, 0, 0, "1,1 2,1 3,1 4,1 5,1 6,1 7,1")]
    [InlineData(BoosterType.COLOR, 0, 0, 8, "colour 5: 5,1 5,2 2,2 1,1 1,5 4,6")]
    [InlineData(BoosterType.TNT, 0, 0, 0, "4,5 5,2")]
    [InlineData(BoosterType.GOLDEN_WOOD, 2, 2, 0, "1,5 2,2 4,4 5,1 5,6 6,3 7,5")]
    [InlineData(BoosterType.MAGIC_HAT, 0, 0, 4, "four kind 0: 7,7 4,7 5,3")]
    [InlineData(BoosterType.LASER_BOMB, 3, 4, 0, "1,4 2,4 3,1 3,2 3,3 3,4 3,5 3,6 3,7 4,4 5,4 6,4 7,4")]
    [InlineData(BoosterType.DEVIL, 0, 0, 0, "h3: 2,7 2,4 2,5 2,6 3,7 3,4 3,5 3,6 4,7 4,4 4,5 4,6")]
    [InlineData(BoosterType.VIOLET_BALLOON, 0, 0, 0, "7,7 6,5 6,6 6,7 5,2 5,3 5,4 5,5 5,6 5,7 4,3 4,4 4,5 4,6 4,7 3,6 3,7 2,4 2,5 2,6 2,7 1,7")]
    [InlineData(BoosterType.OWL, 0, 0, 7, "4,6>4,7 3,5>3,6 3,2>3,1 4,3>4,2 1,2>2,2 2,4>2,3")]
    [InlineData(BoosterType.SIMPLE_ROCKET, 0, 0, 2, "6,4 6,5 6,6 6,3 6,2 7,4 7,5 7,3 5,4 5,5 5,3 4,4")]
    [InlineData(BoosterType.GREEN_MONSTER, 1, 1, 5, "1,1 1,2 2,1 2,2 3,1 2,3 3,2")]
    public void EachBoosterTakesItsCellsAndDraws(BoosterType type, int x, int y, int expectedDraws, string expected)
    {
        string result = Plan(type, new Cell(x, y), out int draws);
        // Cells and draws are joined into one string so that a failure shows both together.
        Assert.Equal(expected + " / " + expectedDraws, result + " / " + draws);
    }
}

/// <summary>
/// Covers the limits of the plans: too few candidates, no starting piece, nothing to swap, and the
/// owl's cap of eight swaps.
/// </summary>
public class BoosterPlanEdgeTests
{
    [Fact]
    public void ColourRepaintTakesEveryCandidateWhenFewerThanSixAndNeverThePlayersColours()
    {
        // B, Y and P are the neutral pieces here, which gives three candidates, fewer than the six
        // a full repaint takes.
        var view = BoardView.Parse(@"
            R G R G
            G B R Y
            R G P R", 4, 3);
        var candidates = BoosterPlans.ColorCandidates(view);
        Assert.Equal(3, candidates.Count);
        Assert.All(candidates, i => Assert.True(view.pieces[i].colour > 1));
        var rand = new SeededRandom(5);
        var chosen = BoosterPlans.ColorChoose(rand, candidates.Count);
        Assert.Equal(new[] { 0, 1, 2 }, chosen.OrderBy(i => i));
        Assert.Empty(BoosterPlans.ColorChoose(new SeededRandom(5), 0));
        // The base case of the counter: a generator that has not been used yet must count as 0.
        Assert.Equal(0, BoosterPlanTests.DrawsTaken(new SeededRandom(5), 5));
    }

    [Fact]
    public void MonsterWithoutAStartPieceMakesOnlyItsFirstDrawAndTheHatStopsWhenPlainPiecesRunOut()
    {
        // (2,1) is a hole and B at (1,1) is the one plain piece. The monster starts at the hole
        // and gets nothing after one draw; the hat wants three pieces and must stop with one.
        var view = BoardView.Parse(@"
            R* G*
            B  .", 2, 2);
        var rand = new SeededRandom(9);
        Assert.Empty(BoosterPlans.GreenMonsterPatch(rand, view, new Cell(2, 1)));
        Assert.Equal(1, BoosterPlanTests.DrawsTaken(rand, 9));

        var hat = BoosterPlans.MagicHatTargets(new SeededRandom(9), view);
        Assert.Equal(new[] { view.IndexAt(1, 1) }, hat);
    }

    [Theory]
    [InlineData("v3", true)]
    [InlineData("v4", true)]
    [InlineData("L5", true)]
    [InlineData("v5", true)]
    [InlineData("h3", false)]
    [InlineData(null, false)]
    public void DevilBitesAlongTheRowForUprightResults(string rule, bool horizontal)
    {
        var matched = new List<Cell> { new Cell(4, 3), new Cell(4, 4), new Cell(4, 5) };
        // The match stands in column 4, rows 3 to 5. Along the rows it covers three rows of seven
        // cells, 21; along the column the lines overlap and leave rows 0 to 8, nine cells. Row 0
        // and row 8 show that the list is not clipped to the board, which is why Plan filters it.
        var cells = BoosterPlans.DevilBlastCells(matched, rule);
        Assert.Equal(horizontal, BoosterPlans.DevilBitesHorizontally(rule));
        // Three pieces, three cells each way: seven cells per piece's line, shared cells named once.
        Assert.Equal(horizontal ? 21 : 9, cells.Count);
        Assert.Equal(new Cell(4, 4), BoosterPlans.DevilMeanCell(matched));
        // An empty match has no mean, so the result must be (1,1) and not a division by zero.
        Assert.Equal(new Cell(1, 1), BoosterPlans.DevilMeanCell(new List<Cell>()));
    }

    [Fact]
    public void RandomCentresAvoidTheLastColumnAndTheTopRow()
    {
        for (int seed = 1; seed < 400; seed++)
        {
            var c = BoosterPlans.RandomCentre(new SeededRandom(seed), 7, 7);
            Assert.InRange(c.x, 1, 6);
            Assert.InRange(c.y, 1, 6);
        }
    }

    [Fact]
    public void OwlOnABoardWithoutSwapsDrawsNothingAndStopsAtEightSwapsOtherwise()
    {
        var rules = BoardMatcher.Sorted(RuleTable.Create());
        // Each colour stands once in every row and column, so a swap can bring at most two alike
        // into a line.
        var dead = BoardView.Parse(@"
            R G B
            G B R
            B R G", 3, 3);
        var none = OwlPlan.Make(new SeededRandom(3), dead.ToGrid(), rules);
        Assert.Empty(none.swaps);
        Assert.Equal(0, none.draws);

        // On generated boards: one draw per swap, plus one for a pass that finds nothing left; never more than
        // eight swaps; no piece moved twice; no piece of an earlier match moved later.
        int capped = 0;
        for (int seed = 1; seed <= 60; seed++)
        {
            var view = StartingBoard(seed);
            // Separate from the generator that built the board, so the count below covers the
            // owl's draws alone.
            var rand = new SeededRandom(seed);
            var plan = OwlPlan.Make(rand, view.ToGrid(), rules);
            Assert.InRange(plan.swaps.Count, 0, 8);
            // Zero swaps cost zero draws, six cost seven, and eight cost eight, because the cap
            // ends the plan before another pass.
            int expectedDraws = plan.swaps.Count == 0 ? 0 : plan.swaps.Count + (plan.swaps.Count < 8 ? 1 : 0);
            Assert.Equal(expectedDraws, BoosterPlanTests.DrawsTaken(rand, seed));
            if (plan.swaps.Count == 8) capped++;
            var moved = plan.swaps.SelectMany(s => new[] { s.move.peiceCell, s.move.targetCell }).ToList();
            Assert.Equal(moved.Count, moved.Distinct().Count());
            for (int i = 0; i < plan.swaps.Count; i++)
                foreach (var later in plan.swaps.Skip(i + 1))
                {
                    // Neither end of a later swap may lie in an earlier swap's mpr, or the later
                    // swap would pull a piece out of a match already set up.
                    Assert.DoesNotContain(later.move.peiceCell, plan.swaps[i].mpr);
                    Assert.DoesNotContain(later.move.targetCell, plan.swaps[i].mpr);
                }
        }
        // Without at least one board that reaches eight swaps, the cap would go untested.
        Assert.True(capped > 0, "no generated board let the owl make eight swaps");
    }

    public static BoardView StartingBoard(int seed)
    {
        // The generator's list also reaches above row 7; those entries are cut off to leave the
        // visible board.
        var list = BoardGeneration.RandomGenerate(new SeededRandom(seed)).Where(e => e.cell.y <= 7)
            .Select(e => new PieceInfo(e.cell, (int)e.pieceType)).ToList();
        return new BoardView(list);
    }
}
