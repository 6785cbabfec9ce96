using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Art.Board
{
    /// <summary>A number drawn in Persian digits, centred on its object: scores and gains.</summary>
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
            float advance = Advance / ppu;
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

        /// <summary>Persian digits (and the plus of a gain) drawn from the game's bold face: the numbers read as every
        /// other number of the game does.</summary>
        static Sprite Digit(char ch, float ppu) => PieceArt.Cached("digit-fa" + ch + ppu.ToString("0.0"), CellWidth, CellHeight, ppu, cv =>
        {
            string glyph = ch >= '0' && ch <= '9' ? ((char)('\u06F0' + (ch - '0'))).ToString() : ch == '+' ? "+" : null;
            if (glyph == null) return;
            cv.FillText(glyph, Font.Bold, GlyphSize, CellWidth / 2f, GlyphTop, Color.white, TextAlignment.Center, shape: false);
        });

        // A glyph cell in pixels at 72 pixels to the label's height; Persian digits are narrower than they are tall.
        const int CellWidth = 60, CellHeight = 100;
        const float GlyphSize = 96, GlyphTop = 0, Advance = 40;
    }
}
