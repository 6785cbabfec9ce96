using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Pointer, keys and typed text. Events are queued by <see cref="Inject"/> (the window and tests use the
    /// same path, from any thread) and applied in order at the start of the next step, where each one is
    /// also passed to <see cref="onEvent"/>. The "Down"/"Up" queries are true during the step whose start
    /// applied the press or release.
    /// </summary>
    public static class Input
    {
        const int Buttons = 3;

        static readonly object _lock = new();
        static List<InputEvent> _queue = new();
        static List<InputEvent> _applying = new();

        static readonly bool[] _held = new bool[Buttons];
        static readonly bool[] _down = new bool[Buttons];
        static readonly bool[] _up = new bool[Buttons];
        static readonly HashSet<Key> _keys = new();
        static readonly HashSet<Key> _keysDown = new();
        static readonly HashSet<Key> _keysUp = new();
        static readonly System.Text.StringBuilder _text = new();

        /// <summary>Raised for every event as it is applied, in order; the widget system listens here.</summary>
        public static event Action<InputEvent> onEvent;

        /// <summary>Pointer position in screen pixels from the top-left corner, y down.</summary>
        public static Vector2 mousePosition { get; private set; }
        public static Vector2 mouseScrollDelta { get; private set; }
        /// <summary>Text typed during this step.</summary>
        public static string inputString { get; private set; } = "";

        public static void Inject(InputEvent e)
        {
            lock (_lock) _queue.Add(e);
        }

        public static void InjectPointerMove(Vector2 p) => Inject(InputEvent.PointerMove(p));
        public static void InjectPointerDown(Vector2 p, int button = 0) => Inject(InputEvent.PointerDown(p, button));
        public static void InjectPointerUp(Vector2 p, int button = 0) => Inject(InputEvent.PointerUp(p, button));
        /// <summary>A press and release at one point, both applied in the next step.</summary>
        public static void InjectClick(Vector2 p, int button = 0)
        {
            lock (_lock)
            {
                _queue.Add(InputEvent.PointerMove(p));
                _queue.Add(InputEvent.PointerDown(p, button));
                _queue.Add(InputEvent.PointerUp(p, button));
            }
        }
        public static void InjectKeyDown(Key k) => Inject(InputEvent.KeyDown(k));
        public static void InjectKeyUp(Key k) => Inject(InputEvent.KeyUp(k));
        public static void InjectKey(Key k)
        {
            lock (_lock)
            {
                _queue.Add(InputEvent.KeyDown(k));
                _queue.Add(InputEvent.KeyUp(k));
            }
        }
        public static void InjectText(string s)
        {
            if (!string.IsNullOrEmpty(s)) Inject(InputEvent.Text(s));
        }
        public static void InjectScroll(Vector2 delta) => Inject(InputEvent.Scroll(delta));

        public static bool GetMouseButton(int button) => Valid(button) && _held[button];
        public static bool GetMouseButtonDown(int button) => Valid(button) && _down[button];
        public static bool GetMouseButtonUp(int button) => Valid(button) && _up[button];
        public static bool GetKey(Key k) => _keys.Contains(k);
        public static bool GetKeyDown(Key k) => _keysDown.Contains(k);
        public static bool GetKeyUp(Key k) => _keysUp.Contains(k);
        public static bool anyKey => _keys.Count > 0 || _held[0] || _held[1] || _held[2];
        public static bool anyKeyDown => _keysDown.Count > 0 || _down[0] || _down[1] || _down[2];

        static bool Valid(int b) => (uint)b < Buttons;

        /// <summary>Start of a step: forgets last step's presses and applies the queued events.</summary>
        internal static void BeginStep()
        {
            Array.Clear(_down);
            Array.Clear(_up);
            _keysDown.Clear();
            _keysUp.Clear();
            _text.Clear();
            mouseScrollDelta = Vector2.Zero;
            lock (_lock)
            {
                if (_queue.Count == 0) { inputString = ""; return; }
                (_queue, _applying) = (_applying, _queue);
            }
            try
            {
                foreach (var e in _applying)
                {
                    Apply(e);
                    var h = onEvent;
                    if (h != null) Engine.Invoke(() => h(e), "input event handler");
                }
            }
            finally
            {
                _applying.Clear();
            }
            inputString = _text.ToString();
        }

        static void Apply(InputEvent e)
        {
            switch (e.type)
            {
                case InputEventType.PointerMove:
                    mousePosition = e.position;
                    break;
                case InputEventType.PointerDown:
                    mousePosition = e.position;
                    if (Valid(e.button)) { _held[e.button] = true; _down[e.button] = true; }
                    break;
                case InputEventType.PointerUp:
                    mousePosition = e.position;
                    if (Valid(e.button)) { _held[e.button] = false; _up[e.button] = true; }
                    break;
                case InputEventType.KeyDown:
                    if (_keys.Add(e.key)) _keysDown.Add(e.key);
                    break;
                case InputEventType.KeyUp:
                    if (_keys.Remove(e.key)) _keysUp.Add(e.key);
                    break;
                case InputEventType.Text:
                    _text.Append(e.text);
                    break;
                case InputEventType.Scroll:
                    mouseScrollDelta += e.scroll;
                    break;
            }
        }

        internal static void Reset()
        {
            lock (_lock) { _queue.Clear(); _applying.Clear(); }
            Array.Clear(_held); Array.Clear(_down); Array.Clear(_up);
            _keys.Clear(); _keysDown.Clear(); _keysUp.Clear();
            _text.Clear();
            inputString = "";
            mousePosition = Vector2.Zero;
            mouseScrollDelta = Vector2.Zero;
            onEvent = null;
        }
    }
}
