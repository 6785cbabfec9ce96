/// <summary>
/// The board as integer cells: a colour (0 … 5) per cell, or −1 for an empty cell. The match rules, the move
/// search, the tests and the tools all read the board in this form; the components build it from the piece index.
/// </summary>
public sealed class BoardGrid
{
    public const int Empty = -1;

    public readonly int totalCol;
    public readonly int totalRow;
    readonly int[] _cells;

    public BoardGrid(int totalCol = 7, int totalRow = 7)
    {
        this.totalCol = totalCol;
        this.totalRow = totalRow;
        _cells = new int[totalCol * totalRow];
        Array.Fill(_cells, Empty);
    }

    public void Clear() => Array.Fill(_cells, Empty);

    public bool IsInside(int x, int y) => x >= 1 && x <= totalCol && y >= 1 && y <= totalRow;

    public int this[int x, int y]
    {
        get => IsInside(x, y) ? _cells[(y - 1) * totalCol + x - 1] : Empty;
        set
        {
            if (IsInside(x, y)) _cells[(y - 1) * totalCol + x - 1] = value;
        }
    }

    public int this[Cell c]
    {
        get => this[c.x, c.y];
        set => this[c.x, c.y] = value;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (int v in _cells) if (v != Empty) n++;
            return n;
        }
    }

    public BoardGrid Clone()
    {
        var g = new BoardGrid(totalCol, totalRow);
        Array.Copy(_cells, g._cells, _cells.Length);
        return g;
    }

    public void CopyFrom(BoardGrid other) => Array.Copy(other._cells, _cells, _cells.Length);

    /// <summary>Reads a text fixture: one line per row, top row first, one token per cell separated by spaces;
    /// '.' is empty, otherwise R G B Y P W (or digits 0 … 5) name the colours PIECE_1 … PIECE_6.</summary>
    public static BoardGrid Parse(string text, int totalCol = 7, int totalRow = 7)
    {
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var g = new BoardGrid(totalCol, totalRow);
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int y = lines.Count - i;
            for (int j = 0; j < tokens.Length; j++)
                g[j + 1, y] = ColourOf(tokens[j][0]);
        }
        return g;
    }

    public const string Letters = "RGBYPW";

    static int ColourOf(char c)
    {
        if (c == '.') return Empty;
        if (c >= '0' && c <= '5') return c - '0';
        int i = Letters.IndexOf(char.ToUpperInvariant(c));
        if (i < 0) throw new FormatException("unknown cell '" + c + "'");
        return i;
    }

    /// <summary>Top row first, the same letters as <see cref="Parse"/>.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (int y = totalRow; y >= 1; y--)
        {
            for (int x = 1; x <= totalCol; x++)
            {
                if (x > 1) sb.Append(' ');
                int v = this[x, y];
                sb.Append(v == Empty ? '.' : Letters[v]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
