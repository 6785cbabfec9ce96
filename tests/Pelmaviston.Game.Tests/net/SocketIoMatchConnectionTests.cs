/*
 * Runs the client connection end to end against an in-process server. Each test starts its own
 * FakeSocketIoServer, gets a connection from Open, and pumps EngineLoop until the events it waits
 * for are in _events. It then checks that list and what the server recorded, such as Auths,
 * Received and Connections. Pumping comes before the assertions because handlers are expected to
 * run on the test's thread, and a wait that runs out makes PumpUntil fail its Assert.True.
 */
using Controllers;
using Pelmaviston.Game.Tests.Backend;

namespace Pelmaviston.Game.Tests.Net
{
    /// <summary>The socket.io connection against a minimal websocket-only server on loopback.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class SocketIoMatchConnectionTests
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so this holds the constructing thread's id.
        /// The tests are synchronous and stay on that thread while they pump.
        /// </summary>
        readonly int _mainThread = Environment.CurrentManagedThreadId;
        readonly List<string> _events = new();
        /// <summary>
        /// Sticky: one callback on another thread sets it for the rest of the test.
        /// </summary>
        bool _offMainThread;

        /// <summary>
        /// The loop is static and outlives a test instance, so it is reset before each test opens a
        /// connection.
        /// </summary>
        public SocketIoMatchConnectionTests() => EngineLoop.Reset();

        /// <summary>
        /// Returns without waiting for the handshake, so callers pump until "connect" is recorded.
        /// A null silence leaves the connection's own timeout in place.
        /// </summary>
        SocketIoMatchConnection Open(FakeSocketIoServer server, TimeSpan? silence = null)
        {
            var connection = new SocketIoMatchConnection(server.Url,
                () => MatchSocketManager.ConnectAuth("dev-1", "k9#Qv!2mZ@x"));
            if (silence != null)
                connection.silenceTimeout = silence.Value;
            // Handlers are attached before Connect so that the first "connect" cannot be missed.
            // An event without a payload is recorded as its bare name, while one with a payload
            // becomes, for example, "reJoin []".
            foreach (var name in new[] { "connect", "disconnect", "error", "reJoin", "move" })
                connection.On(name, raw =>
                {
                    _offMainThread |= Environment.CurrentManagedThreadId != _mainThread;
                    _events.Add(name + (raw == null ? "" : " " + raw));
                });
            connection.Connect();
            return connection;
        }

        [Fact]
        public void Connects_with_the_signed_device_id_and_carries_events_both_ways_on_the_main_thread()
        {
            using var server = new FakeSocketIoServer();
            using var connection = Open(server);
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            Assert.True(connection.Connected);
            var auth = Assert.Single(server.Auths);
            Assert.Equal("{\"authorization\":\"" + Controllers.RequestManager.Sign("dev-1", "", "k9#Qv!2mZ@x") + "\"}", auth);

            server.Emit("move", "{\"tickNumber\":1,\"data\":{\"deviceId\":\"x\"}}").Wait();
            server.Emit("reJoin", "[]").Wait();
            // Three entries are "connect" plus the two emitted events. The exact comparison that
            // follows also pins their order.
            Assert.True(EngineLoop.PumpUntil(() => _events.Count >= 3));
            Assert.Equal(new[] { "connect", "move {\"tickNumber\":1,\"data\":{\"deviceId\":\"x\"}}", "reJoin []" }, _events);
            Assert.False(_offMainThread);

            // Three payload forms: JSON text goes out as an object inside the event array, while
            // empty and plain text go out as JSON strings. The non-Latin name must arrive
            // unescaped.
            connection.Emit("startMatch", "{\"boosterId\":1,\"name\":\"سارا\"}");
            connection.Emit("reject", "");
            connection.Emit("note", "plain text");
            Assert.True(EngineLoop.PumpUntil(() => server.Received.Count == 3));
            Assert.Equal(new[] { "[\"startMatch\",{\"boosterId\":1,\"name\":\"سارا\"}]", "[\"reject\",\"\"]", "[\"note\",\"plain text\"]" }, server.Received);
        }

        /// <summary>What a process that ends does: the server hears the goodbye before the call returns (friends see
        /// the player leave at once), and the connection stays closed.</summary>
        [Fact]
        public void Leaving_tells_the_server_before_it_returns_and_opens_nothing_again()
        {
            using var server = new FakeSocketIoServer();
            using var connection = Open(server);
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            Assert.True(connection.Leave(TimeSpan.FromSeconds(5)));
            // The server counts on its own side, so this polls without pumping the engine loop.
            Assert.True(SpinWait.SpinUntil(() => server.Goodbyes == 1, TimeSpan.FromSeconds(2)));
            Assert.False(connection.Connected);
            // Leaves time for an unwanted reconnect to reach the server before its connections are
            // counted.
            Thread.Sleep(1500);
            Assert.Equal(1, server.Connections);
            // Leaving a connection that is already closed still reports success.
            Assert.True(connection.Leave(TimeSpan.FromSeconds(1)));
        }

        [Fact]
        public void A_silent_server_is_noticed_and_the_socket_opened_again()
        {
            using var server = new FakeSocketIoServer();
            // The short silence limit lets the loss be noticed well within the ten-second wait
            // below.
            using var connection = Open(server, TimeSpan.FromSeconds(1.5));
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            server.Silent = true;
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("disconnect"), 10));
            Assert.False(connection.Connected);
            server.Silent = false;
            Assert.True(EngineLoop.PumpUntil(() => _events.Count(e => e == "connect") == 2, 15));
            // A lower bound, since the test fixes the number of "connect" events, not the number
            // of attempts behind them.
            Assert.True(server.Connections >= 2);
            Assert.All(server.Auths, a => Assert.Contains("authorization", a));
        }

        [Fact]
        public void A_dropped_connection_comes_back_by_itself_and_emits_in_between_do_not_throw()
        {
            using var server = new FakeSocketIoServer();
            using var connection = Open(server);
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            server.Abort();
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("disconnect"), 10));
            // Sent while disconnected: it must not throw, and whether it arrives later is left
            // open. That is why the last check looks for "menu" among the received messages
            // instead of comparing the whole list.
            connection.Emit("move", "{\"a\":1}");
            Assert.True(EngineLoop.PumpUntil(() => _events.Count(e => e == "connect") == 2, 15));
            connection.Emit("menu", "{\"userId\":1}");
            Assert.True(EngineLoop.PumpUntil(() => server.Received.Contains("[\"menu\",{\"userId\":1}]")));
        }

        [Fact]
        public void A_session_ended_by_the_server_is_opened_again()
        {
            using var server = new FakeSocketIoServer();
            using var connection = Open(server);
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            server.Kick().Wait();
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("disconnect")));
            Assert.True(EngineLoop.PumpUntil(() => _events.Count(e => e == "connect") == 2, 10));
            Assert.Equal(2, server.Connections);
        }

        [Fact]
        public void A_disposed_connection_delivers_nothing_more_and_emits_harmlessly()
        {
            using var server = new FakeSocketIoServer();
            // Not a using declaration, because disposal is the step under test.
            var connection = Open(server);
            Assert.True(EngineLoop.PumpUntil(() => _events.Contains("connect")));
            connection.Dispose();
            connection.Emit("move", "{\"a\":1}");
            server.Emit("move", "{\"late\":true}").Wait();
            // Pumps for a fixed time, as there is no event to wait for: a late "move" would get
            // its chance to show up here.
            EngineLoop.PumpFor(0.5);
            Assert.DoesNotContain(_events, e => e.StartsWith("move"));
        }
    }
}
