/*
 * Runs two clients, driven through one NodeAgent, against an event server with an in-test store.
 * PairAsync brings both into one match and hands over the server, the agent, the match id and the
 * join list; each test then sends signed inputs and reads what reaches either side. Tick numbers
 * are the main evidence: they show the order the server gave, that a refused input used none, and
 * which ticks a returning player is sent. WaitAsync hands out an event once, so repeated waits for
 * one name step through successive arrivals.
 */
using System.Text.Json;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Two reference clients through matchmaking, the relay and a lost connection.</summary>
    public class MatchRelayTests
    {
        /// <summary>Starts a server, connects "a" and "b" and pairs them in arena 1; answers the join list.</summary>
        internal static async Task<(EventTestServer server, NodeAgent agent, string matchId, JsonElement join)> PairAsync(
            Action<Pelmaviston.Server.Events.EventServerOptions> configure = null, bool reconnection = false)
        {
            var server = await new EventTestServer(configure).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            server.Store.AddUser(2, "dev-b", "بهار", "TAGB");
            var agent = await NodeAgent.StartAsync(server.Url);
            Assert.True(await agent.ConnectAsync("a", server.Auth("dev-a"), reconnection));
            Assert.True(await agent.ConnectAsync("b", server.Auth("dev-b"), reconnection));
            // The requests differ on purpose, booster 0 against booster 5 with character 3, so
            // that a mix-up of the two players would show in the join list.
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", boosterId: 0));
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", boosterId: 5, characterId: 3));
            var joinA = await agent.WaitAsync("a", "join");
            var joinB = await agent.WaitAsync("b", "join");
            Assert.Equal(joinA.GetRawText(), joinB.GetRawText());
            // Only a's list is returned, as the two were just found equal. The server and agent
            // now belong to the caller, who must dispose them.
            return (server, agent, joinA[0].GetProperty("matchId").GetString()!, joinA);
        }

        [Fact]
        public async Task Two_humans_get_one_join_list_and_every_input_as_a_numbered_tick_with_the_echo()
        {
            var (server, agent, matchId, join) = await PairAsync();
            // Locals are disposed in reverse order, so the agent goes before the server it is
            // connected to.
            await using var _ = server;
            await using var __ = agent;

            Assert.Equal(2, join.GetArrayLength());
            // Sorted first, because this test does not depend on which player is seated first.
            var devices = join.EnumerateArray().Select(u => u.GetProperty("deviceId").GetString()).OrderBy(d => d).ToArray();
            Assert.Equal(new[] { "dev-a", "dev-b" }, devices);
            foreach (var u in join.EnumerateArray())
            {
                Assert.Equal(matchId, u.GetProperty("matchId").GetString());
                Assert.False(u.GetProperty("isBot").GetBoolean());
                // A booster id of 0 means the first booster.
                Assert.Equal(u.GetProperty("deviceId").GetString() == "dev-a" ? 1u : 5u, u.GetProperty("boosterId").GetUInt32());
            }
            Assert.Equal("بهار", join.EnumerateArray().Single(u => u.GetProperty("deviceId").GetString() == "dev-b").GetProperty("name").GetString());

            var moveA = Wire.Move("dev-a", 1, 2, 1, 3);
            var moveB = Wire.Move("dev-b", 4, 4, 5, 4);
            const string boosterB = "{\"boosterType\":4,\"deviceId\":\"dev-b\",\"payload\":{\"x\":3,\"y\":6}}";
            agent.Emit("a", "move", Wire.Message(server, matchId, moveA));
            // Waiting here before b sends makes a's move tick 1; two separate sockets would
            // otherwise give no fixed order.
            var first = await agent.WaitAsync("b", "move");
            // The sender sees its own input come back with the same number.
            var echo = await agent.WaitAsync("a", "move");
            agent.Emit("b", "move", Wire.Message(server, matchId, moveB));
            // Both inputs leave on b's one socket, so they keep their order and become ticks 2 and
            // 3.
            agent.Emit("b", "booster", Wire.Message(server, matchId, boosterB));
            var second = await agent.WaitAsync("a", "move");
            var third = await agent.WaitAsync("a", "booster");

            // The sender's data must sit in the tick as the very text that was sent. The type is 0
            // for a move and 1 for a booster.
            Assert.Equal("{\"tickNumber\":1,\"tickType\":0,\"data\":" + moveA + "}", first.GetRawText());
            Assert.Equal(first.GetRawText(), echo.GetRawText());
            Assert.Equal("{\"tickNumber\":2,\"tickType\":0,\"data\":" + moveB + "}", second.GetRawText());
            Assert.Equal("{\"tickNumber\":3,\"tickType\":1,\"data\":" + boosterB + "}", third.GetRawText());
            // b already took a's move as tick 1 above, so the next move it reads is the echo of
            // its own.
            Assert.Equal(2, Wire.TickNumber(await agent.WaitAsync("b", "move")));
            Assert.Equal(3, Wire.TickNumber(await agent.WaitAsync("b", "booster")));
        }

        /// <summary>
        /// Each row carries a function rather than a finished message, because the match id is
        /// known only once the pair has met. In the two rows with Replace the hash is made first
        /// and the text altered afterwards, so they no longer agree. 9007199254740992 is 2^53, one
        /// above the largest integer JavaScript treats as safe.
        /// </summary>
        public static TheoryData<string, string, Func<EventTestServer, string, string>> Refused => new()
        {
            { "a move claiming the opponent's device", "move", (s, m) => Wire.Message(s, m, Wire.Move("dev-b", 1, 1, 1, 2)) },
            { "a move with a hash over other data", "move",
                (s, m) => Wire.Message(s, m, Wire.Move("dev-a", 1, 1, 1, 2)).Replace("\"x\":1,\"y\":1", "\"x\":7,\"y\":7") },
            { "a move signed for another match", "move",
                (s, m) => Wire.Message(s, m, Wire.Move("dev-a", 1, 1, 1, 2)).Replace(m, "not-" + m) },
            { "a move without cells", "move", (s, m) => Wire.Message(s, m, "{\"deviceId\":\"dev-a\"}") },
            { "a booster of no known kind", "booster", (s, m) => Wire.Message(s, m, "{\"boosterType\":99,\"deviceId\":\"dev-a\",\"payload\":null}") },
            { "an emoji number beyond what JavaScript keeps exact", "emoji", (s, m) => Wire.Message(s, m, "{\"deviceId\":\"dev-a\",\"emojiId\":9007199254740992}") },
            { "a record that is not an envelope", "move", (s, m) => "[1,2,3]" },
        };

        [Theory]
        [MemberData(nameof(Refused))]
        public async Task Inputs_not_proven_to_be_the_senders_own_are_not_relayed(string why, string eventName, Func<EventTestServer, string, string> message)
        {
            // The label only tells the rows apart in the test output.
            _ = why;
            var (server, agent, matchId, _) = await PairAsync();
            await using var _s = server;
            await using var _a = agent;

            agent.Emit("a", eventName, message(server, matchId));
            // A good emoji follows on the same socket as a marker: once b has it, the input sent
            // before it has had its turn, so no fixed wait is needed.
            agent.Emit("a", "emoji", Wire.Message(server, matchId, "{\"deviceId\":\"dev-a\",\"emojiId\":3}"));
            // The refused input takes no number: the next good one is tick 1, and nothing came before it.
            var tick = await agent.WaitAsync("b", "emoji");
            Assert.Equal(1, Wire.TickNumber(tick));
            // In the emoji row a relayed bad input would itself be tick 1, so the number alone
            // could not show it; the good emoji, still unread, would turn up here.
            Assert.Empty(await agent.UnseenAfterAsync("b", eventName, 0));
        }

        [Fact]
        public async Task A_dropped_player_is_announced_and_rejoins_with_the_ticks_it_missed()
        {
            // Reconnection is switched on so that client a comes back by itself after the drop.
            var (server, agent, matchId, _) = await PairAsync(reconnection: true);
            await using var _s = server;
            await using var _a = agent;

            agent.Emit("b", "move", Wire.Message(server, matchId, Wire.Move("dev-b", 1, 1, 1, 2)));
            // Waiting for each tick settles the numbers, 1 from b and 2 from a, and a has read
            // both before its socket is dropped.
            Assert.Equal(1, Wire.TickNumber(await agent.WaitAsync("a", "move")));
            agent.Emit("a", "move", Wire.Message(server, matchId, Wire.Move("dev-a", 2, 1, 2, 2)));
            Assert.Equal(2, Wire.TickNumber(await agent.WaitAsync("a", "move")));

            agent.Drop("a");
            // b plays on only after hearing of the loss, so ticks 3 and 4 are made while a is
            // away.
            Assert.True((await agent.WaitAsync("b", "player-status")).GetProperty("isDisconnect").GetBoolean());
            agent.Emit("b", "move", Wire.Message(server, matchId, Wire.Move("dev-b", 3, 1, 3, 2)));
            agent.Emit("b", "time-out", Wire.Message(server, matchId, Wire.Timeout("dev-b", 1)));
            // b's echo of tick 4 shows that both missed ticks are numbered before a asks for them.
            Assert.Equal(4, Wire.TickNumber(await agent.WaitAsync("b", "time-out")));

            // The client reconnects by itself and asks for the match again.
            await agent.WaitAsync("a", "connect");
            agent.Emit("a", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", matchId));
            var missed = await agent.WaitAsync("a", "reJoin");
            // Tick 2 was the last one written to the lost socket; it is repeated in case it was lost with it.
            Assert.Equal(new[] { 2, 3, 4 }, missed.EnumerateArray().Select(Wire.TickNumber).ToArray());
            // Index 2 of the list is tick 4, the time-out, whose type is 2.
            Assert.Equal(2, missed[2].GetProperty("tickType").GetInt32());
            Assert.False((await agent.WaitAsync("b", "player-status")).GetProperty("isDisconnect").GetBoolean());

            // Back in the match: new inputs reach the rejoined socket again.
            agent.Emit("b", "emoji", Wire.Message(server, matchId, "{\"deviceId\":\"dev-b\",\"emojiId\":2}"));
            // Repeating ticks in reJoin uses up no numbers, so the next input is 5.
            Assert.Equal(5, Wire.TickNumber(await agent.WaitAsync("a", "emoji")));
        }

        [Fact]
        public async Task A_player_who_starts_the_game_again_is_told_of_the_live_match_and_the_opponent_of_the_seconds_left()
        {
            var (server, agent, matchId, join) = await PairAsync();
            await using var _s = server;
            await using var _a = agent;
            agent.Emit("a", "move", Wire.Message(server, matchId, Wire.Move("dev-a", 2, 1, 2, 2)));
            agent.Emit("b", "move", Wire.Message(server, matchId, Wire.Move("dev-b", 1, 1, 1, 2)));
            // Two waits take both moves, so ticks 1 and 2 exist before a is closed.
            await agent.WaitAsync("b", "move");
            await agent.WaitAsync("b", "move");

            // The game is closed: its socket goes, nothing reconnects it.
            agent.Close("a");
            var status = await agent.WaitAsync("b", "player-status");
            Assert.True(status.GetProperty("isDisconnect").GetBoolean());
            // The option is in milliseconds and the message in whole seconds; integer division
            // drops the rest, so 2500 would be told as 2.
            Assert.Equal(server.Options.AbandonAfterMs / 1000, status.GetProperty("awaySeconds").GetInt32());

            // Started again: a new socket, the menu, and the server says a match of this player still runs.
            Assert.True(await agent.ConnectAsync("a2", server.Auth("dev-a")));
            agent.Emit("a2", "menu", "{\"userId\":1}");
            var live = await agent.WaitAsync("a2", "match-live");
            Assert.Equal("normal_1", live.GetProperty("matchName").GetString());
            // The notice repeats the user list of the first join, which also holds the match id
            // that forceJoin needs.
            Assert.Equal(join.GetRawText(), live.GetProperty("users").GetRawText());
            agent.Emit("a2", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", matchId));
            // A restarted game holds no ticks, so its list begins at 1, unlike that of the client
            // that only lost its socket and was sent ticks from the last one written to it.
            Assert.Equal(new[] { 1, 2 }, (await agent.WaitAsync("a2", "reJoin")).EnumerateArray().Select(Wire.TickNumber));
            Assert.False((await agent.WaitAsync("b", "player-status")).GetProperty("isDisconnect").GetBoolean());

            // A player already in the match hears nothing of it at the menu.
            agent.Emit("b", "menu", "{\"userId\":2}");
            Assert.Empty(await agent.UnseenAfterAsync("b", "match-live", 300));
        }
    }
}
