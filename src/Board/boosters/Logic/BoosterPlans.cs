using Models;

/// <summary>
/// What each booster takes from the board and from the booster generator, as integer logic. The booster
/// components ask these for their targets at the step where the effect reads the board, then animate and
/// explode; the tests check the same functions on fixture boards. Every draw is made here, in the documented
/// order, so a use's draws are easy to read off and identical on both clients.
/// </summary>
public static class BoosterPlans
{
    public static readonly Cell[] Plus = { new Cell(0, 0), new Cell(0, 1), new Cell(0, -1), new Cell(1, 0), new Cell(-1, 0) };

    public static readonly Cell[] Diamond =
    {
        new Cell(0, 0), new Cell(0, 1), new Cell(0, 2), new Cell(0, -1), new Cell(0, -2), new Cell(1, 0), new Cell(1, 1),
        new Cell(1, -1), new Cell(-1, 0), new Cell(-1, 1), new Cell(-1, -1), new Cell(2, 0), new Cell(-2, 0),
    };

    public static readonly Cell[] Neighbours = { new Cell(0, 1), new Cell(0, -1), new Cell(1, 0), new Cell(-1, 0) };

    public const int ColorShots = 6;
    public const int OwlMaxSwaps = 8;
    public const string OwlDeviceId = "owl";

    /// <summary>The centre of a dynamite or rocket blast: column then row, never the last column or the top row.</summary>
    public static Cell RandomCentre(SeededRandom rand, int totalCol, int totalRow)
    {
        int x = rand.Next(1, totalCol);
        int y = rand.Next(1, totalRow);
        return new Cell(x, y);
    }

    /// <summary>The pieces of a shape around a centre, in shape order; cells outside the board or empty are passed over.</summary>
    public static List<int> Area(BoardView view, Cell centre, Cell[] shape)
    {
        var list = new List<int>();
        foreach (var off in shape)
        {
            int i = view.IndexAt(centre + off);
            if (i >= 0 && !list.Contains(i)) list.Add(i);
        }
        return list;
    }

    /// <summary>The repaint colour: one of the four neutral colours.</summary>
    public static int ColorDrawColour(SeededRandom rand) => rand.Next(2, 6);

    /// <summary>The pieces a repaint may hit: the neutral colours, in set order.</summary>
    public static List<int> ColorCandidates(BoardView view)
    {
        var list = new List<int>();
        for (int i = 0; i < view.pieces.Count; i++)
            if (view.pieces[i].colour > (int)PieceType.PIECE_2) list.Add(i);
        return list;
    }

    /// <summary>
    /// Six distinct positions in the candidate list, redrawing repeats. With fewer than six candidates every
    /// candidate is taken (in drawn order): the draw would otherwise never finish.
    /// </summary>
    public static List<int> ColorChoose(SeededRandom rand, int candidateCount)
    {
        var chosen = new List<int>();
        int want = Math.Min(ColorShots, candidateCount);
        while (chosen.Count < want)
        {
            int a = rand.Next(0, candidateCount);
            while (chosen.Contains(a)) a = rand.Next(0, candidateCount);
            chosen.Add(a);
        }
        return chosen;
    }

    /// <summary>Every piece of the chosen piece's colour, column by column from the left, each bottom to top.
    /// An empty chosen cell has no colour and yields nothing.</summary>
    public static List<int> GoldenWoodTargets(BoardView view, Cell chosen)
    {
        int at = view.IndexAt(chosen);
        return at < 0 ? new List<int>() : GoldenWoodTargets(view, view.pieces[at].colour);
    }

    public static List<int> GoldenWoodTargets(BoardView view, int colour)
    {
        var list = new List<int>();
        for (int x = 1; x <= view.totalCol; x++)
            for (int y = 1; y <= view.totalRow; y++)
            {
                int i = view.IndexAt(x, y);
                if (i >= 0 && view.pieces[i].colour == colour) list.Add(i);
            }
        return list;
    }

    /// <summary>Each column's highest PIECE_3 piece, columns from the right.</summary>
    public static List<Cell> VioletBalloonStarts(BoardView view)
    {
        var starts = new List<Cell>();
        for (int x = view.totalCol; x >= 1; x--)
            for (int y = view.totalRow; y >= 1; y--)
            {
                int i = view.IndexAt(x, y);
                if (i >= 0 && view.pieces[i].colour == (int)PieceType.PIECE_3)
                {
                    starts.Add(new Cell(x, y));
                    break;
                }
            }
        return starts;
    }

    /// <summary>The run above each start cell (the start and the nine rows above it), in start order, bottom to top.</summary>
    public static List<Cell> VioletBalloonRun(List<Cell> starts)
    {
        var run = new List<Cell>();
        foreach (var s in starts)
            for (int dy = 0; dy <= 9; dy++) run.Add(new Cell(s.x, s.y + dy));
        return run;
    }

    /// <summary>Every piece of the chosen column or row, in set order, each once.</summary>
    public static List<int> LaserTargets(BoardView view, Cell c)
    {
        var list = new List<int>();
        for (int i = 0; i < view.pieces.Count; i++)
            if (view.pieces[i].cell.x == c.x || view.pieces[i].cell.y == c.y) list.Add(i);
        return list;
    }

    public static List<int> TntTargets(BoardView view)
    {
        var list = new List<int>();
        for (int i = 0; i < view.pieces.Count; i++)
            if (view.pieces[i].special) list.Add(i);
        return list;
    }

    public static bool TntReady(BoardView view) => view.pieces.Any(p => p.special);

    /// <summary>
    /// The monster's patch around the chosen piece, in the order pieces join: the piece, its first ring in
    /// neighbour order, then two steps of one random neighbour per ring piece. The draw of k is always made;
    /// a chosen cell without a piece makes only that draw and grows no patch.
    /// </summary>
    public static List<int> GreenMonsterPatch(SeededRandom rand, BoardView view, Cell start)
    {
        var patch = new List<int>();
        int startIndex = view.IndexAt(start);
        rand.Next(3, 5);
        if (startIndex < 0) return patch;
        patch.Add(startIndex);
        var ring = new List<int>();
        foreach (var off in Neighbours)
        {
            int i = view.IndexAt(start + off);
            if (i >= 0 && !patch.Contains(i))
            {
                patch.Add(i);
                ring.Add(i);
            }
        }
        for (int step = 0; step < 2; step++)
        {
            var next = new List<int>();
            foreach (int p in ring)
            {
                int a = rand.Next(0, 4);
                int i = view.IndexAt(view.pieces[p].cell + Neighbours[a]);
                if (i >= 0 && !patch.Contains(i))
                {
                    patch.Add(i);
                    next.Add(i);
                }
            }
            ring = next;
        }
        return patch;
    }

    static readonly string[] UprightRules = { "v3", "v4", "L5", "v5" };

    /// <summary>Whether the devil bites along the row: the upright and L-shaped results turn the bite sideways.</summary>
    public static bool DevilBitesHorizontally(string ruleName) => ruleName != null && UprightRules.Contains(ruleName);

    /// <summary>The bite's marker cell: the integer mean of the matched cells, or (1, 1) when nothing matched.</summary>
    public static Cell DevilMeanCell(IReadOnlyList<Cell> matched)
    {
        if (matched.Count == 0) return new Cell(1, 1);
        int sx = 0, sy = 0;
        foreach (var c in matched) { sx += c.x; sy += c.y; }
        return new Cell(sx / matched.Count, sy / matched.Count);
    }

    /// <summary>The bite: for each matched cell its own cell, then n cells to each side along the bite's line
    /// (n = number of matched pieces); each cell once, in the order first named.</summary>
    public static List<Cell> DevilBlastCells(IReadOnlyList<Cell> matched, string ruleName)
    {
        var cells = new OrderedSet<Cell>();
        int n = matched.Count;
        bool horizontal = DevilBitesHorizontally(ruleName);
        foreach (var c in matched)
        {
            cells.Add(c);
            for (int i = -n; i <= n; i++)
                cells.Add(horizontal ? new Cell(c.x + i, c.y) : new Cell(c.x, c.y + i));
        }
        return cells.ToList();
    }

    /// <summary>Three distinct non-special pieces for the hat, redrawing a repeat or a special. When fewer than
    /// three plain pieces exist, the ones there are are taken and drawing stops once none is left.</summary>
    public static List<int> MagicHatTargets(SeededRandom rand, BoardView view)
    {
        var chosen = new List<int>();
        int plain = view.pieces.Count(p => !p.special);
        int want = Math.Min(3, plain);
        while (chosen.Count < want)
        {
            int a;
            do a = rand.Next(0, view.pieces.Count);
            while (chosen.Contains(a) || view.pieces[a].special);
            chosen.Add(a);
        }
        return chosen;
    }

    /// <summary>Which of the two four-piece specials the hat makes first.</summary>
    public static int MagicHatFourKind(SeededRandom rand) => rand.Next(0, 2);
}
