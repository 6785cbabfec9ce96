/// <summary>
/// Checks seeded board generation and refilling against a second implementation and hand-replayed
/// draws. Oracle runs the procedure on System.Random, and the comparison covers the pieces and the
/// generator's position afterwards, so an added, dropped or reordered draw shows up. Other tests
/// cover the starting board, the refill queue, the colour exchange and the line check on its own.
/// </summary>
public class GenerationTests
{
    /// <summary>An independent transcription of the generation procedure on the framework's legacy generator.</summary>
    static List<(Cell, PieceType)> Oracle(Random r)
    {
        var list = new List<(Cell, PieceType)>();
        // Rolls 95 to 99 give PIECE_6 at once; 0 to 94 take a second draw for one of five colours.
        PieceType Draw() { int d = r.Next(0, 100); return d > 94 ? PieceType.PIECE_6 : (PieceType)r.Next(0, 5); }
        bool Has(int x, int y, PieceType t) => list.Any(e => e.Item1 == new Cell(x, y) && e.Item2 == t);
        bool Line(int x, int y, PieceType t)
        {
            // The value is thrown away, but the draw moves the generator on once per check;
            // without it later pieces would differ from RandomGenerate.
            r.Next(0, 6);
            return (Has(x + 1, y, t) && Has(x + 2, y, t)) || (Has(x - 1, y, t) && Has(x - 2, y, t))
                || (Has(x, y + 1, t) && Has(x, y + 2, t)) || (Has(x, y - 1, t) && Has(x, y - 2, t));
        }
        // Columns run left to right and rows upward, so only neighbours to the left and below are
        // already placed.
        for (int col = 1; col <= 7; col++)
            for (int row = 1; row <= 21; row++)
            {
                var t = Draw();
                // The first cell skips Line and so its extra draw. A rejected colour costs a new
                // Draw and another check.
                if (list.Count > 0) while (Line(col, row, t)) t = Draw();
                list.Add((new Cell(col, row), t));
            }
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-77)]
    [InlineData(2024)]
    [InlineData(int.MaxValue)]
    public void Draws_follow_the_procedure_exactly(int seed)
    {
        var ours = new SeededRandom(seed);
        var oracle = new Random(seed);
        Assert.Equal(Oracle(oracle), BoardGeneration.RandomGenerate(ours));
        // The generators stand at the same place afterwards, so every later draw agrees too.
        for (int i = 0; i < 20; i++) Assert.Equal(oracle.Next(0, 1000), ours.Next(0, 1000));
    }

    [Fact]
    public void Starting_boards_have_no_line_of_three()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var grid = new BoardGrid();
            foreach (var (cell, t) in BoardGeneration.RandomGenerate(new SeededRandom(seed * 7919)))
                grid[cell] = (int)t;
            // 147 cells are assigned but 49 must count, because rows 8 to 21 lie above the 7 by 7
            // board.
            Assert.Equal(49, grid.Count);
            Assert.False(BoardFixture.HasLine(grid), "seed " + seed * 7919 + "\n" + grid);
        }
    }

    [Fact]
    public void First_cell_makes_one_or_two_draws_and_later_cells_add_the_discarded_one()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var oracle = new Random(seed);
            var list = BoardGeneration.RandomGenerate(new SeededRandom(seed));
            // First cell: one draw for PIECE_6, two otherwise.
            int d = oracle.Next(0, 100);
            var first = d > 94 ? PieceType.PIECE_6 : (PieceType)oracle.Next(0, 5);
            Assert.Equal(first, list[0].pieceType);
            // Second cell: its colour draw(s), then the discarded draw (a colour cannot be rejected yet).
            d = oracle.Next(0, 100);
            var second = d > 94 ? PieceType.PIECE_6 : (PieceType)oracle.Next(0, 5);
            oracle.Next(0, 6);
            Assert.Equal(second, list[1].pieceType);
            d = oracle.Next(0, 100);
            var third = d > 94 ? PieceType.PIECE_6 : (PieceType)oracle.Next(0, 5);
            // Three equal draws make the generator reject the third and draw again, so list[2]
            // then comes from a later draw and is not compared.
            if (third != first || third != second) Assert.Equal(third, list[2].pieceType);
        }
    }

    [Fact]
    public void Queue_holds_the_top_fourteen_rows_and_a_column_repeats_after_eight_refills()
    {
        var list = BoardGeneration.RandomGenerate(new SeededRandom(99));
        // Rows 8 to 21 move down by 7 to become queue rows 1 to 14; 7 columns of 14 make 98.
        var queue = list.Where(e => e.cell.y > 7).Select(e => new Models.PreInstancePiece(new Cell(e.cell.x, e.cell.y - 7), e.pieceType)).ToList();
        Assert.Equal(98, queue.Count);
        for (int col = 1; col <= 7; col++)
        {
            // Board row 14 is queue row 7, so refills come from queue rows 7 to 14, lowest first.
            var expected = list.Where(e => e.cell.x == col && e.cell.y >= 14).Select(e => e.pieceType).ToList();
            var taken = new List<PieceType>();
            for (int i = 0; i < 17; i++) taken.Add(BoardGeneration.TakeRefill(queue, col, 7).pieceType);
            Assert.Equal(expected, taken.Take(8));
            Assert.Equal(taken[0], taken[8]);
            Assert.Equal(taken.Take(8), taken.Skip(8).Take(8));
            // Taking a piece must keep the queue length, and the same queue then serves the next
            // column.
            Assert.Equal(98, queue.Count);
        }
    }

    [Fact]
    public void Colour_exchange_swaps_only_the_two_player_colours()
    {
        foreach (PieceType t in Enum.GetValues<PieceType>())
        {
            Assert.Equal(t, BoardGeneration.Exchange(t, false));
            var expected = t == PieceType.PIECE_1 ? PieceType.PIECE_2 : t == PieceType.PIECE_2 ? PieceType.PIECE_1 : t;
            Assert.Equal(expected, BoardGeneration.Exchange(t, true));
        }
    }

    [Fact]
    public void A_colour_is_rejected_only_by_two_in_a_line()
    {
        var P3 = PieceType.PIECE_3;
        var pieces = new Dictionary<Cell, PieceType>
        {
            [new Cell(1, 1)] = P3, [new Cell(1, 2)] = P3,
            [new Cell(2, 5)] = P3, [new Cell(3, 5)] = P3,
            [new Cell(6, 1)] = P3, [new Cell(5, 2)] = P3,
        };
        var r = new SeededRandom(1);
        Assert.True(BoardGeneration.Matched(r, P3, pieces, new Cell(1, 3)));    // two below
        Assert.True(BoardGeneration.Matched(r, P3, pieces, new Cell(4, 5)));    // two to the left
        Assert.False(BoardGeneration.Matched(r, P3, pieces, new Cell(6, 2)));   // one below, one to the left
        // Same cell as the first check, but PIECE_4 above two PIECE_3 makes no line.
        Assert.False(BoardGeneration.Matched(r, PieceType.PIECE_4, pieces, new Cell(1, 3)));
        Assert.False(BoardGeneration.Matched(r, P3, new Dictionary<Cell, PieceType>(), new Cell(1, 3)));
    }
}
