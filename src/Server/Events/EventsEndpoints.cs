using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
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

        /// <summary>Adds the event server; <paramref name="salt"/> is the installation's shared request-signing salt.</summary>
        public static IServiceCollection AddPelmavistonEvents(this IServiceCollection services, string salt)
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
