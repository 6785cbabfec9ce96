using System.Diagnostics;
using System.Text;

namespace Pelmaviston.Desktop.Tests
{
    /// <summary>
    /// The default run with no server configured: the first instance hosts the server on the local address, a
    /// second one with another profile finds it, and both reach the menu as separate guests.
    /// </summary>
    public sealed class EmbeddedServerTests : IDisposable
    {
        readonly string _data = Directory.CreateTempSubdirectory("pelmaviston-embedded-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(_data, true); } catch { }
        }

        sealed class Game : IDisposable
        {
            readonly Process _p;
            readonly StringBuilder _log = new();

            public Game(string data, string profile)
            {
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "pelmaviston.dll"), "--headless", "--profile", profile })
                    psi.ArgumentList.Add(a);
                psi.Environment["XDG_DATA_HOME"] = data;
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

        [SkippableFact]
        public void A_second_instance_joins_the_server_the_first_one_hosts()
        {
            Skip.If(Commands.EmbeddedServer.Answers(Commands.EmbeddedServer.LocalOrigin), "a server already answers on the local address");
            using var first = new Game(_data, "first");
            Assert.True(first.WaitFor("hosting the server on " + Commands.EmbeddedServer.LocalOrigin, 120), first.Log);
            Assert.True(first.WaitFor("Send to Server: menu", 120), first.Log);

            using var second = new Game(_data, "second");
            Assert.True(second.WaitFor("using the server on " + Commands.EmbeddedServer.LocalOrigin, 60), second.Log);
            Assert.True(second.WaitFor("Send to Server: menu", 120), second.Log);
            Assert.DoesNotContain("hosting the server", second.Log);
            // Two accounts on the one server: each instance registered its own guest.
            Assert.Contains("{\"userId\":1}", first.Log);
            Assert.Contains("{\"userId\":2}", second.Log);

            Assert.True(second.Stop(), "the second instance did not stop on TERM");
            Assert.True(first.Stop(), "the hosting instance did not stop on TERM");
            Assert.False(Commands.EmbeddedServer.Answers(Commands.EmbeddedServer.LocalOrigin));
        }
    }
}
