/*
 * Runs a match across two server processes, kills the one that owns it and checks that nothing is
 * lost or counted twice. Both nodes get the same settings, so they share one database, one Redis
 * and one salt, and each player starts on a different node. ClusterMatchTests.PlayAsync drives the
 * game before and after the kill, using one BoardTwin that carries the board across the gap and a
 * Seat log per player. The kill must come between those two calls, and the dead player's seat must
 * be replaced before the second.
 */
using System.Diagnostics;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;
using Pelmaviston.Server.Storage;
using Seat = Pelmaviston.Server.Tests.Events.ClusterMatchTests.Seat;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// Two real node processes on one real Redis and one real PostgreSQL: the node that owns a match is killed
    /// outright in the middle of it, and both players go on with it on the other node.
    /// </summary>
    public class ClusterNodeLossTests
    {
        /// <summary>
        /// Given to both nodes and used here to sign the connections and hash the messages, so the
        /// two sides must agree on it.
        /// </summary>
        const string Salt = "n0de-S@lt!4";

        [SkippableFact]
        public async Task The_owner_killed_mid_match_both_players_rejoin_on_the_other_node_with_every_tick_and_are_credited_once()
        {
            TestServer.SkipUnlessAvailable("postgres");
            await using var redis = await RedisProcess.StartAsync();
            var connection = await TestServer.CreateSchemaAsync();
            var db = Database.Postgres(connection);
            await Migrations.ApplyAsync(db);
            var catalog = GameCatalog.LoadEmbedded();
            var store = new SqlGameStore(db, catalog);
            await store.RegisterAsync("dev-a", "Ali");
            await store.RegisterAsync("dev-b", "Bita");
            // Both players seek with this booster, and the end-of-match report has to name the
            // same one.
            var booster = catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM).ID;
            var settings = new Dictionary<string, string>
            {
                ["ConnectionStrings:Game"] = connection, ["ConnectionStrings:Redis"] = redis.Configuration,
                ["Pelmaviston:Salt"] = Salt, [Pelmaviston.Server.Security.DeviceKeys.SecretSetting] = new string('7', 64),
                ["Pelmaviston:Events:Referee"] = "enforce",
            };
            var dir = Directory.CreateTempSubdirectory("pelmaviston-nodes-").FullName;
            // Declared before the nodes, so it goes after they have stopped.
            await using var removeDir = new Removed(dir);
            await using var node1 = await NodeProcess.StartAsync(Path.Combine(dir, "1"), settings);
            await using var node2 = await NodeProcess.StartAsync(Path.Combine(dir, "2"), settings);
            var signature = new EventSignature(Salt);
            await using var on1 = await NodeAgent.StartAsync(node1.Url);
            await using var on2 = await NodeAgent.StartAsync(node2.Url);
            Assert.True(await on1.ConnectAsync("a", signature.Sign("dev-a", "")));
            Assert.True(await on2.ConnectAsync("b", signature.Sign("dev-b", "")));

            // The second seeker's node pairs them and so owns the match: that is the node killed.
            on1.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", booster));
            // Gives the first seek time to be waiting before the second arrives. Were the order
            // reversed, node 1 could own the match and killing node 2 would test no takeover.
            await Task.Delay(300);
            on2.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", booster));
            var join = await on1.WaitAsync("a", "join", 10000);
            await on2.WaitAsync("b", "join");
            var users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
            var matchId = users[0].matchId!;
            var twin = new BoardTwin(users, "normal_1", catalog);
            var a = new Seat(on1, "a");
            var seats = new Dictionary<string, Seat> { ["dev-a"] = a, ["dev-b"] = new Seat(on2, "b") };
            // The hash covers salt, match id and data text in that order, so the data must be
            // final before it is passed in.
            string Message(string data) => "{\"roomName\":\"" + matchId + "\",\"data\":" + data + ",\"hash\":\"" + EventSignature.Sha256Hex(Salt + matchId + data) + "\"}";
            // Twelve rounds, of which those at index 3 and 10 are emojis and the rest board
            // inputs, leave the match unfinished.
            await ClusterMatchTests.PlayAsync(twin, matchId, d => seats[d], Message, ticks: 12);
            Assert.False(twin.Ended);
            var played = seats["dev-a"].Log.Count;

            var clock = Stopwatch.StartNew();
            await node2.KillAsync();
            await on2.WaitAsync("b", "disconnect");
            // Through the balancer the player's client reconnects to the node still up, and rejoins.
            var b = new Seat(on1, "b2");
            Assert.True(await on1.ConnectAsync("b2", signature.Sign("dev-b", "")));
            on1.Emit("b2", "forceJoin", Wire.ForceJoin("dev-b", "normal_1", matchId));
            // Player a never disconnected but is sent a rejoin too. Keep ignores tick numbers
            // already logged, so the repeats do no harm.
            foreach (var seat in new[] { b, a })
            {
                var rejoin = await on1.WaitAsync(seat.Id, "reJoin", 10000);
                foreach (var tick in rejoin.EnumerateArray()) seat.Keep(tick);
            }
            var rejoined = clock.Elapsed;
            Assert.Equal(seats["dev-a"].Log, b.Log);
            // The new seat's log started empty, so an equal count means the rejoin alone brought
            // all the ticks played before the kill.
            Assert.Equal(played, b.Log.Count);

            // PlayAsync finds seats through this dictionary, and until now dev-b still led to the
            // socket on the killed node.
            seats["dev-b"] = b;
            await ClusterMatchTests.PlayAsync(twin, matchId, d => seats[d], Message);
            Assert.True(twin.Ended, "not ended; node 1 said:\n" + node1.Output);
            Assert.Equal(a.Log, b.Log);
            Assert.Equal(Enumerable.Range(1, a.Log.Count), a.Log.Keys);
            var winner = twin.Board.WinnerDeviceId!;
            // The booster ids are replaced inside the argument to Message, so the hash is taken
            // over the corrected text.
            foreach (var seat in new[] { a, b })
                on1.Emit(seat.Id, "endMatch", Message(Wire.EndMatch(matchId, winner, users[0].deviceId!, users[1].deviceId!)
                    .Replace("\"playerOneBoosterId\":2", "\"playerOneBoosterId\":" + booster).Replace("\"playerTwoBoosterId\":2", "\"playerTwoBoosterId\":" + booster)));

            // Polls until the win appears or ten seconds pass; running out of time fails only at
            // the assertions below.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((await store.FindUserByDeviceAsync(winner)).win == 0 && DateTime.UtcNow < deadline) await Task.Delay(100);
            // Leaves time for a second credit to show up, which would make the win count 2 instead
            // of 1.
            await Task.Delay(500);
            var w = await store.FindUserByDeviceAsync(winner);
            var l = await store.FindUserByDeviceAsync(winner == "dev-a" ? "dev-b" : "dev-a");
            Assert.Equal((1, 0), (w.win, w.lose));
            Assert.Equal((0, 1), (l.win, l.lose));
            Assert.Equal(1L, await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM match_results WHERE match_id = @id", ("id", matchId))));
            // The match's record for watching it again holds every tick, those the killed node never wrote included.
            Assert.Equal((long)a.Log.Count, await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM match_ticks WHERE match_id = @id", ("id", matchId))));
            Console.WriteLine("from the kill to both players rejoined: " + rejoined.TotalMilliseconds + " ms");
        }

        /// <summary>
        /// Deletes the nodes' working folder when the test's scope ends, whether it passed or
        /// failed.
        /// </summary>
        sealed class Removed : IAsyncDisposable
        {
            readonly string _dir;

            public Removed(string dir) => _dir = dir;

            public ValueTask DisposeAsync()
            {
                // A missing folder also raises an IOException, so it is ignored as well; other
                // exceptions, such as denied access, still surface.
                try
                {
                    Directory.Delete(_dir, true);
                }
                catch (IOException)
                {
                    // A node still closing its files: the temporary folder is left to the system.
                }
                return ValueTask.CompletedTask;
            }
        }
    }
}
