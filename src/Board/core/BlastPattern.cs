/// <summary>
/// The blast patterns of the special pieces, as offsets from the special's own cell: the horizontal four burns its
/// row (three rows when combined), the vertical four its column (three columns), the L a 3 × 3 square (5 × 5). The
/// five-piece special has no pattern: it hits nine random pieces instead.
/// </summary>
public static class BlastPattern
{
    public const int FivePieceTargets = 9;

    public static Cell[] RowBlast(int halfHeight) => Range(-6, 6).SelectMany(dx => Range(-halfHeight, halfHeight).Select(dy => new Cell(dx, dy))).Where(c => c != new Cell(0, 0)).ToArray();
    public static Cell[] ColumnBlast(int halfWidth) => Range(-halfWidth, halfWidth).SelectMany(dx => Range(-6, 6).Select(dy => new Cell(dx, dy))).Where(c => c != new Cell(0, 0)).ToArray();
    public static Cell[] SquareBlast(int half) => Range(-half, half).SelectMany(dx => Range(-half, half).Select(dy => new Cell(dx, dy))).Where(c => c != new Cell(0, 0)).ToArray();

    static readonly Cell[][] Plain = { RowBlast(0), ColumnBlast(0), SquareBlast(1), Array.Empty<Cell>() };
    static readonly Cell[][] Combined = { RowBlast(1), ColumnBlast(1), SquareBlast(2), Array.Empty<Cell>() };

    public static Cell[] Pattern(DynamiteType kind, bool combined) => (combined ? Combined : Plain)[(int)kind];

    static IEnumerable<int> Range(int a, int b) => Enumerable.Range(a, b - a + 1);
}
