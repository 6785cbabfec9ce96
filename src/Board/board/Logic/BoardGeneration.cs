using Models;

/// <summary>
/// The starting board and the refill queue, drawn from the board generator. Generation fills three board
/// heights per column, bottom to top; the first seven rows are the board, the rest the column's refill queue.
/// </summary>
public static class BoardGeneration
{
    public static readonly Cell[] RightNeighbours = { new Cell(1, 0), new Cell(2, 0) };
    public static readonly Cell[] LeftNeighbours = { new Cell(-1, 0), new Cell(-2, 0) };
    public static readonly Cell[] UpNeighbours = { new Cell(0, 1), new Cell(0, 2) };
    public static readonly Cell[] DownNeighbours = { new Cell(0, -1), new Cell(0, -2) };

    /// <summary>One colour: PIECE_6 when Next(0, 100) &gt; 94, otherwise Next(0, 5).</summary>
    public static PieceType DrawColour(SeededRandom rand)
    {
        int d = rand.Next(0, 100);
        if (d > 94) return PieceType.PIECE_6;
        return (PieceType)rand.Next(0, 5);
    }

    /// <summary>The line test: one discarded draw, then whether the colour would complete a line of three
    /// with two cells already in the list in any of the four directions.</summary>
    public static bool Matched(SeededRandom rand, PieceType pieceType, Dictionary<Cell, PieceType> pieces, Cell currentCell)
    {
        rand.Next(0, 6);
        return HasNeighbourMatch(pieceType, pieces, currentCell, RightNeighbours)
            || HasNeighbourMatch(pieceType, pieces, currentCell, LeftNeighbours)
            || HasNeighbourMatch(pieceType, pieces, currentCell, UpNeighbours)
            || HasNeighbourMatch(pieceType, pieces, currentCell, DownNeighbours);
    }

    static bool HasNeighbourMatch(PieceType t, Dictionary<Cell, PieceType> pieces, Cell c, Cell[] offsets)
    {
        foreach (var o in offsets)
            if (!pieces.TryGetValue(c + o, out var other) || other != t) return false;
        return true;
    }

    /// <summary>The generation list: 3·totalRow entries per column, columns left to right, rows bottom to top.</summary>
    public static List<(Cell cell, PieceType pieceType)> RandomGenerate(SeededRandom rand, int totalCol = 7, int totalRow = 7)
    {
        var list = new List<(Cell, PieceType)>();
        // Lookup only; the list keeps the order.
        var byCell = new Dictionary<Cell, PieceType>();
        for (int col = 1; col <= totalCol; col++)
        {
            for (int row = 1; row <= 3 * totalRow; row++)
            {
                var cell = new Cell(col, row);
                var t = DrawColour(rand);
                if (list.Count > 0)
                    while (Matched(rand, t, byCell, cell)) t = DrawColour(rand);
                list.Add((cell, t));
                byCell[cell] = t;
            }
        }
        return list;
    }

    /// <summary>PIECE_1 and PIECE_2 change places on the client of the second match user.</summary>
    public static PieceType Exchange(PieceType t, bool secondUser)
    {
        if (!secondUser) return t;
        if (t == PieceType.PIECE_1) return PieceType.PIECE_2;
        if (t == PieceType.PIECE_2) return PieceType.PIECE_1;
        return t;
    }

    /// <summary>
    /// Takes the refill piece for (x, y): the first entry at that cell; every entry of the column moves one row
    /// down and the taken entry goes to the back of the column's queue (row 14). The queue never shrinks,
    /// so a column repeats its eight refill colours forever.
    /// </summary>
    public static PreInstancePiece? TakeRefill(List<PreInstancePiece> queue, int x, int y)
    {
        PreInstancePiece? e = null;
        foreach (var q in queue)
            if (q.cell.x == x && q.cell.y == y) { e = q; break; }
        if (e == null) return null;
        foreach (var q in queue)
            if (q.cell.x == x) q.cell = new Cell(x, q.cell.y - 1);
        e.cell = new Cell(x, 14);
        return e;
    }
}
