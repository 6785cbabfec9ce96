/*
 * Checks who hears presence questions and friend records, and what the store holds afterwards.
 * StartAsync adds four users and connects the first three as sockets a, b and c, so user 4 is
 * known but offline. The tests then emit hand-written JSON from one socket and look at the others.
 * Silence is checked by waiting a fixed time, so a message that came later than that would go
 * unnoticed.
 */
namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>Presence questions and friendships, routed only on behalf of the socket's own user.</summary>
    public class SocialTests
    {
        static async Task<(EventTestServer, NodeAgent)> StartAsync()
        {
            // Both objects pass to the caller, who has to dispose them.
            var server = await new EventTestServer().StartAsync();
            var agent = await NodeAgent.StartAsync(server.Url);
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            // A name outside ASCII, so the raw text compared in the befriending test also shows
            // that it arrives unescaped.
            server.Store.AddUser(2, "dev-b", "بهار", "TAGB");
            server.Store.AddUser(3, "dev-c", "Cyrus", "TAGC");
            server.Store.AddUser(4, "dev-d", "Dana", "TAGD");
            // The sockets connect after the users are added, so the accounts exist when the server
            // checks them.
            foreach (var id in new[] { "a", "b", "c" }) Assert.True(await agent.ConnectAsync(id, server.Auth("dev-" + id)));
            return (server, agent);
        }

        [Fact]
        public async Task A_friends_state_is_asked_of_the_friend_and_the_server_answers_offline_itself_when_it_cannot_ask()
        {
            var (server, agent) = await StartAsync();
            // Disposal runs in reverse order: the client process ends before the server it talks
            // to.
            await using var _s = server;
            await using var _a = agent;
            server.Store.MakeFriends(1, 2);
            server.Store.MakeFriends(1, 4);

            // The event names cross over: the question leaves as player-state and reaches the
            // friend as set-player-state, and the answer goes back the other way round.
            agent.Emit("a", "player-state", "{\"originId\":1,\"friendId\":2}");
            Assert.Equal("{\"originId\":1,\"friendId\":2}", (await agent.WaitAsync("b", "set-player-state")).GetRawText());
            agent.Emit("b", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":2}");
            Assert.Equal("{\"originId\":1,\"userId\":2,\"userState\":2}", (await agent.WaitAsync("a", "player-state")).GetRawText());

            // Friend 4 is not connected; 3 is connected but no friend, so is not asked and looks offline.
            agent.Emit("a", "player-state", "{\"originId\":1,\"friendId\":4}");
            Assert.Equal("{\"originId\":1,\"userId\":4,\"userState\":0}", (await agent.WaitAsync("a", "player-state")).GetRawText());
            agent.Emit("a", "player-state", "{\"originId\":1,\"friendId\":3}");
            // The same answer as for an offline friend, so the asker cannot tell that user 3 is
            // connected.
            Assert.Equal("{\"originId\":1,\"userId\":3,\"userState\":0}", (await agent.WaitAsync("a", "player-state")).GetRawText());
            // Socket c heard nothing, so the state 0 above came from the server itself.
            Assert.Empty(await agent.UnseenAfterAsync("c", "set-player-state", 200));

            // An answer nobody asked for, or one about somebody else, is not passed on.
            agent.Emit("b", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":1}");
            // Socket c is user 3 but reports on user 2.
            agent.Emit("c", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":1}");
            Assert.Empty(await agent.UnseenAfterAsync("a", "player-state", 300));
        }

        [Fact]
        public async Task Befriending_by_tag_reaches_the_asked_user_and_acceptance_and_removal_reach_both()
        {
            var (server, agent) = await StartAsync();
            await using var _s = server;
            await using var _a = agent;

            // The tag is stored as TAGB and asked for as tagb: case does not matter.
            agent.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"tagb\"}");
            var request = await agent.WaitAsync("b", "friend-add");
            // A sent only an id and a tag; the server looked up the friend's id and both names.
            Assert.Equal("{\"userId\":1,\"userName\":\"Ali\",\"friendId\":2,\"friendName\":\"بهار\"}", request.GetRawText());
            Assert.True(server.Store.HasRequest(1, 2));
            // The sender gets no copy of its own request.
            Assert.Empty(await agent.UnseenAfterAsync("a", "friend-add", 100));

            // The ids keep the roles of the request: userId 1 asked and friendId 2 accepts,
            // although it is now user 2 who sends.
            agent.Emit("b", "friend-accept", "{\"userId\":1,\"friendId\":2}");
            var friendA = await agent.WaitAsync("a", "friend-accept");
            var friendB = await agent.WaitAsync("b", "friend-accept");
            // B sent bare ids, yet the record comes back with the names, the same as in the
            // request.
            Assert.Equal(request.GetRawText(), friendA.GetRawText());
            Assert.Equal(friendA.GetRawText(), friendB.GetRawText());
            Assert.True(await server.Store.AreFriendsAsync(1, 2));

            // The full record is sent back as it was received, so the names are allowed in a
            // removal.
            agent.Emit("a", "friend-remove", friendA.GetRawText());
            await agent.WaitAsync("a", "friend-remove");
            await agent.WaitAsync("b", "friend-remove");
            Assert.False(await server.Store.AreFriendsAsync(1, 2));

            agent.Emit("c", "friend-add", "{\"userId\":3,\"friendTag\":\"TAGA\"}");
            await agent.WaitAsync("a", "friend-add");
            // The roles hold for a rejection too: 3 asked, 1 rejects, and the asker is told.
            agent.Emit("a", "friend-reject", "{\"userId\":3,\"friendId\":1}");
            await agent.WaitAsync("c", "friend-reject");
            Assert.False(server.Store.HasRequest(3, 1));
        }

        [Fact]
        public async Task Requests_to_oneself_or_an_unknown_tag_go_nowhere_and_crossing_requests_make_friends()
        {
            var (server, agent) = await StartAsync();
            await using var _s = server;
            await using var _a = agent;

            agent.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"TAGA\"}");
            agent.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"NOBODY\"}");
            // One wait covers both requests; neither is echoed to A as a request.
            Assert.Empty(await agent.UnseenAfterAsync("a", "friend-add", 300));
            Assert.False(server.Store.HasRequest(1, 1));

            // Asked twice, the request is still one.
            agent.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"TAGB\"}");
            await agent.WaitAsync("b", "friend-add");
            agent.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"TAGB\"}");
            // The repeat is delivered to B again, not swallowed.
            await agent.WaitAsync("b", "friend-add");
            Assert.True(server.Store.HasRequest(1, 2));

            // B asks A back before answering: that is a yes, heard by both, and no request is left.
            agent.Emit("b", "friend-add", "{\"userId\":2,\"friendTag\":\"TAGA\"}");
            var toA = await agent.WaitAsync("a", "friend-accept");
            var toB = await agent.WaitAsync("b", "friend-accept");
            Assert.Equal(toA.GetRawText(), toB.GetRawText());
            Assert.True(await server.Store.AreFriendsAsync(1, 2));
            // Both directions are checked: the first request must be cleared and the crossing one
            // must not be stored.
            Assert.False(server.Store.HasRequest(1, 2));
            Assert.False(server.Store.HasRequest(2, 1));
            // A hears of the crossing request only as an acceptance, not as a new request.
            Assert.Empty(await agent.UnseenAfterAsync("a", "friend-add", 200));

            // Friends already: a further request changes nothing.
            agent.Emit("b", "friend-add", "{\"userId\":2,\"friendTag\":\"TAGA\"}");
            Assert.Empty(await agent.UnseenAfterAsync("a", "friend-add", 300));
        }

        /// <summary>
        /// Socket c is user 3, and each row puts another user's id where the sender's own belongs.
        /// In the second row, for example, user 4 asked user 1, so only user 1 may accept; c sends
        /// that acceptance, and A must not hear of it.
        /// </summary>
        public static TheoryData<string, string, string, string> Forged => new()
        {
            // event sent by "c", the argument, the socket that must hear nothing, the event it must not get
            { "friend-add", "{\"userId\":4,\"friendTag\":\"TAGB\"}", "b", "friend-add" },
            { "friend-accept", "{\"userId\":4,\"friendId\":1}", "a", "friend-accept" },
            { "friend-remove", "{\"userId\":1,\"userName\":\"Ali\",\"friendId\":2,\"friendName\":\"b\"}", "b", "friend-remove" },
            { "player-state", "{\"originId\":1,\"friendId\":2}", "b", "set-player-state" },
            { "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":1}", "a", "player-state" },
        };

        [Theory]
        [MemberData(nameof(Forged))]
        public async Task Records_claiming_another_users_id_are_dropped(string eventName, string argument, string victim, string victimEvent)
        {
            var (server, agent) = await StartAsync();
            await using var _s = server;
            await using var _a = agent;
            // The friendship and the open request give the forged records something to act on:
            // without them a removal or an acceptance would be dropped anyway and the test would
            // prove nothing.
            server.Store.MakeFriends(1, 2);
            server.Store.AddRequest(4, 1);

            agent.Emit("c", eventName, argument);
            Assert.Empty(await agent.UnseenAfterAsync(victim, victimEvent, 400));
            // These hold for all rows, but each has one that threatens it: the forged removal
            // would break the friendship, the acceptance would use up request 4 to 1, and the
            // forged request would create 4 to 2.
            Assert.True(await server.Store.AreFriendsAsync(1, 2));
            Assert.True(server.Store.HasRequest(4, 1));
            Assert.False(server.Store.HasRequest(4, 2));
        }
    }
}
