using Models;

/// <summary>One swap the owl may make and the match it would give.</summary>
public sealed class OwlMoves
{
    public Move move = null!;
    /// <summary>The cells of the match the swap would give, as they stand after the swap.</summary>
    public List<Cell> mpr = null!;
}

/// <summary>
/// The owl's swaps as integer logic: the candidates are the swaps of two unfixed neighbours that would form a
/// match (tested with the board's one trial swap), recomputed after every swap on the swapped board. Nothing is
/// destroyed while the owl works, so the swaps alone change the board.
/// </summary>
public sealed class OwlPlan
{
    public readonly List<OwlMoves> swaps = new List<OwlMoves>();
    public int draws;

    /// <summary>The candidates of the board as it stands: at most one per piece, its first matching neighbour in
    /// the order up, down, right, left; fixed pieces neither move nor are moved onto.</summary>
    public static List<OwlMoves> Candidates(BoardGrid grid, List<Match> sortedRules, bool[] fixedCells, List<OwlMoves>? into = null)
    {
        into ??= new List<OwlMoves>();
        into.Clear();
        for (int x = 1; x <= grid.totalCol; x++)
            for (int y = 1; y <= grid.totalRow; y++)
            {
                var cell = new Cell(x, y);
                if (grid[cell] == BoardGrid.Empty || IsFixed(grid, fixedCells, cell)) continue;
                foreach (var off in BoosterPlans.Neighbours)
                {
                    var target = cell + off;
                    if (grid[target] == BoardGrid.Empty || IsFixed(grid, fixedCells, target)) continue;
                    var check = MoveSearch.TrialSwap(grid, cell, target, sortedRules);
                    if (check == null || !check.IsMatched) continue;
                    into.Add(new OwlMoves { move = new Move(BoosterPlans.OwlDeviceId, cell, target), mpr = TrialResult.Cells(check) });
                    break;
                }
            }
        return into;
    }

    static bool IsFixed(BoardGrid grid, bool[] fixedCells, Cell c) => fixedCells[(c.y - 1) * grid.totalCol + c.x - 1];

    /// <summary>Plans a whole use: one draw per pass of the loop, up to eight swaps, a last draw (yielding 0) for a
    /// pass that finds no candidate left. The grid is left as the swaps make it.</summary>
    public static OwlPlan Make(SeededRandom rand, BoardGrid grid, List<Match> sortedRules)
    {
        var plan = new OwlPlan();
        var fixedCells = new bool[grid.totalCol * grid.totalRow];
        var candidates = Candidates(grid, sortedRules, fixedCells);
        while (candidates.Count > 0 && plan.swaps.Count < BoosterPlans.OwlMaxSwaps)
        {
            Candidates(grid, sortedRules, fixedCells, candidates);
            int r = rand.Next(0, candidates.Count);
            plan.draws++;
            if (candidates.Count == 0) break;
            var pick = candidates[r];
            var a = pick.move.peiceCell;
            var b = pick.move.targetCell;
            (grid[a], grid[b]) = (grid[b], grid[a]);
            fixedCells[(a.y - 1) * grid.totalCol + a.x - 1] = true;
            fixedCells[(b.y - 1) * grid.totalCol + b.x - 1] = true;
            foreach (var c in pick.mpr) fixedCells[(c.y - 1) * grid.totalCol + c.x - 1] = true;
            plan.swaps.Add(new OwlMoves { move = pick.move, mpr = pick.mpr });
        }
        return plan;
    }
}

/// <summary>What a trial match check collects, read the way the board's result record accumulates it: the cells
/// of every confirmed rule in order, each once, and the rule of the last one.</summary>
public static class TrialResult
{
    public static List<Cell> Cells(MatchCheck check)
    {
        var set = new OrderedSet<Cell>();
        foreach (var hit in check.hits) set.AddRange(hit.cells);
        return set.ToList();
    }

    public static void Accumulate(MatchCheck? check, OrderedSet<Cell> cells, ref Match rule)
    {
        if (check == null) return;
        foreach (var hit in check.hits)
        {
            cells.AddRange(hit.cells);
            rule = hit.confirmed;
        }
    }
}
