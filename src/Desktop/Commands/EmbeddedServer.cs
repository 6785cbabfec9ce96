using System.Diagnostics;
using System.Runtime.CompilerServices;
using Controllers;
using Pelmaviston.Runtime;
using Pelmaviston.Server;
using Utils;

namespace Pelmaviston.Desktop.Commands
{
    /// <summary>
    /// Where the game finds its server. "--server URL" (or the environment) names one; otherwise the game looks
    /// on the local address and, when nothing answers there, starts the local server as a process of its own
    /// ("--serve-local"), so a second instance started with another profile finds it, two people on one machine
    /// can play each other, and closing either window leaves the other one playing. Only when that process cannot
    /// be started does the game host the server in-process. The local server keeps its data, and the salt it
    /// generates, in one folder beside the profiles, where every instance reads the salt.
    /// </summary>
    public static class EmbeddedServer
    {
        /// <summary>The local address; PELMAVISTON_LOCAL_ORIGIN moves it (tests run beside a developer's game).</summary>
        public static string LocalOrigin =>
            Environment.GetEnvironmentVariable("PELMAVISTON_LOCAL_ORIGIN") is { Length: > 0 } o ? o.TrimEnd('/') : "http://127.0.0.1:5280";
        const string SaltFile = "salt.txt";
        static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(800);
        static readonly HttpClient Probe = new HttpClient { Timeout = ProbeTimeout };
        static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(40);
        static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(3);
        const int MissesBeforeRestart = 2;

        public static string RemoteServer;
        public static bool AllowHosting = true;

        static volatile bool _ready;
        static volatile bool _exiting;
        static ServerHost _host;

        /// <summary>The hosted server, when this instance runs one.</summary>
        public static ServerHost Host => _host;

        [ModuleInitializer]
        internal static void Register()
        {
            // The game itself: the start-up scene first (index 0), then "Main"; the gallery stays reachable by name.
            // The server is looked for when a game scene first opens, so other scenes never start one.
            GameRunner.sceneRegistrations.Insert(0, () =>
            {
                SceneManager.Register(Scenes.Startup.StartupScene.Name, () => { Configure(); Scenes.Startup.StartupScene.Build(); });
                SceneManager.Register(Scenes.Main.MainScene.Name, () => { Configure(); Scenes.Main.MainScene.Build(); });
            });
            GameRunner.DefaultScene = Scenes.Startup.StartupScene.Name;
        }

        static bool _configured;

        /// <summary>The shared folder of the hosted server: beside the profiles' folders (a name no profile can take).</summary>
        public static string DataFolder => Path.Combine(Path.GetDirectoryName(AppData.Folder.TrimEnd(Path.DirectorySeparatorChar))!, ".server");

        static void Configure()
        {
            PreloadManager.BackendReady = () => _ready;
            if (_configured) return;
            _configured = true;
            _ready = false;
            if (RemoteServer != null)
            {
                BackendSettings.UseOrigin(RemoteServer);
                _ready = true;
                return;
            }
            if (BackendSettings.ServerUrl != null)
            {
                _ready = true;
                return;
            }
            new Thread(FindOrHost) { IsBackground = true, Name = "embedded server" }.Start();
        }

        static void FindOrHost()
        {
            try
            {
                for (int attempt = 0; ; attempt++)
                {
                    if (Answers(LocalOrigin))
                    {
                        Use(LocalOrigin, BackendSettings.HashSalt ?? ReadSalt());
                        Log.Info("using the server on " + LocalOrigin);
                        WatchLocalServer();
                        return;
                    }
                    if (!AllowHosting)
                    {
                        Thread.Sleep(1000);
                        continue;
                    }
                    if (attempt == 0 && StartLocalServer())
                    {
                        Use(LocalOrigin, BackendSettings.HashSalt ?? ReadSalt());
                        Log.Info("started the local server on " + LocalOrigin);
                        WatchLocalServer();
                        return;
                    }
                    try
                    {
                        var host = ServerHost.Start(new ServerHostOptions { Urls = LocalOrigin, DataDir = DataFolder });
                        _host = host;
                        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                        {
                            _exiting = true;
                            Stop();
                        };
                        // The hosted server takes the process's stop signals for itself; once it has stopped on
                        // one, the game follows at once, as it would have without the server.
                        host.App.Lifetime.ApplicationStopping.Register(() =>
                        {
                            if (!_exiting) new Thread(() => Environment.Exit(0)) { IsBackground = true }.Start();
                        });
                        Use(host.Url, host.Salt);
                        Log.Info("hosting the server on " + host.Url);
                        return;
                    }
                    catch (IOException) when (attempt < 3)
                    {
                        // Another instance took the address first: use it.
                        Thread.Sleep(500);
                    }
                }
            }
            catch (Exception e)
            {
                Log.Error("no server: " + e.Message);
                Use(LocalOrigin, BackendSettings.HashSalt);
            }
        }

        /// <summary>
        /// Keeps the local server of this game alive for as long as the game runs: one that stops answering (it
        /// crashed or was killed) is started again from its data folder, so the games still open reconnect and
        /// rejoin their matches rather than wait for a server nobody would start. Several games may notice at
        /// once: each waits a moment of its own and looks again first, and a second server cannot take the address.
        /// Runs on the finding thread, which has nothing else to do.
        /// </summary>
        static void WatchLocalServer()
        {
            if (!AllowHosting) return;
            var own = new Random();
            int misses = 0;
            while (true)
            {
                Thread.Sleep(WatchPeriod);
                if (Answers(LocalOrigin))
                {
                    misses = 0;
                    continue;
                }
                if (++misses < MissesBeforeRestart) continue;
                misses = 0;
                Thread.Sleep(own.Next(0, 2000));
                if (Answers(LocalOrigin)) continue;
                Log.Warning("the local server on " + LocalOrigin + " stopped answering: starting it again");
                if (StartLocalServer()) Log.Info("started the local server again on " + LocalOrigin);
            }
        }

        /// <summary>
        /// Starts "--serve-local" in a session of its own (so a terminal's Ctrl+C or a closed window does not take it
        /// along), its output in the server folder, and waits until it answers. False when it could not be started.
        /// </summary>
        static bool StartLocalServer()
        {
            try
            {
                Directory.CreateDirectory(DataFolder);
                var self = Environment.ProcessPath;
                var dll = typeof(EmbeddedServer).Assembly.Location;
                var command = new List<string>();
                if (self == null || Path.GetFileNameWithoutExtension(self) == "dotnet") command.AddRange(new[] { self ?? "dotnet", dll });
                else command.Add(self);
                command.Add("--serve-local");
                var setsid = FindOnPath("setsid");
                var psi = new ProcessStartInfo(setsid ?? "/bin/sh") { UseShellExecute = false };
                if (setsid != null) psi.ArgumentList.Add("/bin/sh");
                // The shell only sets up the output and then becomes the server: nothing of it is left running.
                foreach (var a in new[] { "-c", "exec \"$@\" </dev/null >>\"$PELMAVISTON_LOCAL_SERVER_LOG\" 2>&1", "sh" }) psi.ArgumentList.Add(a);
                foreach (var a in command) psi.ArgumentList.Add(a);
                psi.Environment["PELMAVISTON_LOCAL_SERVER_LOG"] = Path.Combine(DataFolder, "server.log");
                using (Process.Start(psi)) { }
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                Log.Warning("could not start the local server process: " + e.Message);
                return false;
            }
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < StartLimit)
            {
                if (Answers(LocalOrigin)) return true;
                Thread.Sleep(200);
            }
            Log.Warning("the local server process did not answer in " + (int)StartLimit.TotalSeconds + " s");
            return false;
        }

        static string FindOnPath(string exe) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

        static void Use(string origin, string salt)
        {
            BackendSettings.UseOrigin(origin);
            if (!string.IsNullOrEmpty(salt)) BackendSettings.HashSalt = salt;
            _ready = true;
        }

        static string ReadSalt()
        {
            var path = Path.Combine(DataFolder, SaltFile);
            try
            {
                return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        /// <summary>Whether a game server answers at the origin (its asset manifest is public).</summary>
        public static bool Answers(string origin)
        {
            try
            {
                // One client for every probe (the watch asks every few seconds), and only the status is read.
                using var answer = Probe.GetAsync(origin.TrimEnd('/') + "/Manifest.txt", HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
                return answer.IsSuccessStatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
            {
                return false;
            }
        }

        public static void Stop()
        {
            var host = Interlocked.Exchange(ref _host, null);
            if (host == null) return;
            try
            {
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            }
            catch (Exception)
            {
            }
        }
    }
}
