using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The HTTP face of the event server: "/socket.io/" accepts Engine.IO v4 over WebSocket only and answers
    /// everything else with the protocol's own error bodies.
    /// </summary>
    public static class EventSocketEndpoint
    {
        public const string Path = "/socket.io";

        /// <summary>Adds the WebSocket middleware and the socket.io path to the pipeline.</summary>
        public static IApplicationBuilder UseEventSockets(this IApplicationBuilder app)
        {
            // The WebSocket middleware takes the upgrade feature as it finds it: put the batching one in first.
            app.Use((context, next) =>
            {
                if (context.Request.Path.StartsWithSegments(Path) && context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
                    context.Features.Set<IHttpUpgradeFeature>(new UpgradeBatching(upgrade));
                return next();
            });
            // Engine.IO has its own heartbeat; the WebSocket layer's keep-alive would only add traffic.
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
            app.Map(new PathString(Path), branch => branch.Run(HandleAsync));
            // The hub is made here, before the first socket: with several nodes it connects to Redis and subscribes
            // there, which must not wait on a thread that sockets arriving together need.
            var hub = app.ApplicationServices.GetRequiredService<EventHub>();
            // A node shutting down hands its matches to the others before its sockets close.
            app.ApplicationServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.Register(hub.Drain);
            return app;
        }

        static async Task HandleAsync(HttpContext context)
        {
            var query = context.Request.Query;
            if (query["EIO"] != "4")
            {
                await RefuseAsync(context, 5, "Unsupported protocol version");
                return;
            }
            if (query["transport"] != "websocket")
            {
                // Long-polling is not offered: clients must be configured for the websocket transport.
                await RefuseAsync(context, 0, "Transport unknown");
                return;
            }
            if (!string.IsNullOrEmpty(query["sid"]))
            {
                await RefuseAsync(context, 1, "Session ID unknown");
                return;
            }
            if (!context.WebSockets.IsWebSocketRequest)
            {
                await RefuseAsync(context, 3, "Bad request");
                return;
            }
            var services = context.RequestServices;
            var hub = services.GetRequiredService<EventHub>();
            var stopping = services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            var log = services.GetRequiredService<ILoggerFactory>().CreateLogger<EventConnection>();
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var wire = (context.Features.Get<IHttpUpgradeFeature>() as UpgradeBatching)?.Stream;
            var connection = new EventConnection(socket, wire, hub, hub.Options, log);
            hub.OnOpened();
            await connection.RunAsync(stopping);
        }

        static Task RefuseAsync(HttpContext context, int code, string message)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "application/json";
            return context.Response.WriteAsync("{\"code\":" + code + ",\"message\":\"" + message + "\"}");
        }
    }
}
