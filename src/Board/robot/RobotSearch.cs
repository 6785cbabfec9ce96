using Models;

/// <summary>
/// The computer opponent's candidate search on integer cells: the board's available-move scan through its one
/// trial swap, with the skill filter on top. Below level 2 only swaps whose match holds at most three pieces
/// are kept; when that leaves nothing, the first matching swap in scan order is played instead.
/// </summary>
public static class RobotSearch
{
    public const string DeviceId = "robot";

    public static List<Move> GetAvailabelMoves(BoardGrid grid, List<Match> sortedRules, int level, List<Move>? all = null, List<Move>? kept = null)
    {
        all ??= new List<Move>();
        kept ??= new List<Move>();
        all.Clear();
        kept.Clear();
        for (int x = 1; x <= grid.totalCol; x++)
            for (int y = 1; y <= grid.totalRow; y++)
            {
                var cell = new Cell(x, y);
                if (grid[cell] == BoardGrid.Empty) continue;
                foreach (var off in BoosterPlans.Neighbours)
                {
                    var target = cell + off;
                    if (grid[target] == BoardGrid.Empty) continue;
                    var check = MoveSearch.TrialSwap(grid, cell, target, sortedRules);
                    if (check == null || !check.IsMatched) continue;
                    var move = new Move(DeviceId, cell, target);
                    all.Add(move);
                    if (level > 1 || TrialResult.Cells(check).Count <= 3) kept.Add(move);
                    break;
                }
            }
        if (kept.Count == 0 && all.Count > 0) kept.Add(all[0]);
        return kept;
    }

    /// <summary>The level a think plays at: a signed-in user with more than 200 trophies meets the strong robot.</summary>
    public static int RaisedLevel(int level, int trophy) => trophy > 200 ? 2 : level;

    /// <summary>The candidate index of a think: uniform from the engine's own random, or in tutorial mode the fixed
    /// index clamped to the last candidate.</summary>
    public static int ChooseIndex(int count, bool tutorialMode, int fixRandom, Func<int, int> uniform) =>
        tutorialMode ? Math.Min(fixRandom, count - 1) : uniform(count);
}
