/*
 * Checks how searches turn into matches: by arena name, with a computer opponent after a wait, or
 * by invitation between friends. StartAsync gives each test a server and a number of connected
 * users; the test then emits searches or invitations and looks at the join lists and rejections
 * that come back. Where nothing should happen, UnseenAfterAsync waits a while and must find no
 * such event. The first test needs no server and asks the referee directly how many turns an arena
 * plays.
 */
using System.Text.Json;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Pairing by match name, the computer opponent and leaving the search.</summary>
    public class MatchmakingTests
    {
        /// <summary>
        /// The number in the name picks the arena only for normal matches: normal_1 gives 3 turns
        /// and normal_2 gives 4. invite_7 gives the first arena's 3, whether the first player has 0
        /// trophies or 1500.
        /// </summary>
        [Theory]
        [InlineData("normal_1", 0, 3)]
        [InlineData("normal_2", 0, 4)]
        [InlineData("invite_7", 0, 3)]
        [InlineData("invite_7", 1500, 3)] // friends of any two arenas play the first arena's turns, as both clients do
        public void The_referee_counts_the_turns_of_the_search_arena_and_a_friendly_match_those_of_the_first(string name, int firstTrophy, int turns)
        {
            var users = new List<Models.TinyUser> { new() { deviceId = "a", boosterId = 1 }, new() { deviceId = "b", boosterId = 1 } };
            var referee = Pelmaviston.Server.Events.MatchReferee.For(users, name, Pelmaviston.Server.Catalog.GameCatalog.LoadEmbedded(), firstTrophy);
            Assert.Equal(turns, referee.State.setup.arenaTurns);
        }

        static async Task<(EventTestServer, NodeAgent)> StartAsync(int users, Action<Pelmaviston.Server.Events.EventServerOptions> configure = null)
        {
            var server = await new EventTestServer(configure).StartAsync();
            var agent = await NodeAgent.StartAsync(server.Url);
            // Numbers become letters: user 1 is client a with device dev-a, name "User a" and tag
            // TAGA, user 2 is b, and so on. The tests name users by number in the store and by
            // letter on the agent, so the two must stay in step.
            for (var i = 1; i <= users; i++)
            {
                var id = ((char)('a' + i - 1)).ToString();
                server.Store.AddUser((uint)i, "dev-" + id, "User " + id, "TAG" + id.ToUpperInvariant());
                Assert.True(await agent.ConnectAsync(id, server.Auth("dev-" + id)));
            }
            return (server, agent);
        }

        [Fact]
        public async Task A_lone_player_gets_the_computer_opponent_second_after_the_wait_and_other_arenas_stay_apart()
        {
            // With a single character listed, the computer's pick can only be 7.
            var (server, agent) = await StartAsync(2, o => o.BotCharacterIds = new uint[] { 7 });
            await using var _s = server;
            await using var _a = agent;

            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", boosterId: 3, characterId: 2));
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_2"));
            var started = DateTime.UtcNow;
            var join = await agent.WaitAsync("a", "join");
            // A lower bound only: it shows that the computer is not seated at once, while a person
            // could still turn up.
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(300));

            Assert.Equal(2, join.GetArrayLength());
            // The human sits at index 0 and the computer at 1; later tests read join[1] as the
            // computer on the strength of this.
            var (human, robot) = (join[0], join[1]);
            Assert.Equal("dev-a", human.GetProperty("deviceId").GetString());
            Assert.False(human.GetProperty("isBot").GetBoolean());
            Assert.Equal(2u, human.GetProperty("characterId").GetUInt32());
            Assert.Equal("robot", robot.GetProperty("deviceId").GetString());
            Assert.True(robot.GetProperty("isBot").GetBoolean());
            Assert.Equal(7u, robot.GetProperty("characterId").GetUInt32());
            Assert.Equal(human.GetProperty("matchId").GetString(), robot.GetProperty("matchId").GetString());
            // Names are compared in order, so a member that is renamed, added or moved fails here.
            Assert.Equal(new[] { "matchId", "deviceId", "name", "isBot", "boosterId", "characterId" },
                robot.EnumerateObject().Select(p => p.Name).ToArray());

            // The other arena's player was not paired with the first one: they got their own computer opponent.
            var other = await agent.WaitAsync("b", "join");
            Assert.NotEqual(human.GetProperty("matchId").GetString(), other[0].GetProperty("matchId").GetString());
        }

        [Fact]
        public async Task The_computer_opponent_never_wears_the_players_own_character_while_another_is_listed()
        {
            // A blind pick from two characters misses 2 half the time, and three misses in a row
            // have a chance of 1/2 x 1/2 x 1/2, or 1 in 8. Three searches therefore reveal a
            // missing rule far more often than one.
            var (server, agent) = await StartAsync(3, o => o.BotCharacterIds = new uint[] { 2, 7 });
            await using var _s = server;
            await using var _a = agent;

            // Three lone players in three arenas, each wearing character 2: a random pick would match one of them 7 times in 8.
            foreach (var (id, arena) in new[] { ("a", "normal_1"), ("b", "normal_2"), ("c", "normal_3") })
            {
                (await server.Store.FindUserByDeviceAsync("dev-" + id)).SelectedCharacter = 2;
                // The request names the same character that was just stored as chosen, so the
                // player wears 2 whether or not it counts as owned.
                agent.Emit(id, "startMatch", Wire.StartMatch("dev-" + id, arena, characterId: 2));
            }
            foreach (var id in new[] { "a", "b", "c" })
            {
                var join = await agent.WaitAsync(id, "join");
                Assert.Equal(7u, join[1].GetProperty("characterId").GetUInt32());
            }
        }

        [Fact]
        public async Task A_character_the_player_does_not_own_is_shown_as_the_one_they_have_chosen()
        {
            // Two people must meet: the computer must not take either on a machine slow to send the second request.
            var (server, agent) = await StartAsync(2, o => o.BotWaitMs = 20000);
            await using var _s = server;
            await using var _a = agent;
            (await server.Store.FindUserByDeviceAsync("dev-a")).SelectedCharacter = 2;
            // Keyed by user number: dev-a owns 1 and 2, dev-b owns 1 and 4.
            server.Store.Characters[1] = new uint[] { 1, 2 };
            server.Store.Characters[2] = new uint[] { 1, 4 };

            // a asks for 9, which it does not own, and must be shown with its chosen 2; b asks for
            // 4, which it owns, and keeps it.
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1", characterId: 9));
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1", characterId: 4));
            var join = await agent.WaitAsync("a", "join");
            var shown = join.EnumerateArray().ToDictionary(u => u.GetProperty("deviceId").GetString(), u => u.GetProperty("characterId").GetUInt32());
            Assert.Equal(2u, shown["dev-a"]);
            Assert.Equal(4u, shown["dev-b"]);
        }

        [Fact]
        public async Task Leaving_the_search_is_answered_and_no_match_follows()
        {
            var (server, agent) = await StartAsync(2);
            await using var _s = server;
            await using var _a = agent;

            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "normal_1"));
            agent.Emit("a", "reject", "\"\"");
            // The answer must arrive before b searches; until then a could still be waiting in the
            // same arena and be paired with b.
            await agent.WaitAsync("a", "reject");
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "normal_1"));
            var join = await agent.WaitAsync("b", "join");
            // b getting the computer shows that a was really taken out of the search.
            Assert.True(join[1].GetProperty("isBot").GetBoolean());
            Assert.Empty(await agent.UnseenAfterAsync("a", "join", 300));
        }

        public static TheoryData<string, string> Unusable => new()
        {
            { "another device's search", Wire.StartMatch("dev-b", "normal_1") },
            { "no match name", "{\"boosterId\":1,\"characterId\":1,\"deviceId\":\"dev-a\",\"matchName\":null,\"trophy\":0}" },
        };

        [Theory]
        [MemberData(nameof(Unusable))]
        public async Task A_search_not_made_for_the_sockets_own_device_starts_nothing(string why, string request)
        {
            _ = why;
            var (server, agent) = await StartAsync(2);
            await using var _s = server;
            await using var _a = agent;
            // Both rows go out on a's socket, so the first one names a device that is not the
            // sender's.
            agent.Emit("a", "startMatch", request);
            // A search started by mistake would show only after the wait for an opponent, so the
            // test has to allow time for it.
            Assert.Empty(await agent.UnseenAfterAsync("a", "join", 700));
            // b is checked as well, since the first row names its device; the time has already
            // passed, so no further wait is needed.
            Assert.Empty(await agent.UnseenAfterAsync("b", "join", 0));
        }

        [Fact]
        public async Task An_accepted_invitation_pairs_exactly_the_two_friends_and_nobody_else_can_use_its_name()
        {
            var (server, agent) = await StartAsync(3);
            await using var _s = server;
            await using var _a = agent;
            server.Store.MakeFriends(1, 2);

            // The name is deliberately false, so that the text b receives shows whether the server
            // put in its own.
            var invite = "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"someone else\",\"invitedId\":2}";
            agent.Emit("a", "invite-match", invite);
            var received = await agent.WaitAsync("b", "invite-match");
            // The inviter's name is the server's, whatever the client wrote.
            Assert.Equal("{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"User a\",\"invitedId\":2}", received.GetRawText());
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-a", "invite_2"));
            // A stranger who knows the name is turned away.
            agent.Emit("c", "startMatch", Wire.StartMatch("dev-c", "invite_2"));
            await agent.WaitAsync("c", "reject");
            // Outlasts the wait after which a normal search gets a computer opponent. Had one been
            // seated, a's first join would list it and the comparisons below would fail.
            await Task.Delay(server.Options.BotWaitMs + 200);

            agent.Emit("b", "invite-match-accept", received.GetRawText());
            // The acceptance is answered to b, who sent it, with the invitation unchanged; b
            // starts its search only after that.
            Assert.Equal(received.GetRawText(), (await agent.WaitAsync("b", "invite-match-accept")).GetRawText());
            agent.Emit("b", "startMatch", Wire.StartMatch("dev-b", "invite_2"));
            var joinA = await agent.WaitAsync("a", "join", 3000);
            var joinB = await agent.WaitAsync("b", "join");
            Assert.Equal(joinA.GetRawText(), joinB.GetRawText());
            Assert.Equal(new[] { "dev-a", "dev-b" }, joinA.EnumerateArray().Select(u => u.GetProperty("deviceId").GetString()).OrderBy(d => d).ToArray());
            // No computer opponent for a friendly match, however long the wait was.
            Assert.DoesNotContain(joinA.EnumerateArray(), u => u.GetProperty("isBot").GetBoolean());
        }

        [Fact]
        public async Task A_rejected_invitation_reaches_the_inviter_and_an_offline_or_stranger_invitation_is_turned_back()
        {
            var (server, agent) = await StartAsync(3);
            await using var _s = server;
            await using var _a = agent;
            server.Store.MakeFriends(1, 2);
            // Makes user 4 a friend without a connected client, so that being offline is the only
            // reason for refusal in that case.
            server.Store.MakeFriends(1, 4);

            agent.Emit("a", "invite-match", "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"a\",\"invitedId\":2}");
            // Taking this invitation also clears it from b's unread events, so the last check can
            // only find a later one.
            var invite = await agent.WaitAsync("b", "invite-match");
            agent.Emit("b", "invite-match-reject", invite.GetRawText());
            Assert.Equal(invite.GetRawText(), (await agent.WaitAsync("a", "invite-match-reject")).GetRawText());

            // User 4 is a friend but not connected; user 3 is connected but no friend.
            agent.Emit("a", "invite-match", "{\"matchName\":\"invite_4\",\"originId\":1,\"userName\":\"a\",\"invitedId\":4}");
            // Each refusal is awaited before the next invitation, so the two answers cannot be
            // confused.
            await agent.WaitAsync("a", "invite-match-reject");
            agent.Emit("a", "invite-match", "{\"matchName\":\"invite_3\",\"originId\":1,\"userName\":\"a\",\"invitedId\":3}");
            await agent.WaitAsync("a", "invite-match-reject");
            // Telling the inviter is not enough: the stranger must not have received the
            // invitation either.
            Assert.Empty(await agent.UnseenAfterAsync("c", "invite-match", 200));
            // A forged inviter is dropped outright.
            agent.Emit("c", "invite-match", "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"a\",\"invitedId\":2}");
            // The invitation names user 1 but came from c, who is user 3. Users 1 and 2 are
            // friends, so only the sender's identity can stop it.
            Assert.Empty(await agent.UnseenAfterAsync("b", "invite-match", 300));
        }
    }
}
