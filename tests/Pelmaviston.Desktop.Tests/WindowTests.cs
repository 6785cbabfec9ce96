using System.Diagnostics;
using System.Numerics;
using Pelmaviston.Desktop.Gallery;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Tests
{
    /// <summary>
    /// Starts the built executable in a real window (under Xvfb when there is no display), takes
    /// screenshots and checks what the gallery drew — and that a click sent by xdotool reaches a button.
    /// </summary>
    public class WindowTests : IClassFixture<DisplayFixture>
    {
        const int W = 720, H = 1280; // the window opens at the design size: one virtual pixel per pixel
        readonly DisplayFixture _display;

        public WindowTests(DisplayFixture display) => _display = display;

        void RequireDisplay()
        {
            Skip.If(_display.SkipWindow, "PELMAVISTON_NO_WINDOW=1");
            SystemTool.SkipOrFail(_display.Problem);
        }

        static string Executable => Path.Combine(AppContext.BaseDirectory, "pelmaviston.dll");

        Process Start(string screenshot, int frames, bool headless = false, string alsaConfig = null, string size = null)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Executable, "--frames", frames.ToString(), "--screenshot", screenshot, "--size", size ?? $"{W}x{H}", "--profile", "window-test", "--scene", "Gallery" })
                psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            if (_display.Display != null) psi.Environment["DISPLAY"] = _display.Display;
            else psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (alsaConfig != null) psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
            psi.Environment["PELMAVISTON_TRACE_INPUT"] = "1";
            return Process.Start(psi);
        }

        /// <summary>The program's output lines, collected as they come.</summary>
        sealed class Output
        {
            readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
            public readonly ManualResetEventSlim firstFrame = new();
            int _downs, _ups;
            public int downs => Volatile.Read(ref _downs);
            public int ups => Volatile.Read(ref _ups);

            public Output(Process p)
            {
                void Add(string line)
                {
                    if (line == null) return;
                    _lines.Enqueue(line);
                    if (line.Contains("window: first frame drawn")) firstFrame.Set();
                    if (line.StartsWith("input: button 0 down")) Interlocked.Increment(ref _downs);
                    if (line.StartsWith("input: button 0 up")) Interlocked.Increment(ref _ups);
                }
                p.OutputDataReceived += (_, e) => Add(e.Data);
                p.ErrorDataReceived += (_, e) => Add(e.Data);
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
            }

            public override string ToString() => string.Join("\n", _lines.Where(l => !l.StartsWith("ALSA")));
        }

        static void WaitOk(Process p, Output output, int seconds)
        {
            if (!p.WaitForExit(seconds * 1000))
            {
                p.Kill(true);
                Assert.Fail($"pelmaviston did not finish within {seconds} s\n{output}");
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
        }

        /// <summary>
        /// Pixel of a point of the design canvas (origin centre, y up) in a window or picture of the given size
        /// (the window opens at the design size, but a small desktop display may have shrunk it).
        /// </summary>
        static (int x, int y) ToScreen(Vector2 v, int width = W, int height = H)
        {
            float k = MathF.Min(width / (float)W, height / (float)H);
            return ((int)MathF.Round(width / 2f + v.X * k), (int)MathF.Round(height / 2f - v.Y * k));
        }

        static double BrightShare(Bitmap b, int x0, int y0, int x1, int y1)
        {
            int bright = 0, all = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = b.GetPixel(x, y);
                    if (0.3f * c.r + 0.59f * c.g + 0.11f * c.b > 0.75f) bright++;
                    all++;
                }
            return bright / (double)all;
        }

        [SkippableFact]
        public void Gallery_draws_the_persian_greeting_where_expected()
        {
            RequireDisplay();
            CheckGallery(Run(headless: false, out var log));
            if (!_display.OwnXvfb) return;
            // Mesa's software driver keeps the back buffer's pixels, though the first swap after a change of size
            // hands back a fresh buffer: a check fooled by that one, in a window fitted to a screen too small for
            // it, drew every frame through a copy of the whole window. The gallery checked here is drawn box by
            // box straight into the back buffer.
            Assert.Contains("window: the back buffer keeps its pixels", log);
            CheckGallery(Run(headless: false, out var fitted, size: "1125x2000"));
            Assert.Contains("window: the back buffer keeps its pixels", fitted);
        }

        [Fact]
        public void Headless_runs_draw_the_same_gallery_in_software()
        {
            CheckGallery(Run(headless: true, out _));
        }

        Bitmap Run(bool headless, out string log, string size = null)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"pelmaviston-gallery-{(headless ? "soft" : "window")}-{Environment.ProcessId}.png");
            File.Delete(shot);
            using (var p = Start(shot, 120, headless, size: size))
            {
                var output = new Output(p);
                WaitOk(p, output, 120);
                log = output.ToString();
            }
            Assert.True(File.Exists(shot), "no screenshot written");
            return Bitmap.Decode(File.ReadAllBytes(shot));
        }

        static void CheckGallery(Bitmap b)
        {
            Assert.True(b.Width * H == b.Height * W || Math.Abs(b.Width * H - b.Height * W) < H * 4, $"picture is {b.Width}x{b.Height}");
            int bw = b.Width, bh = b.Height;

            // Not blank: many colours across the picture.
            var colours = new HashSet<int>();
            for (int y = 0; y < H; y += 7)
                for (int x = 0; x < W; x += 7)
                {
                    var (r, g, bl, _) = b.GetPixel(x, y).ToBytes();
                    colours.Add(r << 16 | g << 8 | bl);
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the window looks blank");

            // The greeting's line is inked with light text across its middle; the dark gap of the buttons
            // panel beside the click counter has none.
            float k = bw / (float)W;
            var (gx, gy) = ToScreen(new Vector2(0, 505), bw, bh);
            double greeting = BrightShare(b, gx - (int)(170 * k), gy - (int)(18 * k), gx + (int)(170 * k), gy + (int)(18 * k));
            Assert.True(greeting > 0.06, $"greeting line inked {greeting:P1}");
            var (ex, ey) = ToScreen(new Vector2(60, 212), bw, bh);
            double empty = BrightShare(b, ex - (int)(40 * k), ey - (int)(14 * k), ex + (int)(40 * k), ey + (int)(14 * k));
            Assert.True(empty < 0.01, $"empty panel inked {empty:P1}");
        }

        [SkippableFact]
        public void Clicks_and_typing_in_the_window_reach_the_widgets()
        {
            RequireDisplay();
            var xdotool = DisplayFixture.FindOnPath("xdotool");
            Assert.True(xdotool != null, "xdotool is not installed (apt-get install xdotool), or set PELMAVISTON_NO_WINDOW=1");
            var shot = Path.Combine(Path.GetTempPath(), $"pelmaviston-click-{Environment.ProcessId}.png");
            File.Delete(shot);
            // A null ALSA device: the buttons' click sound really plays, into nothing.
            var alsa = Path.Combine(Path.GetTempPath(), $"pelmaviston-null-{Environment.ProcessId}.asoundrc");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            using var p = Start(shot, 720, alsaConfig: alsa);
            var output = new Output(p);
            string window = Xdo(xdotool, "search", "--sync", "--onlyvisible", "--name", "Pelmaviston").Split('\n')[0].Trim();
            // Presses sent while the first frame is still being built would reach raylib in one poll, press
            // and release together, and be lost: wait for that frame, then a little more.
            Assert.True(output.firstFrame.Wait(TimeSpan.FromSeconds(60)), $"no first frame\n{output}");
            Thread.Sleep(500);
            var (ww, wh) = WindowSize(xdotool, window);
            var (bx, by) = ToScreen(GalleryScene.StartButton, ww, wh);
            Xdo(xdotool, "mousemove", "--window", window, bx.ToString(), by.ToString());
            Thread.Sleep(100);
            Press(xdotool, output);
            // Then focus the name field and type into it (the placeholder is dim; typed text is bright).
            var (fx, fy) = ToScreen(GalleryScene.NameField, ww, wh);
            Xdo(xdotool, "mousemove", "--window", window, fx.ToString(), fy.ToString());
            Thread.Sleep(100);
            Press(xdotool, output);
            Xdo(xdotool, "type", "--delay", "60", "Pelmaviston");
            WaitOk(p, output, 120);
            var b = Bitmap.Decode(File.ReadAllBytes(shot));
            var (ix, iy) = ToScreen(GalleryScene.Indicator, b.Width, b.Height);
            (fx, fy) = ToScreen(GalleryScene.NameField, b.Width, b.Height);
            var c = b.GetPixel(ix, iy);
            // One click turns the grey indicator orange.
            Assert.True(c.r > 0.85f && c.g > 0.4f && c.g < 0.7f && c.b < 0.4f, $"indicator is {c} after the click\n{output}");
            if (HasAlsa) Assert.DoesNotContain("playing silently", output.ToString());
            double typed = BrightShare(b, fx - 150, fy - 16, fx + 150, fy + 16);
            Assert.True(typed > 0.015, $"name field inked {typed:P1} after typing\n{output}");
        }

        /// <summary>
        /// A press and release that the program is seen to receive one at a time. raylib only samples the button
        /// state once a frame, so the release is sent after the press shows up in the program's input trace (and
        /// the pointer stays put until the release has been seen too).
        /// </summary>
        void Press(string xdotool, Output output)
        {
            int downs = output.downs, ups = output.ups;
            Xdo(xdotool, "mousedown", "1");
            Assert.True(SpinWait.SpinUntil(() => output.downs > downs, TimeSpan.FromSeconds(20)), $"press not seen\n{output}");
            Thread.Sleep(50);
            Xdo(xdotool, "mouseup", "1");
            Assert.True(SpinWait.SpinUntil(() => output.ups > ups, TimeSpan.FromSeconds(20)), $"release not seen\n{output}");
            Thread.Sleep(100);
        }

        (int w, int h) WindowSize(string xdotool, string window)
        {
            var geometry = Xdo(xdotool, "getwindowgeometry", window);
            var m = System.Text.RegularExpressions.Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
            return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (W, H);
        }

        static bool HasAlsa =>
            new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2", "/usr/lib/libasound.so.2" }.Any(File.Exists);

        string Xdo(string xdotool, params string[] args)
        {
            var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display.Display;
            using var p = Process.Start(psi);
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(30000)) { p.Kill(); Assert.Fail($"xdotool {string.Join(' ', args)} timed out"); }
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
            return output.Result;
        }
    }
}
