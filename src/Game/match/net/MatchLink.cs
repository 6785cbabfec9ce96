using Models;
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

        // The robot's inputs are the board's own, not the connection's: played live they are not reported, so they
        // are not when a resumed match replays them either.
        static void AppliedBy(string deviceId, string kind)
        {
            if (deviceId != RobotSearch.DeviceId) Applied(kind);
        }

        readonly MatchSceneHandles _board;
        readonly BoosterSceneHandles _boosters;
        readonly MatchContext _match;

        MatchLink(MatchSceneHandles board, BoosterSceneHandles boosters, MatchContext match)
        {
            _board = board;
            _boosters = boosters;
            _match = match;
        }

        /// <summary>The match has started on this board (its first turn is given) and the board has settled.</summary>
        public bool IsStable => RuntimeObject.IsAlive(_board.movement) && _board.movement.IsStarted
            && _board.match.RunGame && _board.movement.IsSettled;

        public bool IsOver => RuntimeObject.IsAlive(_board.movement) && _board.movement.EndGame;

        /// <summary>A selection the player has left open (it has no cancel) would hold the received inputs for as long
        /// as the player likes while the opponent plays on: once one of them would change the board, the selection is
        /// withdrawn, as a pick made now would be.</summary>
        public void MakeWay()
        {
            var manager = _boosters?.manager;
            if (!RuntimeObject.IsAlive(manager) || manager.PieceSelector?.IsShown != true) return;
            if (_match.WaitingChangesBoard) manager.WithdrawSelection(MatchContext.ReceivedInputsFirst);
        }

        /// <summary>Wires the screen's turn engine, booster part and HUD to <paramref name="socket"/>.</summary>
        public static void Connect(MatchSceneHandles h, BoosterSceneHandles b, MatchUIManager hud, MatchSocketManager socket)
        {
            if (socket == null) return;
            var mm = h.movement;
            var match = MatchContext.Current;
            match.Board = BoardCore.Create(SetupFor(match));
            // The board is the core's view: every input below reaches the core, and the board plays its events.
            CoreView.Attach(h, b, match.Board, hud.ownDeviceId());
            // An own input reaches the dispatch only when the board is built again from the seed (its echoes are
            // dropped before the queue): it was never played on this board, so it is played now like any other.
            bool Own(string deviceId) => deviceId != null && deviceId == hud.ownDeviceId();
            socket.onMove = m =>
            {
                // The turn engine hands another side's swap to the core itself; an own one needs nothing of its
                // receiver: the core plays it, the board shows it.
                if (m != null && Own(m.deviceId)) match.PlayOnBoard(MatchInput.SwapBy(m.deviceId, m.peiceCell, m.targetCell));
                else mm.OnMoveReceive(m);
                AppliedBy(m?.deviceId, "move");
            };
            socket.onTimeout = t => { mm.OnTimeOut(t); Applied("time-out"); };
            socket.onEndMatch = mm.EndMatch;
            socket.onBooster = m =>
            {
                if (m == null) return;
                if (Own(m.deviceId)) ReplayOwnBooster(b, m);
                else hud.OnBoosterReceive(m);
                match.PlayOnBoard(Use(m));
                AppliedBy(m.deviceId, "booster");
            };
            socket.onAssist = m =>
            {
                if (m == null) return;
                if (Own(m.deviceId)) ReplayOwnAssist(m);
                else hud.OnAssistReceive(m);
                match.PlayOnBoard(Use(m));
                AppliedBy(m.deviceId, "assist");
            };
            // The turn engine has handed its own swap to the core already.
            mm.sendMove = m => { match.OwnInFlight++; socket.SendInput("move", m); Applied("move"); };
            mm.sendChangeTurn = () => socket.SendInput("change-turn", null);
            hud.send = socket.SendInput;
            // An own use is judged in tick order with what was received: on the board as it will stand.
            b.manager.ownUseRefusal = match.OwnInputRefusal;
            b.manager.send = (ev, data) => { match.OwnInFlight++; socket.SendInput(ev, data); if (data is BoosterMessage u) match.PlayOnBoard(Use(u), own: true); Applied(ev); };
            b.assists.send = (ev, data) => { match.OwnInFlight++; socket.SendInput(ev, data); if (data is AssistMessage u) match.PlayOnBoard(Use(u), own: true); Applied(ev); };
            // The server keeps the true board of the match: each digest goes to it under its tick's number.
            match.Inputs.onOwnEcho = tick =>
            {
                match.OwnInFlight = Math.Max(0, match.OwnInFlight - 1);
                if (match.OwnDigests.TryDequeue(out var digest)) socket.ReportChecksum(tick, digest);
            };
            socket.onApplied = tick => { if (match.Board != null) socket.ReportChecksum(tick, match.Board.Checksum()); };
            // A match against the computer is kept in the profile while it runs, to be resumed after a restart, and
            // its record once it ends, to be watched.
            if (match.IsRobotMatch && !match.PlayedBack)
            {
                var save = RobotMatchSave.Track(match, match.Kept);
                mm.onEndGame += _ =>
                {
                    // The core has judged the last input by the time the board shows the end; a tie leaves it open.
                    var core = match.Board;
                    save.winnerDeviceId = core is { ended: true, winner: >= 0 } ? core.setup.deviceIds[core.winner] : null;
                    RobotMatchRecords.Keep(save);
                    RobotMatchSave.Clear();
                };
            }
            socket.board = new MatchLink(h, b, match);
            int waiting = socket.PendingCount;
            if (waiting > 0) Log.Info("match screen linked with " + waiting + " inputs waiting");
        }

        // The own use is judged on the board as it stands, as the sender judged it before sending, and marks the
        // use and the own button as the sender's press did.
        static void ReplayOwnBooster(BoosterSceneHandles b, BoosterMessage m)
        {
            if (UseJudge.Booster(m, "replay") && MatchBoosterManager.Instance?.Run(m) == true) b.playerButton?.ChangeToDefault();
        }

        static void ReplayOwnAssist(AssistMessage m)
        {
            if (UseJudge.Assist(m, "replay")) MatchAsssitManager.Instance?.Run(m);
        }

        /// <summary>A use as the core takes it.</summary>
        public static MatchInput Use(BoosterMessage m) => WireInputs.Use(m);

        public static MatchInput Use(AssistMessage m) => MatchInput.AssistUse(m.deviceId, m.assistType, BoosterPayload.ReadCell(m.payload));

        /// <summary>The match as the core needs it: its users, seed and length, and each side's booster record (both
        /// or neither, as the booster buttons are bound).</summary>
        public static MatchSetup SetupFor(MatchContext match)
        {
            var users = match.Users;
            var setup = users != null && users.Count == 2 && users[0] != null && users[1] != null
                ? MatchSetup.Of(match.Seed, users)
                : new MatchSetup { seed = match.Seed };
            setup.arenaTurns = GameConstants.MatchTurnNumber;
            if (users == null || users.Count != 2 || users[0] == null || users[1] == null) return setup;
            var first = GameConstants.Boosters?.FirstOrDefault(r => r.ID == users[0].boosterId);
            var second = GameConstants.Boosters?.FirstOrDefault(r => r.ID == users[1].boosterId);
            if (first == null || second == null) return setup;
            setup.boosters = new BoosterType?[] { first.boosterType, second.boosterType };
            setup.readyCounts = new[] { Math.Max(1, first.readyCount), Math.Max(1, second.readyCount) };
            return setup;
        }
    }
}
