using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>The swaps that would match on the scene's board, for the sandbox's opponent and the autoplayer.</summary>
public class AvailableMoveChecker : Component
{
    List<Move> _availabelMoves = new List<Move>();
    readonly BoardGrid _grid = new BoardGrid();

    public List<Move> AvailabelMoves => _availabelMoves;

    public void GetAvailableMoves()
    {
        var grid = GridNormal.Instance;
        var mm = MovementManager.Instance;
        if (grid == null || mm == null) { _availabelMoves.Clear(); return; }
        grid.ToGrid(_grid);
        MoveSearch.GetAvailableMoves(_grid, BoardMatcher.Sorted(mm.MatchingRules), _availabelMoves);
    }
}
