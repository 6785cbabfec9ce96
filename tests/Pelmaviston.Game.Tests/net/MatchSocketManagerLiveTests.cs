/*
 * Runs whole MatchSocketManager clients over SocketIoMatchConnection against the server that
 * LiveServer provides. Join builds a player: it registers an account over REST, wires a connection
 * and a manager, and steps the engine so the manager connects. Both players live in one process,
 * and the tests wait by pumping EngineLoop: PumpUntil for something that must come, PumpFor before
 * checking that something did not. Inputs and dialogs seen by a player go into its one Events
 * list, so their order can be checked too.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Net
{
    /// <summary>Two players' event connections against the real server: matched, inputs relayed, a drop and a rejoin.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class MatchSocketManagerLiveTests : IClassFixture<LiveServer>
    {
        /// <summary>
        /// A class fixture: xUnit shares the one server between the tests here, so accounts from an
        /// earlier test may still exist on it.
        /// </summary>
        readonly LiveServer _server;

        public MatchSocketManagerLiveTests(LiveServer server)
        {
            _server = server;
            EngineLoop.Reset();
            // Salt and address come from the fixture, so the client hashes and connects with the
            // values this server runs with.
            BackendSettings.HashSalt = server.Salt;
            BackendSettings.UseOrigin(server.Url);
            // These are static and outlive a test instance; a match left over from the test before
            // could otherwise be taken for the current one.
            MatchSocketManager.MATCH_ID = null;
            MatchSocketManager.MATCH_NAME = null;
            // Must agree with the matchName sent in startMatch, since it is the name the match is
            // checked to carry after the join.
            MatchSocketManager.MatchMakingName = () => "normal_0";
            GameConstants.CurrentMatchUsers = null;
        }

        sealed class Player
        {
            public string DeviceId;
            /// <summary>
            /// Stays null for a player who never registered; the connection then signs with the
            /// server's salt.
            /// </summary>
            public string Key;
            public uint UserId;
            public string Tag;
            public MatchSocketManager Manager;
            public SocketIoMatchConnection Connection;
            public readonly List<string> Events = new();
            public List<TinyUser> Users;
            public int Connects;
        }

        /// <summary>
        /// Never holds an input back, so only the network and the manager's own pause decide when
        /// an input is applied.
        /// </summary>
        sealed class Settled : IBoardStability
        {
            public bool IsStable => true;
        }

        /// <summary>
        /// Writes into the list it is given, the player's Events, which puts dialogs and inputs in
        /// one sequence.
        /// </summary>
        sealed class Notes : IConnectionDialogs
        {
            public readonly List<string> Calls;
            public Notes(List<string> calls) => Calls = calls;
            public void ShowConnectionLost() => Calls.Add("lost");
            public void HideConnectionLost() => Calls.Add("back");
            public void ShowNotification(string text) => Calls.Add("opponent away");
            public void HideNotification() => Calls.Add("opponent back");
            public void ShowServerDown(string text) => Calls.Add("server down");
            public void HideServerDown() => Calls.Add("server back");
            /// <summary>
            /// Calls back at once, as if the player had pressed the button.
            /// </summary>
            public void ShowMatchGone(string text, Action back) { Calls.Add("match gone"); back(); }
        }

        /// <summary>A registered account and its connection, connected.</summary>
        Player Join(string name, bool register = true)
        {
            // A new id for each call keeps accounts apart on the shared server.
            var p = new Player { DeviceId = "live-" + Guid.NewGuid().ToString("N") };
            if (register)
            {
                var rest = new GameObject("rest-" + name).AddComponent<ServerManager>();
                rest.serverUrl = _server.Url;
                rest.deviceId = p.DeviceId;
                bool done = false;
                // Login starts only after Register succeeds and brings the ID and tag. No failure
                // callbacks are passed, so a failure shows as done never turning true.
                rest.Register(name, () => rest.Login(u => { p.UserId = u.ID; p.Tag = u.tag; done = true; }, null, null), null);
                Assert.True(EngineLoop.PumpUntil(() => done));
                p.Key = rest.DeviceKey;
                Assert.NotNull(p.Key);
            }
            p.Connection = new SocketIoMatchConnection(_server.Url, () => MatchSocketManager.ConnectAuth(p.DeviceId, p.Key ?? _server.Salt));
            // Everything below is assigned before Engine.Step, because the manager registers its
            // handlers and connects in Start, during that step.
            p.Manager = new GameObject("socket-" + name).AddComponent<MatchSocketManager>();
            p.Manager.socketIoComponent = p.Connection;
            p.Manager.deviceId = p.DeviceId;
            p.Manager.userId = p.UserId;
            p.Manager.dialogs = new Notes(p.Events);
            // Two clients in one process: each keeps its own match, and its board is always settled.
            p.Manager.context = new MatchContext();
            p.Manager.board = new Settled();
            p.Manager.onJoin = users => p.Users = users;
            p.Manager.onMove = m => p.Events.Add("move " + m.peiceCell.x + "," + m.peiceCell.y);
            p.Manager.onBooster = b => p.Events.Add("booster " + b.boosterType);
            // The tick names the player whose time ran out, not the one who reported it, so the
            // same tick reads "mine" on one side and "theirs" on the other.
            p.Manager.onTimeout = t => p.Events.Add("time-out " + (t.deviceId == p.DeviceId ? "mine" : "theirs"));
            p.Manager.onConnect = () => p.Connects++;
            Engine.Step();
            // An unregistered player is returned unconnected, as a refusal is what its test
            // expects.
            if (register)
                Assert.True(EngineLoop.PumpUntil(() => p.Manager.isConnect), name + " did not connect");
            return p;
        }

        static void Send(Player p, string eventName, object data) => p.Manager.SendInput(eventName, data);

        /// <summary>
        /// Only x varies, so a move is known by its column: MoveOf(a, 3) shows up as "move 3,1".
        /// </summary>
        static Move MoveOf(Player p, int x) => new(p.DeviceId, new Cell(x, 1), new Cell(x, 2));

        [Fact]
        public void Two_players_are_matched_see_each_others_inputs_once_and_rejoin_after_a_drop()
        {
            var a = Join("آرش");
            var b = Join("Sara");
            foreach (var p in new[] { a, b })
                p.Manager.Send("startMatch", new StartMatchStruct { boosterId = 0, characterId = 1, deviceId = p.DeviceId, matchName = "normal_0", trophy = 0 });
            Assert.True(EngineLoop.PumpUntil(() => a.Users != null && b.Users != null), "not matched");
            // Both sides must hold the players in the same order. Which of them comes first is
            // left open, hence the sorting in the next check.
            Assert.Equal(a.Users.Select(u => u.deviceId), b.Users.Select(u => u.deviceId));
            Assert.Equal(new[] { a.DeviceId, b.DeviceId }.OrderBy(d => d), a.Users.Select(u => u.deviceId).OrderBy(d => d));
            Assert.Equal(a.Users[0].matchId, a.Manager.Match.MatchId);
            Assert.Equal("normal_0", a.Manager.Match.MatchName);
            // Shared by both clients in this process; a time-out is accepted only if it names one
            // of these users.
            GameConstants.CurrentMatchUsers = a.Users;

            // A move of a reaches b; a's own echo only advances its tick number.
            Send(a, "move", MoveOf(a, 3));
            Assert.True(EngineLoop.PumpUntil(() => b.Events.Contains("move 3,1")));
            Assert.True(EngineLoop.PumpUntil(() => a.Manager.Match.Inputs.TickNumber == 1));
            // Gives a wrongly applied echo time to show up before its absence is checked.
            EngineLoop.PumpFor(0.3);
            Assert.DoesNotContain("move 3,1", a.Events);
            Assert.Equal(1, b.Manager.Match.Inputs.TickNumber);

            // Both report the same time-out: the turn passes once on each side.
            Send(a, "time-out", new TimeoutMessage { deviceId = a.DeviceId, timeoutIndex = 1 });
            // b reports a's time-out, not its own: the same device and index as a's report, so the
            // second relay must be dropped on both sides.
            Send(b, "time-out", new TimeoutMessage { deviceId = a.DeviceId, timeoutIndex = 1 });
            Assert.True(EngineLoop.PumpUntil(() => a.Events.Contains("time-out mine") && b.Events.Contains("time-out theirs")));
            EngineLoop.PumpFor(1.0);
            Assert.Single(a.Events, e => e.StartsWith("time-out"));
            Assert.Single(b.Events, e => e.StartsWith("time-out"));

            // b loses its connection; a plays on; b comes back, rejoins and replays what it missed, once.
            b.Connection.Drop();
            Assert.True(EngineLoop.PumpUntil(() => b.Events.Contains("lost")));
            Assert.True(EngineLoop.PumpUntil(() => a.Events.Contains("opponent away"), 10), "opponent not reported away");
            // Sent only once the server has noticed that b is away, so b can get these two inputs
            // from the rejoin alone.
            Send(a, "move", MoveOf(a, 5));
            Send(a, "booster", new BoosterMessage { boosterType = BoosterType.TNT, deviceId = a.DeviceId, payload = null });
            Assert.True(EngineLoop.PumpUntil(() => b.Events.Contains("booster TNT"), 15), "missed inputs not replayed");
            // Dialog entries are filtered out. What b saw before the drop is not repeated, and the
            // missed inputs follow in the order they were sent.
            Assert.Equal(new[] { "move 3,1", "time-out theirs", "move 5,1", "booster TNT" }, b.Events.Where(e => e.StartsWith("move") || e.StartsWith("booster") || e.StartsWith("time-out")));
            Assert.Contains("back", b.Events);
            Assert.True(EngineLoop.PumpUntil(() => a.Events.Contains("opponent back"), 10));
            EngineLoop.PumpFor(1.0);
            Assert.Single(b.Events, e => e == "booster TNT");
        }

        [Fact]
        public void A_device_without_an_account_is_not_let_in()
        {
            var stranger = Join("nobody", register: false);
            // There is no refusal event to wait for, so the test allows a fixed time in which a
            // connection could have been made.
            EngineLoop.PumpFor(1.5);
            Assert.False(stranger.Manager.isConnect);
            Assert.Equal(0, stranger.Connects);
        }

        [Fact]
        public void Friends_are_made_over_the_connection_and_answer_each_others_state_questions()
        {
            var a = Join("Kian");
            var b = Join("Mahsa");
            FriendRequest request = null;
            Friend acceptedAtA = null;
            var states = new List<PlayerState>();
            b.Manager.onFriendAdd = r => request = r;
            a.Manager.onFriendAccept = f => acceptedAtA = f;
            a.Manager.onPlayerState = states.Add;

            // Asked before the two are friends, so the answer is OFFLINE although b is connected.
            a.Manager.Send("player-state", new GetPlayerStateStruct { originId = a.UserId, friendId = b.UserId });
            Assert.True(EngineLoop.PumpUntil(() => states.Count == 1));
            Assert.Equal(UserState.OFFLINE, states[0].userState); // strangers look offline

            // The request names b by tag only; the server turns that into the friendId checked
            // below.
            a.Manager.Send("friend-add", new AddFriendStruct { userId = a.UserId, friendTag = b.Tag });
            Assert.True(EngineLoop.PumpUntil(() => request != null), "no friend request");
            Assert.Equal((a.UserId, b.UserId), (request.userId, request.friendId));
            b.Manager.Send("friend-accept", new AcceptFriendStruct { userId = a.UserId, friendId = b.UserId });
            Assert.True(EngineLoop.PumpUntil(() => acceptedAtA != null), "no acceptance");

            // b's manager answers the server's question itself: in the menu it is online.
            a.Manager.Send("player-state", new GetPlayerStateStruct { originId = a.UserId, friendId = b.UserId });
            Assert.True(EngineLoop.PumpUntil(() => states.Count == 2));
            // originId is the one who asked and userId the one asked about.
            Assert.Equal((a.UserId, b.UserId, UserState.ONLINE), (states[1].originId, states[1].userId, states[1].userState));
        }
    }
}
