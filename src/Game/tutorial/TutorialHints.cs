using Models;

namespace Controllers
{
    /// <summary>
    /// The swaps the tutorial's hint hand may suggest: the robot's own candidate search over the whole board, one
    /// move per piece, its first matching direction; with <c>bluePiece</c>, only those whose match holds one of the
    /// player's pieces (PIECE_1), and when none does, the first move found.
    /// </summary>
    public static class TutorialHints
    {
        public static List<Move> Candidates(BoardGrid grid, List<Match> sortedRules, bool bluePiece)
        {
            var all = new List<Move>();
            // Level 2 keeps every matching swap the scan finds.
            RobotSearch.GetAvailabelMoves(grid, sortedRules, 2, all);
            if (!bluePiece || all.Count == 0) return all;
            var own = all.Where(m => HoldsOwnPiece(grid, m, sortedRules)).ToList();
            return own.Count > 0 ? own : new List<Move> { all[0] };
        }

        static bool HoldsOwnPiece(BoardGrid grid, Move m, List<Match> sortedRules)
        {
            var check = MoveSearch.TrialSwap(grid, m.peiceCell, m.targetCell, sortedRules);
            if (check == null) return false;
            foreach (var c in TrialResult.Cells(check))
            {
                // The colour at c once the two pieces have changed places.
                int colour = c == m.peiceCell ? grid[m.targetCell] : c == m.targetCell ? grid[m.peiceCell] : grid[c];
                if (colour == (int)PieceType.PIECE_1) return true;
            }
            return false;
        }
    }
}
