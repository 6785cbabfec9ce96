/// <summary>
/// An integer grid coordinate, 1-based, (1, 1) bottom-left. A value: copies never share state.
/// Its text form is the JSON object {"x":…,"y":…}, the form it takes inside every network record.
/// </summary>
public struct Cell : IEquatable<Cell>
{
    public int x;
    public int y;

    public Cell(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Cell operator +(Cell a, Cell b) => new Cell(a.x + b.x, a.y + b.y);
    public static Cell operator -(Cell a, Cell b) => new Cell(a.x - b.x, a.y - b.y);
    public static Cell operator *(Cell a, Cell b) => new Cell(a.x * b.x, a.y * b.y);
    public static Cell operator /(Cell a, Cell b) => new Cell(a.x / b.x, a.y / b.y);
    public static Cell operator +(Cell a, int n) => new Cell(a.x + n, a.y + n);
    public static Cell operator -(Cell a, int n) => new Cell(a.x - n, a.y - n);
    public static Cell operator *(Cell a, int n) => new Cell(a.x * n, a.y * n);
    public static Cell operator /(Cell a, int n) => new Cell(a.x / n, a.y / n);

    public static bool operator ==(Cell a, Cell b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Cell a, Cell b) => !(a == b);

    public static explicit operator (int x, int y)(Cell c) => (c.x, c.y);
    public static explicit operator Cell((int x, int y) v) => new Cell(v.x, v.y);

    public bool Equals(Cell other) => this == other;
    public override bool Equals(object? obj) => obj is Cell c && this == c;
    public override int GetHashCode() => unchecked(x * 397 ^ y);

    public override string ToString() => "{\"x\":" + x + ",\"y\":" + y + "}";
}
