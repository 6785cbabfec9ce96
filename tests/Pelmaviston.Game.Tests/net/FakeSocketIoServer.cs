/*
 * Listens on a free loopback port and speaks enough socket.io for a client under test. The
 * constructor starts Loop, which accepts websockets and gives each its own Serve task. Serve opens
 * the session, then reads packets until the socket ends, queueing auth payloads in Auths and
 * events in Received. Emit, Kick and Abort are called by the test and act on the sockets Serve has
 * registered, so the collections are concurrent and the counters interlocked. Set the ping options
 * before a client connects, as Serve reads them while opening the session.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Pelmaviston.Game.Tests.Net
{
    /// <summary>
    /// The least socket.io server over a websocket (engine.io 4): the open packet, the namespace connect
    /// with its auth, events both ways, optional pings. It can go silent to play a dead server.
    /// </summary>
    public sealed class FakeSocketIoServer : IDisposable
    {
        readonly HttpListener _listener = new();
        /// <summary>
        /// Keyed by the id Serve takes from _ids. Serve adds and removes entries while the test may
        /// be looping over them.
        /// </summary>
        readonly ConcurrentDictionary<int, WebSocket> _sockets = new();
        readonly ConcurrentDictionary<int, HttpListenerContext> _contexts = new();
        int _ids;

        public string Url { get; }
        public readonly ConcurrentQueue<string> Auths = new();
        public readonly ConcurrentQueue<string> Received = new();
        /// <summary>
        /// Stops the namespace reply and the pings only. Packets are still read and recorded, and
        /// the open packet, Emit and Kick still go out.
        /// </summary>
        public volatile bool Silent;
        public int pingIntervalMs = 25000;
        public bool sendPings;

        /// <summary>
        /// Counts namespace connects ever received, answered or not; it does not fall when a socket
        /// closes.
        /// </summary>
        public int Connections => Auths.Count;

        /// <summary>Sockets that said goodbye (a namespace disconnect or a close frame) before going.</summary>
        public int Goodbyes => Volatile.Read(ref _goodbyes);
        int _goodbyes;

        public FakeSocketIoServer()
        {
            // HttpListener needs a port number in its prefix, so a socket bound to port 0 gets a
            // free one from the system and lets it go again.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = "http://127.0.0.1:" + port;
            // HttpListener accepts only prefixes that end in a slash; Url is kept without it for
            // clients.
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            _ = Task.Run(Loop);
        }

        async Task Loop()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                // Stopping the listener makes this wait throw, which is how the loop ends.
                try { context = await _listener.GetContextAsync(); }
                catch { return; }
                if (!context.Request.IsWebSocketRequest)
                {
                    context.Response.StatusCode = 400;
                    context.Response.Close();
                    continue;
                }
                // Not awaited, so the next client can be accepted while this one is served.
                _ = Task.Run(() => Serve(context));
            }
        }

        async Task Serve(HttpListenerContext context)
        {
            WebSocket ws;
            try { ws = (await context.AcceptWebSocketAsync(null)).WebSocket; }
            catch { return; }
            int id = Interlocked.Increment(ref _ids);
            _sockets[id] = ws;
            _contexts[id] = context;
            try
            {
                // The leading 0 is the engine.io open packet. The first connection gets sid e1
                // here and s1 in the namespace reply.
                await SendRaw(ws, "0{\"sid\":\"e" + id + "\",\"upgrades\":[],\"pingInterval\":" + pingIntervalMs + ",\"pingTimeout\":20000,\"maxPayload\":1000000}");
                using var pinger = new CancellationTokenSource();
                if (sendPings)
                    _ = Task.Run(async () =>
                    {
                        while (!pinger.IsCancellationRequested)
                        {
                            // Cancelling pinger makes the delay throw, which ends the ping task.
                            await Task.Delay(pingIntervalMs, pinger.Token);
                            if (!Silent) await SendRaw(ws, "2");
                        }
                    });
                var buffer = new byte[65536];
                while (ws.State == WebSocketState.Open)
                {
                    var text = new StringBuilder();
                    WebSocketReceiveResult r;
                    // A message can come in several frames or buffer fills, so text is gathered
                    // until EndOfMessage.
                    do
                    {
                        r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                        if (r.MessageType == WebSocketMessageType.Close) { Interlocked.Increment(ref _goodbyes); pinger.Cancel(); return; }
                        text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
                    } while (!r.EndOfMessage);
                    var packet = text.ToString();
                    // 4 is an engine.io message and the second digit the socket.io type: 0
                    // connect, 1 disconnect, 2 event. Thus 42["move",{}] is stored as ["move",{}].
                    // Other packets, such as a pong, are ignored.
                    if (packet.StartsWith("40"))
                    {
                        Auths.Enqueue(packet.Substring(2));
                        if (!Silent) await SendRaw(ws, "40{\"sid\":\"s" + id + "\"}");
                    }
                    else if (packet.StartsWith("42"))
                        Received.Enqueue(packet.Substring(2));
                    else if (packet == "41")
                    {
                        Interlocked.Increment(ref _goodbyes);
                        return;
                    }
                }
                pinger.Cancel();
            }
            catch { }
            finally { _sockets.TryRemove(id, out _); _contexts.TryRemove(id, out _); }
        }

        static Task SendRaw(WebSocket ws, string packet)
            => ws.SendAsync(Encoding.UTF8.GetBytes(packet), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>Sends an event with one JSON argument (or none) to every open socket.</summary>
        public async Task Emit(string name, string jsonArgument)
        {
            // The argument must already be JSON text: Emit("move", "{}") sends 42["move",{}], and
            // a null argument sends 42["move"].
            var packet = "42[\"" + name + "\"" + (jsonArgument == null ? "" : "," + jsonArgument) + "]";
            foreach (var ws in _sockets.Values)
                if (ws.State == WebSocketState.Open)
                    await SendRaw(ws, packet);
        }

        /// <summary>Ends every socket.io session from the server's side (the socket stays open).</summary>
        public async Task Kick()
        {
            foreach (var ws in _sockets.Values)
                if (ws.State == WebSocketState.Open)
                    await SendRaw(ws, "41");
        }

        /// <summary>Drops every connection without a goodbye.</summary>
        public void Abort()
        {
            // No close frame is exchanged, so Serve's pending read throws, its finally block drops
            // the entries and Goodbyes stays as it was.
            foreach (var ws in _sockets.Values)
                ws.Abort();
            foreach (var context in _contexts.Values)
                try { context.Response.Abort(); } catch { }
        }

        public void Dispose()
        {
            Abort();
            try { _listener.Stop(); } catch { }
            _listener.Close();
        }
    }
}
