using System.Diagnostics;
using System.Text.Json;
using Pelmaviston.Runtime;
using SocketIOClient;
using SocketIOClient.JsonSerializer;
using SocketIOClient.Transport;

namespace Controllers
{
    /// <summary>
    /// <see cref="IMatchConnection"/> over the socket.io client. The client calls back on pool threads and
    /// swallows exceptions, so its callbacks only post to the main-thread queue. It does not notice a
    /// server that goes silent, so a watchdog replaces the socket when nothing (not even a ping) has
    /// arrived for <see cref="silenceTimeout"/>; it reconnects by itself after a clean loss.
    /// </summary>
    public sealed class SocketIoMatchConnection : IMatchConnection
    {
        readonly Uri _server;
        readonly Func<object> _auth;
        readonly Dictionary<string, Action<string>> _handlers = new();
        readonly object _gate = new();
        readonly Stopwatch _clock = Stopwatch.StartNew();

        /// <summary>How long a connection may stay silent before it is dropped and opened again.</summary>
        public TimeSpan silenceTimeout = TimeSpan.FromSeconds(45);

        /// <summary>Pause before a new socket is opened after a failed connect or a watchdog drop.</summary>
        public TimeSpan reconnectDelay = TimeSpan.FromSeconds(1);

        SocketIO _socket;
        int _generation;
        long _lastHeardMs;
        bool _connected;
        bool _disposed;
        Timer _watchdog;
        readonly EventHandler _onExit;

        /// <summary>How long a process that ends waits for its goodbye to reach the server.</summary>
        public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(1);

        /// <param name="serverUrl">origin of the event server</param>
        /// <param name="auth">the connect packet's auth object, asked anew for every socket</param>
        public SocketIoMatchConnection(string serverUrl, Func<object> auth)
        {
            _server = new Uri(serverUrl);
            _auth = auth;
            _onExit = (_, _) => Leave(ExitWait);
        }

        public bool Connected => Volatile.Read(ref _connected);

        public void On(string eventName, Action<string> handler) => _handlers[eventName] = handler;

        public void Connect()
        {
            lock (_gate)
            {
                if (_disposed || _socket != null)
                    return;
                Open();
                _watchdog = new Timer(_ => Watch(), null, 500, 500);
            }
            // A window closed or quit ends the process without tearing down its scene: the socket would go with
            // no goodbye, and friends would see the player online until the server's ping ran out.
            AppDomain.CurrentDomain.ProcessExit += _onExit;
        }

        public void Emit(string eventName, string json)
        {
            SocketIO socket;
            lock (_gate)
                socket = _socket;
            if (socket == null)
                return;
            object argument = json ?? "";
            if (!string.IsNullOrEmpty(json))
            {
                try
                {
                    argument = JsonDocument.Parse(json).RootElement.Clone();
                }
                catch (JsonException)
                {
                    // Not JSON: it travels as a string, as any text would.
                }
            }
            try
            {
                // Emitting on a closed socket throws, at once or from the task; neither may escape.
                socket.EmitAsync(eventName, argument).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            }
            catch (Exception e)
            {
                Log.Warning("emit " + eventName + " failed: " + e.Message);
            }
        }

        /// <summary>Drops the current socket as a lost connection would be noticed, and opens a new one.</summary>
        public void Drop() => Replace(Volatile.Read(ref _generation), announce: true);

        /// <summary>Drops the current socket and opens none for <paramref name="offline"/>, as a network that is gone
        /// longer than a reconnection would be; then a new one (a new session for the server).</summary>
        public void GoOffline(TimeSpan offline)
        {
            SocketIO old;
            int generation;
            lock (_gate)
            {
                if (_disposed || _socket == null) return;
                old = _socket;
                _socket = null;
                generation = ++_generation;
                bool wasConnected = Volatile.Read(ref _connected);
                Volatile.Write(ref _connected, false);
                if (wasConnected) Post(generation, "disconnect", null);
            }
            Close(old);
            _ = Task.Delay(offline).ContinueWith(_ =>
            {
                lock (_gate)
                {
                    if (_disposed || generation != _generation || _socket != null) return;
                    Open();
                }
            });
        }

        public void Dispose() => Close(Detach());

        /// <summary>
        /// Closes the connection for good, as <see cref="Dispose"/> does, but waits (at most <paramref name="wait"/>)
        /// until the server has been told, for a process about to end; whether it was told in time.
        /// </summary>
        public bool Leave(TimeSpan wait)
        {
            var old = Detach();
            if (old == null) return true;
            old.Options.Reconnection = false;
            try
            {
                return old.DisconnectAsync().Wait(wait);
            }
            catch (AggregateException e)
            {
                Log.Warning("the goodbye to the event server failed: " + e.InnerException?.Message);
                return false;
            }
        }

        SocketIO Detach()
        {
            AppDomain.CurrentDomain.ProcessExit -= _onExit;
            lock (_gate)
            {
                _disposed = true;
                _watchdog?.Dispose();
                var old = _socket;
                _socket = null;
                _generation++;
                Volatile.Write(ref _connected, false);
                return old;
            }
        }

        // Called under _gate.
        void Open()
        {
            int generation = ++_generation;
            var socket = new SocketIO(_server, new SocketIOOptions
            {
                // The default transport fails against a websocket-only server.
                Transport = TransportProtocol.WebSocket,
                EIO = 4,
                Reconnection = true,
                ReconnectionAttempts = int.MaxValue,
                ReconnectionDelay = reconnectDelay.TotalMilliseconds,
                Auth = _auth?.Invoke(),
                ConnectionTimeout = TimeSpan.FromSeconds(10),
            });
            // The client adds a converter to the options it is given, so it needs a fresh mutable copy each
            // time; the copy keeps our encoding (non-ASCII written as-is, as the hashes expect).
            socket.JsonSerializer = new SystemTextJsonSerializer { OptionsProvider = () => new JsonSerializerOptions(Models.Json.Options) };
            socket.OnConnected += (_, _) =>
            {
                if (Heard(generation))
                {
                    Volatile.Write(ref _connected, true);
                    Post(generation, "connect", null);
                }
            };
            socket.OnDisconnected += (_, reason) =>
            {
                if (!Current(generation))
                    return;
                Volatile.Write(ref _connected, false);
                Post(generation, "disconnect", null);
                // The client reconnects by itself after a transport loss, but not when the server closed
                // the session; then a fresh socket is opened after the usual pause.
                if (reason == "io server disconnect")
                    _ = Task.Delay(reconnectDelay).ContinueWith(_ => Replace(generation, announce: false));
            };
            socket.OnError += (_, message) => { if (Current(generation)) Post(generation, "error", null); };
            socket.OnReconnectError += (_, _) => { if (Current(generation)) Post(generation, "error", null); };
            socket.OnPing += (_, _) => Heard(generation);
            socket.OnPong += (_, _) => Heard(generation);
            socket.OnAny((name, response) =>
            {
                if (!Heard(generation))
                    return;
                string raw = response.Count > 0 ? response.GetValue(0).GetRawText() : null;
                Post(generation, name, raw);
            });
            _socket = socket;
            Volatile.Write(ref _lastHeardMs, _clock.ElapsedMilliseconds);
            _ = ConnectSocket(socket, generation);
        }

        async Task ConnectSocket(SocketIO socket, int generation)
        {
            try
            {
                await socket.ConnectAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // The first connect does not retry by itself: open a fresh socket after the usual pause.
                Log.Warning("socket connect failed: " + e.Message);
                await Task.Delay(reconnectDelay).ConfigureAwait(false);
                Replace(generation, announce: false);
            }
        }

        void Watch()
        {
            int generation;
            lock (_gate)
            {
                if (_disposed || _socket == null)
                    return;
                generation = _generation;
            }
            long silentFor = _clock.ElapsedMilliseconds - Volatile.Read(ref _lastHeardMs);
            if (silentFor > silenceTimeout.TotalMilliseconds)
            {
                Log.Warning("socket silent for " + silentFor + " ms, reconnecting");
                Replace(generation, announce: true);
            }
        }

        /// <summary>Drops the socket of <paramref name="generation"/> (if still current) and opens a new one.</summary>
        void Replace(int generation, bool announce)
        {
            SocketIO old;
            lock (_gate)
            {
                if (_disposed || generation != _generation)
                    return;
                old = _socket;
                bool wasConnected = Volatile.Read(ref _connected);
                Volatile.Write(ref _connected, false);
                if (announce && wasConnected)
                    Post(generation, "disconnect", null);
                Open();
            }
            Close(old);
        }

        static void Close(SocketIO socket)
        {
            if (socket == null)
                return;
            // Reconnection goes off first: a disconnect noticed after disposal would otherwise restart the
            // client's connect loop on disposed state, which throws on a pool thread and ends the process.
            socket.Options.Reconnection = false;
            _ = Task.Run(async () =>
            {
                try { await socket.DisconnectAsync().ConfigureAwait(false); } catch { }
                try { socket.Dispose(); } catch { }
            });
        }

        bool Current(int generation) => Volatile.Read(ref _generation) == generation && !_disposed;

        bool Heard(int generation)
        {
            if (!Current(generation))
                return false;
            Volatile.Write(ref _lastHeardMs, _clock.ElapsedMilliseconds);
            return true;
        }

        void Post(int generation, string name, string raw)
        {
            MainThreadQueue.executeInFixedUpdate(() =>
            {
                // Events of a replaced or closed socket are stale by the time they reach the main thread.
                if (!Current(generation) && name != "disconnect")
                    return;
                if (_handlers.TryGetValue(name, out var handler))
                    handler?.Invoke(raw);
            });
        }
    }
}
