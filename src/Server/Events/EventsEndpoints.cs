using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Where the real-time event server plugs into the host: its services are added before the host is built
    /// and its endpoints mapped after the REST paths.
    /// </summary>
    public static class EventsEndpoints
    {
        public const string ConfigSection = "Pelmaviston:Events";

        /// <summary>
        /// Adds the event server; <paramref name="salt"/> is the installation's shared request-signing salt, and
        /// <paramref name="redis"/>, when set, the Redis that several nodes share.
        /// </summary>
        public static IServiceCollection AddPelmavistonEvents(this IServiceCollection services, string salt, string redis = null)
        {
            services.AddSingleton(new EventSignature(salt));
            services.AddSingleton(sp =>
            {
                var options = new EventServerOptions();
                sp.GetService<IConfiguration>()?.GetSection(ConfigSection).Bind(options);
                var catalog = sp.GetService<GameCatalog>();
                if (options.BotCharacterIds.Length == 0 && catalog != null)
                    options.BotCharacterIds = catalog.Characters.Select(c => c.ID).ToArray();
                return options;
            });
            services.AddSingleton<IEventStore>(sp => new GameStoreEvents(sp.GetRequiredService<IGameStore>()));
            // Several nodes share state through Redis only when it is configured; one process needs none.
            if (!string.IsNullOrWhiteSpace(redis))
                services.AddSingleton(sp => ClusterDirectory.Connect(redis, sp.GetRequiredService<ILoggerFactory>().CreateLogger<ClusterDirectory>()));
            services.AddSingleton<EventHub>();
            return services;
        }

        public static WebApplication MapPelmavistonEvents(this WebApplication app)
        {
            app.UseEventSockets();
            return app;
        }
    }
}
