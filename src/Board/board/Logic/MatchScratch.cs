using Models;

/// <summary>
/// The working lists of the match check, kept by a board between checks so that a check which finds nothing
/// allocates nothing. One board's resolution uses them one check at a time; never share one across threads.
/// </summary>
internal sealed class MatchScratch
{
    public readonly List<Cell> pattern = new List<Cell>(49);
    public readonly List<int> found = new List<int>(4);
    public readonly OrderedSet<Cell> lineCells = new OrderedSet<Cell>();
    public readonly HashSet<(int rule, int entry)> confirmed = new HashSet<(int rule, int entry)>();
    public readonly List<Match> matches = new List<Match>(8);
}
