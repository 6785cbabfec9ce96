using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// The whole game server as a process of its own on a free loopback port, as one node of several: it can be
    /// killed outright (SIGKILL), which an in-process host cannot. Its output is kept for a failing test's message.
    /// </summary>
    sealed class NodeProcess : IAsyncDisposable
    {
        readonly Process _process;
        readonly StringBuilder _output = new StringBuilder();

        NodeProcess(Process process, string url)
        {
            _process = process;
            Url = url;
        }

        public string Url { get; }

        public bool Exited => _process.HasExited;

        public string Output
        {
            get
            {
                lock (_output) return _output.ToString();
            }
        }

        /// <param name="settings">Configuration keys and values, passed on the command line.</param>
        /// <param name="fileLimit">When set, the node runs under this open-file limit (soft and hard).</param>
        public static async Task<NodeProcess> StartAsync(string dataDir, IReadOnlyDictionary<string, string> settings, int? fileLimit = null)
        {
            var port = FreePort();
            var url = "http://127.0.0.1:" + port;
            var psi = new ProcessStartInfo(fileLimit == null ? "dotnet" : "bash") { RedirectStandardOutput = true, RedirectStandardError = true };
            if (fileLimit != null)
                foreach (var a in new[] { "-c", "ulimit -n " + fileLimit + " && exec dotnet \"$@\"", "bash" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelmaviston.Server.dll"));
            psi.ArgumentList.Add("--urls");
            psi.ArgumentList.Add(url);
            psi.ArgumentList.Add("--Pelmaviston:DataDir");
            psi.ArgumentList.Add(dataDir);
            foreach (var (key, value) in settings)
            {
                psi.ArgumentList.Add("--" + key);
                psi.ArgumentList.Add(value);
            }
            var node = new NodeProcess(Process.Start(psi)!, url);
            node._process.OutputDataReceived += (_, e) => node.Keep(e.Data);
            node._process.ErrorDataReceived += (_, e) => node.Keep(e.Data);
            node._process.BeginOutputReadLine();
            node._process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            for (var attempt = 0; attempt < 300; attempt++)
            {
                if (node._process.HasExited) break;
                try
                {
                    if ((await http.GetAsync(url + "/Manifest.txt")).IsSuccessStatusCode) return node;
                }
                catch (Exception e) when (e is HttpRequestException || e is TaskCanceledException)
                {
                    // Not listening yet.
                }
                await Task.Delay(100);
            }
            var output = node.Output;
            await node.DisposeAsync();
            throw new InvalidOperationException("the node did not start:\n" + output);
        }

        void Keep(string line)
        {
            if (line == null) return;
            lock (_output) _output.AppendLine(line);
        }

        /// <summary>SIGKILL: the node stops at once, saying nothing to anyone.</summary>
        public async Task KillAsync()
        {
            if (!_process.HasExited) _process.Kill();
            await _process.WaitForExitAsync();
        }

        /// <summary>A loopback port free at the moment of asking.</summary>
        internal static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                await KillAsync();
            }
            catch (InvalidOperationException)
            {
                // Never started.
            }
            _process.Dispose();
        }
    }
}
