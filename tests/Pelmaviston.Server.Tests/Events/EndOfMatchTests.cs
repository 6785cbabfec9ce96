/*
 * Plays matches through a running event server over client sockets and checks both the events each
 * player hears and the match records left in the server's store. Two-player tests start from
 * MatchRelayTests.PairAsync, which hands back the server, the agent, the match id and the join
 * payload; the robot test starts its own server with one player. A test then sends endMatch
 * reports or closes a socket, and reads the store through RecordedSettledAsync, because emitting a
 * report does not wait for its result. Later steps send more input to the finished match and check
 * that the record has not changed.
 */
using System.Text.Json;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Crediting once per match, whatever reports arrive, and the server ending an abandoned match.</summary>
    public class EndOfMatchTests
    {
        /// <summary>
        /// Takes the device ids in the order of the join array, which the record must repeat as
        /// player one and player two. Reading them from join means no test assumes that dev-a holds
        /// the first seat.
        /// </summary>
        static (string first, string second) Seats(JsonElement join) =>
            (join[0].GetProperty("deviceId").GetString()!, join[1].GetProperty("deviceId").GetString()!);

        public static TheoryData<string, string[], string, string> Reports => new()
        {
            // reports as "reporter:winner", the winner credited (null: nobody), a word the record's note holds
            { "both name the same winner, one twice", new[] { "a:dev-a", "b:dev-a", "a:dev-a" }, "dev-a", "agree" },
            { "each names itself", new[] { "a:dev-a", "b:dev-b" }, null, "disagree" },
            { "only one player reports", new[] { "b:dev-b" }, "dev-b", "did not report" },
        };

        [Theory]
        [MemberData(nameof(Reports))]
        public async Task A_human_match_is_recorded_once_and_disagreeing_reports_credit_nobody(string why, string[] reports, string winner, string note)
        {
            // The text only labels the case in the test results; the discard counts as a use of
            // the parameter.
            _ = why;
            var (server, agent, matchId, join) = await MatchRelayTests.PairAsync();
            // Disposal runs in reverse order of declaration, so the agent closes its sockets
            // before the server stops.
            await using var _s = server;
            await using var _a = agent;
            var (first, second) = Seats(join);

            foreach (var r in reports)
            {
                // "b:dev-b" becomes an endMatch sent on socket "b" that names dev-b as the winner.
                var parts = r.Split(':');
                agent.Emit(parts[0], "endMatch", Wire.Message(server, matchId, Wire.EndMatch(matchId, parts[1], first, second)));
            }
            // When a report is missing, the record comes only after the server has waited
            // ReportWaitMs for it, so the allowance must be longer than that: 400 + 300 = 700 ms
            // with the test server's default.
            var recorded = Assert.Single(await server.Store.RecordedSettledAsync(server.Options.ReportWaitMs + 300));
            Assert.Equal(matchId, recorded.MatchId);
            Assert.Equal("normal_1", recorded.MatchName);
            Assert.Equal((first, second), (recorded.PlayerOneDeviceId, recorded.PlayerTwoDeviceId));
            Assert.Equal(winner, recorded.WinnerDeviceId);
            Assert.Contains(note, recorded.Note);
            Assert.Equal(1, server.Store.RecordCalls);
            // A player whose board never ended the match hears the server's end.
            var silent = new[] { "a", "b" }.Where(s => !reports.Any(r => r.StartsWith(s + ":"))).ToList();
            // Only the third case leaves someone silent: its one report comes from "b", so "a"
            // must hear an end-match naming dev-b. In the disagreeing case both players reported,
            // so the null winner is not compared here.
            foreach (var s in silent) Assert.Equal(winner, (await agent.WaitAsync(s, "end-match")).GetProperty("deviceId").GetString());

            // The match is over: its inputs are no longer relayed, each is answered to its sender (whose board may
            // have played it), the result stands, and a rejoin finds nothing to replay.
            foreach (var (ev, data) in new[] { ("move", Wire.Move("dev-a", 1, 1, 1, 2)), ("time-out", "{\"deviceId\":\"" + first + "\",\"timeoutIndex\":1}") })
            {
                agent.Emit("a", ev, Wire.Message(server, matchId, data));
                var refused = await agent.WaitAsync("a", "input-refused");
                // The refusal names the match and the event, so a client can tell which of its
                // inputs was turned down.
                Assert.Equal((matchId, ev, "the match has ended"),
                    (refused.GetProperty("matchId").GetString(), refused.GetProperty("eventName").GetString(), refused.GetProperty("reason").GetString()));
            }
            agent.Emit("a", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", matchId));
            Assert.Equal("[]", (await agent.WaitAsync("a", "reJoin")).GetRawText());
            // No extra wait is needed here: the refusals and the reJoin answer were awaited first,
            // which gave a stray relay time to reach "b".
            Assert.Empty(await agent.UnseenAfterAsync("b", "move", 0));
            Assert.Empty(await agent.UnseenAfterAsync("b", "time-out", 0));
            // Repeated after the late inputs and the rejoin, to show that none of them caused a
            // second record or changed the winner.
            Assert.Equal(1, server.Store.RecordCalls);
            Assert.Equal(winner, server.Store.Recorded.Single().WinnerDeviceId);
        }

        [Fact]
        public async Task A_robot_match_is_credited_on_its_one_report_and_a_report_about_other_players_is_ignored()
        {
            await using var server = await new EventTestServer().StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var agent = await NodeAgent.StartAsync(server.Url);
            Assert.True(await agent.ConnectAsync("a", server.Auth("dev-a")));
            // Nobody else asks for this match, so the join that arrives seats dev-a against a
            // robot.
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1"));
            var join = await agent.WaitAsync("a", "join");
            var matchId = join[0].GetProperty("matchId").GetString()!;

            // The match id and hash are right and only the player dev-x is foreign, so the seats
            // are what this report fails on. It must not use up the match's one report either: the
            // next one still counts.
            agent.Emit("a", "endMatch", Wire.Message(server, matchId, Wire.EndMatch(matchId, "dev-x", "dev-a", "dev-x")));
            await Task.Delay(200);
            Assert.Empty(server.Store.Recorded);

            agent.Emit("a", "endMatch", Wire.Message(server, matchId, Wire.EndMatch(matchId, "robot", "dev-a", "robot")));
            // This contradicts the report just before it. The first one has already decided the
            // match, so the winner stays "robot" and the store is called once.
            agent.Emit("a", "endMatch", Wire.Message(server, matchId, Wire.EndMatch(matchId, "dev-a", "dev-a", "robot")));
            var recorded = Assert.Single(await server.Store.RecordedSettledAsync(300));
            Assert.Equal("robot", recorded.WinnerDeviceId);
            Assert.Equal(1, server.Store.RecordCalls);
        }

        [Fact]
        public async Task A_player_who_stays_away_loses_by_the_servers_end_match_credited_once()
        {
            // Shortens the absence limit from the test server's 5000 ms to 500 ms, so the 3000 ms
            // wait for end-match below has ample room.
            var (server, agent, matchId, join) = await MatchRelayTests.PairAsync(o => o.AbandonAfterMs = 500);
            await using var _s = server;
            await using var _a = agent;
            var (first, second) = Seats(join);

            agent.Close("a");
            Assert.True((await agent.WaitAsync("b", "player-status")).GetProperty("isDisconnect").GetBoolean());
            var end = await agent.WaitAsync("b", "end-match", 3000);
            // The comparison is on raw JSON, so field order and every value must match. The
            // replacements swap the booster id 2 in the expected text for the id each seat really
            // has in join.
            Assert.Equal(Wire.EndMatch(matchId, "dev-b", first, second).Replace("\"playerOneBoosterId\":2", "\"playerOneBoosterId\":" + join[0].GetProperty("boosterId").GetUInt32())
                    .Replace("\"playerTwoBoosterId\":2", "\"playerTwoBoosterId\":" + join[1].GetProperty("boosterId").GetUInt32()),
                end.GetRawText());

            // Coming back too late, the player is told how the match ended instead of waiting in it.
            Assert.True(await agent.ConnectAsync("a-again", server.Auth("dev-a")));
            // The returning player uses a new socket name, so the answers awaited below cannot be
            // mixed up with events from the closed "a".
            agent.Emit("a-again", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", matchId));
            Assert.Equal("[]", (await agent.WaitAsync("a-again", "reJoin")).GetRawText());
            Assert.Equal(end.GetRawText(), (await agent.WaitAsync("a-again", "end-match")).GetRawText());
            Assert.Equal("{\"matchId\":\"" + matchId + "\",\"reason\":\"ended\"}", (await agent.WaitAsync("a-again", "match-gone")).GetRawText());
            // A match the server has never heard of (expired, lost with its data) is gone too.
            agent.Emit("a-again", "forceJoin", Wire.ForceJoin("dev-a", "normal_1", "no-such-match"));
            Assert.Equal("{\"matchId\":\"no-such-match\",\"reason\":\"unknown\"}", (await agent.WaitAsync("a-again", "match-gone")).GetRawText());

            // The player who stayed may still report the end on their own. This report agrees with
            // the server's result, and the store must still hold one record from one call.
            agent.Emit("b", "endMatch", Wire.Message(server, matchId, Wire.EndMatch(matchId, "dev-b", first, second)));
            var recorded = Assert.Single(await server.Store.RecordedSettledAsync(server.Options.ReportWaitMs + 300));
            Assert.Equal("dev-b", recorded.WinnerDeviceId);
            Assert.Contains("dev-a stayed away", recorded.Note);
            Assert.Equal(1, server.Store.RecordCalls);
        }
    }
}
