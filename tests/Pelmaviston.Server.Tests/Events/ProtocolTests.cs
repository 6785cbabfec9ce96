/*
 * Checks the server's wire protocol by sending text frames by hand and comparing the exact answers
 * and close codes. A test starts its own server with limits suited to the case, adds users to the
 * in-memory store and opens raw sockets, either just opened or already connected as a user. In the
 * frames the first digit is the Engine.IO packet type and, after a 4, the second is the socket.io
 * type, so "42" is an event and "43" its acknowledgement. Digits after that are the
 * acknowledgement id, which the tests use to prove that earlier frames were read.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>The Engine.IO and socket.io layer against frames a good client never sends.</summary>
    public class ProtocolTests
    {
        /// <summary>
        /// The first three queries each spoil one parameter: the transport, the protocol version or
        /// the session id. The last query is in order, but it comes as a plain GET without a
        /// WebSocket upgrade, and that alone earns "Bad request".
        /// </summary>
        public static TheoryData<string, string> RefusedHandshakes => new()
        {
            { "EIO=4&transport=polling", "{\"code\":0,\"message\":\"Transport unknown\"}" },
            { "EIO=3&transport=websocket", "{\"code\":5,\"message\":\"Unsupported protocol version\"}" },
            { "EIO=4&transport=websocket&sid=abc", "{\"code\":1,\"message\":\"Session ID unknown\"}" },
            { "EIO=4&transport=websocket", "{\"code\":3,\"message\":\"Bad request\"}" },
        };

        [Theory]
        [MemberData(nameof(RefusedHandshakes))]
        public async Task Plain_http_and_long_polling_get_the_protocols_error_answer(string query, string answer)
        {
            await using var server = await new EventTestServer().StartAsync();
            using var http = new HttpClient();
            var response = await http.GetAsync(server.Url + "/socket.io/?" + query);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal(answer, await response.Content.ReadAsStringAsync());
        }

        [Fact]
        public async Task The_open_packet_announces_the_session_and_limits_and_a_fragmented_event_is_reassembled()
        {
            await using var server = await new EventTestServer(o => o.MaxPayload = 4096).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var raw = await RawSocket.OpenAsync(server.Url);
            var open = await raw.ReceiveAsync();
            // The 4096 is the limit set above; the two ping values are not set in this test and
            // come from the test server's own options.
            Assert.Matches("^0\\{\"sid\":\"[A-Za-z0-9_-]{20}\",\"upgrades\":\\[\\],\"pingInterval\":5000,\"pingTimeout\":5000,\"maxPayload\":4096\\}$", open);
            await raw.SendAsync("40{\"authorization\":\"" + server.Auth("dev-a") + "\"}");
            Assert.StartsWith("40{\"sid\":", await raw.ReceiveAsync());

            // An event in three frames, split inside a multi-byte character, still counts as one.
            var bytes = Encoding.UTF8.GetBytes("4212[\"menu\",{\"userId\":1,\"note\":\"سلام\"}]");
            // 0xD8 is the lead byte of the first Arabic letter, encoded as D8 B3, and cannot occur
            // in the ASCII before it. Adding one puts the cut between these two bytes, so decoding
            // frame by frame would garble the letter.
            var cut = Array.IndexOf(bytes, (byte)0xD8) + 1;
            // The first frame holds just "4212[", and only the third is flagged as the end of the
            // message.
            await raw.Socket.SendAsync(bytes.AsMemory(0, 5), WebSocketMessageType.Text, false, CancellationToken.None);
            await raw.Socket.SendAsync(bytes.AsMemory(5, cut - 5), WebSocketMessageType.Text, false, CancellationToken.None);
            await raw.Socket.SendAsync(bytes.AsMemory(cut), WebSocketMessageType.Text, true, CancellationToken.None);
            // The id 12 comes back with an empty argument list, which shows the three frames were
            // read as one event.
            Assert.Equal("4312[]", await raw.ReceiveAsync());
        }

        [Fact]
        public async Task Well_formed_events_the_server_does_not_know_or_cannot_read_are_ignored_and_the_session_goes_on()
        {
            await using var server = await new EventTestServer().StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var raw = await RawSocket.ConnectAsync(server, "dev-a");
            // These parse as packets but ask for nothing the server does: a number as event name,
            // an unknown name, a wrong argument shape, another namespace, a stray acknowledgement,
            // and the Engine.IO noop and upgrade packets. None carries an id, so none may be
            // answered.
            foreach (var odd in new[]
            {
                "42[17,{}]", "42[\"no-such-event\",{\"a\":1}]", "42[\"startMatch\",\"not json\"]", "42[\"menu\"]", "42[\"menu\",[1,2]]",
                "42/admin,[\"menu\",{}]", "43[]", "6", "5",
            })
            {
                await raw.SendAsync(odd);
            }
            // Acknowledged, so every frame before it has been read and survived.
            await raw.SendAsync("4233[\"no-such-event\",{}]");
            // An unknown event is acknowledged too when it has an id. As this must be the first
            // frame received, an answer to any odd frame above would fail the comparison.
            Assert.Equal("4333[]", await raw.ReceiveAsync());
        }

        /// <summary>
        /// Several of these differ little from frames that are merely ignored: a null event name
        /// closes where the number 17 does not, "43" closes where "43[]" does not, and 200 nested
        /// arrays close where [1,2] does not. "connect" is a reserved event name in socket.io. The
        /// long digit run is a 19-digit acknowledgement id, and the last entry is an empty text
        /// frame.
        /// </summary>
        public static TheoryData<string> Malformed => new()
        {
            "4abc", "42{}", "42abc[\"menu\",{}]", "42[]", "42[\"menu\",{\"userId\":", "42[\"connect\",{}]", "42[null,{}]",
            "421234567890123456789[\"menu\",{}]", "42[\"menu\"," + new string('[', 200) + new string(']', 200) + "]",
            "4", "49", "41{}", "40[]", "40abc", "43", "43{}", "9", "7xyz", "",
        };

        [Theory]
        [MemberData(nameof(Malformed))]
        public async Task A_packet_that_does_not_parse_closes_the_session_at_once_before_the_connect_and_after_it(string packet)
        {
            // The connect timeout of 20 s lies far beyond the 3 s waits below, so a close within
            // them comes from the packet and not from the deadline.
            await using var server = await new EventTestServer(o => o.ConnectTimeoutMs = 20000).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");

            await using var fresh = await RawSocket.OpenAsync(server.Url);
            Assert.StartsWith("0{", await fresh.ReceiveAsync());
            await fresh.SendAsync(packet);
            // Well before the connect deadline.
            Assert.Null(await fresh.ReceiveAsync(3000));
            // The close code tells the causes apart: a missed connect deadline gives
            // PolicyViolation instead.
            Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, fresh.Socket.CloseStatus);

            // The same packet goes over a second socket that has connected, since parsing must not
            // depend on whether the user is known yet.
            await using var connected = await RawSocket.ConnectAsync(server, "dev-a");
            await connected.SendAsync(packet);
            Assert.Null(await connected.ReceiveAsync(3000));
            Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, connected.Socket.CloseStatus);
        }

        [Fact]
        public async Task Leaving_the_namespace_keeps_the_session_for_a_new_connect_within_the_connect_time()
        {
            await using var server = await new EventTestServer(o => o.ConnectTimeoutMs = 3000).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            server.Store.AddUser(2, "dev-b", "Bita", "TAGB");
            server.Store.MakeFriends(1, 2);
            await using var friend = await RawSocket.ConnectAsync(server, "dev-b");
            await using var raw = await RawSocket.ConnectAsync(server, "dev-a");

            // "41" is the socket.io disconnect: it leaves the namespace while the WebSocket stays
            // open.
            await raw.SendAsync("41");
            // The session is open: a connect that proves nothing is answered (and shows the "41" was taken).
            await raw.SendAsync("40{\"authorization\":\"Basic eDp5\"}");
            Assert.Equal("44{\"message\":\"unauthorized\"}", await raw.ReceiveAsync());
            // Gone for the others, and its events go nowhere.
            await friend.SendAsync("42[\"player-state\",{\"originId\":2,\"friendId\":1}]");
            // State 0 for user 1, although the WebSocket of that user is still open.
            Assert.Equal("42[\"player-state\",{\"originId\":2,\"userId\":1,\"userState\":0}]", await friend.ReceiveAsync());
            // Sent while outside the namespace, so it must be dropped. Had it been acknowledged,
            // "431[]" would arrive before the connect answer expected next.
            await raw.SendAsync("421[\"menu\",{\"userId\":1}]");
            await raw.SendAsync("40{\"authorization\":\"" + server.Auth("dev-a") + "\"}");
            Assert.StartsWith("40{\"sid\":", await raw.ReceiveAsync());
            await raw.SendAsync("422[\"menu\",{\"userId\":1}]");
            Assert.Equal("432[]", await raw.ReceiveAsync());

            // Left again and never back: closed at the connect deadline, as a socket that never connected.
            await raw.SendAsync("41");
            // Leaving starts the 3 s connect time again, and the 8 s wait gives it ample room to
            // run out.
            Assert.Null(await raw.ReceiveAsync(8000));
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, raw.Socket.CloseStatus);
        }

        [Fact]
        public async Task A_user_holds_a_few_sockets_at_most_and_they_share_one_event_allowance()
        {
            await using var server = await new EventTestServer(o =>
            {
                // With no refill per second the burst is the whole allowance: five events for the
                // life of the test, however slowly it runs.
                o.EventBurst = 5;
                o.EventsPerSecond = 0;
                o.MaxSocketsPerUser = 2;
            }).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var oldest = await RawSocket.ConnectAsync(server, "dev-a");
            await using var second = await RawSocket.ConnectAsync(server, "dev-a");
            await using var newest = await RawSocket.ConnectAsync(server, "dev-a");
            // The third connect goes over the limit of two, and the user's oldest socket gives
            // way, not the new one.
            Assert.Null(await oldest.ReceiveAsync(3000));
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, oldest.Socket.CloseStatus);

            // Eight events in all, ids 1 to 4 on one socket and 11 to 14 on the other.
            for (var i = 1; i <= 4; i++)
            {
                await second.SendAsync("42" + i + "[\"menu\",{\"userId\":1}]");
                await newest.SendAsync("42" + (10 + i) + "[\"menu\",{\"userId\":1}]");
            }
            // Collects frames until a receive gives null, fails or is cancelled; turning the last
            // two into null makes 400 ms of silence the normal end of the loop.
            async Task<List<string>> Acks(RawSocket r)
            {
                var acks = new List<string>();
                string next;
                while ((next = await r.ReceiveAsync(400).ContinueWith(t => t.IsFaulted || t.IsCanceled ? null : t.Result)) != null) acks.Add(next);
                return acks;
            }
            // Only the sum is checked, because how the five split between the sockets depends on
            // which one the server reads first. Separate allowances would give eight.
            Assert.Equal(5, (await Acks(second)).Count + (await Acks(newest)).Count);
        }

        [Fact]
        public async Task A_flood_of_events_is_cut_at_the_users_allowance()
        {
            await using var server = await new EventTestServer(o =>
            {
                o.EventBurst = 5;
                o.EventsPerSecond = 0;
            }).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var raw = await RawSocket.ConnectAsync(server, "dev-a");
            for (var i = 1; i <= 12; i++) await raw.SendAsync("42" + i + "[\"menu\",{\"userId\":1}]");
            var acks = new List<string>();
            string next;
            while ((next = await raw.ReceiveAsync(400).ContinueWith(t => t.IsFaulted || t.IsCanceled ? null : t.Result)) != null) acks.Add(next);
            // The first five are acknowledged in order and the other seven get no answer, so the
            // excess is dropped rather than queued for later.
            Assert.Equal(new[] { "431[]", "432[]", "433[]", "434[]", "435[]" }, acks);
        }

        [Fact]
        public async Task Mangled_copies_of_every_event_are_ignored_or_close_their_socket_and_leave_the_server_answering()
        {
            // The bystander reads nothing until the end, so it never answers a ping: on a busy machine the walk outlasts
            // the test server's short ping deadline.
            await using var server = await new EventTestServer(o => { o.EventBurst = 100000; o.PingIntervalMs = 60000; o.PingTimeoutMs = 60000; }).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            server.Store.AddUser(2, "dev-b", "Bita", "TAGB");
            server.Store.MakeFriends(1, 2);
            await using var other = await RawSocket.ConnectAsync(server, "dev-b");
            // Not declared with "using", because the variable is given a new socket whenever a
            // copy closes the old one; the code disposes each by hand.
            var raw = await RawSocket.ConnectAsync(server, "dev-a");
            var closed = 0;
            var message = "{\"roomName\":\"m\",\"data\":{\"deviceId\":\"dev-a\",\"peiceCell\":{\"x\":1,\"y\":2},\"targetCell\":{\"x\":1,\"y\":3}},\"hash\":\"00\"}";
            // One well-formed body for each kind of event, without the "42" in front. The mangling
            // starts from these so that many copies get past the parser and reach the code behind
            // it.
            var valid = new[]
            {
                "[\"menu\",{\"userId\":1}]", "[\"startMatch\"," + Wire.StartMatch("dev-a", "normal_1") + "]", "[\"reject\",\"\"]",
                "[\"forceJoin\"," + Wire.ForceJoin("dev-a", "normal_1", "m") + "]", "[\"move\"," + message + "]", "[\"time-out\"," + message + "]",
                "[\"endMatch\"," + message + "]", "[\"change-turn\",{\"roomName\":\"m\",\"data\":null,\"hash\":\"\"}]",
                "[\"player-state\",{\"originId\":1,\"friendId\":2}]", "[\"set-player-state\",{\"originId\":2,\"userId\":1,\"userState\":1}]",
                "[\"friend-add\",{\"userId\":1,\"friendTag\":\"TAGB\"}]", "[\"friend-accept\",{\"userId\":2,\"friendId\":1}]",
                "[\"friend-remove\",{\"userId\":9,\"userName\":\"x\",\"friendId\":8,\"friendName\":\"y\"}]",
                "[\"invite-match\",{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"a\",\"invitedId\":2}]",
                "[\"invite-match-reject\",{\"matchName\":\"invite_2\",\"originId\":1,\"userName\":\"a\",\"invitedId\":2}]",
            };
            // Mostly characters that mean something in JSON, plus a NUL, the replacement character
            // and an Arabic letter, so an edit tends to bend the structure rather than just a
            // word.
            const string junk = "{}[]\":,0123456789-.eE\\nulltrue\u0000\uFFFF\u0633 ";
            // The fixed seed repeats the same copies on each run, so a failure can be reproduced.
            var random = new Random(1234);
            // A copy costs two events, 1200 in all, far below the burst of 100000, so a missing
            // answer cannot be put down to the allowance.
            const int Copies = 600;
            for (var i = 0; i < Copies; i++)
            {
                var text = valid[random.Next(valid.Length)].ToCharArray().ToList();
                // One to three edits, as the upper bound is exclusive. The shortest body has 13
                // characters, so the text cannot become empty and the index below stays valid.
                for (var edits = random.Next(1, 4); edits > 0; edits--)
                {
                    var at = random.Next(text.Count);
                    switch (random.Next(3))
                    {
                        case 0: text.RemoveAt(at); break;
                        case 1: text.Insert(at, junk[random.Next(junk.Length)]); break;
                        default: text[at] = junk[random.Next(junk.Length)]; break;
                    }
                }
                // Stays null when a send throws, so that case counts as closed just like a receive
                // that ends in null.
                string echo = null;
                try
                {
                    await raw.SendAsync("42" + new string(text.ToArray()));
                    // The probe uses id 99 so its answer can be told from one to the mangled copy,
                    // which may have gained an id of its own: a 7 inserted at the front makes it
                    // "427[" and is answered with "437[]".
                    await raw.SendAsync("4299[\"menu\",{\"userId\":1}]");
                    // Whatever a mangled event caused to be sent comes first; the acknowledgement proves the socket lived,
                    // and a copy that no longer parses closed it: the next copy goes over a new one.
                    while ((echo = await raw.ReceiveAsync(15000)) != "4399[]" && echo != null) { }
                }
                catch (WebSocketException)
                {
                    // The server closed on the mangled copy before the acknowledgement request went out.
                }
                if (echo != null) continue;
                closed++;
                await raw.DisposeAsync();
                raw = await RawSocket.ConnectAsync(server, "dev-a");
            }
            await raw.DisposeAsync();
            // At least one copy must have closed its socket and at least one must have survived,
            // otherwise the walk tested only one of the two outcomes.
            Assert.InRange(closed, 1, Copies - 1);
            string answer;
            // Frames caused by the other user's events may be waiting ahead of this answer, so
            // they are read and passed over. A null means the bystander's socket was closed, which
            // fails the test.
            await other.SendAsync("427[\"menu\",{\"userId\":2}]");
            while ((answer = await other.ReceiveAsync()) != "437[]") Assert.NotNull(answer);
        }

        [Fact]
        public async Task Connect_to_another_namespace_is_refused_with_a_connect_error()
        {
            await using var server = await new EventTestServer().StartAsync();
            await using var raw = await RawSocket.OpenAsync(server.Url);
            // The open packet arrives first and has to be read before the answer can be.
            await raw.ReceiveAsync();
            await raw.SendAsync("40/admin,{}");
            Assert.Equal("44/admin,{\"message\":\"Invalid namespace\"}", await raw.ReceiveAsync());
        }

        /// <summary>
        /// Each row holds a label, the frame to send and the close code expected. In "451-" the 5
        /// is a binary event and the 1 its count of attachments. The last message is 5013 bytes
        /// long, above the 4096 set in the test.
        /// </summary>
        public static TheoryData<string, Func<RawSocket, Task>, WebSocketCloseStatus> Closing => new()
        {
            { "a binary frame", r => r.Socket.SendAsync(new byte[] { 4, 1, 2 }, WebSocketMessageType.Binary, true, CancellationToken.None),
                WebSocketCloseStatus.InvalidPayloadData },
            { "an event with binary attachments", r => r.SendAsync("451-[\"move\",{\"_placeholder\":true,\"num\":0}]"),
                WebSocketCloseStatus.InvalidPayloadData },
            { "a message above the payload cap", r => r.SendAsync("42[\"menu\",\"" + new string('x', 5000) + "\"]"),
                WebSocketCloseStatus.MessageTooBig },
        };

        [Theory]
        [MemberData(nameof(Closing))]
        public async Task Frames_the_server_cannot_take_close_that_socket_only(string why, Func<RawSocket, Task> send, WebSocketCloseStatus status)
        {
            // The label is there for the test's displayed name; the discard makes it count as
            // used.
            _ = why;
            await using var server = await new EventTestServer(o => o.MaxPayload = 4096).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            server.Store.AddUser(2, "dev-b", "Bita", "TAGB");
            await using var bad = await RawSocket.ConnectAsync(server, "dev-a");
            await using var good = await RawSocket.ConnectAsync(server, "dev-b");
            await send(bad);
            Assert.Null(await bad.ReceiveAsync());
            Assert.Equal(status, bad.Socket.CloseStatus);
            // The second user's socket still gets its acknowledgement, so the bad frame cost the
            // sender's connection and nothing else.
            await good.SendAsync("421[\"menu\",{\"userId\":2}]");
            Assert.Equal("431[]", await good.ReceiveAsync());
        }

        [Fact]
        public async Task A_socket_that_stops_answering_pings_or_never_connects_is_closed()
        {
            await using var server = await new EventTestServer(o =>
            {
                o.PingIntervalMs = 200;
                o.PingTimeoutMs = 200;
                o.ConnectTimeoutMs = 300;
            }).StartAsync();
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var silent = await RawSocket.ConnectAsync(server, "dev-a");
            // Asking for pings makes the helper hand over the "2" to the test, which leaves it
            // without a pong. The next ping deadline is 200 ms away, so the 2 s wait below is
            // ample.
            Assert.Equal("2", await silent.ReceiveAsync(pings: true));
            Assert.Null(await silent.ReceiveAsync(2000, pings: true));

            // This socket reads the open packet but sends no connect, so the 300 ms connect
            // timeout applies to it.
            await using var idle = await RawSocket.OpenAsync(server.Url);
            await idle.ReceiveAsync();
            Assert.Null(await idle.ReceiveAsync(2000));
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, idle.Socket.CloseStatus);
        }

        [Fact]
        public async Task Stopping_the_server_closes_every_socket_at_once()
        {
            // With a minute between pings the client cannot learn of the stop from a missed ping;
            // its "disconnect" has to come from the server closing the socket.
            var server = await new EventTestServer(o => o.PingIntervalMs = 60000).StartAsync();
            await using var _ = server;
            server.Store.AddUser(1, "dev-a", "Ali", "TAGA");
            await using var agent = await NodeAgent.StartAsync(server.Url);
            Assert.True(await agent.ConnectAsync("a", server.Auth("dev-a")));
            var started = DateTime.UtcNow;
            // Not awaited yet, so the client's disconnect is observed while the stop may still be
            // under way. The 3 s bound at the end covers both.
            var stop = server.StopAsync();
            await agent.WaitAsync("a", "disconnect", 3000);
            await stop;
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3));
        }
    }
}
