using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Autoplay
{
    /// <summary>
    /// A development aid: once, after a number of inputs applied in the first match, at the start of one of the
    /// player's turns, plays a matching swap on this board but sends the server a swap of two cells that are not
    /// neighbours, as a client whose board had gone its own way would. The server refuses it; the board, which has
    /// played what the opponent never sees, must then be built again from the ticks the server accepted.
    /// </summary>
    public class RefusedInputProbe : Component
    {
        public int afterInputs;
        int _seen;
        bool _fired;

        protected override void Awake() => MatchLink.onInput += Count;

        protected override void OnDestroy() => MatchLink.onInput -= Count;

        void Count(string _) => _seen++;

        protected override void Update()
        {
            if (_fired || _seen < afterInputs) return;
            var s = MatchScreen.Current;
            var socket = MatchSocketManager.Instance;
            if (s == null || socket == null || !IsAlive(s.board.root) || !s.board.root.activeInHierarchy || s.hud.hud._tutorialMode) return;
            var mm = s.board.movement;
            if (mm.TurnType != TurnType.PLAYER || mm.MoveNumber != 0 || mm.DenyMove || !ChecksumLog.Settled(s)) return;
            var moves = MoveSearch.GetAvailableMoves(s.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules));
            if (moves.Count == 0) return;
            _fired = true;
            var own = User.Instance.deviceId;
            var played = moves[0];
            var match = socket.Match;
            var sent = new Move(own, played.peiceCell, new Cell(played.peiceCell.x, played.peiceCell.y > 4 ? 1 : 7));
            Log.Info("autoplay: playing " + played.peiceCell + "-" + played.targetCell + " but sending " + sent.peiceCell + "-" + sent.targetCell);
            match.OwnInFlight++;
            socket.SendInput("move", sent);
            match.PlayOnBoard(MatchInput.SwapBy(own, played.peiceCell, played.targetCell), own: true);
        }
    }
}
