using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Pelmaviston.Runtime
{
    public sealed class WindowOptions
    {
        public string title = "Pelmaviston";
        public int width = Screen.DesignWidth, height = Screen.DesignHeight;
        /// <summary>Stop after this many steps (0: run until the window closes).</summary>
        public int frames;
        /// <summary>PNG of the window after the last step, when set.</summary>
        public string screenshot;
        /// <summary>Log frame times and draw calls over this many frames, then print a summary.</summary>
        public int benchFrames;
        /// <summary>At most this many steps per drawn frame, so a stall does not snowball.</summary>
        public int maxStepsPerFrame = 4;
    }

    /// <summary>
    /// The desktop window on raylib: a resizable window at 60 frames a second that runs as many fixed engine
    /// steps as real time asks (capped), then draws the world and the UI. It feeds the pointer, keys and typed
    /// text into <see cref="Input"/> — the same path injected input takes — and plays sound when a device exists.
    /// raylib ends the process when there is no display, so check <see cref="DisplayAvailable"/> first.
    /// </summary>
    public sealed class RaylibWindow : IPlatform
    {
        readonly WindowOptions _o;
        readonly RaylibAudio _audio;
        readonly RaylibRenderer _renderer = new();
        readonly DrawList _list = new();
        Vector2 _lastMouse = new(-1, -1);
        /// <summary>PELMAVISTON_TRACE_INPUT=1 logs every pointer press and release the window passes on.</summary>
        static readonly bool TraceInput = Environment.GetEnvironmentVariable("PELMAVISTON_TRACE_INPUT") == "1";

        public IAudioBackend Audio => _audio;

        public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

        public static bool DisplayAvailable =>
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

        public RaylibWindow(WindowOptions options)
        {
            if (!DisplayAvailable) throw new InvalidOperationException("no display: set DISPLAY or WAYLAND_DISPLAY, or run with --headless");
            _o = options;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: pictures and glyphs are already anti-aliased, and software GL pays heavily for it.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.width, options.height, options.title);
            Raylib.SetWindowMinSize(240, 320);
            Raylib.SetTargetFPS(60);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            FitToMonitor();
            _audio = new RaylibAudio();
            GlyphAtlases.provider = RaylibGlyphAtlas.For;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        void FitToMonitor()
        {
            int m = Raylib.GetCurrentMonitor();
            int mh = Raylib.GetMonitorHeight(m), mw = Raylib.GetMonitorWidth(m);
            if (mh <= 0 || mw <= 0) return;
            float k = MathF.Min(1, MathF.Min(mh * 0.9f / _o.height, mw * 0.9f / _o.width));
            if (k < 1) Raylib.SetWindowSize((int)(_o.width * k), (int)(_o.height * k));
        }

        /// <summary>Runs until the window closes or the frame budget is spent; returns the process exit code.</summary>
        public int Run()
        {
            double step = Time.fixedDeltaTime;
            double last = Raylib.GetTime(), accumulator = step; // the first frame runs one step
            int steps = 0, drawn = 0;
            var bench = new List<(double frameMs, double buildMs, int calls, int verts, double stepMs, double gpuMs)>();
            var frameClock = Stopwatch.StartNew();
            try
            {
                while (!Raylib.WindowShouldClose())
                {
                    double now = Raylib.GetTime();
                    accumulator += now - last;
                    last = now;
                    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    FeedInput();
                    int n = (int)(accumulator / step);
                    if (n > _o.maxStepsPerFrame) { n = _o.maxStepsPerFrame; accumulator = n * step; }
                    if (_o.frames > 0) n = Math.Min(n, _o.frames - steps);
                    accumulator -= n * step;
                    var stepClock = Stopwatch.StartNew();
                    for (int i = 0; i < n; i++) { Engine.Step(); steps++; }
                    double stepMs = stepClock.Elapsed.TotalMilliseconds;
                    bool lastFrame = _o.frames > 0 && steps >= _o.frames;

                    var buildClock = Stopwatch.StartNew();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(ToRaylib(Rendering.BackgroundColor));
                    Rendering.BuildFrame(_list);
                    double buildMs = buildClock.Elapsed.TotalMilliseconds;
                    var gpuClock = Stopwatch.StartNew();
                    _renderer.Execute(_list);
                    if (lastFrame && _o.screenshot != null) Screenshot(_o.screenshot);
                    Rlgl.DrawRenderBatchActive();
                    double gpuMs = gpuClock.Elapsed.TotalMilliseconds;
                    Raylib.EndDrawing();
                    // The first frame builds the glyph atlases and can be slow; scripts driving the
                    // window wait for this line before they press anything.
                    if (drawn++ == 0) Log.Info("window: first frame drawn");
                    if (_o.benchFrames > 0)
                    {
                        bench.Add((frameClock.Elapsed.TotalMilliseconds, buildMs, _list.DrawCalls, _list.VertexCount, stepMs, gpuMs));
                        frameClock.Restart();
                        if (bench.Count >= _o.benchFrames + 10) break; // ten warm-up frames are dropped
                    }
                    if (lastFrame) break;
                }
            }
            finally
            {
                if (_o.benchFrames > 0 && bench.Count > 10) PrintBench(bench.Skip(10).ToList());
                Close();
            }
            return 0;
        }

        static void PrintBench(List<(double frameMs, double buildMs, int calls, int verts, double stepMs, double gpuMs)> b)
        {
            var frames = b.Select(x => x.frameMs).OrderBy(x => x).ToList();
            var builds = b.Select(x => x.buildMs).OrderBy(x => x).ToList();
            double p(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(l.Count * q))];
            Console.WriteLine(FormattableString.Invariant(
                $"bench: {b.Count} frames, frame {b.Average(x => x.frameMs):F2} ms mean / {p(frames, 0.95):F2} ms p95, frame build {b.Average(x => x.buildMs):F3} ms mean / {p(builds, 0.95):F3} ms p95, steps {b.Average(x => x.stepMs):F3} ms mean, submitting and drawing {b.Average(x => x.gpuMs):F2} ms mean, draw calls {b.Average(x => x.calls):F1} mean / {b.Max(x => x.calls)} max, vertices {b.Average(x => x.verts):F0} mean"));
        }

        static void Screenshot(string path)
        {
            Rlgl.DrawRenderBatchActive();
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        }

        void FeedInput()
        {
            var m = Raylib.GetMousePosition();
            if (m != _lastMouse) { Input.InjectPointerMove(m); _lastMouse = m; }
            for (int b = 0; b < 3; b++)
            {
                var mb = (MouseButton)b;
                bool down = Raylib.IsMouseButtonPressed(mb), up = Raylib.IsMouseButtonReleased(mb);
                if (down) Input.InjectPointerDown(m, b);
                if (up) Input.InjectPointerUp(m, b);
                if (TraceInput && (down || up)) Console.WriteLine($"input: button {b} {(down ? "down" : "up")} at {m} (frame {Time.frameCount})");
            }
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero) Input.InjectScroll(wheel);
            var text = new System.Text.StringBuilder();
            for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
                if (cp <= 0x10FFFF) text.Append(char.ConvertFromUtf32(cp));
            // Ctrl+V pastes as typed text: Persian can be pasted without a Persian keyboard layout.
            bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
            {
                var clip = Raylib.GetClipboardText_();
                if (!string.IsNullOrEmpty(clip)) text.Append(clip.Replace("\r", "").Replace("\n", " "));
            }
            if (text.Length > 0) Input.InjectText(text.ToString());
            foreach (var (rk, k) in KeyMap.Pairs)
            {
                if (Raylib.IsKeyPressed(rk)) Input.InjectKeyDown(k);
                if (Raylib.IsKeyReleased(rk)) Input.InjectKeyUp(k);
            }
        }

        static Raylib_cs.Color ToRaylib(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new Raylib_cs.Color(r, g, b, a);
        }

        void Close()
        {
            _renderer.UnloadAll();
            RaylibGlyphAtlas.UnloadAll();
            GlyphAtlases.provider = null;
            _audio.Close();
            Raylib.CloseWindow();
        }
    }
}
