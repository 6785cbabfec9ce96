using System.Numerics;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// Plays a recorded match on the match screen, as the watching player's own client played it: the other side's
    /// inputs, every time-out and the emoji are handed to the scene's connection as the server delivered them (so
    /// they wait in the match's queue and are applied as live), and the player's own inputs are made again through
    /// the screen's own paths — the drag of a piece, the booster button and its selector, the assist buttons — once
    /// every tick before them has been applied and the board has settled, as when they were first made. Each tick
    /// comes at its recorded time from the start of the board (or at once, when <see cref="instant"/>); pausing holds
    /// the next tick and the turn clock.
    /// </summary>
    public sealed class MatchPlayback : Component
    {
        /// <summary>Game steps a settled board may refuse an own input before it is skipped (the boards parted).</summary>
        public const int StallSteps = 60 * 20;

        public Models.MatchReplay replay;
        public LocalMatchConnection connection;
        public MatchScreenHandles screen;
        /// <summary>The watching player's device id: whose inputs are made again rather than received.</summary>
        public string own;
        /// <summary>Hand every tick over as soon as the board can take it (headless checks), not at its recorded time.</summary>
        public bool instant;

        public bool Paused { get; private set; }
        /// <summary>Ticks handed over or made again so far, out of <see cref="Total"/>.</summary>
        public int Played => _next;
        public int Total => replay?.ticks?.Count ?? 0;
        /// <summary>Own inputs the board refused to take again (only a board that parted from the record refuses).</summary>
        public int Skipped { get; private set; }

        /// <summary>Every tick is played, the queue is empty and the board has settled.</summary>
        public bool Done => _next >= Total && Queue.PendingCount == 0 && Settled;

        /// <summary>Raised when an own input could not be made again, with its tick number.</summary>
        public Action<int> onSkipped;

        double _clock;
        int _next;
        int _settleWait;
        int _stall;
        MatchSession _session;

        MatchInputQueue Queue => MatchContext.Current.Inputs;

        bool Settled => Autoplay.ChecksumLog.Settled(screen);

        public void Pause(bool on)
        {
            Paused = on;
            screen.hud.hud.clockHeld = on;
        }

        /// <summary>The connection applies the queued ticks only while the playback runs: a pause holds those that
        /// already came too.</summary>
        public void HoldQueueWhilePaused(MatchSocketManager socket)
        {
            if (socket.board != null && socket.board is not HeldWhilePaused) socket.board = new HeldWhilePaused(socket.board, this);
        }

        sealed class HeldWhilePaused : IBoardStability
        {
            readonly IBoardStability _board;
            readonly MatchPlayback _playback;

            public HeldWhilePaused(IBoardStability board, MatchPlayback playback) => (_board, _playback) = (board, playback);

            public bool IsStable => !_playback.Paused && _board.IsStable;
        }

        protected override void Update()
        {
            var mm = screen.board.movement;
            if (Paused || !IsAlive(mm) || !mm.IsStarted) return;
            _clock += Time.deltaTime;
            if (_settleWait > 0)
            {
                // An own input just made: the next tick waits for its board as the player's next action did.
                if (--_settleWait > 0 || !Settled) { _settleWait = Math.Max(_settleWait, 1); return; }
                _settleWait = 0;
            }
            while (_next < Total)
            {
                var t = replay.ticks[_next];
                if (!instant && _clock < DueSeconds(t)) return;
                var input = OwnInput(t);
                if (input == null)
                {
                    if (t.tick != null) connection.Deliver(t.eventName, Json.Serialize(t.tick));
                    _next++;
                    continue;
                }
                if (Queue.PendingCount > 0 || !Settled) return;
                if (!MakeAgain(input))
                {
                    // A settled board that keeps refusing has parted from the record: say so and go on.
                    if (++_stall < StallSteps) return;
                    Skipped++;
                    Log.Warning("watch: the board would not take input " + input + " by " + input.deviceId + " again (tick " + t.tick?.tickNumber + "); skipped");
                    onSkipped?.Invoke(t.tick?.tickNumber ?? 0);
                }
                _stall = 0;
                _next++;
                _settleWait = 2;
                return;
            }
        }

        /// <summary>When a tick falls due on the board's clock: the server counts from "join", the board starts once
        /// the opponent and the hint page have been shown.</summary>
        static double DueSeconds(ReplayTick t) =>
            Math.Max(0, t.atMs / 1000.0 - MatchMakingManager.OpponentSeconds - MatchMakingManager.HintSeconds);

        /// <summary>The tick as an input of the watching player's own (a swap, booster or assist use), or null.</summary>
        MatchInput OwnInput(ReplayTick t)
        {
            if (t.tick == null || t.tick.tickType == TickType.TIME_OUT) return null;
            var type = WireInputs.RecordType(t.tick.tickType);
            if (type == null || t.tick.data is not JsonElement data || data.ValueKind != JsonValueKind.Object) return null;
            var input = WireInputs.Of(t.tick.tickType, data.Deserialize(type, Json.Options));
            return input != null && input.deviceId == own ? input : null;
        }

        /// <summary>Makes an own input again through the screen's own paths; false when the board does not take it now.</summary>
        bool MakeAgain(MatchInput input)
        {
            var mm = screen.board.movement;
            if (input.type == MatchInput.SwapType)
            {
                if (mm.DenyMove) return false;
                var piece = screen.board.grid.GetPiece(input.from.x, input.from.y);
                if (piece == null) return false;
                // A press on the piece and a drag toward its neighbour, as the finger made it; the swap was made
                // when the match link saw it go out.
                int made = 0;
                void Sent(string _) => made++;
                var pointer = Vector2.Zero;
                var pointerOf = mm.lastEventPosition;
                mm.lastEventPosition = () => pointer;
                MatchLink.onInput += Sent;
                try
                {
                    mm.OnPress(piece.gameObject, true);
                    var d = input.to - input.from;
                    pointer = new Vector2(60 * d.x, 60 * d.y);
                    mm.OnDrag(piece.gameObject, pointer);
                }
                finally
                {
                    MatchLink.onInput -= Sent;
                    mm.lastEventPosition = pointerOf;
                }
                return made > 0;
            }
            // Booster and assist uses go through their buttons and the selector, as the player's press did.
            _session ??= new MatchSession
            {
                board = new BoardSession { handles = screen.board, users = replay.users, localDeviceId = own, seed = replay.seed },
                boosters = screen.boosters,
            };
            return _session.Apply(input);
        }
    }
}
