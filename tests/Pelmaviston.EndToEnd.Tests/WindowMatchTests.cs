using System.Diagnostics;
using System.Text;

/// <summary>
/// The game in a real window under Xvfb against a real server: start-up, the menu, the play control and a
/// booster, a match against the computer, and a swap made with the mouse through xdotool; a screenshot of the
/// screen at each stage, each checked to show a drawn picture that changed since the one before.
/// </summary>
[Collection("e2e-WindowMatchTests")]
public sealed class WindowMatchTests : IDisposable
{
    const int W = 540, H = 960;
    Process _xvfb;
    string _display;

    static string Find(string exe) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    string Display()
    {
        var xvfb = Find("Xvfb");
        if (xvfb == null) return Environment.GetEnvironmentVariable("DISPLAY");
        for (int n = 141; n < 180; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{W}x{H}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !_xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!_xvfb.HasExited) return ":" + n;
        }
        return null;
    }

    string Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi);
        string o = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return o;
    }

    // The window as the window manager placed and sized it.
    int _wx, _wy, _ww = W, _wh = H;

    /// <summary>Design-canvas (720 × 1280, y up from the centre, fitted whole) to screen pixels.</summary>
    (int x, int y) Ui(float x, float y)
    {
        float s = Math.Min(_ww / 720f, _wh / 1280f);
        return ((int)(_wx + _ww / 2f + x * s), (int)(_wy + _wh / 2f - y * s));
    }

    /// <summary>A board cell's centre in screen pixels (world camera 12.8 units tall, board centre 0.9 below).</summary>
    (int x, int y) Cell(int cx, int cy)
    {
        float wx = -3.5f * 0.96f + (cx - 0.5f) * 0.96f, wy = -0.9f - 3.5f * 0.96f + (cy - 0.5f) * 0.96f;
        float k = _wh / 12.8f;
        return ((int)(_wx + _ww / 2f + wx * k), (int)(_wy + _wh / 2f - wy * k));
    }

    void Measure(string xdotool)
    {
        var id = Run(xdotool, "search", "--sync", "--onlyvisible", "--name", "Pelmaviston").Split('\n')[0].Trim();
        var g = Run(xdotool, "getwindowgeometry", id);
        var pos = System.Text.RegularExpressions.Regex.Match(g, @"Position: (\d+),(\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(g, @"Geometry: (\d+)x(\d+)");
        (_wx, _wy) = (int.Parse(pos.Groups[1].Value), int.Parse(pos.Groups[2].Value));
        (_ww, _wh) = (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    [SkippableFact]
    public async Task StartReachTheMenuPlayTheComputerAndSwapWithTheMouse()
    {
        var xdotool = SystemTool.Require("xdotool", "xdotool");
        var import = SystemTool.Require("import", "imagemagick");
        _display = Display();
        if (_display == null) SystemTool.SkipOrFail("no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1 libglx-mesa0 libgl1-mesa-dri)");
        await using var server = await E2EServer.StartAsync(botWaitMs: 300);
        var shots = Path.Combine(Environment.GetEnvironmentVariable("PELMAVISTON_SHOTS") ?? server.Folder, "window");
        Directory.CreateDirectory(shots);
        var alsa = Path.Combine(server.Folder, "null.asoundrc");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { E2EClient.GameDll, "--server", server.Url, "--profile", "window" + Guid.NewGuid().ToString("N")[..6], "--size", $"{W}x{H}" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        psi.Environment["PELMAVISTON_HASH_SALT"] = server.Salt;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(server.Folder, "data");
        var log = new StringBuilder();
        using var game = Process.Start(psi);
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            bool Saw(string text) { lock (log) return log.ToString().Contains(text); }
            async Task Until(string text, int seconds)
            {
                for (int i = 0; i < seconds * 10 && !Saw(text); i++) await Task.Delay(100);
                string tail;
                lock (log) tail = string.Join("\n", log.ToString().Split('\n').TakeLast(30));
                Assert.True(Saw(text), "never saw \"" + text + "\"\n" + tail);
            }
            var taken = new List<string>();
            void Shot(string stage)
            {
                var path = Path.Combine(shots, taken.Count + "-" + stage + ".png");
                Run(import, "-window", "root", path);
                taken.Add(path);
            }
            void Click(int x, int y)
            {
                Run(xdotool, "mousemove", x.ToString(), y.ToString());
                Thread.Sleep(120);
                Run(xdotool, "mousedown", "1");
                Thread.Sleep(120);
                Run(xdotool, "mouseup", "1");
            }

            await Until("window: first frame drawn", 60);
            Measure(xdotool);
            await Task.Delay(1500);
            Shot("start-up");
            await Until("Send to Server: menu", 60); // the main scene's event connection is up: the menu
            await Task.Delay(2500);
            Shot("menu");
            var play = Ui(0, -330);
            Click(play.x, play.y);
            await Task.Delay(1500);
            Shot("boosters");
            var first = Ui(-210, 145); // the first card of the booster choice
            Click(first.x, first.y);
            await Until("Send to Server: startMatch", 20);
            // The opponent is shown for 3 s and the hint page for 3 s before the match screen.
            await Until("Receive from Server: join", 30);
            await Task.Delay(6000 + 3000);
            Shot("match");
            // A press on one piece and a drag onto its right-hand neighbour.
            var (fx, fy) = Cell(4, 4);
            var (tx, ty) = Cell(5, 4);
            Run(xdotool, "mousemove", fx.ToString(), fy.ToString());
            Thread.Sleep(150);
            Run(xdotool, "mousedown", "1");
            for (int k = 1; k <= 4; k++) { Thread.Sleep(60); Run(xdotool, "mousemove", (fx + (tx - fx) * k / 4).ToString(), fy.ToString()); }
            Thread.Sleep(100);
            Run(xdotool, "mouseup", "1");
            await Until("Send to Server: move", 10);
            await Task.Delay(700);
            Shot("swap");

            // Every stage drew a full picture, and each differs from the one before it.
            byte[] previous = null;
            foreach (var path in taken)
            {
                var bytes = File.ReadAllBytes(path);
                Assert.True(bytes.Length > 10000, path + " looks empty");
                if (previous != null) Assert.False(bytes.AsSpan().SequenceEqual(previous), path + " did not change");
                previous = bytes;
            }
        }
        finally
        {
            try { if (!game.HasExited) game.Kill(true); } catch { }
        }
    }

    public void Dispose()
    {
        try { if (_xvfb != null && !_xvfb.HasExited) _xvfb.Kill(); } catch { }
        _xvfb?.Dispose();
    }
}
