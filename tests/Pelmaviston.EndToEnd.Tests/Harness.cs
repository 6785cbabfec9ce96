using System.Diagnostics;
using System.Text;
using Pelmaviston.Server;

/// <summary>A real server on a free loopback port, with its own data folder and salt, and short waits for tests.</summary>
public sealed class E2EServer : IAsyncDisposable
{
    public ServerHost Host { get; private set; }
    public string Url => Host.Url;
    public string Salt => Host.Salt;
    readonly string _dir;

    ServerHostOptions _options;

    E2EServer(string dir) => _dir = dir;

    /// <summary>Stops the server at once and starts it again on the same address, data and salt, as a crash and a
    /// restart would.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAgainAsync();
    }

    /// <summary>Stops the server; <see cref="Url"/> still names its address.</summary>
    public Task StopAsync() => Host.DisposeAsync().AsTask();

    /// <summary>Starts the stopped server again on the same address, data and salt.</summary>
    public async Task StartAgainAsync()
    {
        _options.Urls = Url;
        Host = await ServerHost.StartAsync(_options);
    }

    public static async Task<E2EServer> StartAsync(int botWaitMs, int startingGold = 0, params string[] settings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pv-e2e-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var s = new E2EServer(dir);
        s._options = new ServerHostOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(dir, "server"),
            Salt = "e2e-" + Guid.NewGuid().ToString("N"),
            StartingGold = startingGold,
            Args = new[]
            {
                "--Pelmaviston:Events:BotWaitMs=" + botWaitMs,
                "--Pelmaviston:Events:TimeoutGraceMs=1500",
                // The games run 4× fast: their 22 s turn lasts 5.5 s.
                "--Pelmaviston:Events:OpponentTimeoutAfterMs=4000",
                "--Pelmaviston:Events:ReportWaitMs=3000",
                "--Logging:LogLevel:Default=Warning",
            }.Concat(settings).ToArray(),
        };
        s.Host = await ServerHost.StartAsync(s._options);
        return s;
    }

    public string Folder => _dir;

    public async ValueTask DisposeAsync()
    {
        if (Host != null) await Host.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch { }
    }
}

/// <summary>One client: the built game, headless, played by its autoplayer, in its own process and profile.</summary>
public sealed class E2EClient : IDisposable
{
    public const double Speed = 4;
    public string Profile { get; }
    public string ChecksumLog { get; }
    readonly Process _process;
    readonly StringBuilder _out = new();
    readonly StringBuilder _err = new();
    readonly TaskCompletionSource<int> _exit = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "pelmaviston.dll");

    /// <summary>A player past the tutorial (every test but the tutorial's own).</summary>
    public E2EClient(E2EServer server, string name, params string[] extra) : this(server, name, true, extra) { }

    /// <summary>A new player: the first start runs the tutorial.</summary>
    public static E2EClient NewPlayer(E2EServer server, string name, params string[] extra) => new E2EClient(server, name, false, extra);

    /// <summary>The same player's game started again: the profile (and checksum log) of an earlier client.</summary>
    public static E2EClient Again(E2EServer server, E2EClient earlier, params string[] extra) =>
        new E2EClient(server, earlier.Profile, profile => Autoplay(server, profile, true, extra));

    E2EClient(E2EServer server, string name, bool skipTutorial, string[] extra)
        : this(server, "e2e" + name + Guid.NewGuid().ToString("N")[..8], profile => Autoplay(server, profile, skipTutorial, extra)) { }

    /// <summary>The autoplayer's options for a profile: its checksum log beside the server's data, the test pace.</summary>
    static IEnumerable<string> Autoplay(E2EServer server, string profile, bool skipTutorial, string[] extra) =>
        new[] { "--autoplay", "--checksum-log", Path.Combine(server.Folder, profile + ".log"),
            "--speed", Speed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay-timeout", "150" }
            .Concat(skipTutorial ? new[] { "--skip-tutorial" } : Array.Empty<string>()).Concat(extra);

    /// <summary>The game headless on this server and profile, running <paramref name="command"/> (its options after the profile's).</summary>
    E2EClient(E2EServer server, string profile, Func<string, IEnumerable<string>> command)
    {
        Profile = profile;
        ChecksumLog = Path.Combine(server.Folder, Profile + ".log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--headless", "--server", server.Url, "--profile", Profile }.Concat(command(profile)))
            psi.ArgumentList.Add(a);
        psi.Environment["PELMAVISTON_HASH_SALT"] = server.Salt;
        // Each client keeps its data under the test's folder.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(server.Folder, "data");
        _process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        _process.Exited += (_, _) => _exit.TrySetResult(_process.ExitCode);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Watches a match headless as the player of <paramref name="profile"/> (a new guest when the profile is new).</summary>
    public static E2EClient Watching(E2EServer server, string profile, string matchId) =>
        new E2EClient(server, profile, _ => new[] { "--watch", matchId, "--skip-tutorial" });

    /// <summary>The lines printed on standard output.</summary>
    public List<string> OutputLines => Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    public string Output { get { lock (_out) return _out.ToString(); } }
    public string Errors { get { lock (_err) return _err.ToString(); } }

    /// <summary>The autoplayer's summary lines ("autoplay: ...").</summary>
    public List<string> Summary => Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("autoplay:")).ToList();

    public List<string> Log => File.Exists(ChecksumLog) ? File.ReadAllLines(ChecksumLog).ToList() : new List<string>();

    public async Task<int> WaitAsync(TimeSpan limit)
    {
        var done = await Task.WhenAny(_exit.Task, Task.Delay(limit));
        if (done != _exit.Task)
        {
            try { _process.Kill(true); } catch { }
            return -1;
        }
        _process.WaitForExit();
        return await _exit.Task;
    }

    /// <summary>Why a run failed, for the assertion message: the tail of its error output.</summary>
    public string Tail(int lines = 40)
    {
        var all = (Errors + Output).Split('\n').Where(l => !l.Contains("Receive from Server") && !l.Contains("Send to Server")).ToArray();
        return Profile + ":\n" + string.Join("\n", all.Skip(Math.Max(0, all.Length - lines)));
    }

    /// <summary>Ends the game at once, as a player closing it or a crash would.</summary>
    public void Kill()
    {
        try { _process.Kill(true); } catch (InvalidOperationException) { /* it had ended by itself */ }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); } catch { }
        _process.Dispose();
    }
}
