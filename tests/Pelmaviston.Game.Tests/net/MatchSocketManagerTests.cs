/*
 * Feeds hand-written server events to a MatchSocketManager through FakeMatchConnection and checks
 * what it applies, sends and shows. The constructor wires the manager and runs one step so that
 * Start connects; after that Deliver plays the server and Steps lets queued work run. Applied
 * inputs are logged in _applied, dialog calls in _dialogs and outgoing messages in _net.Sent.
 * Three switches describe the client's situation: _matchRoot active means a match is on screen,
 * _board tells whether inputs may be applied, and a null board means none is linked.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Net
{
    /// <summary>The tick rules of the event connection, with the test playing the server.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class MatchSocketManagerTests
    {
        /// <summary>
        /// The manager's own device id: a move tick that carries it is an echo of an input made
        /// here, while Other marks the opponent.
        /// </summary>
        const string Me = "dev-me";
        const string Other = "dev-other";

        sealed class Board : IBoardStability
        {
            /// <summary>
            /// Set to false, it stands for a board still in motion, on which no queued input may be
            /// applied.
            /// </summary>
            public bool IsStable { get; set; } = true;
        }

        sealed class Dialogs : IConnectionDialogs
        {
            public readonly List<string> Calls = new();
            public void ShowConnectionLost() => Calls.Add("lost");
            public void HideConnectionLost() => Calls.Add("back");
            public void ShowNotification(string text) => Calls.Add("note:" + text);
            public void HideNotification() => Calls.Add("note-off");
            public void ShowServerDown(string text) => Calls.Add("down:" + text);
            public void HideServerDown() => Calls.Add("down-off");
            /// <summary>
            /// Runs the callback at once, as if the player had closed the dialog, so a test can
            /// count the way back without further steps.
            /// </summary>
            public void ShowMatchGone(string text, Action back) { Calls.Add("gone:" + text); back(); }
        }

        readonly FakeMatchConnection _net = new();
        readonly Board _board = new();
        readonly Dialogs _dialogs = new();
        readonly GameObject _matchRoot;
        readonly MatchSocketManager _manager;
        /// <summary>
        /// Filled by the handlers set in the constructor, in the order in which the manager hands
        /// inputs on.
        /// </summary>
        readonly List<string> _applied = new();

        public MatchSocketManagerTests()
        {
            EngineLoop.Reset();
            // Static state outlives a test instance, so each test starts without a match and with
            // its own answers for these hooks.
            MatchSocketManager.MATCH_ID = null;
            MatchSocketManager.MATCH_NAME = null;
            // With false, a connect rejoins only after a loss; tests that need the other case
            // change it.
            MatchSocketManager.MatchUsersKnown = () => false;
            MatchSocketManager.MatchMakingName = () => "normal_2";
            // The two players of the match: a time-out must name one of them.
            GameConstants.CurrentMatchUsers = new List<TinyUser> { new TinyUser { deviceId = Me }, new TinyUser { deviceId = Other } };
            // The ID 77 comes back in the menu announcement and in the answers to state questions.
            var user = new User { ID = 77, deviceId = Me };
            _matchRoot = new GameObject("match");
            // Inactive stands for the menu. Tests of what happens on screen activate it.
            _matchRoot.SetActive(false);
            var go = new GameObject("socket");
            _manager = go.AddComponent<MatchSocketManager>();
            // Set before the step below, since Start uses this connection.
            _manager.socketIoComponent = _net;
            _manager.deviceId = Me;
            _manager.board = _board;
            _manager.dialogs = _dialogs;
            _manager._matchGo = _matchRoot;
            _manager.onMove = m => _applied.Add("move " + m.deviceId + " " + m.peiceCell.x + "," + m.peiceCell.y);
            _manager.onBooster = b => _applied.Add("booster " + b.boosterType);
            _manager.onAssist = a => _applied.Add("assist " + a.assistType);
            _manager.onEmoji = e => _applied.Add("emoji " + e.emojiId);
            _manager.onTimeout = t => _applied.Add("time-out " + t.deviceId + " " + t.timeoutIndex);
            Engine.Step(); // Start registers the handlers and connects
        }

        /// <summary>
        /// Tick type 0 is a move. MoveTick(1, Other) goes from 1,2 to 1,3 and is logged as "move
        /// dev-other 1,2"; x tells moves apart.
        /// </summary>
        static string MoveTick(int n, string device, int x = 1) =>
            "{\"tickNumber\":" + n + ",\"tickType\":0,\"data\":{\"deviceId\":\"" + device + "\",\"peiceCell\":{\"x\":" + x + ",\"y\":2},\"targetCell\":{\"x\":" + x + ",\"y\":3}}}";

        /// <summary>
        /// The device is the player whose time ran out, and index numbers the time-outs of the
        /// match, whoever reports them.
        /// </summary>
        static string TimeoutTick(int n, string device, int index) =>
            "{\"tickNumber\":" + n + ",\"tickType\":2,\"data\":{\"deviceId\":\"" + device + "\",\"timeoutIndex\":" + index + "}}";

        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
                Engine.Step();
        }

        [Fact]
        public void Connect_announces_the_user_and_rejoins_only_after_a_loss_or_a_known_match()
        {
            // The one call made by Start during the constructor's step.
            Assert.Equal(1, _net.ConnectCalls);
            _net.Deliver("connect");
            Steps(1);
            Assert.Equal(new[] { "{\"userId\":77}" }, _net.SentOf("menu"));
            Assert.Empty(_net.SentOf("forceJoin"));

            _net.Deliver("join", "[{\"matchId\":\"m-1\",\"deviceId\":\"dev-other\",\"name\":\"a\",\"isBot\":false,\"boosterId\":1,\"characterId\":2}," +
                                  "{\"matchId\":\"m-1\",\"deviceId\":\"dev-me\",\"name\":\"b\",\"isBot\":false,\"boosterId\":3,\"characterId\":4}]");
            // The match id is taken from the user list, but the name comes from MatchMakingName,
            // as the list has none.
            Assert.Equal(("m-1", "normal_2"), (MatchSocketManager.MATCH_ID, MatchSocketManager.MATCH_NAME));

            _net.Deliver("disconnect");
            _net.Deliver("connect");
            Steps(1);
            Assert.Equal(new[] { "{\"deviceId\":\"dev-me\",\"matchName\":\"normal_2\",\"matchId\":\"m-1\"}" }, _net.SentOf("forceJoin"));
            // One lost or back call from before the loss is skipped; the loss and the return must
            // add exactly this pair.
            Assert.Equal(new[] { "lost", "back" }, _dialogs.Calls.Where(c => c is "lost" or "back").Skip(1));

            // A later connection with the match users known rejoins without a loss.
            MatchSocketManager.MatchUsersKnown = () => true;
            _net.Deliver("connect");
            Steps(1);
            Assert.Equal(2, _net.SentOf("forceJoin").Count);
        }

        [Fact]
        public void Sends_wait_for_the_first_connect_and_an_inactive_manager_sends_nothing()
        {
            // Sent before any connect, so it must be kept, not dropped, through the next three
            // steps.
            _manager.Send("reject", "");
            Steps(3);
            Assert.Empty(_net.Sent);
            _net.Deliver("connect");
            Steps(1);
            // Contains, because the connect also sends the menu announcement.
            Assert.Contains(("reject", ""), _net.Sent);

            _manager.gameObject.SetActive(false);
            _manager.Send("reject", "");
            // Active again, yet the second reject does not appear: a message sent while inactive
            // is dropped, not queued for later.
            _manager.gameObject.SetActive(true);
            Steps(2);
            Assert.Single(_net.SentOf("reject"));
        }

        [Fact]
        public void Drops_duplicates_and_own_echoes_and_applies_the_rest_apart_on_a_stable_board()
        {
            _net.Deliver("connect");
            _net.Deliver("move", MoveTick(1, Other, 1));
            _net.Deliver("move", MoveTick(1, Other, 1)); // duplicate
            _net.Deliver("move", MoveTick(2, Me, 5));    // own echo
            _net.Deliver("move", MoveTick(3, Other, 2));
            // The own echo moves the tick number on but is not queued. So the number is 3, while
            // only ticks 1 and 3 are pending.
            Assert.Equal(3, _manager.Match.Inputs.TickNumber);
            Assert.Equal(2, _manager.PendingCount);

            Steps(1);
            Assert.Equal(new[] { "move dev-other 1,2" }, _applied);
            _board.IsStable = false;
            Steps(60);
            Assert.Single(_applied);          // held while the board is moving
            _board.IsStable = true;
            // One step is enough here, because the pause since the first move ran out during the
            // 60 steps in which the board was held.
            Steps(1);
            Assert.Equal(2, _applied.Count);
            Assert.Equal("move dev-other 2,2", _applied[1]);
        }

        [Fact]
        public void Two_inputs_in_one_frame_are_applied_at_least_the_pause_apart()
        {
            // Numbering may start above 1: tick 4 is accepted as the first one seen.
            _net.Deliver("booster", "{\"tickNumber\":4,\"tickType\":1,\"data\":{\"boosterType\":4,\"deviceId\":\"dev-other\",\"payload\":{\"x\":3,\"y\":3}}}");
            _net.Deliver("assist", "{\"tickNumber\":5,\"tickType\":3,\"data\":{\"assistType\":1,\"deviceId\":\"dev-other\",\"payload\":null}}");
            // −1 means not seen yet. The loop notes the frame in which each input was applied and
            // gives up after 120.
            int first = -1, second = -1;
            for (int frame = 0; frame < 120 && second < 0; frame++)
            {
                Engine.Step();
                if (first < 0 && _applied.Count == 1) first = frame;
                if (_applied.Count == 2) second = frame;
            }
            Assert.Equal(new[] { "booster GOLDEN_WOOD", "assist SHUFFLE" }, _applied);
            // The gap in frames is turned into seconds. It must exceed the pause, but by less than
            // 0.05 seconds, so nothing else delays the second input.
            Assert.True((second - first) * Time.fixedDeltaTime > MatchSocketManager.MessagePause);
            Assert.True((second - first) * Time.fixedDeltaTime < MatchSocketManager.MessagePause + 0.05);
        }

        [Fact]
        public void The_first_relayed_time_out_of_an_index_wins_and_own_ones_count()
        {
            // Unlike a move, a time-out with the own device id is no echo to skip: the turn has to
            // pass here too.
            _net.Deliver("time-out", TimeoutTick(1, Me, 1));
            // Index 1 is already taken, so this tick is dropped although its number is new and it
            // names the other device.
            _net.Deliver("time-out", TimeoutTick(2, Other, 1)); // the other side's report of the same time-out
            _net.Deliver("time-out", TimeoutTick(3, Other, 2));
            Steps(200);
            Assert.Equal(new[] { "time-out dev-me 1", "time-out dev-other 2" }, _applied);
            // The highest index accepted so far, not the number of ticks received, which was
            // three.
            Assert.Equal(2, _manager.Match.Inputs.TimeoutIndex);
        }

        [Fact]
        public void ReJoin_replays_what_was_missed_without_the_last_tick_own_inputs_or_emoji()
        {
            _net.Deliver("move", MoveTick(1, Other, 1));
            // Lets tick 1 be applied before the log is cleared, so that a replayed copy would
            // stand out.
            Steps(60);
            _applied.Clear();
            // Of the five ticks, 1 was seen before the loss, 2 is an own input and 3 is an emoji;
            // only 4 and 5 are left to apply.
            _net.Deliver("reJoin", "[" + MoveTick(1, Other, 1) + "," + MoveTick(2, Me, 4) + "," +
                "{\"tickNumber\":3,\"tickType\":4,\"data\":{\"deviceId\":\"dev-other\",\"emojiId\":7}}," +
                TimeoutTick(4, Other, 1) + "," + MoveTick(5, Other, 6) + "]");
            // The skipped ticks count as seen too, so a later live copy of any of them would be a
            // duplicate.
            Assert.Equal(5, _manager.Match.Inputs.TickNumber);
            Steps(200);
            Assert.Equal(new[] { "time-out dev-other 1", "move dev-other 6,2" }, _applied);
        }

        [Fact]
        public void Emoji_ticks_are_applied_live()
        {
            // The counterpart of the replay rule: an emoji that arrives live is shown, while one
            // in a rejoin list is left out.
            _net.Deliver("emoji", "{\"tickNumber\":9,\"tickType\":4,\"data\":{\"deviceId\":\"dev-other\",\"emojiId\":7}}");
            Steps(1);
            Assert.Equal(new[] { "emoji 7" }, _applied);
        }

        /// <summary>
        /// The active match root alone makes the difference: state 2 with a match on screen, 1
        /// without.
        /// </summary>
        [Theory]
        [InlineData(false, 1)]
        [InlineData(true, 2)]
        public void Answers_a_state_question_with_online_or_in_game(bool inMatch, int state)
        {
            _matchRoot.SetActive(inMatch);
            _net.Deliver("connect");
            _net.Deliver("set-player-state", "{\"originId\":5,\"friendId\":77}");
            Steps(1);
            // originId is sent back as it came, so the answer finds the one who asked.
            Assert.Equal(new[] { "{\"originId\":5,\"userId\":77,\"userState\":" + state + "}" }, _net.SentOf("set-player-state"));
        }

        [Fact]
        public void Player_status_shows_and_hides_the_notification_and_slots_receive_their_records()
        {
            _net.Deliver("player-status", "{\"isDisconnect\":true}");
            _net.Deliver("player-status", "{\"isDisconnect\":false}");
            // Exactly two calls: one shows the notification and one takes it away.
            Assert.Equal(2, _dialogs.Calls.Count(c => c.StartsWith("note")));
            Assert.StartsWith("note:", _dialogs.Calls.First(c => c.StartsWith("note")));
            Assert.Equal("note-off", _dialogs.Calls.Last());

            var got = new List<string>();
            _manager.onInviteMatch = i => got.Add("invite " + i.matchName + " " + i.originId);
            _manager.onFriendAccept = f => got.Add("accept " + f.friendName);
            _manager.onEndMatch = e => got.Add("end " + e.deviceId);
            _manager.onReject = () => got.Add("reject");
            _net.Deliver("invite-match", "{\"matchName\":\"invite_9\",\"originId\":4,\"userName\":\"x\",\"invitedId\":9}");
            _net.Deliver("friend-accept", "{\"userId\":1,\"userName\":\"a\",\"friendId\":2,\"friendName\":\"b\"}");
            _net.Deliver("end-match", "{\"deviceId\":\"dev-other\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":1,\"playerOneDeviceId\":\"a\",\"playerTwoBoosterId\":2,\"playerTwoDeviceId\":\"b\",\"roomName\":\"m\"}");
            _net.Deliver("reject");
            Steps(1); // the server's end is handed on once nothing waits before it
            // end-match was delivered before reject but comes last, since the other three are
            // handed on inside Deliver and the end waits for a step.
            Assert.Equal(new[] { "invite invite_9 4", "accept b", "reject", "end dev-other" }, got);
        }

        /// <summary>
        /// An end shown too early would cut off moves the server had already accepted, so it takes
        /// its place behind the queue.
        /// </summary>
        [Fact]
        public void The_servers_end_of_the_match_waits_behind_the_inputs_that_came_before_it()
        {
            _manager.onEndMatch = e => _applied.Add("end " + e.deviceId);
            _net.Deliver("move", MoveTick(1, Other, 1));
            _net.Deliver("move", MoveTick(2, Other, 2));
            _net.Deliver("end-match", "{\"deviceId\":\"dev-other\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":1,\"playerOneDeviceId\":\"a\",\"playerTwoBoosterId\":2,\"playerTwoDeviceId\":\"b\",\"roomName\":\"m\"}");
            _board.IsStable = false;
            Steps(120);
            // The unstable board holds back both moves and the end with them, however long it
            // takes.
            Assert.Empty(_applied);
            _board.IsStable = true;
            Steps(200);
            Assert.Equal(new[] { "move dev-other 1,2", "move dev-other 2,2", "end dev-other" }, _applied);

            // An end still waiting when the next match begins is the last match's, and ends nothing.
            _applied.Clear();
            // Unstable again, so the end is still waiting when the next join arrives and clears
            // it.
            _board.IsStable = false;
            _net.Deliver("end-match", "{\"deviceId\":\"dev-other\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":1,\"playerOneDeviceId\":\"a\",\"playerTwoBoosterId\":2,\"playerTwoDeviceId\":\"b\",\"roomName\":\"m\"}");
            _net.Deliver("join", "[{\"matchId\":\"m-2\",\"deviceId\":\"dev-other\",\"name\":\"a\",\"isBot\":false,\"boosterId\":1,\"characterId\":2}," +
                                  "{\"matchId\":\"m-2\",\"deviceId\":\"dev-me\",\"name\":\"b\",\"isBot\":false,\"boosterId\":3,\"characterId\":4}]");
            _board.IsStable = true;
            Steps(120);
            // Had the end survived the join, the stable board would have let it through within
            // these steps and closed match m-2.
            Assert.Empty(_applied);
        }

        /// <summary>
        /// The two players of match m-1, neither a bot; the tests use it for joins and for
        /// match-live.
        /// </summary>
        const string UsersM1 = "[{\"matchId\":\"m-1\",\"deviceId\":\"dev-other\",\"name\":\"a\",\"isBot\":false,\"boosterId\":1,\"characterId\":2}," +
                               "{\"matchId\":\"m-1\",\"deviceId\":\"dev-me\",\"name\":\"b\",\"isBot\":false,\"boosterId\":3,\"characterId\":4}]";

        [Fact]
        public void A_live_match_off_screen_is_begun_afresh_and_its_whole_list_replays_own_inputs_once()
        {
            var resumed = new List<LiveMatch>();
            _manager.onMatchLive = resumed.Add;
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            // An ordinary rejoin with the board still linked: the own move at tick 2 was already
            // played here, so it is skipped.
            _net.Deliver("reJoin", "[" + MoveTick(1, Other) + "," + MoveTick(2, Me, 4) + "]");
            Steps(2);
            Assert.Equal(new[] { "move dev-other 1,2" }, _applied);

            // Told in the menu, with no board of it left, that the match runs: a fresh match, every tick asked
            // for, the own ones played too once the new board is linked.
            _manager.board = null;
            _net.Deliver("match-live", "{\"matchName\":\"normal_1\",\"users\":" + UsersM1 + "}");
            Steps(1);
            // Linked only after the match was begun afresh, as happens when the new scene has
            // loaded.
            _manager.board = _board;
            Assert.Equal("m-1", Assert.Single(resumed).users[0].matchId);
            Assert.Equal("{\"deviceId\":\"dev-me\",\"matchName\":\"normal_1\",\"matchId\":\"m-1\"}", _net.SentOf("forceJoin").Last());
            // The same list as before, but the fresh match has played nothing yet, so the own move
            // at tick 2 must be applied this time.
            _net.Deliver("reJoin", "[" + MoveTick(1, Other) + "," + MoveTick(2, Me, 4) + "]");
            _net.Deliver("move", MoveTick(3, Me, 5)); // an own input after the list is an echo again
            // A window fast-forwards the replay, and plays on at its pace once the board has caught up.
            Steps(1);
            Assert.Equal(MatchSocketManager.ReplayPace, Time.pace);
            Steps(120);
            // The faster pace must end with the replay, or the rest of the match would run too
            // fast.
            Assert.Equal(1f, Time.pace);
            // The log was not cleared: the first entry is from the first board, the other two are
            // the replay. The own move of tick 3 is missing, as an echo should be.
            Assert.Equal(new[] { "move dev-other 1,2", "move dev-other 1,2", "move dev-me 4,2" }, _applied);

            // Told again while a board plays that match (a connection that came back): nothing starts over.
            _net.Deliver("match-live", "{\"matchName\":\"normal_1\",\"users\":" + UsersM1 + "}");
            // Someone else's match is none of this board's business.
            _manager.board = null;
            _net.Deliver("match-live", "{\"matchName\":\"normal_1\",\"users\":" + UsersM1.Replace("dev-me", "dev-else") + "}");
            // Still only the first resume: neither of the last two messages raised onMatchLive.
            Assert.Single(resumed);
        }

        [Fact]
        public void A_match_against_the_computer_resumes_from_what_the_profile_kept_and_only_from_that()
        {
            // The second player is marked as a bot, which is what makes the kept file matter.
            const string users = "[{\"matchId\":\"r-1\",\"deviceId\":\"dev-me\",\"name\":\"b\",\"isBot\":false,\"boosterId\":3,\"characterId\":4}," +
                                 "{\"matchId\":\"r-1\",\"deviceId\":\"robot\",\"name\":\"r\",\"isBot\":true,\"boosterId\":1,\"characterId\":2}]";
            var live = "{\"matchName\":\"normal_1\",\"users\":" + users + "}";
            // The save is a file, so it is cleared here and at the end to keep other tests from
            // finding it.
            RobotMatchSave.Clear();
            _net.Deliver("connect");
            _manager.board = null;
            // Nothing kept (another profile's game, or the file lost): the robot's inputs are nowhere, so it is left.
            _net.Deliver("match-live", live);
            Steps(1);
            Assert.Empty(_net.SentOf("forceJoin"));

            // tickNumber is 2 although three inputs are kept: the server numbers the player's swap
            // and the time-out, and the robot's swap is known only to this file.
            var kept = new RobotMatchSave { matchId = "r-1", matchName = "normal_1", tickNumber = 2, timeoutIndex = 1 };
            foreach (var (kind, data) in new (TickType, object)[]
            {
                (TickType.MOVE, new Move(Me, new Cell(1, 2), new Cell(1, 3))),
                (TickType.MOVE, new Move("robot", new Cell(6, 2), new Cell(6, 3))),
                (TickType.TIME_OUT, new TimeoutMessage { deviceId = "robot", timeoutIndex = 1 }),
            })
                kept.inputs.Add(new RobotMatchSave.SavedInput { tickType = kind, json = Json.Serialize<object>(data) });
            // Placed in the app data folder under the save's own file name, where the manager
            // looks for it when match-live arrives.
            AppData.WriteAtomic(Path.Combine(AppData.Folder, RobotMatchSave.FileName), System.Text.Encoding.UTF8.GetBytes(Json.Serialize(kept)));
            _net.Deliver("match-live", live);
            Steps(1);
            // The same message that was ignored without a save now leads to one rejoin request.
            Assert.Single(_net.SentOf("forceJoin"));
            // The server's own list (the player's swap, the time-out it relayed) repeats what was kept.
            _net.Deliver("reJoin", "[" + MoveTick(1, Me) + "," + TimeoutTick(2, "robot", 1) + "]");
            _manager.board = _board;
            Steps(240);
            // The kept order decides: the player's swap, then the robot's, then the time-out, each
            // of them once.
            Assert.Equal(new[] { "move dev-me 1,2", "move robot 6,2", "time-out robot 1" }, _applied);
            RobotMatchSave.Clear();
        }

        [Fact]
        public void A_refused_input_of_the_match_on_screen_is_logged_and_rebuilds_the_board_once()
        {
            int rebuilds = 0;
            _manager.onRebuild = () => rebuilds++;
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            // Names the match, the event and the tick. The variants below change one field each to
            // show which refusals are ignored.
            var refusal = "{\"matchId\":\"m-1\",\"eventName\":\"booster\",\"tickNumber\":5,\"reason\":\"the booster is not ready\"}";
            _net.Deliver("input-refused", refusal); // in the menu there is no board to rebuild
            Assert.Equal(0, rebuilds);
            // From here the match is on screen, so a refusal can concern a board the player sees.
            _matchRoot.SetActive(true);
            var lines = new List<string>();
            Action<LogLevel, string> keep = (_, line) => lines.Add(line);
            // A static event: it is detached in the finally block, so a failed check leaves no
            // listener behind for later tests.
            Log.listener += keep;
            try
            {
                // A refusal for another match must not touch this board.
                _net.Deliver("input-refused", refusal.Replace("m-1", "m-0"));
                // A report or an emoji was never played before its tick: the board is as the server's.
                _net.Deliver("input-refused", refusal.Replace("\"booster\"", "\"time-out\""));
                _net.Deliver("input-refused", refusal.Replace("\"booster\"", "\"emoji\""));
                Assert.Equal(0, rebuilds);
                // The board played the booster before the server refused it, so it no longer
                // matches the server and has to be rebuilt. The repeat that follows asks for
                // nothing more.
                _net.Deliver("input-refused", refusal);
                _net.Deliver("input-refused", refusal);
            }
            finally { Log.listener -= keep; }
            Assert.Equal(1, rebuilds);
            Assert.Contains(lines, l => l.Contains("input refused: booster at tick 5 in match m-1: the booster is not ready"));
        }

        /// <summary>
        /// OwnInFlight is the number of own inputs this board has played whose ticks are not back
        /// yet. A board-changing tick that arrives meanwhile was numbered first, so the two sides
        /// played in different orders.
        /// </summary>
        [Fact]
        public void A_tick_numbered_before_an_own_input_already_played_rebuilds_the_board()
        {
            int rebuilds = 0;
            _manager.onRebuild = () => rebuilds++;
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            _matchRoot.SetActive(true);
            var match = _manager.Match;
            // In order: the own swap comes back before anything numbered after it.
            match.OwnInFlight = 1;
            _net.Deliver("move", MoveTick(1, Me));
            match.Inputs.onOwnEcho?.Invoke(1);
            match.OwnInFlight = 0;
            // Nothing is in flight any more, so the opponent's move at tick 2 comes in the right
            // order.
            _net.Deliver("move", MoveTick(2, Other));
            _net.Deliver("emoji", "{\"tickNumber\":3,\"tickType\":4,\"data\":{\"deviceId\":\"dev-other\",\"emojiId\":1}}");
            Assert.Equal(0, rebuilds);
            // Overtaken: the opponent's time-out report was numbered before the swap this board has played.
            match.OwnInFlight = 1;
            _net.Deliver("emoji", "{\"tickNumber\":4,\"tickType\":4,\"data\":{\"deviceId\":\"dev-other\",\"emojiId\":1}}");
            Assert.Equal(0, rebuilds); // an emoji changes no board
            // Although the tick names this device, it is a time-out and not the echo of the swap
            // in flight, so it shows the wrong order and causes one rebuild.
            _net.Deliver("time-out", TimeoutTick(5, Me, 1));
            Assert.Equal(1, rebuilds);
        }

        /// <summary>
        /// A null text means that no dialog appears and the player is not sent back.
        /// </summary>
        [Theory]
        [InlineData("unknown", true, false, "match_gone")]
        [InlineData("ended", true, false, "match_gone_ended")]
        [InlineData("ended", false, false, null)] // back in the menu after the match: nothing to say
        [InlineData("ended", true, true, null)]   // its result is already on this board
        public void A_gone_match_is_said_while_its_board_still_plays_it(string reason, bool onScreen, bool over, string said)
        {
            int back = 0;
            _manager.onMatchGone = () => back++;
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            _matchRoot.SetActive(onScreen);
            _manager.board = new OverBoard { IsOver = over };
            // Another match's notice comes first. If it were not ignored, the rows with a text
            // would show two dialogs instead of one.
            _net.Deliver("match-gone", "{\"matchId\":\"m-0\",\"reason\":\"" + reason + "\"}");
            _net.Deliver("match-gone", "{\"matchId\":\"m-1\",\"reason\":\"" + reason + "\"}");
            var shown = _dialogs.Calls.Where(c => c.StartsWith("gone:")).ToList();
            if (said == null) Assert.Empty(shown);
            else Assert.Equal(new[] { "gone:" + Localization.Get(said) }, shown);
            // onMatchGone is reached through the dialog's callback, so without a dialog it is not
            // called either.
            Assert.Equal(said == null ? 0 : 1, back);
        }

        /// <summary>Ticks still waiting when the match is said gone play out first; the dialog comes after them only
        /// when they did not end the board (the match was given away while this player was away, and a board built
        /// again from the accepted ticks replays only what was already seen).</summary>
        [Theory]
        [InlineData(true, null)]
        [InlineData(false, "match_gone_ended")]
        public void A_gone_match_whose_ticks_still_wait_on_this_board_plays_them_out_before_anything_is_said(bool theyEndIt, string said)
        {
            // Counts the returns to the menu, which must follow the dialog and not come before it.
            int back = 0;
            _manager.onMatchGone = () => back++;
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            _matchRoot.SetActive(true);
            // The board is still playing an earlier input: the opponent's last swaps wait for it.
            var board = new OverBoard { IsOver = false, Stable = false };
            _manager.board = board;
            _net.Deliver("move", MoveTick(1, Other, 1));
            // Checks the setup: with an empty queue the test would not show any waiting.
            Assert.True(_manager.Match.Inputs.PendingCount > 0);
            _net.Deliver("match-gone", "{\"matchId\":\"" + _manager.Match.MatchId + "\",\"reason\":\"ended\"}");
            // The notice is held back while a tick is pending, and so is the way back.
            Assert.DoesNotContain(_dialogs.Calls, c => c.StartsWith("gone:"));
            Assert.Equal(0, back);
            board.Stable = true;
            // Stands in for the board: in the first row the waiting move ends the match, in the
            // second the board plays on.
            _manager.onMove = _ => board.IsOver = theyEndIt;
            Steps(120);
            Assert.Equal(0, _manager.Match.Inputs.PendingCount);
            var shown = _dialogs.Calls.Where(c => c.StartsWith("gone:")).ToList();
            // If the move ended the match, the board already shows the result and a dialog would
            // only cover it.
            if (said == null) Assert.Empty(shown);
            else Assert.Equal(new[] { "gone:" + Localization.Get(said) }, shown);
            Assert.Equal(said == null ? 0 : 1, back);
        }

        /// <summary>The opponent's away seconds count down in the match and stop, their bar taken away, once it is
        /// over: by the board's own end or by the server giving the match to this player.</summary>
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_opponents_away_count_stops_when_the_match_is_over(bool byTheBoard)
        {
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            _matchRoot.SetActive(true);
            var board = new OverBoard();
            _manager.board = board;
            _net.Deliver("player-status", "{\"isDisconnect\":true,\"awaySeconds\":30}");
            // Long enough for the count to go down from 30 to 29, which proves that it runs before
            // the test stops it.
            Steps(70);
            Assert.Contains("note:" + Localization.Format("opponent_away_seconds", 29), _dialogs.Calls);
            if (byTheBoard) board.IsOver = true;
            else _net.Deliver("end-match", "{\"winnerDeviceId\":\"" + Me + "\"}");
            Steps(2);
            // ^1 is the last call: the bar is taken away after the last count was shown.
            Assert.Equal("note-off", _dialogs.Calls[^1]);
            int said = _dialogs.Calls.Count;
            // Long enough for the count to change again if it were still running; the number of
            // calls must stay the same.
            Steps(180);
            Assert.Equal(said, _dialogs.Calls.Count); // no count shown over the result
        }

        /// <summary>
        /// Unlike Board, this one can also report that the match is over. It starts out stable and
        /// not over.
        /// </summary>
        sealed class OverBoard : IBoardStability
        {
            public bool Stable = true;
            public bool IsStable => Stable;
            public bool IsOver { get; set; }
        }

        /// <summary>After a connection comes back the server is asked to put this client back in its match, except
        /// for a match it never heard of (the practice match), which it could only answer with "match-gone".</summary>
        [Theory]
        [InlineData(false, 1)]
        [InlineData(true, 0)]
        public void A_new_connection_asks_to_rejoin_only_a_match_the_server_knows(bool local, int asked)
        {
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            // Set after the join, so both rows have the same match and differ only in whether the
            // server knows it.
            _manager.Match.Local = local;
            _net.Deliver("disconnect");
            _net.Deliver("connect");
            Steps(2);
            // The loss alone would ask for a rejoin, as the first row shows; the local match must
            // hold it back.
            Assert.Equal(asked, _net.SentOf("forceJoin").Count());
        }

        [Fact]
        public void Inputs_made_while_the_connection_is_down_go_out_after_the_rejoin()
        {
            _net.Deliver("connect");
            _net.Deliver("join", UsersM1);
            _net.Deliver("disconnect");
            // Made between the loss and the return: it has to be kept, as the opponent would
            // otherwise never see the move.
            _manager.SendInput("move", new Move(Me, new Cell(1, 1), new Cell(1, 2)));
            Steps(5);
            Assert.Empty(_net.SentOf("move"));
            MatchSocketManager.MatchUsersKnown = () => true;
            _net.Deliver("connect");
            Steps(2);
            // Filtered to the two names, as the menu announcement is sent as well. The rejoin must
            // come first, so that the player is back in the match when the move arrives.
            var order = _net.Sent.Select(s => s.name).Where(n => n is "forceJoin" or "move").ToList();
            Assert.Equal(new[] { "forceJoin", "move" }, order);
        }

        [Fact]
        public void Message_hash_covers_salt_room_and_the_data_text()
        {
            var move = new Move { deviceId = Me, peiceCell = new Cell(1, 2), targetCell = new Cell(1, 3) };
            var message = MatchSocketManager.MakeMessage("m-1", move, "salt");
            // The three parts are joined without separators, so the hashed text begins with
            // "saltm-1" and goes on with the JSON of the move. A change in how the data is
            // serialised changes the hash too.
            Assert.Equal(RequestManager.ComputeSha256Hash("saltm-1" + Json.Serialize(move)), message.hash);
            // Missing data is hashed as the word null, not left out.
            Assert.Equal(RequestManager.ComputeSha256Hash("saltm-1null"), MatchSocketManager.MakeMessage("m-1", null, "salt").hash);
        }

        [Fact]
        public void Destroying_the_manager_closes_its_connection()
        {
            GameObject.Destroy(_manager.gameObject);
            // The step lets the destruction take effect before the connection is checked.
            Steps(1);
            Assert.True(_net.Disposed);
        }
    }
}
