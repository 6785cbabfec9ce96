/// <summary>The four swap directions. Neighbours are always walked up, down, right, left.</summary>
public enum MovementDirection
{
    NONE = 0,
    RIGHT = 1,
    LEFT = 2,
    UP = 3,
    DOWN = 4,
}

public static class MovementDirectionExtensions
{
    /// <summary>The fixed neighbour order used by matching, move search and shakes: up, down, right, left.</summary>
    public static readonly Cell[] Neighbours = { new Cell(0, 1), new Cell(0, -1), new Cell(1, 0), new Cell(-1, 0) };

    public static Cell Offset(this MovementDirection d) => d switch
    {
        MovementDirection.RIGHT => new Cell(1, 0),
        MovementDirection.LEFT => new Cell(-1, 0),
        MovementDirection.UP => new Cell(0, 1),
        MovementDirection.DOWN => new Cell(0, -1),
        _ => new Cell(0, 0),
    };

    public static MovementDirection Opposite(this MovementDirection d) => d switch
    {
        MovementDirection.RIGHT => MovementDirection.LEFT,
        MovementDirection.LEFT => MovementDirection.RIGHT,
        MovementDirection.UP => MovementDirection.DOWN,
        MovementDirection.DOWN => MovementDirection.UP,
        _ => MovementDirection.NONE,
    };

    /// <summary>The direction from a cell towards a neighbouring offset (NONE for anything else).</summary>
    public static MovementDirection FromOffset(Cell d)
    {
        if (d == new Cell(1, 0)) return MovementDirection.RIGHT;
        if (d == new Cell(-1, 0)) return MovementDirection.LEFT;
        if (d == new Cell(0, 1)) return MovementDirection.UP;
        if (d == new Cell(0, -1)) return MovementDirection.DOWN;
        return MovementDirection.NONE;
    }
}
