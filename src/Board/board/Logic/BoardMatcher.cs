using Models;

/// <summary>One confirmed rule of a match check: the rule whose pattern was found, the rule the
/// confirmation returned, and the cells of its lines in the order they were collected.</summary>
public sealed class RuleHit
{
    public Match rule = null!;
    public Match confirmed = null!;
    public List<Cell> cells = null!;
}

/// <summary>What one match check found, before anything is done with it.</summary>
public sealed class MatchCheck
{
    /// <summary>Every rule whose pattern occurs in the group, in rank order, confirmed or not.</summary>
    public readonly List<Match> matches = new List<Match>();
    public readonly List<RuleHit> hits = new List<RuleHit>();
    /// <summary>A confirmed line contains the subject cell.</summary>
    public bool containsElement;
    /// <summary>The group of the subject: its own cell first.</summary>
    public readonly List<Cell> pattern = new List<Cell>();

    public bool IsMatched => hits.Count > 0;
    /// <summary>The highest-ranked rule found: the one whose reward is earned.</summary>
    public Match? LastFound => matches.Count > 0 ? matches[matches.Count - 1] : null;
}

/// <summary>
/// The match check on integer cells. A match is found from one subject cell outwards: its same-coloured group
/// is tested against every rule; a rule occurs when each of its distance vectors lies between two cells of the
/// group, and the unbroken runs of the colour between such cells are the pieces it destroys.
/// </summary>
public static class BoardMatcher
{
    /// <summary>Every distance of the match table is two or more and two joined cells are at most one apart, so a
    /// group of fewer than three holds none of its rules: answered without walking them. Other tables are walked.</summary>
    static bool HoldsNoRule(List<Cell> group, List<Match> sortedRules) => group.Count < 3 && ReferenceEquals(sortedRules, RuleTable.Sorted);

    /// <summary>The rule table in rank order; rules of equal rank keep their relative position.</summary>
    public static List<Match> Sorted(IEnumerable<Match> rules) => rules.OrderBy(r => r.order).ToList();

    public static MatchCheck Check(BoardGrid grid, Cell subject, int colour, List<Match> sortedRules) =>
        Check(grid, subject, colour, sortedRules, new MatchScratch());

    internal static MatchCheck Check(BoardGrid grid, Cell subject, int colour, List<Match> sortedRules, MatchScratch scratch)
    {
        var check = new MatchCheck();
        Group(grid, subject, colour, check.pattern);
        if (HoldsNoRule(check.pattern, sortedRules)) return check;
        var lineCells = scratch.lineCells;
        foreach (var m in sortedRules)
        {
            if (!MapPattern(grid, m, check.pattern, colour, scratch.found, lineCells)) continue;
            check.matches.Add(m);
            var confirmed = PassRules(check.matches, lineCells, scratch.confirmed);
            if (confirmed == null) continue;
            if (lineCells.Contains(subject)) check.containsElement = true;
            check.hits.Add(new RuleHit { rule = m, confirmed = confirmed, cells = lineCells.ToList() });
        }
        return check;
    }

    /// <summary>
    /// What <see cref="Check"/> would say without building its result: whether any rule occurs in the subject's
    /// group (its matches are not empty), or with <paramref name="confirmedOnly"/> whether a rule is confirmed (it
    /// is matched). The rules are walked in the same order and stop at the first that answers.
    /// </summary>
    internal static bool Occurs(BoardGrid grid, Cell subject, int colour, List<Match> sortedRules, MatchScratch scratch, bool confirmedOnly)
    {
        Group(grid, subject, colour, scratch.pattern);
        if (HoldsNoRule(scratch.pattern, sortedRules)) return false;
        scratch.matches.Clear();
        foreach (var m in sortedRules)
        {
            if (!MapPattern(grid, m, scratch.pattern, colour, scratch.found, scratch.lineCells)) continue;
            if (!confirmedOnly) return true;
            scratch.matches.Add(m);
            if (PassRules(scratch.matches, scratch.lineCells, scratch.confirmed) != null) return true;
        }
        return false;
    }

    /// <summary>The group: every cell joined to <paramref name="root"/> through same-coloured orthogonal neighbours,
    /// root first, then in discovery order (neighbours up, down, right, left).</summary>
    public static void Group(BoardGrid grid, Cell root, int colour, List<Cell> into)
    {
        into.Clear();
        into.Add(root);
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            foreach (var off in MovementDirectionExtensions.Neighbours)
            {
                var n = c + off;
                if (grid[n] == colour && n != root && !into.Contains(n)) into.Add(n);
            }
        }
    }

    /// <summary>Whether rule m occurs in the group; fills lineCells with the runs of its vectors.</summary>
    static bool MapPattern(BoardGrid grid, Match m, List<Cell> pattern, int colour, List<int> found, OrderedSet<Cell> lineCells)
    {
        found.Clear();
        lineCells.Clear();
        var vectors = m.vectors;
        for (int a = 0; a < pattern.Count; a++)
        {
            var c1 = pattern[a];
            for (int b = 0; b < pattern.Count; b++)
            {
                var c2 = pattern[b];
                int dx = Math.Abs(c2.x - c1.x), dy = Math.Abs(c2.y - c1.y);
                for (int v = 0; v < vectors.Count; v++)
                {
                    if (vectors[v].x != dx || vectors[v].y != dy) continue;
                    if (!found.Contains(v)) found.Add(v);
                    AddRun(grid, c1.x, c1.y, c2.x, c2.y, colour, lineCells);
                }
            }
        }
        return found.Count >= vectors.Count;
    }

    /// <summary>The straight run of the colour between two cells (along the row when both share it, otherwise
    /// along the first cell's column), or nothing when the run is broken.</summary>
    public static void AddRun(BoardGrid grid, int fromCol, int fromRow, int toCol, int toRow, int colour, OrderedSet<Cell> into)
    {
        if (fromRow == toRow)
        {
            int a = Math.Min(fromCol, toCol), b = Math.Max(fromCol, toCol);
            for (int x = a; x <= b; x++) if (grid[x, fromRow] != colour) return;
            for (int x = a; x <= b; x++) into.Add(new Cell(x, fromRow));
        }
        else
        {
            int a = Math.Min(fromRow, toRow), b = Math.Max(fromRow, toRow);
            for (int y = a; y <= b; y++) if (grid[fromCol, y] != colour) return;
            for (int y = a; y <= b; y++) into.Add(new Cell(fromCol, y));
        }
    }

    /// <summary>The rule confirmation: entries found for earlier rules of the list count toward later ones.</summary>
    public static Match? PassRules(List<Match> matches, OrderedSet<Cell> lineCells) =>
        PassRules(matches, lineCells, new HashSet<(int rule, int entry)>());

    static Match? PassRules(List<Match> matches, OrderedSet<Cell> lineCells, HashSet<(int rule, int entry)> found)
    {
        found.Clear();
        for (int r = 0; r < matches.Count; r++)
        {
            var vectors = matches[r].vectors;
            for (int a = 0; a < lineCells.Count; a++)
            {
                var p1 = lineCells[a];
                for (int b = 0; b < lineCells.Count; b++)
                {
                    var p2 = lineCells[b];
                    int entry = CheckRule(vectors, p1, p2);
                    if (entry >= 0) found.Add((r, entry));
                }
            }
            if (found.Count >= vectors.Count) return matches[r];
        }
        return null;
    }

    /// <summary>The first entry of the rule equal to the distance between two cells, or −1.</summary>
    public static int CheckRule(List<Cell> ruleCells, Cell p1, Cell p2)
    {
        int dx = Math.Abs(p2.x - p1.x), dy = Math.Abs(p2.y - p1.y);
        for (int i = 0; i < ruleCells.Count; i++)
            if (ruleCells[i].x == dx && ruleCells[i].y == dy) return i;
        return -1;
    }
}
