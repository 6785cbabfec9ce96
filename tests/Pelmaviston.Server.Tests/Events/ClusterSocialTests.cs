namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// Two nodes sharing one real Redis and one store: presence questions, friend requests and invitations reach a
    /// user connected to the other node, and a user who left is offline on both.
    /// </summary>
    public class ClusterSocialTests
    {
        [SkippableFact]
        public async Task A_friend_on_the_other_node_is_asked_and_befriended_there_and_offline_once_gone()
        {
            await using var redis = await RedisProcess.StartAsync();
            var store = new MemoryEventStore();
            store.AddUser(1, "dev-a", "Ali", "TAGA");
            store.AddUser(2, "dev-b", "بهار", "TAGB");
            store.AddUser(3, "dev-c", "Cyrus", "TAGC");
            store.MakeFriends(1, 2);
            await using var nodes = await TwoNodes.StartAsync(redis, store, "b", "c");
            var (nodeA, nodeB, onA, onB) = nodes;

            onA.Emit("a", "player-state", "{\"originId\":1,\"friendId\":2}");
            Assert.Equal("{\"originId\":1,\"friendId\":2}", (await onB.WaitAsync("b", "set-player-state")).GetRawText());
            onB.Emit("b", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":2}");
            Assert.Equal("{\"originId\":1,\"userId\":2,\"userState\":2}", (await onA.WaitAsync("a", "player-state")).GetRawText());
            // The question was answered once; a second answer goes nowhere.
            onB.Emit("b", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":1}");
            Assert.Empty(await onA.UnseenAfterAsync("a", "player-state", 300));

            onA.Emit("a", "friend-add", "{\"userId\":1,\"friendTag\":\"tagc\"}");
            Assert.Equal("{\"userId\":1,\"userName\":\"Ali\",\"friendId\":3,\"friendName\":\"Cyrus\"}", (await onB.WaitAsync("c", "friend-add")).GetRawText());
            onB.Emit("c", "friend-accept", "{\"userId\":1,\"friendId\":3}");
            await onA.WaitAsync("a", "friend-accept");
            await onB.WaitAsync("c", "friend-accept");

            onB.Close("b");
            await onB.WaitAsync("b", "disconnect");
            for (var attempt = 0; ; attempt++)
            {
                onA.Emit("a", "player-state", "{\"originId\":1,\"friendId\":2}");
                var answer = (await onA.WaitAsync("a", "player-state")).GetRawText();
                if (answer == "{\"originId\":1,\"userId\":2,\"userState\":0}") break;
                Assert.True(attempt < 20, "still not offline: " + answer);
                await Task.Delay(100);
            }
        }

        [SkippableFact]
        public async Task After_Redis_restarts_empty_a_friend_on_the_other_node_looks_offline_and_then_is_asked_again()
        {
            await using var redis = await RedisProcess.StartAsync();
            await using var nodes = await TwoNodes.StartAsync(redis, TwoFriends(), "b");
            var (nodeA, nodeB, onA, onB) = nodes;

            await redis.RestartAsync();

            // While the leases are gone the friend is answered offline, never left unanswered; once the node has
            // renewed them, and its subscription is back, the friend is asked again.
            for (var attempt = 0; ; attempt++)
            {
                Assert.True(attempt < 50, "the friend was never asked again after the restart");
                onA.Emit("a", "player-state", "{\"originId\":1,\"friendId\":2}");
                // Either the friend is asked or the asker hears "offline", whichever comes: a question can reach the
                // friend late on a loaded machine, and a lookup caught by the outage fails only at the Redis client's
                // own deadline (5 s) for each of the lookup's calls (up to three), then answers offline.
                List<System.Text.Json.JsonElement> asked = new(), answered = new();
                for (var waited = 0; waited < 400 && asked.Count == 0 && answered.Count == 0; waited++)
                {
                    asked = await onB.UnseenAfterAsync("b", "set-player-state", 50);
                    answered = await onA.UnseenAfterAsync("a", "player-state", 0);
                }
                if (asked.Count > 0) break;
                Assert.Equal("{\"originId\":1,\"userId\":2,\"userState\":0}", Assert.Single(answered).GetRawText());
            }
            onB.Emit("b", "set-player-state", "{\"originId\":1,\"userId\":2,\"userState\":2}");
            Assert.Equal("{\"originId\":1,\"userId\":2,\"userState\":2}", (await onA.WaitAsync("a", "player-state")).GetRawText());
        }

        [SkippableFact]
        public async Task An_invitation_to_a_friend_on_the_other_node_is_shown_answered_and_played_and_a_rejection_gets_back()
        {
            await using var redis = await RedisProcess.StartAsync();
            var store = new MemoryEventStore();
            store.AddUser(1, "dev-a", "Ali", "TAGA");
            store.AddUser(2, "dev-b", "بهار", "TAGB");
            store.AddUser(3, "dev-c", "Cyrus", "TAGC");
            store.MakeFriends(1, 2);
            store.MakeFriends(1, 3);
            await using var nodes = await TwoNodes.StartAsync(redis, store, "b", "c");
            var (nodeA, nodeB, onA, onB) = nodes;

            onA.Emit("a", "invite-match", "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"x\",\"invitedId\":2}");
            var received = await onB.WaitAsync("b", "invite-match");
            Assert.Equal("{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"Ali\",\"invitedId\":2}", received.GetRawText());
            onA.Emit("a", "startMatch", Wire.StartMatch("dev-a", "invite_2"));
            await Task.Delay(nodeA.Options.BotWaitMs + 200);
            onB.Emit("b", "invite-match-accept", received.GetRawText());
            Assert.Equal(received.GetRawText(), (await onB.WaitAsync("b", "invite-match-accept")).GetRawText());
            onB.Emit("b", "startMatch", Wire.StartMatch("dev-b", "invite_2"));
            var joinA = await onA.WaitAsync("a", "join", 3000);
            Assert.Equal(joinA.GetRawText(), (await onB.WaitAsync("b", "join")).GetRawText());
            Assert.Equal(new[] { "dev-a", "dev-b" }, joinA.EnumerateArray().Select(u => u.GetProperty("deviceId").GetString()).OrderBy(d => d).ToArray());
            Assert.DoesNotContain(joinA.EnumerateArray(), u => u.GetProperty("isBot").GetBoolean());

            // Another friend on the other node says no: the inviter hears it.
            Assert.True(await onA.ConnectAsync("a2", nodeA.Auth("dev-a")));
            onA.Emit("a2", "invite-match", "{\"matchName\":\"invite_3\",\"originId\":1,\"userName\":\"x\",\"invitedId\":3}");
            var second = await onB.WaitAsync("c", "invite-match");
            onB.Emit("c", "invite-match-reject", second.GetRawText());
            Assert.Equal(second.GetRawText(), (await onA.WaitAsync("a2", "invite-match-reject")).GetRawText());
        }

        [SkippableFact]
        public async Task An_invitation_to_a_friend_on_the_other_node_is_void_once_they_drop_off_and_the_inviter_hears_it()
        {
            await using var redis = await RedisProcess.StartAsync();
            await using var nodes = await TwoNodes.StartAsync(redis, TwoFriends(), "b");
            var (nodeA, nodeB, onA, onB) = nodes;

            onA.Emit("a", "invite-match", "{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"x\",\"invitedId\":2}");
            var shown = await onB.WaitAsync("b", "invite-match");
            onA.Emit("a", "startMatch", Wire.StartMatch("dev-a", "invite_2"));
            onB.Close("b");
            await onB.WaitAsync("b", "disconnect");
            Assert.Equal(shown.GetRawText(), (await onA.WaitAsync("a", "invite-match-reject", 3000)).GetRawText());

            // Back on the other node, the answer to the old invitation finds none: no match is formed from it.
            Assert.True(await onB.ConnectAsync("b2", nodeB.Auth("dev-b")));
            onB.Emit("b2", "invite-match-accept", shown.GetRawText());
            Assert.Empty(await onB.UnseenAfterAsync("b2", "invite-match-accept", 500));
            Assert.Empty(await onA.UnseenAfterAsync("a", "join", 0));
        }

        /// <summary>A store of two friends: "dev-a" (user 1) and "dev-b" (user 2).</summary>
        static MemoryEventStore TwoFriends()
        {
            var store = new MemoryEventStore();
            store.AddUser(1, "dev-a", "Ali", "TAGA");
            store.AddUser(2, "dev-b", "بهار", "TAGB");
            store.MakeFriends(1, 2);
            return store;
        }

        /// <summary>Two nodes on one Redis and one store: user "a" on the first, the given users on the second.
        /// Disposed in the order the tests' own declarations were: the agents, then the nodes.</summary>
        sealed class TwoNodes : IAsyncDisposable
        {
            EventTestServer _nodeA, _nodeB;
            NodeAgent _onA, _onB;

            public static async Task<TwoNodes> StartAsync(RedisProcess redis, MemoryEventStore store, params string[] onSecond)
            {
                var n = new TwoNodes();
                n._nodeA = await new EventTestServer(store: store, redis: redis.Configuration).StartAsync();
                n._nodeB = await new EventTestServer(store: store, redis: redis.Configuration).StartAsync();
                n._onA = await NodeAgent.StartAsync(n._nodeA.Url);
                n._onB = await NodeAgent.StartAsync(n._nodeB.Url);
                Assert.True(await n._onA.ConnectAsync("a", n._nodeA.Auth("dev-a")));
                foreach (var u in onSecond) Assert.True(await n._onB.ConnectAsync(u, n._nodeB.Auth("dev-" + u)));
                return n;
            }

            public void Deconstruct(out EventTestServer nodeA, out EventTestServer nodeB, out NodeAgent onA, out NodeAgent onB) =>
                (nodeA, nodeB, onA, onB) = (_nodeA, _nodeB, _onA, _onB);

            public async ValueTask DisposeAsync()
            {
                if (_onB != null) await _onB.DisposeAsync();
                if (_onA != null) await _onA.DisposeAsync();
                if (_nodeB != null) await _nodeB.DisposeAsync();
                if (_nodeA != null) await _nodeA.DisposeAsync();
            }
        }
    }
}
