using Utils;
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// The board: geometry and the piece index, and whether the board is at rest. The pieces are the view of the
/// match's board core (<see cref="Player"/>), which decides every rule; this component answers where things are.
/// </summary>
public class GridNormal : SceneSingleton<GridNormal>
{

    public float gridSize = 150f;
    public int totalCol = 7;
    public int totalRow = 7;
    public Transform _pieceParent;
    public Transform PieceParent => _pieceParent;

    List<Piece> _pieces;
    public List<Piece> Pieces => _pieces;
    public List<Piece> PiecesList => _pieces == null ? new List<Piece>() : new List<Piece>(_pieces);

    /// <summary>The view has played everything it was given and nothing moves.</summary>
    public bool IsStable;
    public event Action onStable;

    /// <summary>The view of the board core playing this board.</summary>
    public BoardEventPlayer Player;

    /// <summary>The view of the core has played everything it was given: the board is stable.</summary>
    public void ShowSettled()
    {
        IsStable = true;
        onStable?.Invoke();
    }

    // ---- geometry ----

    float Scale => transform.lossyScale.X;

    public Vector3 GridToWorld(int col, int row)
    {
        var o = transform.position;
        float s = Scale;
        return new Vector3(o.X + (s * gridSize * col - s * gridSize * 0.5f), o.Y + (s * gridSize * row - s * gridSize * 0.5f), 0);
    }

    public Cell WorldToGrid(Vector3 point)
    {
        var o = transform.position;
        float s = Scale;
        return new Cell((int)MathF.Ceiling((point.X - o.X) / (s * gridSize)), (int)MathF.Ceiling((point.Y - o.Y) / (s * gridSize)));
    }

    public Vector3 NodeToWorld(Cell node)
    {
        var o = transform.position;
        float s = Scale;
        return new Vector3(o.X + s * gridSize * node.x, o.Y + s * gridSize * node.y, 0);
    }

    public bool IsInsideGridBounds(Vector3 point)
    {
        var o = transform.position;
        float s = Scale;
        return o.X <= point.X && point.X <= o.X + s * gridSize * totalCol && o.Y <= point.Y && point.Y <= o.Y + s * gridSize * totalRow;
    }

    public bool IsInsideGridBounds(int col, int row) => col >= 1 && col <= totalCol && row >= 1 && row <= totalRow;

    public static bool IsInsideGridBounds(int col, int row, int totalC, int totalR) => col >= 1 && col <= totalC && row >= 1 && row <= totalR;

    public int GetIndex(int x, int y) => x + totalCol * (y - 1);

    // ---- piece index ----

    public void RefreshPiece()
    {
        if (Player != null)
        {
            _pieces = Player.Pieces();
            return;
        }
        var list = new List<Piece>();
        if (_pieceParent != null)
            foreach (var child in _pieceParent.Children)
            {
                var p = child.gameObject.GetComponent<Piece>();
                if (p != null) list.Add(p);
            }
        _pieces = list;
    }

    public Piece GetPiece(int x, int y)
    {
        if (_pieces == null) return null;
        foreach (var p in _pieces)
            {
                var c = p.Cell;
                if (c.x == x && c.y == y) return p;
            }
        return null;
    }

    public Piece GetPiece(Cell c) => GetPiece(c.x, c.y);

    public Piece GetPiece(Element piece, MovementDirection direction)
    {
        if (direction == MovementDirection.NONE || piece == null) return null;
        var c = piece.Cell + direction.Offset();
        return GetPiece(c.x, c.y);
    }

    public bool IsEmpty(int x, int y) => GetPiece(x, y) == null;

    /// <summary>The board as integer cells, read through the piece index (first piece of a cell wins).</summary>
    public BoardGrid ToGrid(BoardGrid into = null)
    {
        into ??= new BoardGrid(totalCol, totalRow);
        into.Clear();
        if (_pieces == null) return into;
        foreach (var p in _pieces)
        {
            var c = p.Cell;
            if (into.IsInside(c.x, c.y) && into[c] == BoardGrid.Empty) into[c] = (int)p.PieceType;
        }
        return into;
    }
}
