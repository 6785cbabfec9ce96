/*
 * Runs a real redis-server as a child process for as long as a test needs it. StartAsync picks a
 * port, launches the server and polls it with PING before handing the object out, so a caller gets
 * only a server that has answered. RestartAsync does the same on the port already held, which
 * keeps Configuration valid across the restart.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>A throwaway redis-server on a free loopback port, keeping nothing on disk; stopped on dispose.</summary>
    sealed class RedisProcess : IAsyncDisposable
    {
        /// <summary>
        /// Replaced by RestartAsync, so it refers to the latest launch.
        /// </summary>
        Process _process;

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
            var port = NodeProcess.FreePort();
            // Wrapped before the check, so that a server which does not answer can still be killed
            // through DisposeAsync.
            var redis = new RedisProcess(Launch(port), port);
            if (await redis.AnswersSoonAsync()) return redis;
            await redis.DisposeAsync();
            throw new InvalidOperationException("redis-server did not start on port " + port);
        }

        /// <summary>Kills the server and starts an empty one on the same port, as a crashed Redis coming back.</summary>
        public async Task RestartAsync()
        {
            // Waits for the old process to exit, since the new one needs its port.
            await StopAsync();
            _process = Launch(Port);
            if (!await AnswersSoonAsync()) throw new InvalidOperationException("redis-server did not come back on port " + Port);
        }

        async Task<bool> AnswersSoonAsync()
        {
            // 100 tries with 50 ms pauses give the server about 5 seconds, plus the time the tries
            // take.
            for (var attempt = 0; attempt < 100; attempt++)
            {
                if (await AnswersAsync(Port)) return true;
                await Task.Delay(50);
            }
            return false;
        }

        static Process Launch(int port)
        {
            var exe = SystemTool.Require("redis-server", "redis-server");
            var psi = new ProcessStartInfo(exe, $"--port {port} --bind 127.0.0.1 --save \"\" --appendonly no --protected-mode yes")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(psi)!;
            // Both redirected pipes are drained; a full one would block the server when it writes
            // its log.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            return process;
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
                // Redis answers PING with +PONG, so the first byte is enough; zero bytes means the
                // connection was closed.
                return n > 0 && buffer[0] == (byte)'+';
            }
            catch (SocketException)
            {
                return false;
            }
        }

        public async ValueTask DisposeAsync() => await StopAsync();

        async Task StopAsync()
        {
            try
            {
                // Kill returns before the process is gone, hence the wait. A process already
                // disposed throws InvalidOperationException here, which makes a second stop
                // harmless.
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
