/*
 * Builds, once when the type is first used, a flat table that pairs each raylib key code with the
 * runtime key it stands for. The pairs are not one-to-one: both Enter and KpEnter lead to
 * Key.Enter, so code that reads key state from the table has to combine the two rather than let
 * the later pair overwrite the earlier.
 */
using Raylib_cs;

namespace Pelmaviston.Runtime
{
    /// <summary>raylib key codes onto the runtime's keys.</summary>
    internal static class KeyMap
    {
        public static readonly (KeyboardKey, Key)[] Pairs = Build();

        static (KeyboardKey, Key)[] Build()
        {
            var list = new List<(KeyboardKey, Key)>();
            // The three loops rely on both enums numbering these runs consecutively and in the
            // same order: i = 2 pairs C with C. Reordering Key.A to Key.Z would silently remap
            // letters.
            for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
            // i = 9 pairs the top-row Nine with Digit9; the keypad digits are not mapped.
            for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
            // These keys are paired by name, so their enum order does not matter.
            list.AddRange(new[]
            {
                (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
                (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
                (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
                (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
                (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
                (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
                (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
                (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
                (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
                (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash),
                (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
                (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.Grave),
            });
            return list.ToArray();
        }
    }
}
