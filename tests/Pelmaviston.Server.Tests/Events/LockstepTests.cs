namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>An opponent's time-out report never overtakes the inputs of the player it is about.</summary>
    public class LockstepTests
    {
        [Fact]
        public async Task The_opponents_report_waits_while_the_player_still_plays_and_gives_way_to_the_players_own()
        {
            var (server, agent, matchId, _) = await MatchRelayTests.PairAsync(o => o.TimeoutGraceMs = 3000);
            await using var _s = server;
            await using var _a = agent;

            var reportByB = Wire.Timeout("dev-a", 1);
            agent.EmitWithAck("b", "time-out", Wire.Message(server, matchId, reportByB));
            await agent.WaitAsync("b", "ack:time-out");
            await Task.Delay(300);
            // "a" was still resolving its last swap; it arrives after the report but is relayed first.
            var lateMove = Wire.Move("dev-a", 2, 2, 2, 3);
            agent.Emit("a", "move", Wire.Message(server, matchId, lateMove));
            await Task.Delay(300);
            var ownReport = "{\"deviceId\":\"dev-a\",\"timeoutIndex\":1,\"note\":\"own\"}";
            agent.Emit("a", "time-out", Wire.Message(server, matchId, ownReport));

            var move = await agent.WaitAsync("b", "move");
            var timeout = await agent.WaitAsync("b", "time-out");
            Assert.Equal(1, Wire.TickNumber(move));
            Assert.Equal("{\"tickNumber\":2,\"tickType\":2,\"data\":" + ownReport + "}", timeout.GetRawText());
            // The held report is settled by the player's own: nothing is left to follow it.
            var match = server.Hub.FindMatch(matchId)!;
            lock (match) Assert.Empty(match.HeldTimeouts);
            Assert.Empty(await agent.UnseenAfterAsync("b", "time-out", 300));
            Assert.Single(await agent.UnseenAfterAsync("a", "time-out", 0));
        }

        [Fact]
        public async Task The_opponents_report_is_relayed_once_the_player_stays_silent_and_dropped_if_the_player_passes_the_turn()
        {
            var (server, agent, matchId, _) = await MatchRelayTests.PairAsync(o => o.TimeoutGraceMs = 500);
            await using var _s = server;
            await using var _a = agent;

            var started = DateTime.UtcNow;
            agent.Emit("b", "time-out", Wire.Message(server, matchId, Wire.Timeout("dev-a", 1)));
            var relayed = await agent.WaitAsync("a", "time-out");
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(450));
            Assert.Equal(1, Wire.TickNumber(relayed));

            // The next report is made moot by the player's own board passing the turn.
            agent.EmitWithAck("b", "time-out", Wire.Message(server, matchId, Wire.Timeout("dev-a", 2)));
            await agent.WaitAsync("b", "ack:time-out");
            agent.Emit("a", "change-turn", Wire.Message(server, matchId, "null"));
            Assert.Empty(await agent.UnseenAfterAsync("a", "time-out", 900));
            // A player's report about itself is never held.
            agent.Emit("b", "time-out", Wire.Message(server, matchId, Wire.Timeout("dev-b", 2)));
            Assert.Equal(2, Wire.TickNumber(await agent.WaitAsync("a", "time-out", 300)));
        }

        [Fact]
        public async Task An_opponents_report_before_the_turn_has_lasted_its_time_waits_until_it_has()
        {
            var (server, agent, matchId, _) = await MatchRelayTests.PairAsync(o => { o.TimeoutGraceMs = 200; o.OpponentTimeoutAfterMs = 2000; });
            await using var _s = server;
            await using var _a = agent;

            // The mover stays silent, but the turn is young: a report of its end at once would take the turn of a player still thinking.
            var started = DateTime.UtcNow;
            agent.Emit("b", "time-out", Wire.Message(server, matchId, Wire.Timeout("dev-a", 1)));
            Assert.Empty(await agent.UnseenAfterAsync("a", "time-out", 1000));
            var relayed = await agent.WaitAsync("a", "time-out", 5000);
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(1500));
            Assert.Equal(1, Wire.TickNumber(relayed));
        }
    }
}
