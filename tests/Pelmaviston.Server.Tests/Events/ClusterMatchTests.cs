using System.Text.Json;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// Two nodes sharing one real Redis and one store: matchmaking pairs players of different nodes from one pool,
    /// and a match between them is refereed, numbered and relayed as on one node, through Redis restarting too.
    /// </summary>
    public class ClusterMatchTests
    {
        static readonly GameCatalog Catalog = GameCatalog.LoadEmbedded();
        internal static readonly string[] TickEvents = { "move", "booster", "time-out", "emoji" };

        static void Refereed(EventServerOptions o) => o.Referee = "enforce";

        /// <summary>One player's socket: the agent that drives it and its id there.</summary>
        internal sealed record Seat(NodeAgent Agent, string Id)
        {
            /// <summary>Every tick this socket was handed, live or in a rejoin, by number (a client skips repeats).</summary>
            public readonly SortedDictionary<int, string> Log = new SortedDictionary<int, string>();

            public void Keep(JsonElement tick) => Log.TryAdd(Wire.TickNumber(tick), tick.GetRawText());
        }

        /// <summary>
        /// Plays the side to move's legal input, with an emoji now and then, until the match ends or
        /// <paramref name="ticks"/> more have been relayed; both seats must get every tick, the same.
        /// </summary>
        internal static async Task PlayAsync(BoardTwin twin, string matchId, Func<string, Seat> seatOf, Func<string, string> message, int ticks = 200)
        {
            var seats = twin.Users.Select(u => seatOf(u.deviceId!)).ToArray();
            for (var played = 0; !twin.Ended && played < ticks; played++)
            {
                var (ev, data) = played % 7 == 3 ? ("emoji", "{\"deviceId\":\"" + twin.Mover + "\",\"emojiId\":1}") : twin.Next();
                var sender = seatOf(twin.Mover);
                sender.Agent.Emit(sender.Id, ev, message(data));
                JsonElement first = default;
                foreach (var seat in seats)
                {
                    var (name, tick) = await seat.Agent.NextOfAsync(seat.Id, TickEvents);
                    Assert.Equal(ev, name);
                    Assert.Equal(data, tick.GetProperty("data").GetRawText());
                    if (first.ValueKind == JsonValueKind.Undefined) first = tick;
                    else Assert.Equal(first.GetRawText(), tick.GetRawText());
                    seat.Keep(tick);
                }
                twin.Take(ev, first);
            }
        }

        [SkippableFact]
        public async Task Players_on_two_nodes_are_paired_and_play_a_refereed_match_with_identical_logs_credited_once()
        {
            await using var redis = await RedisProcess.StartAsync();
            var store = new MemoryEventStore();
            store.AddUser(1, "dev-a", "Ali", "TAGA");
            store.AddUser(2, "dev-b", "بهار", "TAGB");
            await using var nodeA = await new EventTestServer(Refereed, store, redis.Configuration, Catalog).StartAsync();
            await using var nodeB = await new EventTestServer(Refereed, store, redis.Configuration, Catalog).StartAsync();
            await using var onA = await NodeAgent.StartAsync(nodeA.Url);
            await using var onB = await NodeAgent.StartAsync(nodeB.Url);
            Assert.True(await onA.ConnectAsync("a", nodeA.Auth("dev-a")));
            Assert.True(await onB.ConnectAsync("b", nodeB.Auth("dev-b")));
            var seats = new Dictionary<string, Seat> { ["dev-a"] = new Seat(onA, "a"), ["dev-b"] = new Seat(onB, "b") };

            onA.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1"));
            await Task.Delay(100);
            onB.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1"));
            var join = await onA.WaitAsync("a", "join");
            Assert.Equal(join.GetRawText(), (await onB.WaitAsync("b", "join")).GetRawText());
            var users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
            Assert.All(users, u => Assert.False(u.isBot));
            var matchId = users[0].matchId!;
            // One node owns the match: the one that paired the second seeker.
            Assert.Null(nodeA.Hub.FindMatch(matchId));
            var owned = nodeB.Hub.FindMatch(matchId)!;

            var twin = new BoardTwin(users, "normal_1", Catalog);
            // The owner's referee answers a player on either node: an input out of turn is refused to its sender.
            var idle = users.First(u => u.deviceId != twin.Mover).deviceId!;
            seats[idle].Agent.Emit(seats[idle].Id, "move", Wire.Message(nodeA, matchId, Wire.Move(idle, 0, 0, 0, 1)));
            Assert.Equal(1, (await seats[idle].Agent.WaitAsync(seats[idle].Id, "input-refused")).GetProperty("tickNumber").GetInt32());
            await PlayAsync(twin, matchId, d => seats[d], data => Wire.Message(nodeA, matchId, data));
            Assert.True(twin.Ended);
            Assert.Equal(seats["dev-a"].Log, seats["dev-b"].Log);

            var winner = twin.Board.WinnerDeviceId!;
            foreach (var seat in seats.Values)
                seat.Agent.Emit(seat.Id, "endMatch", Wire.Message(nodeA, matchId, Wire.EndMatch(matchId, winner, users[0].deviceId!, users[1].deviceId!)));
            var recorded = await store.RecordedSettledAsync(500);
            Assert.Equal(twin.Board.WinnerDeviceId, Assert.Single(recorded, r => r.MatchId == matchId).WinnerDeviceId);
            Assert.True(owned.Finished);
        }

        [SkippableFact]
        public async Task Seekers_on_two_nodes_at_once_are_each_paired_once_and_a_lone_one_gets_the_computer_after_the_wait()
        {
            await using var redis = await RedisProcess.StartAsync();
            var store = new MemoryEventStore();
            const int players = 11;
            for (uint i = 1; i <= players; i++) store.AddUser(i, "dev-" + i, "P" + i, "TAG" + i);
            void Wait(EventServerOptions o) => o.BotWaitMs = 2500;
            await using var nodeA = await new EventTestServer(Wait, store, redis.Configuration).StartAsync();
            await using var nodeB = await new EventTestServer(Wait, store, redis.Configuration).StartAsync();
            await using var onA = await NodeAgent.StartAsync(nodeA.Url);
            await using var onB = await NodeAgent.StartAsync(nodeB.Url);
            var agentOf = new Dictionary<string, NodeAgent>();
            for (var i = 1; i <= players; i++)
            {
                var (agent, node) = i % 2 == 0 ? (onA, nodeA) : (onB, nodeB);
                Assert.True(await agent.ConnectAsync("p" + i, node.Auth("dev-" + i)));
                agentOf["p" + i] = agent;
            }
            foreach (var (id, agent) in agentOf) agent.Emit(id, "startMatch", Wire.StartMatch("dev-" + id[1..], "normal_1"));

            var joins = new Dictionary<string, List<TinyUser>>();
            foreach (var (id, agent) in agentOf) joins[id] = Json.Deserialize<List<TinyUser>>((await agent.WaitAsync(id, "join", 8000)).GetRawText())!;

            // Everyone is in exactly one match, and both seats of a match between people were told the same one.
            var matches = joins.Values.GroupBy(j => j[0].matchId).ToList();
            var humanMatches = matches.Where(g => !g.First()[1].isBot).ToList();
            Assert.Equal(5, humanMatches.Count);
            Assert.All(humanMatches, g => Assert.Equal(2, g.Count()));
            var robot = Assert.Single(matches, g => g.First()[1].isBot);
            Assert.Single(robot);
            var seated = joins.Values.SelectMany(j => j).Where(u => !u.isBot).Select(u => u.deviceId).ToList();
            Assert.Equal(players, seated.Distinct().Count());
            foreach (var (id, agent) in agentOf) Assert.Empty(await agent.UnseenAfterAsync(id, "join", id == "p1" ? 300 : 0));
        }

        [SkippableFact]
        public async Task Redis_restarting_mid_match_cuts_both_players_who_rejoin_with_every_tick_and_finish_it()
        {
            await using var redis = await RedisProcess.StartAsync();
            var store = new MemoryEventStore();
            store.AddUser(1, "dev-a", "Ali", "TAGA");
            store.AddUser(2, "dev-b", "بهار", "TAGB");
            await using var nodeA = await new EventTestServer(Refereed, store, redis.Configuration, Catalog).StartAsync();
            await using var nodeB = await new EventTestServer(Refereed, store, redis.Configuration, Catalog).StartAsync();
            await using var onA = await NodeAgent.StartAsync(nodeA.Url);
            await using var onB = await NodeAgent.StartAsync(nodeB.Url);
            Assert.True(await onA.ConnectAsync("a", nodeA.Auth("dev-a")));
            Assert.True(await onB.ConnectAsync("b", nodeB.Auth("dev-b")));
            onA.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1"));
            await Task.Delay(100);
            onB.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1"));
            var users = Json.Deserialize<List<TinyUser>>((await onA.WaitAsync("a", "join")).GetRawText())!;
            await onB.WaitAsync("b", "join");
            var matchId = users[0].matchId!;
            var twin = new BoardTwin(users, "normal_1", Catalog);
            var seats = new Dictionary<string, Seat> { ["dev-a"] = new Seat(onA, "a"), ["dev-b"] = new Seat(onB, "b") };
            string Message(string data) => Wire.Message(nodeA, matchId, data);
            await PlayAsync(twin, matchId, d => seats[d], Message, ticks: 8);

            await redis.RestartAsync();
            // Neither player is left waiting on a relay that went quiet: both sockets are closed, to rejoin.
            await onA.WaitAsync("a", "disconnect", 10000);
            await onB.WaitAsync("b", "disconnect", 10000);
            var again = new Dictionary<string, Seat> { ["dev-a"] = new Seat(onA, "a2"), ["dev-b"] = new Seat(onB, "b2") };
            foreach (var (device, seat) in again)
            {
                var node = seat.Agent == onA ? nodeA : nodeB;
                Assert.True(await seat.Agent.ConnectAsync(seat.Id, node.Auth(device)));
                for (var attempt = 0; seat.Log.Count < seats[device].Log.Count; attempt++)
                {
                    Assert.True(attempt < 50, "no rejoin with every tick after Redis came back");
                    seat.Agent.Emit(seat.Id, "forceJoin", Wire.ForceJoin(device, "normal_1", matchId));
                    foreach (var tick in (await seat.Agent.WaitAsync(seat.Id, "reJoin")).EnumerateArray()) seat.Keep(tick);
                    if (seat.Log.Count == 0) await Task.Delay(200);
                }
                Assert.Equal(seats[device].Log, seat.Log);
            }
            // Whatever a rejoin repeats is skipped by number, as the game does.
            foreach (var seat in again.Values) Assert.Empty(await seat.Agent.UnseenAfterAsync(seat.Id, "move", 300));

            await PlayAsync(twin, matchId, d => again[d], Message);
            Assert.True(twin.Ended);
            Assert.Equal(again["dev-a"].Log, again["dev-b"].Log);
            Assert.Equal(Enumerable.Range(1, again["dev-a"].Log.Count), again["dev-a"].Log.Keys);
        }
    }
}
