/*
 * Holds a colour as floats and converts it to and from bytes and hex text. FromHex relies on
 * TryFromHex, which builds its result through FromBytes; ToHex goes the other way through ToBytes.
 * Neither the constructor nor the operators limit channels to 0..1, so values may leave that range
 * until ToByte clamps them.
 */
using System.Globalization;

namespace Pelmaviston.Runtime
{
    /// <summary>A colour as four floats in 0..1 (straight, not premultiplied alpha).</summary>
    public struct Color : IEquatable<Color>
    {
        public float r, g, b, a;

        public Color(float r, float g, float b, float a = 1f)
        {
            this.r = r; this.g = g; this.b = b; this.a = a;
        }

        public static Color white => new(1, 1, 1, 1);
        public static Color black => new(0, 0, 0, 1);
        public static Color red => new(1, 0, 0, 1);
        public static Color green => new(0, 1, 0, 1);
        public static Color blue => new(0, 0, 1, 1);
        /// <summary>
        /// Converts to the bytes 255, 235, 4, so it is not the pure 255, 255, 0.
        /// </summary>
        public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
        public static Color cyan => new(0, 1, 1, 1);
        public static Color magenta => new(1, 0, 1, 1);
        public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
        public static Color grey => gray;
        /// <summary>
        /// Transparent black, so blending from it also darkens: halfway to white is 0.5 in all four
        /// channels.
        /// </summary>
        public static Color clear => new(0, 0, 0, 0);

        /// <summary>The same colour with another alpha.</summary>
        public Color WithAlpha(float alpha) => new(r, g, b, alpha);

        public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

        /// <summary>
        /// A t outside 0..1 extrapolates: from 0.25 to 0.5 with t = 2 gives 0.75.
        /// </summary>
        public static Color LerpUnclamped(Color a, Color b, float t) =>
            new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

        /// <summary>From 8-bit channels.</summary>
        public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

        /// <summary>Parses "RGB", "RGBA", "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
        public static Color FromHex(string hex)
        {
            if (!TryFromHex(hex, out var c)) throw new FormatException($"not a hex colour: \"{hex}\"");
            return c;
        }

        public static bool TryFromHex(string hex, out Color color)
        {
            // Failure leaves all four channels at 0, alpha included. A lone "#" gets past the
            // empty check but fails on length.
            color = default;
            if (string.IsNullOrEmpty(hex)) return false;
            var s = hex[0] == '#' ? hex.AsSpan(1) : hex.AsSpan();
            Span<byte> ch = stackalloc byte[4];
            // Alpha stays opaque for the 3- and 6-digit forms, which never write this slot.
            ch[3] = 255;
            if (s.Length == 3 || s.Length == 4)
            {
                for (int i = 0; i < s.Length; i++)
                {
                    int v = HexDigit(s[i]);
                    if (v < 0) return false;
                    // Multiplying by 17 doubles the digit: 8 becomes 136, the same as "88", and F
                    // becomes 255.
                    ch[i] = (byte)(v * 17);
                }
            }
            else if (s.Length == 6 || s.Length == 8)
            {
                for (int i = 0; i < s.Length / 2; i++)
                {
                    int hi = HexDigit(s[2 * i]), lo = HexDigit(s[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    ch[i] = (byte)(hi * 16 + lo);
                }
            }
            else return false;
            color = FromBytes(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }

        static int HexDigit(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        /// <summary>
        /// Rounds to nearest, with ties to even, then clamps before the cast so that it cannot
        /// wrap: 0.5 gives 127.5 and so 128, 1.2 gives 306 and so 255.
        /// </summary>
        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

        /// <summary>"RRGGBBAA", upper case, no '#'.</summary>
        public string ToHex()
        {
            // Going through bytes limits the text to 8 bits a channel; red gives "FF0000FF".
            var (R, G, B, A) = ToBytes();
            return string.Create(CultureInfo.InvariantCulture, $"{R:X2}{G:X2}{B:X2}{A:X2}");
        }

        public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
        /// <summary>
        /// Alpha is scaled too: white * 0.5f is half transparent.
        /// </summary>
        public static Color operator *(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
        public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
        public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
        public static bool operator ==(Color a, Color b) => a.Equals(b);
        public static bool operator !=(Color a, Color b) => !a.Equals(b);

        /// <summary>
        /// Compares floats exactly, so gray differs from FromBytes(128, 128, 128) although both
        /// convert to the same bytes.
        /// </summary>
        public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override bool Equals(object obj) => obj is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(r, g, b, a);
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
    }
}
