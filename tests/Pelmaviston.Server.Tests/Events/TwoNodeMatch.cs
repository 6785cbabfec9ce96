/*
 * Sets up one match across two servers for the cluster tests and holds what a test needs to play
 * it, check it and move a player to another socket. StartAsync has to come first, because it
 * builds the pieces in dependency order and takes the user list and board twin from the join
 * answer. PlayAsync looks sockets up in Seats by device, so it follows a change made there.
 * RejoinAsync makes that change once the new socket has caught up.
 */
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;
using Seat = Pelmaviston.Server.Tests.Events.ClusterMatchTests.Seat;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// Two refereeing nodes on one real Redis and one store, "dev-a" connected to the first and "dev-b" to the
    /// second, paired in arena 1 with "dev-b" seeking second: the second node owns the match.
    /// </summary>
    sealed class TwoNodeMatch : IAsyncDisposable
    {
        public static readonly GameCatalog Catalog = GameCatalog.LoadEmbedded();

        public RedisProcess Redis { get; private set; }
        public MemoryEventStore Store { get; } = new MemoryEventStore();
        public EventTestServer NodeA { get; private set; }
        public EventTestServer NodeB { get; private set; }
        public NodeAgent OnA { get; private set; }
        public NodeAgent OnB { get; private set; }
        public List<TinyUser> Users { get; private set; }
        /// <summary>
        /// Read from the join answer's first user, so it fails until StartAsync has filled Users.
        /// </summary>
        public string MatchId => Users[0].matchId!;
        public BoardTwin Twin { get; private set; }
        /// <summary>Each player's socket now, by device.</summary>
        public Dictionary<string, Seat> Seats { get; } = new Dictionary<string, Seat>();

        /// <param name="configure">Settings both nodes take beyond refereeing.</param>
        public static async Task<TwoNodeMatch> StartAsync(Action<EventServerOptions>? configure = null)
        {
            var t = new TwoNodeMatch { Redis = await RedisProcess.StartAsync() };
            t.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            t.Store.AddUser(2, "dev-b", "بهار", "TAGB");
            void Refereed(EventServerOptions o)
            {
                // Set before the caller's own settings run, so a test can still override it.
                o.Referee = "enforce";
                configure?.Invoke(o);
            }
            t.NodeA = await new EventTestServer(Refereed, t.Store, t.Redis.Configuration, Catalog).StartAsync();
            t.NodeB = await new EventTestServer(Refereed, t.Store, t.Redis.Configuration, Catalog).StartAsync();
            t.OnA = await NodeAgent.StartAsync(t.NodeA.Url);
            t.OnB = await NodeAgent.StartAsync(t.NodeB.Url);
            Assert.True(await t.OnA.ConnectAsync("a", t.NodeA.Auth("dev-a")));
            Assert.True(await t.OnB.ConnectAsync("b", t.NodeB.Auth("dev-b")));
            t.Seats["dev-a"] = new Seat(t.OnA, "a");
            t.Seats["dev-b"] = new Seat(t.OnB, "b");
            t.OnA.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1"));
            // Lets the first request settle before the second goes out through the other node;
            // sent together, either could arrive first and dev-b might not be the second seeker.
            await Task.Delay(100);
            t.OnB.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1"));
            var join = await t.OnA.WaitAsync("a", "join");
            // Both players must receive the same join text, so building the users and the twin
            // from one copy holds for both.
            Assert.Equal(join.GetRawText(), (await t.OnB.WaitAsync("b", "join")).GetRawText());
            t.Users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
            t.Twin = new BoardTwin(t.Users, "normal_1", Catalog);
            return t;
        }

        public string Message(string data) => Wire.Message(NodeA, MatchId, data);

        /// <summary>Plays on with the seats as they are now.</summary>
        public Task PlayAsync(int ticks = 200) => ClusterMatchTests.PlayAsync(Twin, MatchId, d => Seats[d], Message, ticks);

        /// <summary>A new socket for the player on the given node's agent, rejoining until it has every tick the old one had.</summary>
        public async Task RejoinAsync(string device, NodeAgent agent, EventTestServer node, string id)
        {
            var before = Seats[device];
            var seat = new Seat(agent, id);
            Assert.True(await agent.ConnectAsync(id, node.Auth(device)));
            // Catching up is judged by log length, so an old seat without ticks needs no forceJoin
            // at all. After 50 unsuccessful rounds the assertion ends the loop.
            for (var attempt = 0; seat.Log.Count < before.Log.Count; attempt++)
            {
                Assert.True(attempt < 50, "no rejoin with every tick");
                agent.Emit(id, "forceJoin", Wire.ForceJoin(device, "normal_1", MatchId));
                foreach (var tick in (await agent.WaitAsync(id, "reJoin")).EnumerateArray()) seat.Keep(tick);
                // Waits only while nothing has been kept; after a partial answer it asks again at
                // once.
                if (seat.Log.Count == 0) await Task.Delay(200);
            }
            // Equal length could hide different ticks, so the whole logs are compared. Seats
            // changes after that, and a failed rejoin leaves the old seat in place.
            Assert.Equal(before.Log, seat.Log);
            Seats[device] = seat;
        }

        public async ValueTask DisposeAsync()
        {
            // The array order is the teardown order: clients, then the servers they talk to, then
            // the Redis both servers use.
            foreach (var d in new IAsyncDisposable[] { OnA, OnB, NodeA, NodeB, Redis })
                if (d != null) await d.DisposeAsync();
        }
    }
}
