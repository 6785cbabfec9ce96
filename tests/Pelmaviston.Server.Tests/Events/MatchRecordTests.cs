/*
 * Plays the start of a match against a server on either storage backend, then checks that it can
 * be read back and continued after a restart. A BoardTwin built from the join list supplies the
 * inputs and takes in each answered tick, so the test knows whose turn it is. The twin and the
 * list of sent inputs outlive the first agent: they are the yardstick for the replay, the rejoin
 * and the move that follows. The order matters: play, flush the log, read the replay, restart,
 * rejoin.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Every match kept on the server's storage: watched back by its players only, and carried over a restart.</summary>
    public class MatchRecordTests
    {
        static readonly EventSignature Signature = new EventSignature(TestServer.Salt);

        /// <summary>
        /// The hash covers salt, match id and data joined without separators, so the data must
        /// enter the envelope exactly as it was hashed; one added space would break the match.
        /// </summary>
        static string Message(string matchId, string data) =>
            "{\"roomName\":\"" + matchId + "\",\"data\":" + data + ",\"hash\":\"" + EventSignature.Sha256Hex(TestServer.Salt + matchId + data) + "\"}";

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task A_match_is_kept_for_its_players_and_a_restarted_server_lets_them_rejoin_with_every_tick(string backend)
        {
            await using var server = await TestServer.StartAsync(backend);
            var booster = server.Host.Services.GetRequiredService<GameCatalog>().Boosters.First(b => b.productType == ProductType.FREEMIUM).ID;
            foreach (var (device, name) in new[] { ("dev-a", "Ali"), ("dev-b", "Bita"), ("dev-c", "Cyrus") }) await server.Store.RegisterAsync(device, name);

            string matchId;
            var sent = new List<(string ev, string data)>();
            List<TinyUser> users;
            BoardTwin twin;
            // The agent is disposed at the end of this block, so the replay and the restart happen
            // after the players' client is gone.
            await using (var agent = await NodeAgent.StartAsync(server.Url))
            {
                Assert.True(await agent.ConnectAsync("a", Signature.Sign("dev-a", "")));
                Assert.True(await agent.ConnectAsync("b", Signature.Sign("dev-b", "")));
                agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", booster));
                agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", booster));
                var join = await agent.WaitAsync("a", "join");
                await agent.WaitAsync("b", "join");
                users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
                matchId = users[0].matchId!;
                twin = new BoardTwin(users, "normal_1", server.Host.Services.GetRequiredService<GameCatalog>());
                var seatOf = new Dictionary<string, string> { ["dev-a"] = "a", ["dev-b"] = "b" };
                for (int i = 0; i < 3; i++)
                {
                    // Two inputs come from the twin and the third is an emoji, so the record holds
                    // more than board play.
                    var (ev, data) = i == 2 ? ("emoji", "{\"deviceId\":\"" + twin.Mover + "\",\"emojiId\":1}") : twin.Next();
                    agent.Emit(seatOf[twin.Mover], ev, Message(matchId, data));
                    // Waiting for the mover's own echo keeps the numbers 1, 2, 3 in sending order.
                    // Taking the tick may change Mover, so it comes last.
                    twin.Take(ev, (await agent.NextOfAsync(seatOf[twin.Mover], ev)).arg);
                    sent.Add((ev, data));
                }
            }
            // Puts the ticks just played into storage before the replay is requested.
            await server.Host.Services.GetRequiredService<MatchLog>().FlushAsync();

            var (status, text) = await server.GetAsync("/match/replay/" + matchId, "dev-a");
            Assert.Equal(200, status);
            var replay = Json.Deserialize<MatchReplay>(text)!;
            Assert.Equal(Json.Serialize(users), Json.Serialize(replay.users));
            // The seed is computed from the serialized user list, so a changed field or seat order
            // would give a different input.
            Assert.Equal(MatchSeed.Of(Json.Serialize(users)), replay.seed);
            Assert.Equal(new[] { 1, 2, 3 }, replay.ticks!.Select(t => t.tick!.tickNumber));
            // Raw text is compared, not parsed values: the data must come back character for
            // character.
            Assert.Equal(sent, replay.ticks!.Select(t => (t.eventName!, ((JsonElement)t.tick!.data!).GetRawText())));
            Assert.False(replay.finished);
            // Another player, or a match that never was: nothing to see.
            Assert.Equal(404, (await server.GetAsync("/match/replay/" + matchId, "dev-c")).status);
            // An unknown id gets the same 404 as an outsider, so the answer does not tell whether
            // a match exists.
            Assert.Equal(404, (await server.GetAsync("/match/replay/nope", "dev-a")).status);

            await server.RestartAsync();
            await using var back = await NodeAgent.StartAsync(server.Url);
            Assert.True(await back.ConnectAsync("a", Signature.Sign("dev-a", "")));
            back.Emit("a", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", matchId));
            var missed = await back.WaitAsync("a", "reJoin");
            Assert.Equal(new[] { 1, 2, 3 }, missed.EnumerateArray().Select(Wire.TickNumber));
            Assert.Equal(sent.Select(x => x.data), missed.EnumerateArray().Select(t => t.GetProperty("data").GetRawText()));
            // The opponent has not come back yet: the first one back is told so, then told of the return.
            Assert.True((await back.WaitAsync("a", "player-status")).GetProperty("isDisconnect").GetBoolean());
            Assert.True(await back.ConnectAsync("b", Signature.Sign("dev-b", "")));
            back.Emit("b", "forceJoin", Wire.ForceJoin("dev-b", "normal_1", matchId));
            Assert.Equal(3, (await back.WaitAsync("b", "reJoin")).GetArrayLength());
            Assert.False((await back.WaitAsync("a", "player-status")).GetProperty("isDisconnect").GetBoolean());

            // Play goes on where it stopped, numbered after the restored ticks and judged by the restored board.
            var (next, nextData) = twin.Next();
            back.Emit(twin.Mover == "dev-a" ? "a" : "b", next, Message(matchId, nextData));
            Assert.Equal(4, Wire.TickNumber(await back.WaitAsync("a", next)));
            Assert.Equal(4, Wire.TickNumber(await back.WaitAsync("b", next)));
        }
    }
}
