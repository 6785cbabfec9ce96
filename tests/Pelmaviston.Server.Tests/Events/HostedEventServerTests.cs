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
        static readonly EventSignature Signature = new EventSignature(TestServer.Salt);

        static string Message(string matchId, string data) =>
            "{\"roomName\":\"" + matchId + "\",\"data\":" + data + ",\"hash\":\"" + EventSignature.Sha256Hex(TestServer.Salt + matchId + data) + "\"}";

        [Fact]
        public async Task A_whole_match_relays_one_stream_to_both_and_an_agreed_end_credits_the_arenas_amounts_once()
        {
            await using var server = await TestServer.StartAsync();
            var catalog = server.Host.Services.GetRequiredService<GameCatalog>();
            var booster = catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM).ID;
            await server.Store.RegisterAsync("dev-a", "Ali");
            await server.Store.RegisterAsync("dev-b", "Bita");
            var before = (a: await server.Store.FindUserByDeviceAsync("dev-a"), b: await server.Store.FindUserByDeviceAsync("dev-b"));

            await using var agent = await NodeAgent.StartAsync(server.Url);
            Assert.True(await agent.ConnectAsync("a", Signature.Sign("dev-a", "")));
            Assert.True(await agent.ConnectAsync("b", Signature.Sign("dev-b", "")));
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", booster));
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", booster));
            var join = await agent.WaitAsync("a", "join");
            await agent.WaitAsync("b", "join");
            var matchId = join[0].GetProperty("matchId").GetString()!;
            var (first, second) = (join[0].GetProperty("deviceId").GetString()!, join[1].GetProperty("deviceId").GetString()!);

            // Two turns of play: the first seat swaps twice, both boards pass the turn, the second seat fires its
            // booster, sends an emoji and runs out of time; both boards must see one identical numbered stream.
            var seat = new Dictionary<string, string> { [first] = first == "dev-a" ? "a" : "b", [second] = second == "dev-a" ? "a" : "b" };
            var inputs = new (string who, string ev, string data, bool endsTurn)[]
            {
                (first, "move", Wire.Move(first, 1, 1, 1, 2), false),
                (first, "move", Wire.Move(first, 3, 4, 4, 4), true),
                (second, "booster", "{\"boosterType\":0,\"deviceId\":\"" + second + "\",\"payload\":null}", false),
                (second, "emoji", "{\"deviceId\":\"" + second + "\",\"emojiId\":1}", false),
                (second, "time-out", Wire.Timeout(second, 1), false),
            };
            foreach (var (who, ev, data, endsTurn) in inputs)
            {
                agent.Emit(seat[who], ev, Message(matchId, data));
                if (endsTurn)
                {
                    agent.Emit("a", "change-turn", Message(matchId, "null"));
                    agent.Emit("b", "change-turn", Message(matchId, "null"));
                }
                // Each input is played on its sender's board before the next one.
                await agent.NextOfAsync(seat[who], ev);
            }
            var names = new[] { "move", "booster", "emoji", "time-out" };
            // The senders' echoes were taken above; the other side's copies are what remains.
            for (var i = 0; i < inputs.Length; i++)
            {
                var other = seat[inputs[i].who] == "a" ? "b" : "a";
                var (name, tick) = await agent.NextOfAsync(other, names);
                Assert.Equal(inputs[i].ev, name);
                Assert.Equal(i + 1, Wire.TickNumber(tick));
                Assert.Equal(inputs[i].data, tick.GetProperty("data").GetRawText());
            }

            var end = "{\"deviceId\":\"dev-a\",\"matchName\":\"normal_1\",\"playerOneBoosterId\":" + booster + ",\"playerOneDeviceId\":\"" + first +
                      "\",\"playerTwoBoosterId\":" + booster + ",\"playerTwoDeviceId\":\"" + second + "\",\"roomName\":\"" + matchId + "\"}";
            foreach (var reporter in new[] { "a", "b", "b", "a" }) agent.Emit(reporter, "endMatch", Message(matchId, end));

            var arena = catalog.ArenaFor(0);
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while ((await server.Store.FindUserByDeviceAsync("dev-a")).win == 0 && DateTime.UtcNow < deadline) await Task.Delay(50);
            await Task.Delay(300);
            var a = await server.Store.FindUserByDeviceAsync("dev-a");
            var b = await server.Store.FindUserByDeviceAsync("dev-b");
            Assert.Equal((1, 0), (a.win, a.lose));
            Assert.Equal((0, 1), (b.win, b.lose));
            Assert.Equal(before.a.trophy + arena.winTrophy, a.trophy);
            Assert.Equal(before.a.gold + arena.winPrize, a.gold);
            Assert.Equal(Math.Max(0, before.b.trophy - arena.loseTrophy), b.trophy);
            var login = await server.Store.LoginAsync("dev-b");
            Assert.Equal(catalog.Rules.freeBoosterAmount - 1, login.userBoosters.Single(x => x.boosterId == booster).amount);
        }

        [Fact]
        public async Task The_games_dotnet_socket_client_connects_and_exchanges_an_event()
        {
            await using var server = await TestServer.StartAsync();
            await server.Store.RegisterAsync("dev-n", "Nima");
            var me = await server.Store.FindUserByDeviceAsync("dev-n");

            using var client = new SocketIO(new Uri(server.Url), new SocketIOOptions
            {
                EIO = 4,
                Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
                Reconnection = false,
                Auth = new Dictionary<string, string> { ["authorization"] = Signature.Sign("dev-n", "") },
            });
            var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            client.On("player-state", r => answer.TrySetResult(r.GetValue<JsonElement>().GetRawText()));
            var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            client.OnConnected += (_, _) => connected.TrySetResult();
            await client.ConnectAsync();
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(5));
            // The game sends each record as its JSON text.
            await client.EmitAsync("player-state", "{\"originId\":" + me.ID + ",\"friendId\":999}");
            Assert.Equal("{\"originId\":" + me.ID + ",\"userId\":999,\"userState\":0}", await answer.Task.WaitAsync(TimeSpan.FromSeconds(5)));
            await client.DisconnectAsync();
        }
    }
}
