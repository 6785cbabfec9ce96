using System.Diagnostics;
using System.Text;

namespace Pelmaviston.Desktop.Tests
{
    /// <summary>
    /// The default run with no server configured: the first instance starts the local server as a process of its
    /// own, a second one with another profile finds it, both reach the menu as separate guests, the server
    /// outlives the window that started it and stops by itself once no game is connected.
    /// </summary>
    public sealed class EmbeddedServerTests : IDisposable
    {
        readonly string _data = Directory.CreateTempSubdirectory("pelmaviston-embedded-").FullName;
        // An address of the test's own, so a developer's game on the usual one is left alone.
        readonly string _origin = "http://127.0.0.1:" + FreePort();

        static int FreePort()
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public void Dispose()
        {
            // A server left by a failed run stops by itself after its idle time; ask it now.
            foreach (var p in System.Diagnostics.Process.GetProcessesByName("dotnet"))
            {
                try
                {
                    if (File.ReadAllText($"/proc/{p.Id}/environ").Contains("PELMAVISTON_LOCAL_ORIGIN=" + _origin + "\0")) p.Kill();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
            }
            try { Directory.Delete(_data, true); } catch { }
        }

        sealed class Game : IDisposable
        {
            readonly Process _p;
            readonly StringBuilder _log = new();

            public Game(string data, string profile, string origin)
            {
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "pelmaviston.dll"), "--headless", "--profile", profile })
                    psi.ArgumentList.Add(a);
                psi.Environment["XDG_DATA_HOME"] = data;
                psi.Environment["PELMAVISTON_LOCAL_ORIGIN"] = origin;
                psi.Environment["PELMAVISTON_LOCAL_SERVER_IDLE_SECONDS"] = "4";
                foreach (var v in new[] { "PELMAVISTON_SERVER_URL", "PELMAVISTON_EVENT_URL", "PELMAVISTON_MANIFEST_URL", "PELMAVISTON_HASH_SALT", "PELMAVISTON_ASSET_HOST" })
                    psi.Environment.Remove(v);
                _p = Process.Start(psi);
                _p.ErrorDataReceived += (_, e) => { lock (_log) _log.AppendLine(e.Data); };
                _p.OutputDataReceived += (_, e) => { lock (_log) _log.AppendLine(e.Data); };
                _p.BeginErrorReadLine();
                _p.BeginOutputReadLine();
            }

            public string Log { get { lock (_log) return _log.ToString(); } }

            public bool WaitFor(string text, int seconds)
            {
                var deadline = DateTime.UtcNow.AddSeconds(seconds);
                while (DateTime.UtcNow < deadline && !_p.HasExited)
                {
                    if (Log.Contains(text)) return true;
                    Thread.Sleep(50);
                }
                return Log.Contains(text);
            }

            /// <summary>Stops the game as a terminal would; true when it left by itself.</summary>
            public bool Stop()
            {
                if (_p.HasExited) return true;
                Process.Start("kill", "-TERM " + _p.Id)?.WaitForExit();
                if (_p.WaitForExit(10_000)) return true;
                _p.Kill(true);
                return false;
            }

            public void Dispose()
            {
                if (!_p.HasExited) _p.Kill(true);
                _p.Dispose();
            }
        }

        static bool Answers(string origin) => Commands.EmbeddedServer.Answers(origin);

        /// <summary>The local server processes of this test's address.</summary>
        List<int> LocalServers()
        {
            var found = new List<int>();
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                try
                {
                    if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("--serve-local")
                        && File.ReadAllText(Path.Combine(dir, "environ")).Contains("PELMAVISTON_LOCAL_ORIGIN=" + _origin + "\0"))
                        found.Add(pid);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return found;
        }

        [Fact]
        public void A_local_server_that_dies_under_a_running_game_is_started_again_and_the_game_reconnects()
        {
            using var game = new Game(_data, "first", _origin);
            Assert.True(game.WaitFor("started the local server on " + _origin, 120), game.Log);
            Assert.True(game.WaitFor("Send to Server: menu", 120), game.Log);
            var server = Assert.Single(LocalServers());
            Process.GetProcessById(server).Kill();

            Assert.True(game.WaitFor("started the local server again on " + _origin, 90), game.Log);
            Assert.True(Answers(_origin));
            Assert.DoesNotContain(server, LocalServers());
            // The game's connection comes back to the new server and announces the player again.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            int Menus() => game.Log.Split('\n').Count(l => l.Contains("Send to Server: menu"));
            while (DateTime.UtcNow < deadline && Menus() < 2) Thread.Sleep(200);
            Assert.True(Menus() >= 2, game.Log);
        }

        [Fact]
        public void A_second_instance_joins_the_local_server_which_outlives_the_first_and_stops_when_idle()
        {
            using var first = new Game(_data, "first", _origin);
            Assert.True(first.WaitFor("started the local server on " + _origin, 120), first.Log);
            Assert.True(first.WaitFor("Send to Server: menu", 120), first.Log);

            using var second = new Game(_data, "second", _origin);
            Assert.True(second.WaitFor("using the server on " + _origin, 60), second.Log);
            Assert.True(second.WaitFor("Send to Server: menu", 120), second.Log);
            Assert.DoesNotContain("started the local server", second.Log);
            // Two accounts on the one server: each instance registered its own guest.
            Assert.Contains("{\"userId\":1}", first.Log);
            Assert.Contains("{\"userId\":2}", second.Log);

            // Closing the window that started the server leaves it to the other one.
            Assert.True(first.Stop(), "the first instance did not stop on TERM");
            Thread.Sleep(6000); // past the idle time: the second instance is still connected
            Assert.True(Answers(_origin), "the server stopped with the window that started it");

            Assert.True(second.Stop(), "the second instance did not stop on TERM");
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline && Answers(_origin)) Thread.Sleep(250);
            Assert.False(Answers(_origin), "the server did not stop once no game was connected");
            Assert.Contains("no game connected", File.ReadAllText(Path.Combine(_data, "pelmaviston", ".server", "server.log")));
        }
    }
}
