/*
 * Runs a real socket.io client in a node child process and lets a test drive several sockets
 * through it, each under an id the test picks. Starting an agent first makes sure the npm package
 * is installed, then launches the script and waits for its "ready" line. From then on commands are
 * written to the child as JSON lines, while a background pump parses its output into one shared
 * list. The waiting methods search that list by socket id and event name and mark what they hand
 * out, so an event is delivered once.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// The reference JavaScript socket.io client, installed once per test run with npm, driven through a small
    /// node script: commands go in on standard input, every received event comes back as a JSON line.
    /// </summary>
    sealed class NodeAgent : IAsyncDisposable
    {
        /// <summary>
        /// Part of both the folder name and the npm package spec, so a changed version installs
        /// into a folder of its own.
        /// </summary>
        public const string ClientVersion = "4.8.4";
        /// <summary>
        /// Lazy starts one install however many tests ask at once, and they share its task. A
        /// failed install is remembered too: later callers in the run get the same exception.
        /// </summary>
        static readonly Lazy<Task<string>> Installed = new Lazy<Task<string>>(InstallAsync);

        sealed class Received
        {
            public string Id = "";
            public string Event = "";
            /// <summary>
            /// Stays a default element, with ValueKind Undefined, when the line carried no "arg".
            /// </summary>
            public JsonElement Arg;
            /// <summary>
            /// Set when a waiter gets the event. The entry stays in the list, so a timeout message
            /// can still show the whole history.
            /// </summary>
            public bool Taken;
        }

        readonly Process _node;
        readonly List<Received> _received = new List<Received>();
        /// <summary>
        /// Released once per queued event. It is a signal to look at the list again, not a count of
        /// unseen events, because an event found at the first look leaves its permit behind.
        /// </summary>
        readonly SemaphoreSlim _arrived = new SemaphoreSlim(0);
        /// <summary>
        /// Continuations run asynchronously so that the code waiting for "ready" does not run
        /// inside the pump and hold up its reading.
        /// </summary>
        readonly TaskCompletionSource _ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string _url = "";

        NodeAgent(Process node)
        {
            _node = node;
        }

        /// <summary>The folder holding node_modules with the pinned client, shared by every test of the run.</summary>
        public static Task<string> ModulesAsync() => Installed.Value;

        static async Task<string> InstallAsync()
        {
            var dir = Path.Combine(Path.GetTempPath(), "pelmaviston-sio-" + ClientVersion);
            var marker = Path.Combine(dir, "node_modules", "socket.io-client", "package.json");
            if (File.Exists(marker)) return dir;
            Directory.CreateDirectory(dir);
            // Two test runs at once must not install into the same folder together.
            using var gate = await LockAsync(Path.Combine(dir, ".install-lock"));
            // Looked at again under the lock, because another run may have finished the install
            // while this one waited.
            if (File.Exists(marker)) return dir;
            var psi = new ProcessStartInfo("npm", "install --no-audit --no-fund --loglevel=error socket.io-client@" + ClientVersion)
            {
                WorkingDirectory = dir,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            // Both pipes are read at the same time; if one were left to fill up, npm would block
            // on writing and never exit.
            var err = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            if (p.ExitCode != 0 || !File.Exists(marker)) throw new InvalidOperationException("npm install failed: " + await err);
            return dir;
        }

        static async Task<FileStream> LockAsync(string path)
        {
            // The open file is the lock, held until the caller disposes the stream. Attempts 0 to
            // 599 retry after 200 ms, about two minutes in all, and the failure of attempt 600
            // reaches the caller.
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException) when (attempt < 600)
                {
                    await Task.Delay(200);
                }
            }
        }

        public static async Task<NodeAgent> StartAsync(string url)
        {
            var modules = await ModulesAsync();
            var script = Path.Combine(AppContext.BaseDirectory, "Events", "agent.js");
            var psi = new ProcessStartInfo("node", "\"" + script + "\"")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.Environment["SIO_CLIENT"] = Path.Combine(modules, "node_modules", "socket.io-client");
            var agent = new NodeAgent(Process.Start(psi)!) { _url = url };
            // The pump has to run before the wait below, since it is what completes _ready.
            _ = agent.PumpAsync();
            // Read only to keep the error pipe from filling and blocking node.
            _ = agent._node.StandardError.ReadToEndAsync();
            await agent._ready.Task.WaitAsync(TimeSpan.FromSeconds(20));
            return agent;
        }

        async Task PumpAsync()
        {
            string line;
            while ((line = await _node.StandardOutput.ReadLineAsync()) != null)
            {
                using var doc = JsonDocument.Parse(line);
                // The argument is cloned because the parsed document that owns its memory is
                // disposed at the end of each pass.
                var r = new Received
                {
                    Id = doc.RootElement.GetProperty("id").GetString()!,
                    Event = doc.RootElement.GetProperty("event").GetString()!,
                    Arg = doc.RootElement.TryGetProperty("arg", out var a) ? a.Clone() : default,
                };
                if (r.Event == "ready")
                {
                    _ready.TrySetResult();
                    continue;
                }
                // Added before the release, so a waiter woken by the signal finds the event in the
                // list.
                lock (_received) _received.Add(r);
                _arrived.Release();
            }
        }

        void Send(object command)
        {
            // One command must go out as one whole line, so concurrent senders take turns. The
            // flush keeps it from waiting in the writer's buffer.
            lock (_node)
            {
                _node.StandardInput.WriteLine(JsonSerializer.Serialize(command));
                _node.StandardInput.Flush();
            }
        }

        /// <summary>Opens a socket and waits for "connect" (true) or "connect_error" (false).</summary>
        public async Task<bool> ConnectAsync(string id, string authorization, bool reconnection = false)
        {
            Send(new Dictionary<string, object?>
            {
                ["op"] = "connect", ["id"] = id, ["url"] = _url, ["reconnection"] = reconnection,
                ["auth"] = authorization == null ? null : new Dictionary<string, string> { ["authorization"] = authorization },
            });
            var e = await WaitAnyAsync(id, "connect", "connect_error");
            return e.Event == "connect";
        }

        /// <summary>Emits an event whose argument is given as JSON text.</summary>
        public void Emit(string id, string eventName, string argumentJson)
        {
            // Parsing first puts the argument into the command as a JSON value, not as a quoted
            // string, and text that is not JSON throws here in the test.
            using var doc = JsonDocument.Parse(argumentJson);
            Send(new Dictionary<string, object> { ["op"] = "emit", ["id"] = id, ["event"] = eventName, ["arg"] = doc.RootElement.Clone() });
        }

        public void EmitWithAck(string id, string eventName, string argumentJson)
        {
            using var doc = JsonDocument.Parse(argumentJson);
            Send(new Dictionary<string, object> { ["op"] = "emitAck", ["id"] = id, ["event"] = eventName, ["arg"] = doc.RootElement.Clone() });
        }

        public void Drop(string id) => Send(new Dictionary<string, string> { ["op"] = "drop", ["id"] = id });

        public void Close(string id) => Send(new Dictionary<string, string> { ["op"] = "close", ["id"] = id });

        /// <summary>The oldest unseen event of this name on this socket, waiting for it if needed.</summary>
        public async Task<JsonElement> WaitAsync(string id, string eventName, int timeoutMs = 5000) =>
            (await WaitAnyAsync(id, new[] { eventName }, timeoutMs)).Arg;

        /// <summary>The oldest unseen event among several names, in arrival order, with its name.</summary>
        public async Task<(string name, JsonElement arg)> NextOfAsync(string id, params string[] events)
        {
            var r = await WaitAnyAsync(id, events, 5000);
            return (r.Event, r.Arg);
        }

        Task<Received> WaitAnyAsync(string id, params string[] events) => WaitAnyAsync(id, events, 5000);

        async Task<Received> WaitAnyAsync(string id, string[] events, int timeoutMs)
        {
            var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
            while (true)
            {
                lock (_received)
                {
                    // The list is in arrival order, so the first match is the oldest. Finding and
                    // marking happen under one lock, so two waiters cannot take the same event.
                    var r = _received.FirstOrDefault(x => !x.Taken && x.Id == id && events.Contains(x.Event));
                    if (r != null)
                    {
                        r.Taken = true;
                        return r;
                    }
                }
                // The wake-up may belong to another socket or event, so the loop searches again
                // with the time that is left: of 5000 ms, an unrelated event after 1200 ms leaves
                // 3800.
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !await _arrived.WaitAsync(left))
                {
                    lock (_received)
                    {
                        // Lists the socket's events in order, with a star on those nobody took:
                        // "connect, menu*" means menu arrived but was not asked for.
                        var seen = string.Join(", ", _received.Where(x => x.Id == id).Select(x => x.Event + (x.Event == "disconnect" ? "(" + x.Arg + ")" : "") + (x.Taken ? "" : "*")));
                        throw new TimeoutException("socket " + id + " got no " + string.Join("/", events) + "; it got: " + seen);
                    }
                }
            }
        }

        /// <summary>Waits a little and answers every not yet seen event of that name on the socket.</summary>
        public async Task<List<JsonElement>> UnseenAfterAsync(string id, string eventName, int waitMs)
        {
            await Task.Delay(waitMs);
            lock (_received)
            {
                // Returned events count as seen, so a second call reports newer ones only. An
                // empty list is a normal result and lets a test show that nothing came.
                var list = _received.Where(x => !x.Taken && x.Id == id && x.Event == eventName).ToList();
                foreach (var r in list) r.Taken = true;
                return list.Select(r => r.Arg).ToList();
            }
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                // The closed input lets the script end by itself; if it still runs after 500 ms it
                // is killed with its child processes.
                _node.StandardInput.Close();
                if (!_node.WaitForExit(500)) _node.Kill(true);
                await _node.WaitForExitAsync();
            }
            catch (Exception)
            {
            }
            _node.Dispose();
        }
    }
}
