using System.Diagnostics;
using System.Text;

/// <summary>
/// The game in a real window under its own Xvfb display against a test server, driven through xdotool:
/// clicks on design-canvas points, screenshots of the screen by stage, and waits on the game's log.
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const int W = 540, H = 960;
    readonly string _xdotool, _import;
    Process _xvfb;
    Process _game;
    string _display;
    readonly StringBuilder _log = new();
    readonly string _shots;
    public readonly List<string> taken = new();

    // The window as the window manager placed and sized it.
    int _wx, _wy, _ww = W, _wh = H;

    WindowSession(string xdotool, string import, string shots)
    {
        _xdotool = xdotool;
        _import = import;
        _shots = shots;
    }

    /// <summary>Starts a display and the game on it, signed in as a fresh profile; skips (or fails under CI) without the tools.</summary>
    public static async Task<WindowSession> StartAsync(E2EServer server, string shotsFolder, params string[] extra)
    {
        var xdotool = SystemTool.Require("xdotool", "xdotool");
        var import = SystemTool.Require("import", "imagemagick");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("PELMAVISTON_SHOTS") ?? server.Folder, shotsFolder);
        Directory.CreateDirectory(shots);
        var s = new WindowSession(xdotool, import, shots);
        s._display = s.Display();
        if (s._display == null) SystemTool.SkipOrFail("no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1 libglx-mesa0 libgl1-mesa-dri)");
        var alsa = Path.Combine(server.Folder, "null.asoundrc");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { E2EClient.GameDll, "--server", server.Url, "--profile", "window" + Guid.NewGuid().ToString("N")[..6], "--size", $"{W}x{H}", "--skip-tutorial" })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = s._display;
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        psi.Environment["PELMAVISTON_HASH_SALT"] = server.Salt;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(server.Folder, "data");
        s._game = Process.Start(psi);
        s._game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (s._log) s._log.AppendLine(e.Data); };
        s._game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (s._log) s._log.AppendLine(e.Data); };
        s._game.BeginOutputReadLine();
        s._game.BeginErrorReadLine();
        await s.Until("window: first frame drawn", 60);
        s.Measure();
        return s;
    }

    static string Find(string exe) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    string Display()
    {
        var xvfb = Find("Xvfb");
        if (xvfb == null) return Environment.GetEnvironmentVariable("DISPLAY");
        for (int n = 141; n < 180; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{W}x{H}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi);
            var sw = Stopwatch.StartNew();
            // The display is ours once its lock names our server: two sessions starting at once may both try n.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !_xvfb.HasExited && !(LockOwner(n) == _xvfb.Id && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(50);
            if (!_xvfb.HasExited && LockOwner(n) == _xvfb.Id) return ":" + n;
            try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { /* already gone */ }
        }
        return null;
    }

    /// <summary>
    /// Whether display n belongs to a live X server. A lock left by a server that was killed names a process
    /// that is gone: the display is free, and Xvfb takes such a lock over itself.
    /// </summary>
    static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        var pid = LockOwner(n);
        return pid < 0 || (pid > 0 && Directory.Exists("/proc/" + pid));
    }

    /// <summary>The process id a display's lock names; -1 when unreadable (someone else's: leave it be), 0 when none.</summary>
    static int LockOwner(int n)
    {
        try
        {
            var lockFile = $"/tmp/.X{n}-lock";
            if (!File.Exists(lockFile)) return 0;
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) ? pid : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    public string Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi);
        string o = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return o;
    }

    /// <summary>Runs xdotool on the session's display.</summary>
    public string Xdo(params string[] args) => Run(_xdotool, args);

    void Measure()
    {
        var id = Xdo("search", "--sync", "--onlyvisible", "--name", "Pelmaviston").Split('\n')[0].Trim();
        var g = Xdo("getwindowgeometry", id);
        var pos = System.Text.RegularExpressions.Regex.Match(g, @"Position: (\d+),(\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(g, @"Geometry: (\d+)x(\d+)");
        (_wx, _wy) = (int.Parse(pos.Groups[1].Value), int.Parse(pos.Groups[2].Value));
        (_ww, _wh) = (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    /// <summary>Design-canvas (720 × 1280, y up from the centre, fitted whole) to screen pixels.</summary>
    public (int x, int y) Ui(float x, float y)
    {
        float s = Math.Min(_ww / 720f, _wh / 1280f);
        return ((int)(_wx + _ww / 2f + x * s), (int)(_wy + _wh / 2f - y * s));
    }

    /// <summary>A board cell's centre in screen pixels (world camera 12.8 units tall, board centre 0.9 below).</summary>
    public (int x, int y) Cell(int cx, int cy)
    {
        float wx = -3.5f * 0.96f + (cx - 0.5f) * 0.96f, wy = -0.9f - 3.5f * 0.96f + (cy - 0.5f) * 0.96f;
        float k = _wh / 12.8f;
        return ((int)(_wx + _ww / 2f + wx * k), (int)(_wy + _wh / 2f - wy * k));
    }

    public void Click((int x, int y) at)
    {
        Xdo("mousemove", at.x.ToString(), at.y.ToString());
        Thread.Sleep(120);
        Xdo("mousedown", "1");
        Thread.Sleep(120);
        Xdo("mouseup", "1");
    }

    /// <summary>A press on one point and a drag in four steps onto another.</summary>
    public void Drag((int x, int y) from, (int x, int y) to)
    {
        Xdo("mousemove", from.x.ToString(), from.y.ToString());
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        for (int k = 1; k <= 4; k++) { Thread.Sleep(60); Xdo("mousemove", (from.x + (to.x - from.x) * k / 4).ToString(), (from.y + (to.y - from.y) * k / 4).ToString()); }
        Thread.Sleep(100);
        Xdo("mouseup", "1");
    }

    public void Shot(string stage)
    {
        var path = Path.Combine(_shots, taken.Count + "-" + stage + ".png");
        Run(_import, "-window", "root", path);
        taken.Add(path);
    }

    /// <summary>Whether the last screenshot differs from the one before it (true for the first).</summary>
    public bool LastShotChanged =>
        taken.Count < 2 || !File.ReadAllBytes(taken[^1]).AsSpan().SequenceEqual(File.ReadAllBytes(taken[^2]));

    /// <summary>Forgets the last screenshot, to take that stage again.</summary>
    public void DropLastShot()
    {
        File.Delete(taken[^1]);
        taken.RemoveAt(taken.Count - 1);
    }

    public string Log { get { lock (_log) return _log.ToString(); } }

    /// <summary>The folder the session's screenshots go to.</summary>
    public string ShotsFolder => _shots;

    /// <summary>The game's exit code once it has ended by itself, or null while it runs.</summary>
    public int? ExitCode => _game.HasExited ? _game.ExitCode : null;

    public bool Saw(string text) => Log.Contains(text);

    public async Task Until(string text, int seconds)
    {
        for (int i = 0; i < seconds * 10 && !Saw(text); i++) await Task.Delay(100);
        Assert.True(Saw(text), "never saw \"" + text + "\"\n" + string.Join("\n", Log.Split('\n').TakeLast(30)));
    }

    /// <summary>Every stage drew a full picture, and each differs from the one before it.</summary>
    public void AssertShotsDrawn()
    {
        byte[] previous = null;
        foreach (var path in taken)
        {
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 10000, path + " looks empty");
            if (previous != null) Assert.False(bytes.AsSpan().SequenceEqual(previous), path + " did not change");
            previous = bytes;
        }
    }

    public void Dispose()
    {
        try { if (_game != null && !_game.HasExited) _game.Kill(true); } catch { }
        _game?.Dispose();
        // Asked to stop, Xvfb removes its lock and socket; killed outright it would leave them behind.
        try
        {
            if (_xvfb != null && !_xvfb.HasExited)
            {
                using (var stop = Process.Start(new ProcessStartInfo("kill", "-TERM " + _xvfb.Id) { UseShellExecute = false })) stop?.WaitForExit(2000);
                if (!_xvfb.WaitForExit(3000)) _xvfb.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        _xvfb?.Dispose();
    }
}
