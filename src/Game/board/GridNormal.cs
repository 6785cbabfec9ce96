using Utils;
using System.Collections;
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// The board: geometry, the piece index, and the gravity / sweep / stability machinery that decides when the
/// game may go on. The wait state belongs to the match (boosters and effects reach it statically).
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

    // The match's, reached statically by boosters and effects: forwards to the match context.
    public static bool UseGravity
    {
        get => MatchContext.Current.UseGravity;
        set => MatchContext.Current.UseGravity = value;
    }

    public static bool WaitForAnimation
    {
        get => MatchContext.Current.WaitForAnimation;
        set => MatchContext.Current.WaitForAnimation = value;
    }

    static int _waitForAnimationStack
    {
        get => MatchContext.Current.WaitForAnimationStack;
        set => MatchContext.Current.WaitForAnimationStack = value;
    }

    static HashSet<int> _animationInstanceIds => MatchContext.Current.AnimationInstanceIds;

    public bool IsStable;
    public event Action onStable;

    /// <summary>The view of the board core playing this board, when the core drives it: gravity, refill and the
    /// match sweep are then the core's, and this component only answers where things are.</summary>
    public BoardEventPlayer Player;
    public bool Driven => Player != null;

    /// <summary>The view of the core has played everything it was given: the board is stable.</summary>
    public void ShowSettled()
    {
        IsStable = true;
        onStable?.Invoke();
    }
    public bool AllowChangeTurn;
    int _checkIndex;
    // Bumped by every gravity pass, sweep end and swap: a stability timer only speaks for the sweep that started it.
    int _settleEpoch;
    // Bumped by every hold on the board (a reward, a fuse, an effect), which ends a sweep under way.
    int _holds;
    public float waitForGravity;
    readonly List<Cell> _emptyCellCache = new List<Cell>();
    // Only these are cancelled by an animation wait; the stability and turn-change timers run on.
    readonly List<Routine> _boardRoutines = new List<Routine>();

    public static int WaitForAnimationStack => _waitForAnimationStack;
    public int CheckIndex => _checkIndex;

    /// <summary>Debug readout sink (the debug manager of the menu sets it).</summary>
    public static Action<string> debugReadout;

    protected override void Start()
    {
        var mm = MovementManager.Instance;
        if (mm != null) mm.refreshGravity = RefreshGravity;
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

    public bool IsMoveableTile(int col, int row)
    {
        RefreshPiece();
        return row > 0 && IsEmpty(col, row);
    }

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

    public bool HasEmptyCell => _pieces == null || _pieces.Count < totalCol * totalRow;

    public List<Piece> GetPieceFromTo(int fromCol, int fromRow, int toCol, int toRow, PieceType pieceType)
    {
        var list = new List<Piece>();
        if (fromRow == toRow)
        {
            for (int x = Math.Min(fromCol, toCol); x <= Math.Max(fromCol, toCol); x++)
            {
                var p = GetPiece(x, fromRow);
                if (p == null || p.PieceType != pieceType) { list.Clear(); break; }
                list.Add(p);
            }
        }
        else
        {
            for (int y = Math.Min(fromRow, toRow); y <= Math.Max(fromRow, toRow); y++)
            {
                var p = GetPiece(fromCol, y);
                if (p == null || p.PieceType != pieceType) { list.Clear(); break; }
                list.Add(p);
            }
        }
        return list;
    }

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

    // ---- gravity ----

    /// <summary>The board is no longer stable: a swap started resolving. Voids any pending stability timer.</summary>
    public void Unsettle()
    {
        IsStable = false;
        _settleEpoch++;
    }

    public void RefreshGravity()
    {
    }

    public void CheckGravity(bool isOnDestroy)
    {
        if (_checkIndex > 0 || Driven) return;
        UseGravity = true;
        IsStable = false;
        _checkIndex++;
        waitForGravity = isOnDestroy ? 0.5f : 0f;
        RunBoardRoutine(CheckGravityDelay());
    }

    void RunBoardRoutine(IEnumerator body)
    {
        if (!isActiveAndEnabled) return;
        _boardRoutines.RemoveAll(r => r.IsDone);
        _boardRoutines.Add(StartRoutine(body));
    }

    IEnumerator CheckGravityDelay()
    {
        _settleEpoch++;
        yield return BoardClock.Wait(waitForGravity);
        while (WaitForAnimation) yield return null;
        RefreshPiece();
        int indexed = _pieces.Count;
        var ordered = _pieces.OrderBy(p => p.Cell.x).ThenBy(p => p.Cell.y).ToList();
        _emptyCellCache.Clear();
        for (int col = 1; col <= totalCol; col++)
            for (int row = 1; row <= totalRow; row++)
                if (IsEmpty(col, row)) _emptyCellCache.Add(new Cell(col, row));
        if (_emptyCellCache.Count > 0)
        {
            foreach (var piece in ordered)
            {
                int i = FirstIndex(piece.Cell.x);
                if (i < 0) continue;
                var cell = _emptyCellCache[i];
                if (cell.y >= piece.Cell.y) continue;
                _emptyCellCache.RemoveAt(i);
                if (IsAlive(piece)) piece.Move(cell);
                yield return null;
            }
        }
        _checkIndex--;
        if (indexed <= totalCol * totalRow - 1) CheckGravity(false);
        else RunBoardRoutine(MatchSweep());
    }

    int FirstIndex(int col)
    {
        for (int i = 0; i < _emptyCellCache.Count; i++)
            if (_emptyCellCache[i].x == col) return i;
        return -1;
    }

    public void CheckMatchingDelay()
    {
        if (!Driven) RunBoardRoutine(MatchSweep());
    }

    IEnumerator MatchSweep()
    {
        RefreshPiece();
        int holds = _holds;
        if (_pieces.Count >= totalCol * totalRow)
        {
            for (int col = 1; col <= totalCol; col++)
            {
                for (int row = 1 + (col - 1) % 3; row <= totalRow; row += 3)
                {
                    var p = GetPiece(col, row);
                    if (p != null && IsAlive(p)) p.CheckMatching();
                    // A check that earned a reward holds the board and ends the sweep, even the first check, made
                    // before this routine is among those a hold stops.
                    if (_holds != holds) yield break;
                    yield return null;
                }
            }
        }
        UseGravity = false;
        StartRoutine(StableTimer(++_settleEpoch));
    }

    IEnumerator StableTimer(int epoch)
    {
        yield return BoardClock.Wait(1f);
        if (UseGravity || epoch != _settleEpoch) yield break;
        IsStable = true;
        RefreshGravity();
        onStable?.Invoke();
    }

    // ---- animation wait ----

    public void SetWaitForAnimation(bool state, int instanceId)
    {
        if (state)
        {
            if (_animationInstanceIds.Contains(instanceId)) return;
            _holds++;
            foreach (var r in _boardRoutines) StopRoutine(r);
            _boardRoutines.Clear();
            _animationInstanceIds.Add(instanceId);
            _waitForAnimationStack++;
            WaitForAnimation = true;
            Log.Info("SetWaitForAnimation(" + "True" + ")");
        }
        else
        {
            // Only a holder lets go, once: an id released twice, or held again later, would otherwise leave the
            // count below zero and let the board fall under the next hold (a special moving before it blasts).
            if (!_animationInstanceIds.Remove(instanceId)) return;
            _waitForAnimationStack--;
            if (_waitForAnimationStack <= 0)
            {
                if (!Driven) RunBoardRoutine(CheckGravityDelay());
                RunBoardRoutine(ClearWaitFlag());
            }
            Log.Info("SetWaitForAnimation(" + "False" + ")");
        }
    }

    IEnumerator ClearWaitFlag()
    {
        yield return BoardClock.Wait(0.1f);
        RefreshPiece();
        WaitForAnimation = false;
    }

    public void ResetAnimationStack()
    {
        _waitForAnimationStack = 0;
        _animationInstanceIds.Clear();
        WaitForAnimation = false;
        IsStable = true;
    }

    // ---- turn change ----

    public void StartCheckAllowChangeTurn()
    {
        if (isActiveAndEnabled) StartRoutine(CheckAllowChangeTurn());
    }

    IEnumerator CheckAllowChangeTurn()
    {
        while (true)
        {
            yield return BoardClock.Wait(1f);
            if (!IsStable || MovementManager.BoosterMode != BoosterState.NONE)
            {
                AllowChangeTurn = false;
                continue;
            }
            AllowChangeTurn = true;
            yield break;
        }
    }

    protected override void LateUpdate()
    {
        debugReadout?.Invoke("IsStable:" + (IsStable ? "True" : "False") + "\nGravity:" + (UseGravity ? "True" : "False")
            + "\nGridNormal.WaitForAnimation:" + (WaitForAnimation ? "True" : "False") + "\n_waitForAnimationStack:" + _waitForAnimationStack
            + "\nALLOW_CHANGE_TURN:" + (AllowChangeTurn ? "True" : "False"));
    }
}
