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
    /// steps as real time asks (capped), then draws the world and the UI — only when the frame would look
    /// different from the one on screen, so a still screen costs next to nothing. It feeds the pointer, keys and typed
    /// text into <see cref="Input"/> — the same path injected input takes — and plays sound when a device exists.
    /// raylib ends the process when there is no display, so check <see cref="DisplayAvailable"/> first.
    /// </summary>
    public sealed unsafe class RaylibWindow : IPlatform
    {
        readonly WindowOptions _o;
        readonly RaylibAudio _audio;
        readonly RaylibRenderer _renderer = new();
        readonly DrawList _list = new();
        readonly FrameSnapshot _shown = new();
        readonly List<ScissorRect> _changed = new();
        /// <summary>Whether the back buffer still holds the last frame after a swap, so only changes need drawing.</summary>
        bool _keepsPixels;
        /// <summary>
        /// Frames still to be drawn whole after a change of size: the first swap after one can hand back a fresh
        /// buffer (Mesa's software driver does), so the frame after it cannot build on what it holds.
        /// </summary>
        int _wholeAfterResize;
        int _lastWidth, _lastHeight;
        /// <summary>
        /// Where frames are drawn when the back buffer does not keep its pixels: a texture that does, drawn into
        /// only where the frame changed and copied to the window whole. Copying once costs a software renderer far
        /// less than drawing every layer of the screen again.
        /// </summary>
        RenderTexture2D _canvas;
        bool _hasCanvas;
        /// <summary>Whether the last frame went straight to the window, so the canvas holds an older one.</summary>
        bool _canvasBehind;
        /// <summary>A frame whose changed boxes cover this share of the window is drawn whole, straight to it.</summary>
        const double WholeShare = 0.8;
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000; // GL_READ_FRAMEBUFFER, GL_DRAW_FRAMEBUFFER, GL_COLOR_BUFFER_BIT
        // Raylib-cs binds rlBlitFramebuffer without its arguments; this is the native function as raylib declares it.
        [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
        static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
        const double FrameInterval = 1.0 / 60;
        /// <summary>A still screen is drawn again after this many frames.</summary>
        const int RefreshFrames = 30;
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
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            FitToMonitor();
            _audio = new RaylibAudio();
            GlyphAtlases.provider = RaylibGlyphAtlas.For;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _keepsPixels = KeepsPixels();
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
            double nextFrame = last;
            int steps = 0, drawn = 0, sinceShown = 0;
            bool focused = Raylib.IsWindowFocused();
            var bench = _o.benchFrames > 0 ? new FrameBench(_o.benchFrames) : null;
            var frameClock = Stopwatch.StartNew();
            try
            {
                while (!Raylib.WindowShouldClose())
                {
                    var f = new FrameBench.Frame { intervalMs = frameClock.Elapsed.TotalMilliseconds };
                    frameClock.Restart();
                    int gcBefore = GC.CollectionCount(0);
                    double now = Raylib.GetTime();
                    accumulator += (now - last) * Time.pace;
                    last = now;
                    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    FeedInput();
                    int n = (int)(accumulator / step);
                    int most = _o.maxStepsPerFrame * (int)Math.Ceiling(Time.pace);
                    if (n > most) { n = most; accumulator = n * step; }
                    if (_o.frames > 0) n = Math.Min(n, _o.frames - steps);
                    accumulator -= n * step;
                    for (int i = 0; i < n; i++) { Engine.Step(); steps++; }
                    f.steps = n;
                    f.atStep = Time.frameCount;
                    f.stepMs = frameClock.Elapsed.TotalMilliseconds;
                    bool lastFrame = _o.frames > 0 && steps >= _o.frames;

                    Rendering.BuildFrame(_list);
                    f.buildMs = frameClock.Elapsed.TotalMilliseconds - f.stepMs;
                    var background = Rendering.BackgroundColor;
                    int w = Screen.width, h = Screen.height;
                    if (drawn == 0) _shown.Forget();
                    if (w != _lastWidth || h != _lastHeight) (_wholeAfterResize, _lastWidth, _lastHeight) = (2, w, h);
                    if (_wholeAfterResize > 0) _shown.Forget();
                    _shown.Changed(_list, background, w, h, _changed);
                    f.compareMs = frameClock.Elapsed.TotalMilliseconds - f.stepMs - f.buildMs;
                    if (Raylib.IsWindowMinimized()) _changed.Clear(); // drawn when it comes back
                    // An uncovered window without a compositor, or one that comes back to the front, is only
                    // repainted by a presented frame: show a still screen again now and then and on a change of focus.
                    bool nowFocused = Raylib.IsWindowFocused();
                    bool refresh = nowFocused != focused || sinceShown >= RefreshFrames;
                    focused = nowFocused;
                    bool present = lastFrame || refresh || _changed.Count > 0;
                    if (present)
                    {
                        double submitStart = frameClock.Elapsed.TotalMilliseconds;
                        f.redrawn = Draw(background);
                        if (_wholeAfterResize > 0) _wholeAfterResize--;
                        if (lastFrame && _o.screenshot != null) Screenshot(_o.screenshot);
                        Rlgl.DrawRenderBatchActive();
                        double presentStart = frameClock.Elapsed.TotalMilliseconds;
                        f.submitMs = presentStart - submitStart;
                        Raylib.EndDrawing(); // swaps and polls input; no frame limit is set, the loop paces itself
                        f.presentMs = frameClock.Elapsed.TotalMilliseconds - presentStart;
                        double takeStart = frameClock.Elapsed.TotalMilliseconds;
                        _shown.Take(_list, background, w, h);
                        f.takeMs = frameClock.Elapsed.TotalMilliseconds - takeStart;
                        sinceShown = 0;
                        // The first frame builds the glyph atlases and can be slow; scripts driving the
                        // window wait for this line before they press anything.
                        if (drawn++ == 0) Log.Info("window: first frame drawn");
                    }
                    else
                    {
                        Raylib.PollInputEvents();
                        sinceShown++;
                    }
                    f.presented = present;
                    f.workMs = frameClock.Elapsed.TotalMilliseconds;
                    if (bench != null)
                    {
                        f.calls = _list.DrawCalls;
                        f.vertices = _list.VertexCount;
                        f.collections = GC.CollectionCount(0) - gcBefore;
                        bench.Add(f);
                        if (bench.Done) break;
                    }
                    if (lastFrame) break;
                    nextFrame = WaitForNextFrame(nextFrame);
                }
            }
            finally
            {
                bench?.Print();
                Close();
            }
            return 0;
        }

        /// <summary>
        /// Whether the back buffer still holds the frame just swapped, so only changes need drawing. Software
        /// drivers present by copying and keep it, but the very first swap can hand back a fresh, black buffer;
        /// drivers that flip between buffers hand back an older frame. So two near-black frames of different
        /// colours are swapped before the first real one and the second must still be there after its swap.
        /// </summary>
        static bool KeepsPixels()
        {
            var first = new Raylib_cs.Color(1, 2, 3, 255);
            var second = new Raylib_cs.Color(3, 2, 1, 255);
            Swap(first); // proves nothing: the buffer behind it may be new
            bool kept = Swap(second) && Swap(first);
            Log.Info(kept ? "window: the back buffer keeps its pixels, drawing only what changes" : "window: drawing whole frames");
            return kept;
        }

        /// <summary>Presents a frame of one colour; true when the back buffer still shows it after the swap.</summary>
        static unsafe bool Swap(Raylib_cs.Color colour)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(colour);
            Raylib.EndDrawing();
            var after = Raylib.LoadImageFromScreen();
            try
            {
                if (after.Data == null || after.Width <= 0 || after.Height <= 0) return false;
                foreach (var (x, y) in new[] { (0, 0), (after.Width / 2, after.Height / 2), (after.Width - 1, after.Height - 1) })
                {
                    var c = Raylib.GetImageColor(after, x, y);
                    if (c.R != colour.R || c.G != colour.G || c.B != colour.B) return false;
                }
                return true;
            }
            finally
            {
                Raylib.UnloadImage(after);
            }
        }

        /// <summary>
        /// Opens the frame and draws what changed, only the changed boxes (each cleared and drawn again under its
        /// scissor): straight into a back buffer that keeps its pixels, otherwise into the canvas, which is then
        /// copied to the window. Returns the share of the window drawn. The caller ends the frame.
        /// </summary>
        double Draw(Color background)
        {
            var clear = ToRaylib(background);
            double area = (double)Screen.width * Screen.height;
            var whole = new List<ScissorRect> { new ScissorRect(0, 0, Screen.width, Screen.height) };
            double changed = _changed.Sum(b => (double)b.width * b.height);
            if (_keepsPixels)
            {
                // Boxes that cover (nearly) everything would draw what lies in their overlaps several times.
                Raylib.BeginDrawing();
                return DrawBoxes(clear, changed >= area * WholeShare ? whole : _changed) / area;
            }
            bool fresh = EnsureCanvas(Screen.width, Screen.height);
            if (_canvas.Id == 0 || changed >= area * WholeShare)
            {
                // A frame that changes (nearly) everywhere, a fade over the screen, is drawn straight to the window:
                // the copy would only add to it. The canvas catches up when the changes are small again. Without
                // a framebuffer to draw into (an old driver) every frame is drawn so.
                _canvasBehind = true;
                Raylib.BeginDrawing();
                return DrawBoxes(clear, whole) / area;
            }
            var boxes = fresh || _canvasBehind ? whole : _changed;
            _canvasBehind = false;
            Raylib.BeginTextureMode(_canvas);
            double drawn = DrawBoxes(clear, boxes);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            // A plain copy: no shading, and the canvas's alpha (not the screen's coverage) is not blended in.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, _canvas.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, _canvas.Texture.Width, _canvas.Texture.Height, 0, 0, Screen.width, Screen.height, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            return drawn / area;
        }

        /// <summary>Clears and draws each box under its scissor; returns the pixels drawn.</summary>
        double DrawBoxes(Raylib_cs.Color clear, List<ScissorRect> boxes)
        {
            double drawn = 0;
            foreach (var box in boxes)
            {
                // Clearing honours the scissor, so only the box is cleared.
                Raylib.BeginScissorMode(box.x, box.y, box.width, box.height);
                Raylib.ClearBackground(clear);
                _renderer.Execute(_list, box);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
                drawn += (double)box.width * box.height;
            }
            return drawn;
        }

        /// <summary>Makes the canvas the window's size; true when it is new, and so holds nothing yet.</summary>
        bool EnsureCanvas(int width, int height)
        {
            if (_hasCanvas && _canvas.Texture.Width == width && _canvas.Texture.Height == height) return false;
            if (_hasCanvas) Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture(width, height);
            _hasCanvas = true;
            return true;
        }

        /// <summary>
        /// Sleeps until the next frame is due, 1/60 s after the last one was due, so a late frame is followed by
        /// a shorter wait rather than a drift; after a stall the schedule starts again from now. Sleeping to the
        /// millisecond below the due time keeps the thread off the processor rather than spinning for the rest.
        /// </summary>
        static double WaitForNextFrame(double due)
        {
            due += FrameInterval;
            double now = Raylib.GetTime();
            if (now - due > FrameInterval) return now;
            int ms = (int)((due - now) * 1000);
            if (ms > 0) Thread.Sleep(ms);
            return due;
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
            if (_hasCanvas) Raylib.UnloadRenderTexture(_canvas);
            _renderer.UnloadAll();
            RaylibGlyphAtlas.UnloadAll();
            GlyphAtlases.provider = null;
            _audio.Close();
            Raylib.CloseWindow();
        }
    }
}
