using System.Diagnostics;

namespace Pelmaviston.Desktop.Tests
{
    /// <summary>
    /// A display for the window tests: an Xvfb of our own (1080×1920, big enough for the 720×1280 window, and
    /// no windows popping up on a desktop) when Xvfb is installed, else the one in DISPLAY. With
    /// PELMAVISTON_NO_WINDOW=1 the tests skip; without any display they fail, saying what to install.
    /// </summary>
    public sealed class DisplayFixture : IDisposable
    {
        Process _xvfb;

        public string Display { get; }
        /// <summary>Whether the display is an Xvfb of our own, whose GL is Mesa's software driver.</summary>
        public bool OwnXvfb => _xvfb != null;
        public string Problem { get; }
        public bool SkipWindow { get; } = Environment.GetEnvironmentVariable("PELMAVISTON_NO_WINDOW") == "1";

        public DisplayFixture()
        {
            if (SkipWindow) return;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null && !string.IsNullOrEmpty(existing)) { Display = existing; return; }
            if (xvfb == null)
            {
                Problem = "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1 libglx-mesa0 libgl1-mesa-dri xdotool), " +
                          "or set PELMAVISTON_NO_WINDOW=1 to skip the window tests";
                return;
            }
            for (int n = 91; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                _xvfb = Process.Start(psi);
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed < TimeSpan.FromSeconds(10) && !_xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (!_xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { Display = $":{n}"; return; }
                try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { }
                _xvfb = null;
            }
            if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
            Problem = "Xvfb is installed but would not start a display";
        }

        public static string FindOnPath(string exe)
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, exe);
                if (File.Exists(p)) return p;
            }
            return null;
        }

        public void Dispose()
        {
            if (_xvfb == null) return;
            try
            {
                // SIGTERM lets Xvfb remove its lock and socket; SIGKILL only if it does not go.
                if (!_xvfb.HasExited)
                {
                    using (var kill = Process.Start("kill", new[] { "-TERM", _xvfb.Id.ToString() })) kill?.WaitForExit(5000);
                    if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
                }
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            _xvfb.Dispose();
        }
    }
}
