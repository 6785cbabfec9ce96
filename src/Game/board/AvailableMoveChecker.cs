using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>On every stable board, looks for a swap that would match; a full board without one is shuffled.</summary>
public class AvailableMoveChecker : Component
{
    List<Move> _availabelMoves;
    GridNormal _subscribed;
    readonly BoardGrid _grid = new BoardGrid();

    public List<Move> AvailabelMoves => _availabelMoves;

    protected override void OnEnable()
    {
        _availabelMoves = new List<Move>();
        _subscribed = GridNormal.Instance;
        if (_subscribed != null) _subscribed.onStable += Check;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.onStable -= Check;
        _subscribed = null;
    }

    public void Check()
    {
        // A board the core drives is rearranged by the core, which plays the shuffle as an event.
        if (GridNormal.Instance?.Driven == true) return;
        if (!IsAvailable) MovementManager.Instance?.Shuffle();
    }

    public bool IsAvailable
    {
        get
        {
            GetAvailableMoves();
            return _availabelMoves.Count > 0 || GridNormal.Instance.HasEmptyCell;
        }
    }

    public void GetAvailableMoves()
    {
        var grid = GridNormal.Instance;
        var mm = MovementManager.Instance;
        _availabelMoves ??= new List<Move>();
        if (grid == null || mm == null) { _availabelMoves.Clear(); return; }
        grid.ToGrid(_grid);
        MoveSearch.GetAvailableMoves(_grid, BoardMatcher.Sorted(mm.MatchingRules), _availabelMoves);
    }

    public Cell[] GetNeighbour => MovementDirectionExtensions.Neighbours;
}
