using Models;

/// <summary>
/// The trial swap and the available-move search. The player's swap, the hint, the dead-board check and the
/// computer opponent all test a swap through <see cref="TrialSwap"/>.
/// </summary>
public static class MoveSearch
{
    public const string RobotDeviceId = "robot";

    /// <summary>
    /// Moves the piece at <paramref name="from"/> to <paramref name="to"/> (and whatever stood there back to
    /// <paramref name="from"/>), runs the match check on the moved piece only, and restores the board.
    /// A swap off the board never matches.
    /// </summary>
    public static MatchCheck? TrialSwap(BoardGrid grid, Cell from, Cell to, List<Match> sortedRules)
    {
        int p = grid[from];
        if (p == BoardGrid.Empty || !grid.IsInside(to.x, to.y)) return null;
        int n = grid[to];
        grid[to] = p;
        grid[from] = n;
        var check = BoardMatcher.Check(grid, to, p, sortedRules);
        grid[from] = p;
        grid[to] = n;
        return check;
    }

    /// <summary>Whether <see cref="TrialSwap"/> would match, without building the check.</summary>
    static bool TrialMatches(BoardGrid grid, Cell from, Cell to, List<Match> sortedRules, MatchScratch scratch)
    {
        int p = grid[from];
        if (p == BoardGrid.Empty || !grid.IsInside(to.x, to.y)) return false;
        int n = grid[to];
        grid[to] = p;
        grid[from] = n;
        bool matched = BoardMatcher.Occurs(grid, to, p, sortedRules, scratch, confirmedOnly: true);
        grid[from] = p;
        grid[to] = n;
        return matched;
    }

    /// <summary>Every cell, column by column from the bottom, with its first matching direction
    /// (up, down, right, left); each cell contributes at most one move.</summary>
    public static List<Move> GetAvailableMoves(BoardGrid grid, List<Match> sortedRules, List<Move>? into = null)
    {
        into ??= new List<Move>();
        into.Clear();
        for (int col = 1; col <= grid.totalCol; col++)
        {
            for (int row = 1; row <= grid.totalRow; row++)
            {
                var cell = new Cell(col, row);
                if (grid[cell] == BoardGrid.Empty) continue;
                foreach (var off in MovementDirectionExtensions.Neighbours)
                {
                    var target = cell + off;
                    var check = TrialSwap(grid, cell, target, sortedRules);
                    if (check != null && check.IsMatched)
                    {
                        into.Add(new Move(RobotDeviceId, cell, target));
                        break;
                    }
                }
            }
        }
        return into;
    }

    /// <summary>Whether any swap would match: the search of <see cref="GetAvailableMoves"/>, stopping at the first.</summary>
    public static bool HasAvailableMove(BoardGrid grid, List<Match> sortedRules) => HasAvailableMove(grid, sortedRules, new MatchScratch());

    internal static bool HasAvailableMove(BoardGrid grid, List<Match> sortedRules, MatchScratch scratch)
    {
        for (int col = 1; col <= grid.totalCol; col++)
            for (int row = 1; row <= grid.totalRow; row++)
            {
                var cell = new Cell(col, row);
                if (grid[cell] == BoardGrid.Empty) continue;
                foreach (var off in MovementDirectionExtensions.Neighbours)
                    if (TrialMatches(grid, cell, cell + off, sortedRules, scratch)) return true;
            }
        return false;
    }

    /// <summary>A random ordering of all cells drawn as (x, y) pairs, x first, redrawing any repeated cell.</summary>
    public static List<Cell> ShuffleCells(SeededRandom random, int totalCol, int totalRow)
    {
        var cells = new List<Cell>(totalCol * totalRow);
        var seen = new HashSet<Cell>();
        for (int i = 0; i < totalCol * totalRow; i++)
        {
            Cell c;
            do
            {
                int x = random.Next(1, totalCol + 1);
                int y = random.Next(1, totalRow + 1);
                c = new Cell(x, y);
            } while (seen.Contains(c));
            seen.Add(c);
            cells.Add(c);
        }
        return cells;
    }

    /// <summary>Up to <paramref name="count"/> distinct indexes of pieces that may be picked, one draw per
    /// attempt, giving up after 1001 attempts.</summary>
    public static List<int> SelectRandoms(SeededRandom rand, int pieceCount, Func<int, bool> pickable, int count)
    {
        var chosen = new List<int>();
        int attempts = 0;
        while (chosen.Count < count)
        {
            int a = rand.Next(0, pieceCount);
            if (!chosen.Contains(a) && pickable(a)) chosen.Add(a);
            attempts++;
            if (attempts > 1000) break;
        }
        return chosen;
    }
}
