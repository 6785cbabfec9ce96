/// <summary>Text boards for tests: top row first, R G B Y P W for the six colours, '.' empty;
/// a lower-case letter marks the subject cell of a check.</summary>
static class BoardFixture
{
    public static (BoardGrid grid, Cell subject) Parse(string text)
    {
        var grid = BoardGrid.Parse(text);
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var subject = new Cell(0, 0);
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int j = 0; j < tokens.Length; j++)
                if (char.IsLower(tokens[j][0])) subject = new Cell(j + 1, lines.Count - i);
        }
        return (grid, subject);
    }

    /// <summary>The cells marked 'x' in a mask of the same layout.</summary>
    public static HashSet<Cell> Marked(string mask)
    {
        var lines = mask.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var set = new HashSet<Cell>();
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int j = 0; j < tokens.Length; j++)
                if (tokens[j] == "x") set.Add(new Cell(j + 1, lines.Count - i));
        }
        return set;
    }

    /// <summary>Independent oracle: any horizontal or vertical run of three or more of one colour.</summary>
    public static bool HasLine(BoardGrid g)
    {
        for (int y = 1; y <= g.totalRow; y++)
            for (int x = 1; x <= g.totalCol; x++)
            {
                int c = g[x, y];
                if (c == BoardGrid.Empty) continue;
                if (g[x + 1, y] == c && g[x + 2, y] == c) return true;
                if (g[x, y + 1] == c && g[x, y + 2] == c) return true;
            }
        return false;
    }

    /// <summary>Independent oracle: a run of three or more through the given cell.</summary>
    public static bool HasLineThrough(BoardGrid g, Cell at)
    {
        int c = g[at];
        if (c == BoardGrid.Empty) return false;
        int Run(int dx, int dy)
        {
            int n = 0;
            var p = at;
            while (true) { p = new Cell(p.x + dx, p.y + dy); if (g[p] != c) return n; n++; }
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }
}
