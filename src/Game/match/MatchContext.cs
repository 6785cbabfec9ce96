using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// One match: who plays it (the match users, in the server's order), its id and name, the shared seed, the
    /// queue of received inputs with the match's tick numbers, its board core and the booster phase. A context is
    /// begun when the match becomes known ("join", or a tool that starts a match itself) and lives until the
    /// next one begins, across scene loads and reconnections, so an input that arrives before the match scene
    /// is built, twice, or again after a rejoin is still seen exactly once.
    ///
    /// The names the rest of the game has always used for these (<c>GameConstants.CurrentMatchUsers</c>,
    /// <c>MatchSocketManager.MATCH_ID</c>, <c>MovementManager.BoosterMode</c> …)
    /// are thin forwards to <see cref="Current"/>.
    /// </summary>
    public sealed class MatchContext
    {
        static MatchContext _current;

        static MatchContext() => Engine.resetting += () => _current = null;

        /// <summary>The match being played or last played. Before any match is known, an unnamed one that the
        /// board tools and the sandbox fill in themselves.</summary>
        public static MatchContext Current => _current ??= new MatchContext();

        /// <summary>Makes a new match current: nothing of the previous one (ticks, time-outs, flags) carries over.</summary>
        public static MatchContext Begin(List<TinyUser> users, string matchName = null) => _current = For(users, matchName);

        /// <summary>A match of these users, not made current (a second client in the same process).</summary>
        public static MatchContext For(List<TinyUser> users, string matchName = null) => new MatchContext
        {
            Users = users,
            MatchId = users != null && users.Count > 0 ? users[0].matchId : null,
            MatchName = matchName,
        };

        // ---- who and what ----

        /// <summary>The match id: <c>matchId</c> of the first match user; the room of every input.</summary>
        public string MatchId;

        /// <summary>The match name matchmaking asked for ("normal_N" or "invite_N").</summary>
        public string MatchName;

        /// <summary>The two match users in the server's order: the first moves first.</summary>
        public List<TinyUser> Users;

        /// <summary>The shared seed of the board, move and booster generators.</summary>
        public int Seed;

        /// <summary>The match lives on this client alone (the practice match): the server never hears of it.</summary>
        public bool Local;

        /// <summary>Whether <paramref name="deviceId"/> is one of the match's players.</summary>
        public bool IsPlayer(string deviceId) => InputRules.IsMatchPlayer(deviceId, Users);

        // ---- inputs ----

        /// <summary>Received inputs waiting for the board, with every tick number this match has seen.</summary>
        public readonly MatchInputQueue Inputs = new MatchInputQueue();

        // ---- the board core ----

        /// <summary>
        /// The match's board core, fed every input this client applies, in the order it applies them: its own as it
        /// sends them, the other side's and every time-out as they are taken from the queue. The match board is its
        /// view (<see cref="played"/>); its digest is a function of the inputs alone, so two clients whose digests
        /// part have applied different inputs.
        /// </summary>
        public BoardState Board;

        /// <summary>Applies an input to <see cref="Board"/> (a refusal is the core's own business: it changes nothing).</summary>
        public void PlayOnBoard(MatchInput input, bool own = false)
        {
            if (Board == null || input == null) return;
            var events = new List<BoardEvent>();
            var r = BoardCore.Apply(Board, input, events);
            if (r != Refusal.None) Log.Info("board core refused " + input + " by " + input.deviceId + ": " + RefusalText.Of(r));
            // The digest after an own input waits for the number the server gives it; it is reported with its echo.
            else if (own) OwnDigests.Enqueue(Board.Checksum());
            played?.Invoke(input, r, events);
            if (r == Refusal.None) accepted?.Invoke(input);
        }

        /// <summary>The server's end of the match has come: it waits behind the inputs numbered before it, and no
        /// own input can be accepted any more.</summary>
        public bool EndReceived;

        /// <summary>Why an own input is refused when received inputs wait that change the board before it.</summary>
        public const string ReceivedInputsFirst = "received inputs come first";

        /// <summary>
        /// Why an own input may not be played and sent now, or null when it may. The server numbers it after every
        /// input this client has received, so it is judged by the one rule on the board as it will stand once the
        /// inputs still waiting in <see cref="Inputs"/> are applied (a time-out that ended the turn or the match, say);
        /// and played now it would go before them here, so any of them that changes the board refuses it too.
        /// </summary>
        public string OwnInputRefusal(MatchInput input)
        {
            if (EndReceived) return RefusalText.Of(Refusal.MatchEnded);
            if (Board == null || input == null) return null;
            var after = AfterWaiting(out bool changed);
            var r = BoardCore.Check(after, input);
            if (r != Refusal.None) return RefusalText.Of(r);
            return changed ? ReceivedInputsFirst : null;
        }

        /// <summary>Whether any received input still waiting in <see cref="Inputs"/> would change the board once
        /// applied (a repeat the core refuses would not): an open own selection then has to give way to it.</summary>
        public bool WaitingChangesBoard
        {
            get
            {
                if (Board == null || Inputs.PendingCount == 0) return false;
                AfterWaiting(out bool changed);
                return changed;
            }
        }

        // The board as it will stand once the waiting inputs are applied, worked out on a copy; the board itself
        // when none of them is a board input.
        BoardState AfterWaiting(out bool changed)
        {
            var after = Board;
            changed = false;
            foreach (var waiting in Inputs.Waiting)
            {
                var received = WireInputs.Of(waiting.tickType, waiting.data);
                if (received == null) continue;
                if (after == Board) after = Board.Clone();
                if (BoardCore.Apply(after, received) == Refusal.None) changed = true;
            }
            return after;
        }

        /// <summary>Raised with every input <see cref="Board"/> accepted, in order (a robot match keeps them).</summary>
        public event Action<MatchInput> accepted;

        /// <summary>The board's view: every input applied to <see cref="Board"/> (or refused by it) with the events
        /// it produced, to be played in order.</summary>
        public Action<MatchInput, Refusal, List<BoardEvent>> played;

        /// <summary>The core's digest after each own input sent and not yet come back numbered, oldest first.</summary>
        public readonly Queue<ulong> OwnDigests = new Queue<ulong>();

        /// <summary>Own board inputs (swaps, booster and assist uses) played and sent, whose echo has not come back yet.
        /// The server writes an input's echo before any tick it numbers later, so a board tick of another sender that
        /// arrives meanwhile was numbered before the own input, though this board played it after.</summary>
        public int OwnInFlight;

        /// <summary>The match is played back from the server's record: its own inputs are made again on a connection
        /// that echoes nothing, and there is no live match to rebuild from.</summary>
        public bool PlayedBack;

        /// <summary>A match against the computer resumed from the profile: what was kept of it (its inputs are
        /// replayed through the queue and kept on as the match goes on).</summary>
        public RobotMatchSave Kept;

        /// <summary>Whether the second user is the computer, whose inputs are this client's alone.</summary>
        public bool IsRobotMatch => Users != null && Users.Count > 1 && Users[1] != null && Users[1].isBot;

        // ---- the booster phase as the screen sees it ----

        /// <summary>The booster/assist phase (NONE, START, SIMULATE): the selector and the playback of a use hold
        /// swaps, turn changes and charging on the screen while it is open.</summary>
        public BoosterState BoosterMode;

        /// <summary>Clears the phase (a board built again for the same match starts with no use open).</summary>
        public void ResetBoardFlags() => BoosterMode = BoosterState.NONE;
    }
}
