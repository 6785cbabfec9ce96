/*
 * Runs the complete game server with its own storage and drives it through real socket clients.
 * The first test plays a match to its end: a BoardTwin on the test side picks each input, follows
 * the relayed ticks and so knows the winner the server should reach. It then compares wins,
 * trophies, gold and boosters in the store with values read before the match and with the
 * catalogue's prizes. The second test connects with the SocketIOClient library instead of the
 * NodeAgent, to check that its handshake and payload format are understood.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;
using SocketIOClient;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>The event server inside the whole game server, on its real storage.</summary>
    public class HostedEventServerTests
    {
        /// <summary>
        /// Must use the same salt as the hosted server, or the connect authorisations signed here
        /// would not match.
        /// </summary>
        static readonly EventSignature Signature = new EventSignature(TestServer.Salt);

        /// <summary>
        /// The hash covers the salt, the match id and the exact text of data, which is then
        /// embedded unchanged. Reformatting that JSON after hashing would break the match between
        /// the two.
        /// </summary>
        static string Message(string matchId, string data) =>
            "{\"roomName\":\"" + matchId + "\",\"data\":" + data + ",\"hash\":\"" + EventSignature.Sha256Hex(TestServer.Salt + matchId + data) + "\"}";

        [Fact]
        public async Task A_whole_match_is_refereed_by_the_servers_board_which_credits_its_own_result_once()
        {
            await using var server = await TestServer.StartAsync(args: new[] { RefereeTests.Enforce });
            var catalog = server.Host.Services.GetRequiredService<GameCatalog>();
            // The last check expects freeBoosterAmount less one, so this has to be a booster that
            // new accounts are given for free.
            var booster = catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM).ID;
            await server.Store.RegisterAsync("dev-a", "Ali");
            await server.Store.RegisterAsync("dev-b", "Bita");
            // Read after registration and before play, as the baseline for the trophy and gold
            // checks.
            var before = (a: await server.Store.FindUserByDeviceAsync("dev-a"), b: await server.Store.FindUserByDeviceAsync("dev-b"));

            await using var agent = await NodeAgent.StartAsync(server.Url);
            Assert.True(await agent.ConnectAsync("a", Signature.Sign("dev-a", "")));
            Assert.True(await agent.ConnectAsync("b", Signature.Sign("dev-b", "")));
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", booster));
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", booster));
            var join = await agent.WaitAsync("a", "join");
            await agent.WaitAsync("b", "join");
            var users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
            var matchId = users[0].matchId!;
            var twin = new BoardTwin(users, "normal_1", catalog);
            // Maps a device id, which is how the twin names the mover, to the socket name the
            // agent knows.
            var seat = new Dictionary<string, string> { ["dev-a"] = "a", ["dev-b"] = "b" };
            var names = new[] { "move", "booster", "time-out", "emoji" };

            // Both boards play every input the rule allows until the match ends; an emoji now and then.
            int tick = 0;
            // The cap of 200 ticks stops a match that never finishes from looping forever; the
            // check after the loop then fails.
            while (!twin.Ended && tick < 200)
            {
                // tick counts the inputs already relayed, so emojis go out when it is 3, 10, 17
                // and so on. The twin is not asked for a move on those passes, yet the emoji still
                // takes a tick number.
                var (ev, data) = tick % 7 == 3 ? ("emoji", "{\"deviceId\":\"" + twin.Mover + "\",\"emojiId\":1}") : twin.Next();
                agent.Emit(seat[twin.Mover], ev, Message(matchId, data));
                // Waiting for any of the four names, not just the one sent, exposes an unexpected
                // or misplaced event.
                var (nameA, onA) = await agent.NextOfAsync("a", names);
                var (nameB, onB) = await agent.NextOfAsync("b", names);
                // tick is raised before the comparison, so the first relayed input must carry
                // number 1. The data must come back as exactly the text that was sent.
                Assert.Equal((ev, ++tick, data), (nameA, Wire.TickNumber(onA), onA.GetProperty("data").GetRawText()));
                Assert.Equal(onA.GetRawText(), onB.GetRawText());
                // The twin advances on the relayed message rather than on what was sent, so its
                // next input builds on what the server passed on.
                twin.Take(ev, onA);
            }
            Assert.True(twin.Ended);
            var winner = twin.Board.WinnerDeviceId;
            var loser = winner == "dev-a" ? "dev-b" : "dev-a";

            // Crediting is not immediate, so the store is polled for up to five seconds. No
            // endMatch has been sent yet, so a win that appears here comes from the server's own
            // board.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while ((await server.Store.FindUserByDeviceAsync(winner ?? "dev-a")).win == 0 && DateTime.UtcNow < deadline) await Task.Delay(50);
            // The honest report agrees; the other board claims the win for itself: nothing more is credited.
            string End(string who) => "{\"deviceId\":\"" + who + "\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":" + booster +
                ",\"playerOneDeviceId\":\"" + users[0].deviceId + "\",\"playerTwoBoosterId\":" + booster + ",\"playerTwoDeviceId\":\"" +
                users[1].deviceId + "\",\"roomName\":\"" + matchId + "\"}";
            agent.Emit(seat[winner!], "endMatch", Message(matchId, End(winner!)));
            agent.Emit(seat[loser], "endMatch", Message(matchId, End(loser)));
            // Gives a wrong second credit time to reach the store before the totals are read.
            await Task.Delay(500);

            var arena = catalog.ArenaFor(0);
            var w = await server.Store.FindUserByDeviceAsync(winner!);
            var l = await server.Store.FindUserByDeviceAsync(loser);
            // Either player can win, so the baselines are put in the same winner and loser order
            // as w and l.
            var (wBefore, lBefore) = winner == "dev-a" ? (before.a, before.b) : (before.b, before.a);
            Assert.Equal((1, 0), (w.win, w.lose));
            Assert.Equal((0, 1), (l.win, l.lose));
            Assert.Equal(wBefore.trophy + arena.winTrophy, w.trophy);
            Assert.Equal(wBefore.gold + arena.winPrize, w.gold);
            // A loss cannot take trophies below zero: with 3 trophies and a loss of 5, the result
            // would be 0, not -2.
            Assert.Equal(Math.Max(0, lBefore.trophy - arena.loseTrophy), l.trophy);
            var match = server.Host.Services.GetRequiredService<EventHub>().FindMatch(matchId)!;
            Assert.Equal(winner, match.Winner);
            Assert.Equal(loser, match.FirstDesync!.DeviceId); // the false claim is on record
            var login = await server.Store.LoginAsync("dev-b");
            // dev-b may have won or lost, and in both cases the match must have cost exactly one
            // booster.
            Assert.Equal(catalog.Rules.freeBoosterAmount - 1, login.userBoosters.Single(x => x.boosterId == booster).amount);
        }

        [Fact]
        public async Task The_games_dotnet_socket_client_connects_and_exchanges_an_event()
        {
            await using var server = await TestServer.StartAsync();
            await server.Store.RegisterAsync("dev-n", "Nima");
            var me = await server.Store.FindUserByDeviceAsync("dev-n");

            // Reconnection is off so that a refused connection fails the test instead of being
            // retried.
            using var client = new SocketIO(new Uri(server.Url), new SocketIOOptions
            {
                EIO = 4,
                Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
                Reconnection = false,
                Auth = new Dictionary<string, string> { ["authorization"] = Signature.Sign("dev-n", "") },
            });
            // Continuations run asynchronously so the test does not resume inside the client's own
            // callback. Both handlers are set before connecting, so neither event can be missed.
            var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            client.On("player-state", r => answer.TrySetResult(r.GetValue<JsonElement>().GetRawText()));
            var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            client.OnConnected += (_, _) => connected.TrySetResult();
            await client.ConnectAsync();
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(5));
            // The game sends each record as its JSON text.
            await client.EmitAsync("player-state", "{\"originId\":" + me.ID + ",\"friendId\":999}");
            // No user 999 was registered, so the answer is state 0, with the requested friendId
            // returned as userId.
            Assert.Equal("{\"originId\":" + me.ID + ",\"userId\":999,\"userState\":0}", await answer.Task.WaitAsync(TimeSpan.FromSeconds(5)));
            await client.DisconnectAsync();
        }
    }
}
