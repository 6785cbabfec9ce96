using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Art.Board
{
    /// <summary>A number drawn with segment digits, centred on its object: scores and gains.</summary>
    public class DigitLabel : Component, ITextTarget
    {
        public Color color = Color.white;
        public float height = 0.42f;
        public string sortingLayer = "Hud";
        string _text = "";
        readonly List<SpriteRenderer> _glyphs = new();

        public string text
        {
            get => _text;
            set
            {
                _text = value ?? "";
                Layout();
            }
        }

        void Layout()
        {
            while (_glyphs.Count < _text.Length)
            {
                var go = new GameObject("Glyph", transform);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sortingLayer = sortingLayer;
                _glyphs.Add(sr);
            }
            float ppu = 72 / height;
            float advance = 44 / ppu;
            for (int i = 0; i < _glyphs.Count; i++)
            {
                bool on = i < _text.Length;
                _glyphs[i].gameObject.SetActive(on);
                if (!on) continue;
                _glyphs[i].sprite = Digit(_text[i], ppu);
                _glyphs[i].color = color;
                _glyphs[i].transform.localPosition = new Vector3((i - (_text.Length - 1) / 2f) * advance, 0, 0);
            }
        }

        // Segments a..g of a seven-segment digit.
        static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

        static Sprite Digit(char ch, float ppu) => PieceArt.Cached("digit" + ch + ppu.ToString("0.0"), 48, 72, ppu, cv =>
        {
            if (ch == '+')
            {
                cv.StrokeLine(24, 22, 24, 50, Color.white, 8);
                cv.StrokeLine(10, 36, 38, 36, Color.white, 8);
                return;
            }
            if (ch < '0' || ch > '9') return;
            var on = Segments[ch - '0'];
            void Seg(char s, float x0, float y0, float x1, float y1)
            {
                if (on.Contains(s)) cv.StrokeLine(x0, y0, x1, y1, Color.white, 8, LineCap.Round);
            }
            Seg('a', 12, 8, 36, 8);
            Seg('b', 40, 12, 40, 32);
            Seg('c', 40, 40, 40, 60);
            Seg('d', 12, 64, 36, 64);
            Seg('e', 8, 40, 8, 60);
            Seg('f', 8, 12, 8, 32);
            Seg('g', 12, 36, 36, 36);
        });
    }
}
