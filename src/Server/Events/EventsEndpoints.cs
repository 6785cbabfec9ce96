using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Where the real-time event server plugs into the host: its services are added before the host is built
    /// and its endpoints mapped after the REST paths. The host calls both; the event server fills them in.
    /// </summary>
    public static class EventsEndpoints
    {
        public static IServiceCollection AddPelmavistonEvents(this IServiceCollection services) => services;

        public static WebApplication MapPelmavistonEvents(this WebApplication app) => app;
    }
}
