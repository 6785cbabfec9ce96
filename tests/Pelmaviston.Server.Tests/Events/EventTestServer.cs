using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pelmaviston.Server.Events;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>A real event server on a free loopback port, with short waits and an in-memory store.</summary>
    public sealed class EventTestServer : IAsyncDisposable
    {
        public const string Salt = "t3st!Salt#1";

        readonly WebApplication _app;
        internal readonly MemoryEventStore Store;
        public readonly EventSignature Signature = new EventSignature(Salt);
        public readonly EventServerOptions Options;
        public string Url { get; private set; } = "";

        /// <param name="store">Storage shared with other nodes of a test; a store of its own when null.</param>
        /// <param name="redis">The Redis the nodes of a test share; none (one node) when null.</param>
        /// <param name="catalog">The catalogue the server referees by; no referee when null.</param>
        internal EventTestServer(Action<EventServerOptions> configure = null, MemoryEventStore store = null, string redis = null,
            Pelmaviston.Server.Catalog.GameCatalog catalog = null)
        {
            Store = store ?? new MemoryEventStore();
            Options = new EventServerOptions
            {
                PingIntervalMs = 5000, PingTimeoutMs = 5000, ConnectTimeoutMs = 5000, BotWaitMs = 400, TimeoutGraceMs = 500, OpponentTimeoutAfterMs = 0,
                AbandonAfterMs = 5000, ReportWaitMs = 400, FinishedMatchKeepMs = 60000,
            };
            configure?.Invoke(Options);
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            // PELMAVISTON_TEST_LOG=1 shows the server's log while debugging a test.
            if (Environment.GetEnvironmentVariable("PELMAVISTON_TEST_LOG") == "1") builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Debug);
            builder.Services.AddSingleton<IEventStore>(Store);
            builder.Services.AddSingleton(Signature);
            // The in-memory accounts have no device keys: they sign with the salt, as accounts from before keys do.
            builder.Services.AddSingleton(new CallerCheck(new RequestSignature(Salt), _ => ValueTask.FromResult<string>(null)));
            builder.Services.AddSingleton(Options);
            if (catalog != null) builder.Services.AddSingleton(catalog);
            if (redis != null) builder.Services.AddSingleton(sp => ClusterDirectory.Connect(redis, sp.GetRequiredService<ILoggerFactory>().CreateLogger<ClusterDirectory>(),
                    TimeSpan.FromMilliseconds(300)));
            builder.Services.AddSingleton<EventHub>();
            _app = builder.Build();
            _app.UseEventSockets();
        }

        public EventHub Hub => _app.Services.GetRequiredService<EventHub>();

        public async Task<EventTestServer> StartAsync()
        {
            await _app.StartAsync();
            Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
            return this;
        }

        /// <summary>The connect authorisation a client of this device presents.</summary>
        public string Auth(string deviceId) => Signature.Sign(deviceId, "");

        public string Hash(string matchId, string dataJson) => EventSignature.Sha256Hex(Salt + matchId + dataJson);

        public Task StopAsync() => _app.StopAsync();

        public async ValueTask DisposeAsync()
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _app.StopAsync(cts.Token);
            }
            catch (Exception)
            {
            }
            await _app.DisposeAsync();
        }
    }
}
