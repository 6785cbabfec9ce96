using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>A throwaway redis-server on a free loopback port, keeping nothing on disk; stopped on dispose.</summary>
    sealed class RedisProcess : IAsyncDisposable
    {
        readonly Process _process;

        RedisProcess(Process process, int port)
        {
            _process = process;
            Port = port;
        }

        public int Port { get; }

        /// <summary>The StackExchange.Redis configuration string of this server.</summary>
        public string Configuration => "127.0.0.1:" + Port;

        public static async Task<RedisProcess> StartAsync()
        {
            var exe = SystemTool.Require("redis-server", "redis-server");
            var port = FreePort();
            var psi = new ProcessStartInfo(exe, $"--port {port} --bind 127.0.0.1 --save \"\" --appendonly no --protected-mode yes")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(psi)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var redis = new RedisProcess(process, port);
            for (var attempt = 0; attempt < 100; attempt++)
            {
                if (await AnswersAsync(port)) return redis;
                await Task.Delay(50);
            }
            await redis.DisposeAsync();
            throw new InvalidOperationException("redis-server did not start on port " + port);
        }

        static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        static async Task<bool> AnswersAsync(int port)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                var stream = client.GetStream();
                await stream.WriteAsync("PING\r\n"u8.ToArray());
                var buffer = new byte[16];
                var n = await stream.ReadAsync(buffer);
                return n > 0 && buffer[0] == (byte)'+';
            }
            catch (SocketException)
            {
                return false;
            }
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
                await _process.WaitForExitAsync();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            _process.Dispose();
        }
    }
}
