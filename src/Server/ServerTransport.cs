using Microsoft.AspNetCore.Hosting;

namespace Pelmaviston.Server
{
    /// <summary>How the server's sockets are driven, shared by every host of the event server.</summary>
    public static class ServerTransport
    {
        /// <summary>
        /// Runs the application's reads and the transport's writes on the thread that completed them instead of
        /// handing each to another pool thread: a relayed move then costs one wake-up instead of one per socket
        /// it goes to. Nothing here blocks a transport thread that would not block a pool thread anyway.
        /// </summary>
        public static IWebHostBuilder UseInlineSockets(this IWebHostBuilder builder) =>
            builder.UseSockets(o => o.UnsafePreferInlineScheduling = true);
    }
}
