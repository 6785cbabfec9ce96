using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Models;
using Pelmaviston.Server;
using Pelmaviston.Server.Events;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The event server alone, over a store where every signed device is an account and boosters and crediting
    /// cost nothing, so the relay bench (<c>bench/relay/run.sh</c>) measures the relay and not the database.
    /// <c>-- --relay-server URL SALT [REDIS]</c> prints "listening URL pid" and runs until standard input closes or it is
    /// stopped; with REDIS it is one node of several sharing that Redis. BENCH_REFEREE ("off", the default, "observe",
    /// "enforce") is how the server's own board judges the inputs, by <see cref="BenchCatalog"/>.
    /// </summary>
    public static class RelayServer
    {
        sealed class BenchStore : IEventStore
        {
            readonly ConcurrentDictionary<string, EventIdentity> _users = new ConcurrentDictionary<string, EventIdentity>();

            // Every node of a bench must give one device the same account: the id is drawn from the device id alone.
            public Task<EventIdentity> FindUserByDeviceAsync(string deviceId) =>
                Task.FromResult(_users.GetOrAdd(deviceId, d => new EventIdentity { UserId = IdOf(d), DeviceId = d, Name = d }));

            static uint IdOf(string deviceId)
            {
                uint h = 2166136261;
                foreach (var ch in deviceId) h = (h ^ ch) * 16777619;
                return h == 0 ? 1 : h;
            }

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

        public static async Task RunAsync(string url, string salt, string redis = null)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls(url);
            builder.WebHost.UseInlineSockets();
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton<IEventStore>(new BenchStore());
            builder.Services.AddSingleton(new EventSignature(salt));
            // The bench's devices hold no key of their own: their connect is signed with the salt.
            builder.Services.AddSingleton(new CallerCheck(new RequestSignature(salt), _ => ValueTask.FromResult<string>(null)));
            // The load generator's pairs wait for each other, never for the computer; its sockets send fast.
            builder.Services.AddSingleton(new EventServerOptions
            {
                BotWaitMs = 3600_000, SendQueueLimit = 4096, EventsPerSecond = 1000, EventBurst = 2000,
                Referee = Environment.GetEnvironmentVariable("BENCH_REFEREE") is { Length: > 0 } referee ? referee : "off",
                // Every pair waits for the whole set-up before its first move: the turn clock must not time it out meanwhile.
                ServerTimeoutMs = 3600_000,
            });
            builder.Services.AddSingleton(BenchCatalog.Load());
            if (redis != null)
                builder.Services.AddSingleton(sp => ClusterDirectory.Connect(redis, sp.GetRequiredService<ILoggerFactory>().CreateLogger<ClusterDirectory>()));
            builder.Services.AddSingleton<EventHub>();
            await using var app = builder.Build();
            app.UseEventSockets();
            await app.StartAsync();
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            Console.WriteLine("listening " + bound + " " + Environment.ProcessId);
            // Until standard input closes or the process is told to stop.
            var stopping = new TaskCompletionSource();
            app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult());
            await Task.WhenAny(Console.In.ReadToEndAsync(), stopping.Task);
            await app.StopAsync();
        }
    }
}
