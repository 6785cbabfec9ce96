using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum InputEventType { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, Text, Scroll }

    /// <summary>One input event as the window (or a test) reports it. Positions are screen pixels from the top-left corner, y down.</summary>
    public readonly struct InputEvent
    {
        public readonly InputEventType type;
        public readonly Vector2 position;
        /// <summary>Pointer button: 0 primary, 1 secondary, 2 middle.</summary>
        public readonly int button;
        public readonly Key key;
        /// <summary>For <see cref="InputEventType.Text"/>: the characters typed.</summary>
        public readonly string text;
        /// <summary>For <see cref="InputEventType.Scroll"/>: wheel movement (y positive away from the user).</summary>
        public readonly Vector2 scroll;

        public InputEvent(InputEventType type, Vector2 position = default, int button = 0, Key key = Key.None, string text = null, Vector2 scroll = default)
        {
            this.type = type; this.position = position; this.button = button; this.key = key; this.text = text; this.scroll = scroll;
        }

        public static InputEvent PointerMove(Vector2 p) => new(InputEventType.PointerMove, p);
        public static InputEvent PointerDown(Vector2 p, int button = 0) => new(InputEventType.PointerDown, p, button);
        public static InputEvent PointerUp(Vector2 p, int button = 0) => new(InputEventType.PointerUp, p, button);
        public static InputEvent KeyDown(Key k) => new(InputEventType.KeyDown, key: k);
        public static InputEvent KeyUp(Key k) => new(InputEventType.KeyUp, key: k);
        public static InputEvent Text(string s) => new(InputEventType.Text, text: s);
        public static InputEvent Scroll(Vector2 delta) => new(InputEventType.Scroll, scroll: delta);

        public override string ToString() => type switch
        {
            InputEventType.KeyDown or InputEventType.KeyUp => $"{type}({key})",
            InputEventType.Text => $"Text(\"{text}\")",
            InputEventType.Scroll => $"Scroll({scroll})",
            _ => $"{type}({position}, {button})",
        };
    }
}
