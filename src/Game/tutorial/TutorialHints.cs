using Models;

namespace Controllers
{
    /// <summary>
    /// The swaps the tutorial's hint hand may suggest: the robot's own candidate search over the whole board, one
    /// move per piece, its first matching direction; with <c>bluePiece</c>, only those whose match holds one of the
    /// player's pieces (PIECE_1), and when none does, the first move found. While the gauges charge, also the swap
    /// that charges the mover's gauge most once the whole move has resolved.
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

        /// <summary>The swap that charges the mover's gauge most over what is left of the turn (this swap and, when
        /// the turn allows another, the best one after it), each resolved whole — the falls and the matches they make
        /// included — on a copy of the match's state; null when no swap charges it. A line of the player's own pieces
        /// is often not on the board, yet the lesson must be able to fill the gauge.</summary>
        public static Move Charging(BoardState state)
        {
            int seat = state.mover;
            Move best = null;
            int most = 0;
            foreach (var (move, after) in Swaps(state))
            {
                int gained = after.gauges[seat].amount - state.gauges[seat].amount;
                if (after.mover == seat && !after.ended)
                    gained += Swaps(after).Select(next => next.after.gauges[seat].amount - after.gauges[seat].amount).DefaultIfEmpty(0).Max();
                if (gained <= most) continue;
                most = gained;
                best = move;
            }
            return best;
        }

        /// <summary>Every swap the mover may make that changes the board, with the state once it has resolved.</summary>
        static IEnumerable<(Move move, BoardState after)> Swaps(BoardState state)
        {
            string device = state.setup.deviceIds[state.mover];
            var grid = state.ToGrid();
            var rules = BoardCore.Rules;
            for (int x = 1; x <= BoardState.Cols; x++)
                for (int y = 1; y <= BoardState.Rows; y++)
                    foreach (var off in MovementDirectionExtensions.Neighbours)
                    {
                        var from = new Cell(x, y);
                        var to = from + off;
                        // A swap that matches on neither side goes back and charges nothing.
                        if (!Matches(grid, from, to, rules) && !Matches(grid, to, from, rules)) continue;
                        var input = MatchInput.SwapBy(device, from, to);
                        if (BoardCore.Check(state, input) != Refusal.None) continue;
                        var after = state.Clone();
                        BoardCore.Apply(after, input);
                        yield return (new Move(device, from, to), after);
                    }
        }

        static bool Matches(BoardGrid grid, Cell from, Cell to, List<Match> rules) =>
            MoveSearch.TrialSwap(grid, from, to, rules) is { IsMatched: true };
    }
}
