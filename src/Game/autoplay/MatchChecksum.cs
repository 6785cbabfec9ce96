using Controllers;
using Models;
using Views;

namespace Autoplay
{
    /// <summary>
    /// A digest of one client's match that the other client of the same match reproduces: every piece in creation
    /// order with its kind, colour and cell, the refill queue, the turn counters and the mover, the three seeded
    /// generators, the points scored (one per piece counted), the booster gauges and the assists used. Colours, sides and the mover are taken from the first
    /// match user's point of view, so both clients' digests agree when their boards do.
    /// </summary>
    public static class MatchChecksum
    {
        public static ulong Compute(MatchScreenHandles s)
        {
            // A board the core drives shows the core: its digest is the core's, as long as the view shows it exactly
            // (after the end, its shape: the closing sweep repaints the board at its own pace).
            if (s.board.grid.Player is { } player && MatchContext.Current.Board is { } core && player.IsIdle
                && player.Difference(core, colours: !s.hud.hud.IsEndGame) == null)
                return core.Checksum();
            var users = GameConstants.CurrentMatchUsers;
            var hud = s.hud.hud;
            string own = hud.ownDeviceId();
            bool second = users != null && users.Count > 1 && users[1].deviceId == own;
            ulong h = 1469598103934665603UL;
            void Mix(long v) { h ^= (ulong)v; h *= 1099511628211UL; }
            var grid = s.board.grid;
            grid.RefreshPiece();
            // The closing sweep repaints the board at its own pace; after the end only the shape is compared.
            bool ended = hud.IsEndGame;
            foreach (var p in grid.Pieces)
            {
                Mix(p is Dynamite d ? (int)d.DynamiteType : -1);
                Mix(ended ? -1 : (int)BoardGeneration.Exchange(p.PieceType, second));
                Mix(p.Cell.x);
                Mix(p.Cell.y);
            }
            var match = s.board.match;
            foreach (var q in match._instancePiece)
            {
                Mix(q.cell.x);
                Mix(q.cell.y);
                Mix((int)q.pieceType); // the queue holds the first user's colours on both clients
            }
            Mix(match.CreatedCount);
            var mm = s.board.movement;
            Mix(mm.TurnNumber);
            Mix(mm.MoveNumber);
            bool localMoves = mm.TurnType == TurnType.PLAYER;
            Mix(localMoves != second ? 0 : 1);
            Mix(mm.EndGame ? 1 : 0);
            Mix((long)match.Rand.StateHash());
            Mix((long)mm.Random.StateHash());
            Mix((long)s.boosters.manager.Random.StateHash());
            int mine = hud.ScoredForPlayer, theirs = hud.ScoredForOpponent;
            Mix(second ? theirs : mine);
            Mix(second ? mine : theirs);
            int myGauge = s.boosters.playerButton.CurrentAmount, theirGauge = s.boosters.opponentButton.CurrentAmount;
            Mix(second ? theirGauge : myGauge);
            Mix(second ? myGauge : theirGauge);
            // Assists are one use per match whoever makes it: both clients lock the same buttons.
            foreach (var kind in new[] { FeatureType.HAMMER, FeatureType.SHUFFLE })
                Mix(s.boosters.assists.Find(kind)?.IsLock == true ? 1 : 0);
            return h;
        }
    }
}
