using Pelmaviston.Runtime;
using Scenes.Match;

namespace Controllers
{
    /// <summary>
    /// The wiring between one match screen and the scene's event connection: received inputs go to the turn engine,
    /// the booster part and the assists through the HUD's handlers; local inputs go out in their envelope; and the
    /// connection applies nothing until this board's match has started and settled, so inputs that came early wait
    /// in the match's queue instead of being handed to a board that does not exist yet.
    /// </summary>
    public sealed class MatchLink : IBoardStability
    {
        /// <summary>Raised for every input applied to a match board through the event connection, local or
        /// received: "move", "booster", "assist" or "time-out" (checksum logs, the autoplayer's socket drops).</summary>
        public static event Action<string> onInput;

        static MatchLink() => Engine.resetting += () => onInput = null;

        static void Applied(string kind) => onInput?.Invoke(kind);

        readonly MatchSceneHandles _board;

        MatchLink(MatchSceneHandles board) => _board = board;

        /// <summary>The match has started on this board (its first turn is given) and the board has settled.</summary>
        public bool IsStable => RuntimeObject.IsAlive(_board.movement) && _board.movement.IsStarted
            && _board.match.RunGame && _board.movement.IsSettled;

        /// <summary>Wires the screen's turn engine, booster part and HUD to <paramref name="socket"/>.</summary>
        public static void Connect(MatchSceneHandles h, BoosterSceneHandles b, MatchUIManager hud, MatchSocketManager socket)
        {
            if (socket == null) return;
            var mm = h.movement;
            socket.onMove = m => { mm.OnMoveReceive(m); Applied("move"); };
            socket.onTimeout = t => { mm.OnTimeOut(t); Applied("time-out"); };
            socket.onEndMatch = mm.EndMatch;
            socket.onBooster = m => { bool theirs = m != null && m.deviceId != hud.ownDeviceId(); hud.OnBoosterReceive(m); if (theirs) Applied("booster"); };
            socket.onAssist = m => { bool theirs = m != null && m.deviceId != hud.ownDeviceId(); hud.OnAssistReceive(m); if (theirs) Applied("assist"); };
            mm.sendMove = m => { socket.SendInput("move", m); Applied("move"); };
            mm.sendChangeTurn = () => socket.SendInput("change-turn", null);
            hud.send = socket.SendInput;
            b.manager.send = (ev, data) => { socket.SendInput(ev, data); Applied(ev); };
            b.assists.send = (ev, data) => { socket.SendInput(ev, data); Applied(ev); };
            socket.board = new MatchLink(h);
            int waiting = socket.PendingCount;
            if (waiting > 0) Log.Info("match screen linked with " + waiting + " inputs waiting");
        }
    }
}
