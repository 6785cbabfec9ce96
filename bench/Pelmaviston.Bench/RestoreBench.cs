/*
 * Builds a workload and then measures it in two phases that share one temporary SQLite database.
 * The first phase plays each match on a local referee, timing only the Apply calls, and writes the
 * start entry and inputs through MatchRecords. The second creates an EventHub over the same store,
 * records and catalogue, and times RestoreLiveMatchesAsync. Heap readings on either side of the
 * hub's creation and restore give the memory figure, so the hub must stay reachable until the last
 * reading.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;
using Pelmaviston.Server.Security;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// What refereeing costs the server: <c>--restore-bench MATCHES TICKS</c> stores that many live matches between
    /// two people, each with that many legal inputs, on SQLite, then times a fresh event server setting them all up
    /// again (each board replayed from its seed), and prints the time, the CPU of one applied input and the memory a
    /// live refereed match holds.
    /// </summary>
    public static class RestoreBench
    {
        public static async Task RunAsync(int matches, int ticks)
        {
            var dir = Directory.CreateTempSubdirectory("pv-restore-").FullName;
            try
            {
                // Disposed when the try block exits, which is before the finally block deletes the
                // directory holding its file.
                await using var db = Database.Sqlite(Path.Combine(dir, "game.db"));
                await Migrations.ApplyAsync(db);
                var catalog = GameCatalog.LoadEmbedded();
                var store = new SqlGameStore(db, catalog);
                var records = new MatchRecords(db);
                var booster = catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM);
                long applied = 0;
                // Accumulates over every match, since Start resumes without resetting; choosing,
                // checking and serializing inputs stay outside it.
                var apply = new Stopwatch();
                for (int m = 0; m < matches; m++)
                {
                    var users = new List<TinyUser>();
                    for (int seat = 0; seat < 2; seat++)
                    {
                        var device = "bench-" + m + "-" + seat;
                        await store.RegisterAsync(device, "Bench" + seat);
                        users.Add(new TinyUser { matchId = "match-" + m, deviceId = device, name = "Bench" + seat, boosterId = booster.ID, characterId = 1 });
                    }
                    // The same JSON is stored in the start entry and hashed into its seed, so the
                    // users must not change after this point.
                    var usersJson = Json.Serialize(users);
                    var referee = MatchReferee.For(users, "normal_1", catalog, 0);
                    var player = new CorePlayer(m);
                    var batch = new List<MatchLogEntry>
                    {
                        new MatchLogEntry.Started { MatchId = "match-" + m, MatchName = "normal_1", UsersJson = usersJson, Seed = MatchSeed.Of(usersJson), StartedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
                    };
                    int n = 0;
                    // A match that ends early stores fewer than the requested ticks, which is why
                    // the report says "up to".
                    while (n < ticks && !referee.Ended)
                    {
                        var input = player.Next(referee.State);
                        // A skipped input leaves n alone, so stored numbers run 1, 2, 3 without
                        // gaps. Timeouts must be dropped here because Wire would turn them into
                        // assists.
                        if (input.type == MatchInput.TimeoutType || referee.Check(input) != Refusal.None) continue;
                        var (type, data) = Wire(input);
                        apply.Start();
                        referee.Apply(++n, input);
                        apply.Stop();
                        applied++;
                        // The data is already JSON and is spliced in unquoted; the third input
                        // gets tickNumber 3 and AtMs 3000.
                        batch.Add(new MatchLogEntry.Relayed
                        {
                            MatchId = "match-" + m, Number = n, EventName = type == TickType.MOVE ? "move" : type == TickType.BOOSTER ? "booster" : "assist",
                            TickJson = "{\"tickNumber\":" + n + ",\"tickType\":" + (int)type + ",\"data\":" + data + "}", AtMs = n * 1000,
                        });
                    }
                    await records.WriteAsync(batch);
                }

                GC.Collect();
                // The store, catalogue and records are alive in both readings and cancel out,
                // while the hub's own fixed cost is spread over the restored matches.
                long before = GC.GetTotalMemory(true);
                var hub = new EventHub(new GameStoreEvents(store), new EventSignature("bench"), new CallerCheck(new RequestSignature("bench"), _ => ValueTask.FromResult<string>(null)),
                    new EventServerOptions(), NullLogger<EventHub>.Instance, records, null, catalog);
                var sw = Stopwatch.StartNew();
                int restored = await hub.RestoreLiveMatchesAsync();
                sw.Stop();
                long after = GC.GetTotalMemory(true);
                Console.WriteLine($"restored {restored} live matches of up to {ticks} inputs in {sw.Elapsed.TotalMilliseconds:0} ms " +
                                  $"({sw.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, restored):0} us a match)");
                Console.WriteLine($"one applied input on the server's board: {apply.Elapsed.TotalMicroseconds / Math.Max(1, applied):0.0} us CPU (mean of {applied})");
                // The first division is on whole bytes: 10,000,000 bytes over 300 matches gives
                // 33,333, printed as 32.6 KB.
                Console.WriteLine($"memory per live refereed match: {(after - before) / Math.Max(1, restored) / 1024.0:0.0} KB");
                // Without this the hub could be collected before the second reading, taking the
                // restored boards with it.
                GC.KeepAlive(hub);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>
        /// Anything that is neither a swap nor a booster falls through to an assist.
        /// </summary>
        static (TickType type, string data) Wire(MatchInput i) => i.type switch
        {
            MatchInput.SwapType => (TickType.MOVE, Json.Serialize(new Move(i.deviceId, i.from, i.to))),
            MatchInput.BoosterUseType => (TickType.BOOSTER, Json.Serialize(new BoosterMessage { boosterType = i.boosterType, deviceId = i.deviceId, payload = i.Payload })),
            _ => (TickType.ASSIST, Json.Serialize(new AssistMessage { assistType = i.assistType, deviceId = i.deviceId, payload = i.Payload })),
        };
    }
}
