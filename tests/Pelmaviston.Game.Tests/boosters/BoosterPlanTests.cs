/*
 * Runs the planning half of a booster use as plain calls on a parsed board, with no engine or
 * scene. Plan builds a new view, generator and rule list on each call, picks the planning calls
 * for the booster type and writes the chosen cells as text. DrawsTaken then works out how far the
 * generator moved, and the theory compares text and count together. Both the order of the cells
 * and the order of the draws count, since the two clients of a match must agree on them.
 */
using Models;

/// <summary>What each booster takes from the board and from the booster generator, on one fixture board and seed.</summary>
public class BoosterPlanTests
{
    // Top row first. R = PIECE_1 (mine), G = PIECE_2 (the opponent's), B Y P W the neutral colours; * marks a special.
    const string Fixture = @"
        B Y P W R G B
        G R B Y P W Y
        P W Y R* G B P
        Y B G P W R G
        R G W B Y P B
        B P R G B* Y W
        W Y B R P G R";

    /// <summary>
    /// Plan seeds its generator with this and hands the same value to DrawsTaken, whose search
    /// works only if both sequences start alike. A different seed moves the cells of the cases that
    /// draw.
    /// </summary>
    const int Seed = 20261222;

    /// <summary>How many numbers a plan drew: the next value of its generator, found in a fresh copy's sequence.</summary>
    public static int DrawsTaken(SeededRandom used, int seed)
    {
        // This takes one more number from the generator, so it must come after the plan is
        // complete. If the plan drew 2 numbers, this is the third value, which the fresh copy
        // yields at n = 2, and 2 is returned.
        int next = used.Next(0, int.MaxValue);
        var fresh = new SeededRandom(seed);
        for (int n = 0; n < 100000; n++)
            if (fresh.Next(0, int.MaxValue) == next) return n;
        // Failing here after 100000 tries keeps a mismatched seed from passing as a real count.
        throw new InvalidOperationException("draw count not found");
    }

    /// <summary>
    /// Keeps the order of the indexes, so a plan that picks the same cells in another order gives a
    /// different text. Pieces at (1,2) and (3,4) become "1,2 3,4".
    /// </summary>
    static string Cells(BoardView view, IEnumerable<int> indexes) =>
        string.Join(" ", indexes.Select(i => view.pieces[i].cell.x + "," + view.pieces[i].cell.y));

    static string Cells(IEnumerable<Cell> cells) => string.Join(" ", cells.Select(c => c.x + "," + c.y));

    public static string Plan(BoosterType type, Cell payload, out int draws)
    {
        var view = BoardView.Parse(Fixture);
        var rand = new SeededRandom(Seed);
        var rules = BoardMatcher.Sorted(RuleTable.CreateLogical());
        string result;
        switch (type)
        {
            case BoosterType.DYNAMITE:
                // Only RandomCentre is handed the generator, so the 2 draws expected for this case
                // come from choosing the centre, and Area adds none.
                result = Cells(view, BoosterPlans.Area(view, BoosterPlans.RandomCentre(rand, 7, 7), BoosterPlans.Plus));
                break;
            case BoosterType.SIMPLE_ROCKET:
                result = Cells(view, BoosterPlans.Area(view, BoosterPlans.RandomCentre(rand, 7, 7), BoosterPlans.Diamond));
                break;
            case BoosterType.COLOR:
            {
                // The colour is drawn before the cells are chosen. Both use one generator, so
                // swapping the two calls would change both results.
                int colour = BoosterPlans.ColorDrawColour(rand);
                var candidates = BoosterPlans.ColorCandidates(view);
                var chosen = BoosterPlans.ColorChoose(rand, candidates.Count);
                // ColorChoose is given just the candidate count, so its numbers are positions in
                // the candidate list and must be mapped back to piece indexes.
                result = "colour " + colour + ": " + Cells(view, chosen.Select(i => candidates[i]));
                break;
            }
            case BoosterType.GOLDEN_WOOD:
                result = Cells(view, BoosterPlans.GoldenWoodTargets(view, payload));
                break;
            case BoosterType.VIOLET_BALLOON:
            {
                var run = BoosterPlans.VioletBalloonRun(BoosterPlans.VioletBalloonStarts(view));
                // The run is a list of cells, not of pieces, so cells for which the view has no
                // index are dropped before they are written.
                result = Cells(run.Where(c => view.IndexAt(c) >= 0));
                break;
            }
            case BoosterType.LASER_BOMB:
                result = Cells(view, BoosterPlans.LaserTargets(view, payload));
                break;
            case BoosterType.DUCK:
                // No plan method is called here: the cells are x from 1 to 7 on row y = 1, less
                // those without a piece.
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
                var targets = BoosterPlans.MagicHatTargets(rand, view);
                // Drawn after the targets from the same generator, so this order is part of the
                // expected result.
                int kind = BoosterPlans.MagicHatFourKind(rand);
                result = "four kind " + kind + ": " + Cells(view, targets);
                break;
            }
            case BoosterType.OWL:
            {
                var plan = OwlPlan.Make(rand, view.ToGrid(), rules);
                // Each swap is written as from>to in plan order, for example "2,3>2,4".
                result = string.Join(" ", plan.swaps.Select(s => s.move.peiceCell.x + "," + s.move.peiceCell.y + ">" + s.move.targetCell.x + "," + s.move.targetCell.y));
                break;
            }
            case BoosterType.DEVIL:
            {
                // The dragged swap (4,6) with (4,7) brings three Y into the top row.
                var grid = view.ToGrid();
                // The swap is fixed, so the payload cell is not read in this case.
                var move = new Move("me", new Cell(4, 6), new Cell(4, 7));
                (grid[move.peiceCell], grid[move.targetCell]) = (grid[move.targetCell], grid[move.peiceCell]);
                var matched = new OrderedSet<Cell>();
                Match rule = null;
                // Both ends of the swap are checked because either moved piece may complete a
                // match. The two results gather in one set and one rule, target cell first.
                TrialResult.Accumulate(BoardMatcher.Check(grid, move.targetCell, grid[move.targetCell], rules), matched, ref rule);
                TrialResult.Accumulate(BoardMatcher.Check(grid, move.peiceCell, grid[move.peiceCell], rules), matched, ref rule);
                // The rule starts as null and only Accumulate can set it, hence the
                // null-conditional name.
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
    /// The x and y values matter only for GOLDEN_WOOD, LASER_BOMB and GREEN_MONSTER, whose cases in
    /// Plan read the payload.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.DYNAMITE, 0, 0, 2, "")]
    [InlineData(BoosterType.DUCK, 0, 0, 0, "")]
    [InlineData(BoosterType.COLOR, 0, 0, 0, "")]
    [InlineData(BoosterType.TNT, 0, 0, 0, "")]
    [InlineData(BoosterType.GOLDEN_WOOD, 2, 2, 0, "")]
    [InlineData(BoosterType.MAGIC_HAT, 0, 0, 0, "")]
    [InlineData(BoosterType.LASER_BOMB, 3, 4, 0, "")]
    [InlineData(BoosterType.DEVIL, 0, 0, 0, "")]
    [InlineData(BoosterType.VIOLET_BALLOON, 0, 0, 0, "")]
    [InlineData(BoosterType.OWL, 0, 0, 0, "")]
    [InlineData(BoosterType.SIMPLE_ROCKET, 0, 0, 2, "")]
    [InlineData(BoosterType.GREEN_MONSTER, 1, 1, 0, "")]
    public void EachBoosterTakesItsCellsAndDraws(BoosterType type, int x, int y, int expectedDraws, string expected)
    {
        string result = Plan(type, new Cell(x, y), out int draws);
        Assert.Equal(expected + " / " + expectedDraws, result + " / " + draws);
    }
}
