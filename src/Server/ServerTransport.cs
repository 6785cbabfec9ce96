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
        /// Connections are capped below the process's open-file limit: a node that runs out of descriptors is
        /// aborted by the runtime and drops every player, where one over the cap is only turned away.
        /// </summary>
        public static IWebHostBuilder UseInlineSockets(this IWebHostBuilder builder)
        {
            builder.UseSockets(o => o.UnsafePreferInlineScheduling = true);
            if (ConnectionCaps(OpenFileLimit(), OpenFiles()) is var (http, upgraded))
                builder.ConfigureKestrel(k =>
                {
                    k.Limits.MaxConcurrentConnections = http;
                    k.Limits.MaxConcurrentUpgradedConnections = upgraded;
                });
            return builder;
        }

        /// <summary>Plain and upgraded connections for a descriptor limit and the descriptors the process already
        /// holds, leaving room for what it opens later (the database, Redis, logs, the runtime's own); null when the
        /// limit is unknown or unlimited.</summary>
        public static (long http, long upgraded)? ConnectionCaps(long? fileLimit, long openFiles)
        {
            if (fileLimit is not > 0 || fileLimit > int.MaxValue) return null;
            // The runtime keeps every loaded assembly open (about 200 descriptors for this server) besides its logs and pipes.
            var reserve = 512 + fileLimit.Value / 20;
            var available = Math.Max(16, fileLimit.Value - openFiles - reserve);
            var upgraded = available * 9 / 10;
            return (Math.Max(8, available - upgraded), upgraded);
        }

        static long OpenFiles()
        {
            try
            {
                return Directory.Exists("/proc/self/fd") ? Directory.EnumerateFileSystemEntries("/proc/self/fd").LongCount() : 0;
            }
            catch (IOException)
            {
                return 0; // unreadable: the reserve alone stands between the cap and the limit
            }
        }

        /// <summary>The soft "Max open files" of this process (Linux), or null.</summary>
        static long? OpenFileLimit()
        {
            try
            {
                if (!File.Exists("/proc/self/limits")) return null;
                foreach (var line in File.ReadLines("/proc/self/limits"))
                {
                    if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                    var soft = line["Max open files".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, out var n) ? n : null;
                }
            }
            catch (IOException)
            {
                // No limits file to read: leave the connections uncapped, as before.
            }
            return null;
        }
    }
}
