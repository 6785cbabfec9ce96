/*
 * Plays matches through a Node socket.io client against a server whose referee is set to enforce,
 * while a BoardTwin follows along to supply legal inputs and expected checksums. Table.StartAsync
 * brings up the server, three accounts, their sockets and one match between dev-a and dev-b; dev-c
 * stays outside it. PlayAsync then moves client, server and twin on by one tick. The tests build
 * on that to check refusals, the first checksum divergence and the server's own time-out.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>The server's board judges what the players send, from the reference socket.io client.</summary>
    public class RefereeTests
    {
        static readonly EventSignature Signature = new EventSignature(TestServer.Salt);
        internal const string Enforce = "--Pelmaviston:Events:Referee=enforce";

        /// <summary>
        /// The hash covers the salt, the match id and the exact text of data, so data goes into the
        /// message verbatim; reformatting it after hashing would break the match.
        /// </summary>
        static string Message(string matchId, string data) =>
            "{\"roomName\":\"" + matchId + "\",\"data\":" + data + ",\"hash\":\"" + EventSignature.Sha256Hex(TestServer.Salt + matchId + data) + "\"}";

        /// <summary>
        /// A running match with its server, client process and twin. Mover and Waiting are worked
        /// out from the twin on each read, so they can swap once the twin takes a tick; keep a
        /// local copy where the earlier side is still needed.
        /// </summary>
        sealed class Table : IAsyncDisposable
        {
            public TestServer Server = null!;
            public NodeAgent Agent = null!;
            public BoardTwin Twin = null!;
            public string MatchId = "";
            public uint Booster;

            /// <summary>
            /// Anything but dev-a maps to b, so this holds for the two players only, not for dev-c.
            /// </summary>
            public string SeatOf(string device) => device == "dev-a" ? "a" : "b";
            public string Mover => SeatOf(Twin.Mover);
            public string Waiting => Mover == "a" ? "b" : "a";
            public string WaitingDevice => Twin.Mover == "dev-a" ? "dev-b" : "dev-a";
            public EventHub Hub => Server.Host.Services.GetRequiredService<EventHub>();

            public static async Task<Table> StartAsync(params string[] args)
            {
                // Enforce is added to whatever options the test passes, so a test cannot forget
                // it.
                var t = new Table { Server = await TestServer.StartAsync(args: args.Append(Enforce).ToArray()) };
                var catalog = t.Server.Host.Services.GetRequiredService<GameCatalog>();
                t.Booster = catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM).ID;
                foreach (var (device, name) in new[] { ("dev-a", "Ali"), ("dev-b", "Bita"), ("dev-c", "Cyrus") }) await t.Server.Store.RegisterAsync(device, name);
                t.Agent = await NodeAgent.StartAsync(t.Server.Url);
                // Socket id and device id differ only by the prefix dev-, which SeatOf relies on.
                // Socket c connects but does not ask for a match, which leaves an authorised
                // outsider.
                foreach (var id in new[] { "a", "b", "c" }) Assert.True(await t.Agent.ConnectAsync(id, Signature.Sign("dev-" + id, "")));
                t.Agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", t.Booster));
                t.Agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", t.Booster));
                var join = await t.Agent.WaitAsync("a", "join");
                // Waiting for both joins means both players are in the match before a test sends
                // its first input.
                await t.Agent.WaitAsync("b", "join");
                var users = Json.Deserialize<List<TinyUser>>(join.GetRawText())!;
                t.MatchId = users[0].matchId!;
                // The twin starts from the same user list the server sent in the join, so both
                // boards begin alike.
                t.Twin = new BoardTwin(users, "normal_1", catalog);
                return t;
            }

            /// <summary>Plays one legal input and takes it on the twin.</summary>
            public async Task<JsonElement> PlayAsync()
            {
                var (ev, data) = Twin.Next();
                Agent.Emit(Mover, ev, Message(MatchId, data));
                // Mover and Waiting are read before the twin takes the tick, as they may swap
                // afterwards. The copies of both sockets are consumed, so the next call does not
                // pick up an old one.
                var tick = (await Agent.NextOfAsync(Mover, ev)).arg;
                await Agent.NextOfAsync(Waiting, ev);
                // The twin takes what the server relayed, not what was sent, and so follows the
                // server's numbering.
                Twin.Take(ev, tick);
                return tick;
            }

            public async ValueTask DisposeAsync()
            {
                await Agent.DisposeAsync();
                await Server.DisposeAsync();
            }
        }

        [Fact]
        public async Task An_input_the_rule_refuses_is_answered_to_its_sender_and_never_relayed()
        {
            await using var t = await Table.StartAsync();
            var m = t.Twin.Next();
            // No refused input reaches the twin, so these two stay right for all the cases.
            var mover = t.Twin.Mover;
            var other = t.WaitingDevice;
            // Each row is meant to fail for one reason. 1,1 to 2,2 is diagonal and 1,1 to 1,3
            // skips a cell, so neither pair are neighbours; 7,7 to 7,8 are neighbours, but the
            // second cell is off the board. The first row has a well-formed move, wrong only in
            // coming from the waiting side.
            var cases = new (string who, string ev, string data, string reason)[]
            {
                (t.Waiting, "move", Wire.Move(other, 1, 1, 1, 2), RefusalText.Of(Refusal.NotYourTurn)),
                (t.Mover, "move", Wire.Move(mover, 1, 1, 2, 2), RefusalText.Of(Refusal.NotNeighbours)),
                (t.Mover, "move", Wire.Move(mover, 1, 1, 1, 3), RefusalText.Of(Refusal.NotNeighbours)),
                (t.Mover, "move", Wire.Move(mover, 7, 7, 7, 8), RefusalText.Of(Refusal.OutOfRange)),
                (t.Mover, "booster", "{\"boosterType\":" + (int)t.Twin.Board.State.gauges[t.Twin.Board.State.mover].kind!.Value + ",\"deviceId\":\"" + mover + "\",\"payload\":null}",
                    RefusalText.Of(Refusal.BoosterNotReady)),
                // A player's input that is not theirs or not an input at all is answered too: their board may hold it.
                (t.Mover, "move", Wire.Move(other, 1, 1, 1, 2), "the input names another device than its sender"),
                (t.Mover, "move", "{\"deviceId\":\"" + mover + "\",\"peiceCell\":{\"x\":1}}", RefusalText.Of(Refusal.UnknownInput)),
                (t.Mover, "time-out", "{\"deviceId\":\"dev-c\",\"timeoutIndex\":1}", RefusalText.Of(Refusal.DeviceNotInMatch)),
            };
            // The cases share one match, so a refusal that changed the board or the turn would
            // upset the rows after it. All of them expect tick 1, the number the next accepted
            // input will take.
            foreach (var (who, ev, data, reason) in cases)
            {
                t.Agent.Emit(who, ev, Message(t.MatchId, data));
                var refused = await t.Agent.WaitAsync(who, "input-refused");
                Assert.Equal((t.MatchId, ev, 1, reason),
                    (refused.GetProperty("matchId").GetString(), refused.GetProperty("eventName").GetString(), refused.GetProperty("tickNumber").GetInt32(),
                        refused.GetProperty("reason").GetString()));
            }
            // A player of another match sends into this one: dropped as not theirs, nothing relayed.
            t.Agent.Emit("c", "move", Message(t.MatchId, Wire.Move("dev-c", 1, 1, 1, 2)));
            // The 300 ms wait serves both sockets, so the second check needs none. Both also cover
            // the refused moves of the loop above.
            Assert.Empty(await t.Agent.UnseenAfterAsync("a", "move", 300));
            Assert.Empty(await t.Agent.UnseenAfterAsync("b", "move", 0));

            // The first input relayed is still tick 1: nothing refused took a number.
            Assert.Equal(1, Wire.TickNumber(await t.PlayAsync()));
        }

        [Fact]
        public async Task A_board_that_reports_another_checksum_is_recorded_at_its_first_differing_tick()
        {
            await using var t = await Table.StartAsync();
            // Three plays produce ticks 1 to 3, the ones reported on below.
            for (int i = 0; i < 3; i++) await t.PlayAsync();
            string Report(int tick, string sum) => "{\"matchId\":\"" + t.MatchId + "\",\"tickNumber\":" + tick + ",\"checksum\":\"" + sum + "\"}";
            // The true checksums for ticks 1 and 2 must leave no mark, or the recorded tick would
            // not be 3.
            t.Agent.Emit("a", "checksum", Report(1, t.Twin.Checksum(1)));
            t.Agent.Emit("b", "checksum", Report(2, t.Twin.Checksum(2)));
            t.Agent.Emit("b", "checksum", Report(3, "0123456789abcdef")); // a board that lies, or went its own way
            // The report is handled in its own time, so the match is polled for up to 5 seconds;
            // if nothing is recorded by then, the checks below fail.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (t.Hub.FindMatch(t.MatchId)!.FirstDesync == null && DateTime.UtcNow < deadline) await Task.Delay(20);
            t.Agent.Emit("a", "checksum", Report(3, "fedcba9876543210")); // only the first divergence is kept
            // Gives the later report time to arrive, so an overwritten record would show.
            await Task.Delay(200);
            var d = t.Hub.FindMatch(t.MatchId)!.FirstDesync!;
            Assert.Equal((3, "dev-b", "0123456789abcdef", t.Twin.Checksum(3)), (d.TickNumber, d.DeviceId, d.Theirs, d.Ours));
            // The log is flushed first, so that the stored record can be expected to hold the
            // divergence too.
            await t.Server.Host.Services.GetRequiredService<MatchLog>().FlushAsync();
            var stored = await t.Server.Host.Services.GetRequiredService<IMatchRecords>().LoadAsync(t.MatchId);
            Assert.Equal((3, "dev-b"), (stored.FirstDesync!.TickNumber, stored.FirstDesync.DeviceId));
        }

        [Fact]
        public async Task A_turn_nobody_ends_is_timed_out_by_the_server()
        {
            // A turn limit of 800 ms lets the time-out fall well inside the 5000 ms waits below.
            await using var t = await Table.StartAsync("--Pelmaviston:Events:ServerTimeoutMs=800");
            await t.PlayAsync();
            // Kept from before the time-out, to compare with the side to move after it.
            var mover = t.Twin.Mover;
            // Both boards fall silent: the server itself ends the turn of the side to move.
            var onA = await t.Agent.WaitAsync("a", "time-out", 5000);
            var onB = await t.Agent.WaitAsync("b", "time-out", 5000);
            Assert.Equal(onA.GetRawText(), onB.GetRawText());
            Assert.Equal(mover, onA.GetProperty("data").GetProperty("deviceId").GetString());
            // The one play was tick 1, so the time-out is tick 2: it is numbered in the same
            // sequence as the players' inputs.
            Assert.Equal(2, Wire.TickNumber(onA));
            // The twin accepts the server's time-out like any other tick, and the turn passes to
            // the other side.
            t.Twin.Take("time-out", onA);
            Assert.NotEqual(mover, t.Twin.Mover);
        }
    }
}
