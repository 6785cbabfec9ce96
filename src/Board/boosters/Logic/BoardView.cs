/// <summary>One piece as the boosters see it: its cell, its colour and whether it is a special piece.</summary>
public struct PieceInfo
{
    public Cell cell;
    public int colour;
    public bool special;

    public PieceInfo(Cell cell, int colour, bool special = false)
    {
        this.cell = cell;
        this.colour = colour;
        this.special = special;
    }
}

/// <summary>
/// The board's piece set in its enumeration order, as integer data. Several boosters pick pieces by their
/// index in this order, so it is the order of the board's own piece set, never a cell scan.
/// </summary>
public sealed class BoardView
{
    public readonly int totalCol;
    public readonly int totalRow;
    public readonly List<PieceInfo> pieces;

    public BoardView(List<PieceInfo> pieces, int totalCol = 7, int totalRow = 7)
    {
        this.pieces = pieces;
        this.totalCol = totalCol;
        this.totalRow = totalRow;
    }

    /// <summary>The first piece in set order whose cell is (x, y), or −1 (the board's own look-up rule).</summary>
    public int IndexAt(int x, int y)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].cell.x == x && pieces[i].cell.y == y) return i;
        return -1;
    }

    public int IndexAt(Cell c) => IndexAt(c.x, c.y);

    public BoardGrid ToGrid()
    {
        var g = new BoardGrid(totalCol, totalRow);
        // Walk backwards so that, should two pieces share a cell, the first in set order is the one seen.
        for (int i = pieces.Count - 1; i >= 0; i--) g[pieces[i].cell] = pieces[i].colour;
        return g;
    }

    /// <summary>A view of a text fixture (see <see cref="BoardGrid.Parse"/>), pieces in creation order: column by
    /// column from the bottom, as generation places them. Upper-case letters may be marked special with '*'.</summary>
    public static BoardView Parse(string text, int totalCol = 7, int totalRow = 7)
    {
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var specials = new HashSet<Cell>();
        var clean = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int j = 0; j < tokens.Length; j++)
                if (tokens[j].EndsWith('*')) specials.Add(new Cell(j + 1, lines.Count - i));
            clean.Add(string.Join(' ', tokens.Select(t => t.TrimEnd('*'))));
        }
        var grid = BoardGrid.Parse(string.Join('\n', clean), totalCol, totalRow);
        var list = new List<PieceInfo>();
        for (int x = 1; x <= totalCol; x++)
            for (int y = 1; y <= totalRow; y++)
                if (grid[x, y] != BoardGrid.Empty)
                    list.Add(new PieceInfo(new Cell(x, y), grid[x, y], specials.Contains(new Cell(x, y))));
        return new BoardView(list, totalCol, totalRow);
    }
}
