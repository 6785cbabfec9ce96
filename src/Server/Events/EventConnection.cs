using System.Buffers;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// One Engine.IO session over one WebSocket, carrying the default socket.io namespace. Outgoing frames queue
    /// per socket and whoever queues first writes them, so frames never interleave and nothing waits for a
    /// writer thread to wake; everything queued meanwhile leaves in one write to the transport. Incoming packets
    /// are handled one after the other, so a player's inputs reach the hub in the order the client sent them.
    /// </summary>
    public sealed class EventConnection
    {
        readonly struct OutFrame
        {
            public readonly byte[] Bytes;
            /// <summary>The seat told once tick <see cref="Tick"/> has been handed to the transport, or null.</summary>
            public readonly Attachment Seat;
            public readonly int Tick;

            public OutFrame(byte[] bytes, Attachment seat, int tick)
            {
                Bytes = bytes;
                Seat = seat;
                Tick = tick;
            }
        }

        // How long a closing socket may take to finish its close handshake before it is cut.
        static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
        const int ReadChunk = 4096;
        static readonly UTF8Encoding StrictUtf8 = new UTF8Encoding(false, true);

        readonly WebSocket _socket;
        readonly BatchingStream _wire;
        readonly EventHub _hub;
        readonly EventServerOptions _options;
        readonly ILogger _log;
        readonly object _sendGate = new object();
        List<OutFrame> _pending = new List<OutFrame>();
        List<OutFrame> _sending = new List<OutFrame>();
        bool _writing;
        bool _writerDone;
        readonly TaskCompletionSource _drained = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly CancellationTokenSource _ended = new CancellationTokenSource();
        readonly SemaphoreSlim _pong = new SemaphoreSlim(0, 1);
        WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
        string _closeReason = "";
        int _closing;
        volatile EventIdentity _identity;

        /// <param name="wire">The batching stream under <paramref name="socket"/>, or null when the socket writes straight through.</param>
        public EventConnection(WebSocket socket, BatchingStream wire, EventHub hub, EventServerOptions options, ILogger log)
        {
            _socket = socket;
            _wire = wire;
            _hub = hub;
            _options = options;
            _log = log;
            Sid = NewId();
        }

        /// <summary>
        /// A seat's stand-in for a user connected to another node: it is never read from, and what is sent to it
        /// goes to that node through <paramref name="relay"/>.
        /// </summary>
        internal static EventConnection Remote(RemoteSocket relay, EventHub hub, EventServerOptions options, ILogger log, EventIdentity identity) =>
            new EventConnection(relay, null, hub, options, log) { _identity = identity, IsRemote = true };

        /// <summary>True for the stand-in of a user whose socket is on another node.</summary>
        public bool IsRemote { get; private init; }

        /// <summary>The Engine.IO session id.</summary>
        public string Sid { get; }

        /// <summary>Set once the socket.io connect has been accepted; null before.</summary>
        public EventIdentity Identity => _identity;

        public bool IsClosed => Volatile.Read(ref _closing) != 0;

        static string NewId() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');

        /// <summary>Queues one socket.io event with a JSON argument already written as text.</summary>
        public bool Emit(string eventName, string jsonArgument) => Send(EventFrame.Encode(eventName, jsonArgument));

        /// <summary>
        /// Queues a frame already encoded by <see cref="EventFrame"/> (one encoding serves every socket it goes to).
        /// Once the frame has been handed to the transport, <paramref name="seat"/> learns that <paramref name="tick"/> went out.
        /// </summary>
        public bool Send(byte[] frame, Attachment seat = null, int tick = 0)
        {
            lock (_sendGate)
            {
                if (IsClosed) return false;
                if (_pending.Count >= _options.SendQueueLimit)
                {
                    // A socket that stopped reading must not make the server hold its frames without bound.
                    _log.LogInformation("Socket {Sid} dropped: send queue full", Sid);
                    Abort();
                    return false;
                }
                _pending.Add(new OutFrame(frame, seat, tick));
                if (_writing) return true;
                _writing = true;
            }
            _ = WriteQueuedAsync();
            return true;
        }

        bool SendText(string text) => Send(Encoding.UTF8.GetBytes(text));

        /// <summary>Starts the close handshake after the frames already queued; cuts the socket if the peer stays silent.</summary>
        public void Close(WebSocketCloseStatus status, string reason)
        {
            lock (_sendGate)
            {
                if (Interlocked.Exchange(ref _closing, 1) != 0) return;
                _closeStatus = status;
                _closeReason = reason;
                if (!_writing)
                {
                    _writing = true;
                    _ = WriteQueuedAsync();
                }
            }
            _ = CutAfterGraceAsync();
        }

        async Task CutAfterGraceAsync()
        {
            try
            {
                await Task.Delay(CloseGrace, _ended.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Abort();
        }

        void Abort()
        {
            Interlocked.Exchange(ref _closing, 1);
            try
            {
                _socket.Abort();
            }
            catch (Exception)
            {
                // Already gone.
            }
            _drained.TrySetResult();
        }

        /// <summary>
        /// Writes the queue until it is empty, on the thread that found it idle: the frames go into the WebSocket
        /// (which writes them to the batching stream at once) and leave in one flush. After a close, the close
        /// frame follows the last queued frame.
        /// </summary>
        async Task WriteQueuedAsync()
        {
            try
            {
                while (true)
                {
                    List<OutFrame> batch;
                    bool closing;
                    lock (_sendGate)
                    {
                        closing = IsClosed;
                        if (_pending.Count == 0 && (!closing || _writerDone))
                        {
                            _writing = false;
                            return;
                        }
                        batch = _pending;
                        _pending = _sending;
                        _sending = batch;
                    }
                    foreach (var frame in batch)
                        await _socket.SendAsync(frame.Bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
                    if (_wire != null) await _wire.FlushAsync().ConfigureAwait(false);
                    foreach (var frame in batch) frame.Seat?.Written(frame.Tick);
                    batch.Clear();
                    if (closing && batch.Count == 0 && PendingIsEmpty())
                    {
                        await SendCloseAsync().ConfigureAwait(false);
                        lock (_sendGate)
                        {
                            _writerDone = true;
                            _pending.Clear();
                            _writing = false;
                        }
                        _drained.TrySetResult();
                        return;
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is IOException || e is ObjectDisposedException)
            {
                lock (_sendGate)
                {
                    _writerDone = true;
                    _pending.Clear();
                    _writing = false;
                }
                Abort();
            }
        }

        bool PendingIsEmpty()
        {
            lock (_sendGate) return _pending.Count == 0;
        }

        async Task SendCloseAsync()
        {
            if (_socket.State != WebSocketState.Open && _socket.State != WebSocketState.CloseReceived) return;
            using var grace = new CancellationTokenSource(CloseGrace);
            await _socket.CloseOutputAsync(_closeStatus, _closeReason, grace.Token).ConfigureAwait(false);
            if (_wire != null) await _wire.FlushAsync(grace.Token).ConfigureAwait(false);
        }

        /// <summary>Runs the session until the socket closes; the hub hears of the end exactly once.</summary>
        public async Task RunAsync(CancellationToken stopping)
        {
            using var onStop = stopping.Register(() => Close(WebSocketCloseStatus.EndpointUnavailable, "server shutting down"));
            SendText("0{\"sid\":\"" + Sid + "\",\"upgrades\":[],\"pingInterval\":" + _options.PingIntervalMs +
                     ",\"pingTimeout\":" + _options.PingTimeoutMs + ",\"maxPayload\":" + _options.MaxPayload + "}");
            _ = HeartbeatAsync();
            _ = ConnectDeadlineAsync();
            try
            {
                await ReadLoopAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException || e is OperationCanceledException || e is IOException)
            {
                // The peer went away; the hub is told below.
            }
            catch (Exception e)
            {
                _log.LogError(e, "Socket {Sid} failed", Sid);
            }
            finally
            {
                Close(WebSocketCloseStatus.NormalClosure, "");
                try
                {
                    _hub.OnClosed(this);
                }
                catch (Exception e)
                {
                    _log.LogError(e, "Socket {Sid}: close handling failed", Sid);
                }
                await _drained.Task.ConfigureAwait(false);
                _ended.Cancel();
            }
        }

        async Task HeartbeatAsync()
        {
            var token = _ended.Token;
            try
            {
                while (!IsClosed)
                {
                    await Task.Delay(_options.PingIntervalMs, token).ConfigureAwait(false);
                    if (!SendText("2")) return;
                    if (!await _pong.WaitAsync(_options.PingTimeoutMs, token).ConfigureAwait(false))
                    {
                        _log.LogInformation("Socket {Sid} dropped: ping timeout", Sid);
                        Abort();
                        return;
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        }

        async Task ConnectDeadlineAsync()
        {
            var connects = Volatile.Read(ref _connects);
            try
            {
                await Task.Delay(_options.ConnectTimeoutMs, _ended.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (_identity == null && Volatile.Read(ref _connects) == connects) Close(WebSocketCloseStatus.PolicyViolation, "no connect");
        }

        async Task ReadLoopAsync()
        {
            var message = new MemoryStream();
            while (true)
            {
                // An idle socket waits with an empty buffer and borrows a chunk only while data is there, so
                // thousands of quiet sockets hold no read buffers of their own.
                var peek = await _socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None).ConfigureAwait(false);
                if (peek.MessageType == WebSocketMessageType.Close) return;
                var result = peek;
                if (!peek.EndOfMessage)
                {
                    var chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
                    try
                    {
                        result = await _socket.ReceiveAsync(chunk.AsMemory(0, ReadChunk), CancellationToken.None).ConfigureAwait(false);
                        if (result.MessageType == WebSocketMessageType.Close) return;
                        if (message.Length + result.Count > _options.MaxPayload)
                        {
                            _log.LogInformation("Socket {Sid} dropped: message above {Max} bytes", Sid, _options.MaxPayload);
                            Close(WebSocketCloseStatus.MessageTooBig, "message too big");
                            return;
                        }
                        message.Write(chunk, 0, result.Count);
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(chunk);
                    }
                }
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    // Binary attachments are not part of this server's protocol.
                    Close(WebSocketCloseStatus.InvalidPayloadData, "binary frames are not accepted");
                    return;
                }
                string text;
                try
                {
                    text = StrictUtf8.GetString(message.GetBuffer(), 0, (int)message.Length);
                }
                catch (DecoderFallbackException)
                {
                    Close(WebSocketCloseStatus.InvalidPayloadData, "invalid text");
                    return;
                }
                message.SetLength(0);
                if (!await HandleEngineIoAsync(text).ConfigureAwait(false)) return;
            }
        }

        /// <summary>Handles one Engine.IO packet; false ends the session.</summary>
        async Task<bool> HandleEngineIoAsync(string text)
        {
            if (text.Length == 0) return ParseError("empty packet");
            switch (text[0])
            {
                case '1': // close
                    return false;
                case '2': // a client ping (only seen during probes); answer it
                    SendText("3" + text.Substring(1));
                    return true;
                case '3': // pong
                    if (_pong.CurrentCount == 0)
                    {
                        try
                        {
                            _pong.Release();
                        }
                        catch (SemaphoreFullException)
                        {
                        }
                    }
                    return true;
                case '4':
                    return await HandleSocketIoAsync(text).ConfigureAwait(false);
                case '5': // upgrade / noop: nothing to upgrade on a websocket-only session
                case '6':
                    return true;
                default:
                    return ParseError("unknown Engine.IO packet type");
            }
        }

        /// <summary>
        /// What the protocol does with a packet it cannot decode, before the connect as after it: the session ends
        /// at once. Well-formed events the server does not know, or whose argument has the wrong shape, are ignored.
        /// </summary>
        bool ParseError(string what)
        {
            _log.LogInformation("Socket {Sid} closed: {What}", Sid, what);
            Close(WebSocketCloseStatus.InvalidPayloadData, "parse error");
            return false;
        }

        async Task<bool> HandleSocketIoAsync(string text)
        {
            if (!SocketIoPacket.TryParse(text, 1, out var packet)) return ParseError("malformed socket.io packet");
            if (packet.Type == SocketIoPacket.BinaryEvent || packet.Type == SocketIoPacket.BinaryAck)
            {
                // The protocol's answer to a payload the server cannot decode: the session ends.
                _log.LogInformation("Socket {Sid} dropped: binary attachments are not accepted", Sid);
                Close(WebSocketCloseStatus.InvalidPayloadData, "binary attachments are not accepted");
                return false;
            }
            if (packet.Namespace != "/")
            {
                if (packet.Type == SocketIoPacket.Connect)
                    SendText("44" + packet.Namespace + ",{\"message\":\"Invalid namespace\"}");
                return true;
            }
            switch (packet.Type)
            {
                case SocketIoPacket.Connect:
                    if (!TryReadConnect(packet.Payload, out var authorization)) return ParseError("malformed connect");
                    await ConnectAsync(authorization).ConfigureAwait(false);
                    return true;
                case SocketIoPacket.Disconnect:
                    if (packet.Payload.Length > 0) return ParseError("disconnect with a payload");
                    LeaveNamespace();
                    return true;
                case SocketIoPacket.Event:
                    if (!TryReadEvent(packet.Payload, out var name, out var parsed, out var argument)) return ParseError("malformed event");
                    using (parsed)
                    {
                        if (_identity == null) return true;
                        if (!_allowance.Take())
                        {
                            if (!_floodLogged) _log.LogInformation("Socket {Sid}: events above the rate limit dropped", Sid);
                            _floodLogged = true;
                            return true;
                        }
                        await DispatchEventAsync(name, argument, packet).ConfigureAwait(false);
                    }
                    return true;
                case SocketIoPacket.Ack:
                    // Acknowledgements from the client answer nothing the server asked, but must still be well formed.
                    return IsJson(packet.Payload, JsonValueKind.Array) ? true : ParseError("malformed acknowledgement");
                default:
                    // Connect errors are the server's to send.
                    return true;
            }
        }

        /// <summary>
        /// The client left the namespace ("41"): the user is gone as if the socket had closed, but the Engine.IO
        /// session stays open for a new connect, which must come within the connect time like the first.
        /// </summary>
        void LeaveNamespace()
        {
            var identity = _identity;
            if (identity == null) return;
            _identity = null;
            _allowance = null;
            _hub.OnLeft(this, identity);
            _ = ConnectDeadlineAsync();
        }

        static bool IsJson(string payload, JsonValueKind kind)
        {
            try
            {
                using var doc = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 16 });
                return doc.RootElement.ValueKind == kind;
            }
            catch (JsonException)
            {
                return false;
            }
        }

        /// <summary>A connect's payload is nothing or an object; its "authorization" string, when there is one, is the proof.</summary>
        static bool TryReadConnect(string payload, out string authorization)
        {
            authorization = null;
            if (payload.Length == 0) return true;
            try
            {
                using var doc = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 16 });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
                if (doc.RootElement.TryGetProperty("authorization", out var a) && a.ValueKind == JsonValueKind.String)
                    authorization = a.GetString();
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }

        // Event names the protocol keeps for itself; a client sending one is not speaking the protocol.
        static readonly HashSet<string> ReservedEvents = new HashSet<string>(StringComparer.Ordinal)
        {
            "connect", "connect_error", "disconnect", "disconnecting", "newListener", "removeListener",
        };

        /// <summary>
        /// An event is a JSON array headed by its name (a number is a name too, one no handler knows); false for
        /// anything else. The argument, when there is one, is an element of <paramref name="parsed"/>, which the
        /// caller disposes once the hub is done: the payload is parsed once, not again for its argument.
        /// </summary>
        static bool TryReadEvent(string payload, out string name, out JsonDocument parsed, out JsonElement? argument)
        {
            name = null;
            parsed = null;
            argument = null;
            try
            {
                parsed = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 16 });
                var root = parsed.RootElement;
                if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0) return Refuse(ref parsed);
                var head = root[0];
                if (head.ValueKind == JsonValueKind.String) name = head.GetString();
                else if (head.ValueKind == JsonValueKind.Number) name = head.GetRawText();
                else return Refuse(ref parsed);
                if (head.ValueKind == JsonValueKind.String && ReservedEvents.Contains(name)) return Refuse(ref parsed);
                if (root.GetArrayLength() > 1) argument = ReadArgument(root[1], ref parsed);
                return true;
            }
            catch (JsonException)
            {
                return Refuse(ref parsed);
            }
        }

        static bool Refuse(ref JsonDocument parsed)
        {
            parsed?.Dispose();
            parsed = null;
            return false;
        }

        /// <summary>
        /// Clients may send a record either as a JSON value or as its JSON text in a string; both mean the same.
        /// A string holding JSON is parsed and its document replaces <paramref name="parsed"/>; an empty or
        /// non-JSON string stays a string.
        /// </summary>
        static JsonElement ReadArgument(JsonElement value, ref JsonDocument parsed)
        {
            if (value.ValueKind != JsonValueKind.String) return value;
            var inner = value.GetString();
            var trimmed = inner.AsSpan().TrimStart();
            if (trimmed.Length == 0 || (trimmed[0] != '{' && trimmed[0] != '[')) return value;
            try
            {
                var innerDoc = JsonDocument.Parse(inner, new JsonDocumentOptions { MaxDepth = 16 });
                parsed.Dispose();
                parsed = innerDoc;
                return innerDoc.RootElement;
            }
            catch (JsonException)
            {
                // Not JSON after all: the text stays a string, as a client may send one.
                return value;
            }
        }

        // The user's event allowance, shared by all of the user's sockets; set at the connect.
        EventAllowance _allowance;
        bool _floodLogged;
        // Connects accepted so far: a connect deadline passes only if none came since it started.
        int _connects;

        async Task ConnectAsync(string authorization)
        {
            if (_identity != null) return;
            EventIdentity identity = null;
            try
            {
                if (authorization != null) identity = await _hub.AuthenticateAsync(authorization).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Storage trouble refuses this connect; the client tries again later.
                _log.LogWarning(e, "Socket {Sid}: connect could not be checked", Sid);
            }
            if (identity == null)
            {
                SendText("44{\"message\":\"unauthorized\"}");
                return;
            }
            _identity = identity;
            Interlocked.Increment(ref _connects);
            SendText("40{\"sid\":\"" + NewId() + "\"}");
            _allowance = _hub.OnConnected(this);
        }

        async Task DispatchEventAsync(string name, JsonElement? argument, SocketIoPacket packet)
        {
            try
            {
                await _hub.OnEventAsync(this, name, argument).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // One bad event must never end the session or the server.
                _log.LogWarning(e, "Socket {Sid}: event {Event} failed", Sid, name);
            }
            if (packet.HasAck) SendText("43" + packet.AckId + "[]");
        }
    }
}
