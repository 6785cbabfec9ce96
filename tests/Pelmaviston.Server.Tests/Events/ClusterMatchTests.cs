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
        internal static readonly string[] TickEvents = { "move", "booster", "time-out", "emoji" };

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
            await using var t = await TwoNodeMatch.StartAsync();
            Assert.All(t.Users, u => Assert.False(u.isBot));
            // One node owns the match: the one that paired the second seeker.
            Assert.Null(t.NodeA.Hub.FindMatch(t.MatchId));
            var owned = t.NodeB.Hub.FindMatch(t.MatchId)!;

            // The owner's referee answers a player on either node: an input out of turn is refused to its sender.
            var idle = t.Seats[t.Users.First(u => u.deviceId != t.Twin.Mover).deviceId!];
            idle.Agent.Emit(idle.Id, "move", t.Message(Wire.Move(t.Users.First(u => u.deviceId != t.Twin.Mover).deviceId!, 0, 0, 0, 1)));
            Assert.Equal(1, (await idle.Agent.WaitAsync(idle.Id, "input-refused")).GetProperty("tickNumber").GetInt32());
            await t.PlayAsync();
            Assert.True(t.Twin.Ended);
            Assert.Equal(t.Seats["dev-a"].Log, t.Seats["dev-b"].Log);

            var winner = t.Twin.Board.WinnerDeviceId!;
            foreach (var seat in t.Seats.Values)
                seat.Agent.Emit(seat.Id, "endMatch", t.Message(Wire.EndMatch(t.MatchId, winner, t.Users[0].deviceId!, t.Users[1].deviceId!)));
            var recorded = await t.Store.RecordedSettledAsync(500);
            Assert.Equal(winner, Assert.Single(recorded, r => r.MatchId == t.MatchId).WinnerDeviceId);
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
            await using var t = await TwoNodeMatch.StartAsync();
            await t.PlayAsync(ticks: 8);

            await t.Redis.RestartAsync();
            // Neither player is left waiting on a relay that went quiet: both sockets are closed, to rejoin.
            await t.OnA.WaitAsync("a", "disconnect", 10000);
            await t.OnB.WaitAsync("b", "disconnect", 10000);
            await t.RejoinAsync("dev-a", t.OnA, t.NodeA, "a2");
            await t.RejoinAsync("dev-b", t.OnB, t.NodeB, "b2");
            // Whatever a rejoin repeats is skipped by number, as the game does.
            foreach (var seat in t.Seats.Values) Assert.Empty(await seat.Agent.UnseenAfterAsync(seat.Id, "move", 300));

            await t.PlayAsync();
            Assert.True(t.Twin.Ended);
            Assert.Equal(t.Seats["dev-a"].Log, t.Seats["dev-b"].Log);
            Assert.Equal(Enumerable.Range(1, t.Seats["dev-a"].Log.Count), t.Seats["dev-a"].Log.Keys);
        }

        [SkippableFact]
        public async Task A_node_shutting_down_hands_its_match_over_and_its_player_rejoins_on_the_other_node()
        {
            await using var t = await TwoNodeMatch.StartAsync();
            await t.PlayAsync(ticks: 8);

            await t.NodeB.StopAsync();
            await t.OnB.WaitAsync("b", "disconnect", 10000);
            // Taken over at once, not only when a player comes back; the player still connected is rejoined by it.
            var a = t.Seats["dev-a"];
            foreach (var tick in (await t.OnA.WaitAsync("a", "reJoin", 10000)).EnumerateArray()) a.Keep(tick);
            Assert.NotNull(t.NodeA.Hub.FindMatch(t.MatchId));
            // The player still there is told the other is away, and that they are back once they have rejoined.
            Assert.True((await t.OnA.WaitAsync("a", "player-status")).GetProperty("isDisconnect").GetBoolean());
            await t.RejoinAsync("dev-b", t.OnA, t.NodeA, "b2");
            // (told away once by the node going down and again on the take-over; then back)
            for (var told = 0; (await t.OnA.WaitAsync("a", "player-status")).GetProperty("isDisconnect").GetBoolean(); told++)
                Assert.True(told < 2, "never told the other player is back");

            await t.PlayAsync();
            Assert.True(t.Twin.Ended);
            Assert.Equal(t.Seats["dev-a"].Log, t.Seats["dev-b"].Log);
        }

        [SkippableFact]
        public async Task A_time_out_report_held_when_the_owner_goes_is_held_and_relayed_by_the_node_that_takes_the_match_over()
        {
            // A grace long enough to hand the match over within it; the server's own clock far beyond the test.
            await using var t = await TwoNodeMatch.StartAsync(o => (o.TimeoutGraceMs, o.ServerTimeoutMs, o.AbandonAfterMs) = (1500, 120_000, 60_000));
            await t.PlayAsync(ticks: 4);
            var mover = t.Twin.Mover;
            var reporter = t.Seats[t.Users.First(u => u.deviceId != mover).deviceId!];
            var index = t.Twin.Board.TimeoutIndex + 1;
            reporter.Agent.Emit(reporter.Id, "time-out", t.Message(Wire.Timeout(mover, index)));
            var owned = t.NodeB.Hub.FindMatch(t.MatchId)!;
            for (var waited = 0; ; waited++)
            {
                lock (owned)
                    if (owned.HeldTimeouts.Count == 1) break;
                Assert.True(waited < 50, "the owner never held the report");
                await Task.Delay(20);
            }

            await t.NodeB.StopAsync();
            var a = t.Seats["dev-a"];
            foreach (var tick in (await t.OnA.WaitAsync("a", "reJoin", 10000)).EnumerateArray()) a.Keep(tick);
            // Relayed once the silent player's grace has passed on the new owner, though nobody reports it again.
            var (name, relayed) = await t.OnA.NextOfAsync("a", TickEvents);
            Assert.Equal("time-out", name);
            Assert.Equal(Wire.Timeout(mover, index), relayed.GetProperty("data").GetRawText());
            Assert.Equal(a.Log.Keys.Last() + 1, Wire.TickNumber(relayed));
            a.Keep(relayed);
            // Missed by the other player, whose node went: their rejoin must bring it.
            t.Seats["dev-b"].Keep(relayed);
            t.Twin.Take("time-out", relayed);
            Assert.NotEqual(mover, t.Twin.Mover);

            // The other player rejoins on the new owner with it, and the match plays on to its end.
            await t.RejoinAsync("dev-b", t.OnA, t.NodeA, "b2");
            await t.PlayAsync();
            Assert.True(t.Twin.Ended);
            Assert.Equal(t.Seats["dev-a"].Log, t.Seats["dev-b"].Log);
        }

        [SkippableFact]
        public async Task A_held_time_out_report_is_written_again_with_the_match_when_Redis_restarts_empty()
        {
            await using var t = await TwoNodeMatch.StartAsync(o => (o.TimeoutGraceMs, o.ServerTimeoutMs) = (60_000, 120_000));
            await t.PlayAsync(ticks: 4);
            var mover = t.Twin.Mover;
            var reporter = t.Seats[t.Users.First(u => u.deviceId != mover).deviceId!];
            reporter.Agent.Emit(reporter.Id, "time-out", t.Message(Wire.Timeout(mover, t.Twin.Board.TimeoutIndex + 1)));
            using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(t.Redis.Configuration + ",abortConnect=false");
            async Task<string[]> HeldInRedis() =>
                (await redis.GetDatabase().HashGetAllAsync("pv:match:" + t.MatchId))
                    .Where(e => ((string)e.Name!).StartsWith(ClusterDirectory.HeldFieldPrefix)).Select(e => (string)e.Value!).ToArray();
            async Task<string[]> WaitForHeld()
            {
                for (var waited = 0; waited < 100; waited++)
                {
                    try
                    {
                        var held = await HeldInRedis();
                        if (held.Length > 0) return held;
                    }
                    catch (StackExchange.Redis.RedisConnectionException)
                    {
                        // Redis still coming back.
                    }
                    await Task.Delay(100);
                }
                return Array.Empty<string>();
            }
            var before = Assert.Single(await WaitForHeld());
            Assert.StartsWith(mover + "\n", before);

            await t.Redis.RestartAsync();
            var after = Assert.Single(await WaitForHeld()).Split('\n', 4);
            // The same report and turn (its start is carried as wall-clock time, so to within a moment).
            var then = before.Split('\n', 4);
            Assert.Equal((then[0], then[1], then[3]), (after[0], after[1], after[3]));
            Assert.InRange(long.Parse(after[2]) - long.Parse(then[2]), -50, 50);
        }
    }
}
