/*
 * Measures relay latency by letting a Node script play many matches, first against a server hosted
 * in this process and then against the reference. RunAsync starts the script and reads one JSON
 * object per line: the connected phase triggers the caller's memory reading, the done line is the
 * result. Our server is stopped before the reference run, so the two do not compete for the
 * machine. No figure is asserted; the numbers only go to the test output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Models;
using Pelmaviston.Server.Events;
using Xunit.Abstractions;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// Relay latency with many concurrent matches, this server beside the reference Node server running the same
    /// relay. A bench, not a test: run it with PELMAVISTON_BENCH=1 dotnet test --filter RelayBench
    /// (BENCH_MATCHES, BENCH_SECONDS, BENCH_INTERVAL, BENCH_WORKERS tune it). Figures go to the test output.
    /// </summary>
    public class RelayBench
    {
        /// <summary>
        /// Shared by the server's EventSignature and, through BENCH_SALT, the script; the two must
        /// agree on it for signatures to match.
        /// </summary>
        const string Salt = "bench-salt!";
        readonly ITestOutputHelper _out;

        public RelayBench(ITestOutputHelper output)
        {
            _out = output;
        }

        /// <summary>Every device is an account; crediting and boosters cost nothing.</summary>
        sealed class BenchStore : IEventStore
        {
            /// <summary>
            /// A device gets its identity at its first lookup, so the script can use as many
            /// devices as it likes without registering them.
            /// </summary>
            readonly ConcurrentDictionary<string, EventIdentity> _users = new ConcurrentDictionary<string, EventIdentity>();
            int _next;

            /// <summary>
            /// Increment returns the new value, so ids start at 1. Two racing lookups of one device
            /// may both run the factory and skip an id, but both get the identity that was stored.
            /// </summary>
            public Task<EventIdentity> FindUserByDeviceAsync(string deviceId) =>
                Task.FromResult(_users.GetOrAdd(deviceId, d => new EventIdentity { UserId = (uint)Interlocked.Increment(ref _next), DeviceId = d, Name = d }));

            /// <summary>
            /// Lookup by id and the friend calls find nothing; boosters, characters and match
            /// records are accepted without being kept.
            /// </summary>
            public Task<EventIdentity> FindUserByIdAsync(uint userId) => Task.FromResult<EventIdentity>(null);
            public Task<bool> AreFriendsAsync(uint userId, uint otherId) => Task.FromResult(false);
            public Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag) => Task.FromResult<FriendRequest>(null);
            public Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId) => Task.FromResult<Friend>(null);
            public Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId) => Task.FromResult(false);
            public Task<Friend> RemoveFriendAsync(uint userId, uint friendId) => Task.FromResult<Friend>(null);
            public Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId) => Task.FromResult(true);
            public Task<bool> OwnsCharacterAsync(uint userId, uint characterId) => Task.FromResult(true);
            public Task<bool> RecordMatchAsync(MatchOutcome outcome) => Task.FromResult(true);
        }

        [SkippableFact]
        public async Task Relay_latency_beside_the_reference_server()
        {
            // Without the variable set to exactly 1 the bench is reported as skipped, so an
            // ordinary test run does not pay for it.
            Skip.IfNot(Environment.GetEnvironmentVariable("PELMAVISTON_BENCH") == "1", "bench: set PELMAVISTON_BENCH=1 to run it");
            var modules = await NodeAgent.ModulesAsync();

            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port; the real address can be read only after the
            // start, below.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton<IEventStore>(new BenchStore());
            builder.Services.AddSingleton(new EventSignature(Salt));
            builder.Services.AddSingleton(new EventServerOptions { BotWaitMs = 600000, SendQueueLimit = 4096 });
            builder.Services.AddSingleton<EventHub>();
            await using var app = builder.Build();
            app.UseEventSockets();
            await app.StartAsync();
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var hub = app.Services.GetRequiredService<EventHub>();

            var self = Process.GetCurrentProcess();
            // The baseline is taken with the server running and before the script opens its
            // sockets, so server start-up is not charged to them. Garbage is collected first, and
            // Refresh is needed because Process caches its figures.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            self.Refresh();
            var (baseWs, baseHeap) = (self.WorkingSet64, GC.GetTotalMemory(true));
            var ours = await RunAsync(modules, "ours " + url, connected =>
            {
                // The same steps as for the baseline, so that the two readings compare. The growth
                // is shared out by integer division: 40,000,000 bytes over 1000 sockets gives
                // 40000 B/socket.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                self.Refresh();
                var sockets = connected.GetProperty("sockets").GetInt32();
                _out.WriteLine($"ours: {hub.SocketCount} sockets held; working set +{(self.WorkingSet64 - baseWs) / sockets} B/socket, " +
                               $"managed heap +{(GC.GetTotalMemory(true) - baseHeap) / sockets} B/socket, " +
                               $"working set {self.WorkingSet64 / 1048576} MB (test host included)");
            });
            _out.WriteLine("ours: " + ours);
            await app.StopAsync();

            // The callback does nothing here, since the memory of this process says nothing about
            // the reference.
            var reference = await RunAsync(modules, "reference", _ => { });
            _out.WriteLine("reference socket.io 4.8.4: " + reference);
        }

        async Task<string> RunAsync(string modules, string arguments, Action<JsonElement> onConnected)
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Events", "bench", "relay-bench.js");
            var psi = new ProcessStartInfo("node", "\"" + script + "\" " + arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.Environment["SIO_MODULES"] = modules;
            psi.Environment["BENCH_SALT"] = Salt;
            using var node = Process.Start(psi)!;
            // Reading starts before the output loop, so a script that writes many errors cannot
            // block on a full pipe.
            var errors = node.StandardError.ReadToEndAsync();
            string line, done = null;
            // Null marks the end of the script's output. Until then a line that is not JSON, or
            // has no phase, throws and ends the bench.
            while ((line = await node.StandardOutput.ReadLineAsync()) != null)
            {
                using var doc = JsonDocument.Parse(line);
                var phase = doc.RootElement.GetProperty("phase").GetString();
                // Runs inside the loop, before the document is disposed, so the callback must not
                // keep the element.
                if (phase == "connected") onConnected(doc.RootElement);
                if (phase == "done") done = line;
            }
            await node.WaitForExitAsync();
            var err = await errors;
            if (err.Length > 0) _out.WriteLine("stderr: " + err.Substring(0, Math.Min(err.Length, 2000)));
            // The last done line wins; a script that ends without one yields this text instead of
            // a failure.
            return done ?? "no result";
        }
    }
}
