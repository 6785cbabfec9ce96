/*
 * Rasterises glyph outlines in software into one atlas per font and size step, kept in a static
 * table. For picks the step and creates the atlas on first request; TryGetGlyph then draws a
 * character when it is first asked for and caches its region. Glyphs are packed left to right in
 * rows on a sheet that gets taller when full, without moving what is already packed.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Glyphs rasterised from the font's outlines with the <see cref="Canvas"/> into a growing atlas
    /// bitmap, on demand: text without a window (software snapshots) and identical layout to the window's.
    /// </summary>
    internal sealed class ManagedGlyphAtlas : IGlyphAtlas
    {
        const int Pad = 2, AtlasWidth = 1024;
        /// <summary>
        /// Must stay ascending: For takes the first entry that is large enough.
        /// </summary>
        static readonly int[] Sizes = { 24, 48, 96 };
        static readonly Dictionary<(Font, int), ManagedGlyphAtlas> _atlases = new();

        readonly Font _font;
        readonly TrueTypeOutlines _outlines;
        readonly float _scale;
        readonly Dictionary<int, GlyphInfo> _glyphs = new();
        Bitmap _sheet;
        int _x, _y, _shelf;

        public float pixelSize { get; }
        public Texture texture { get; private set; }

        ManagedGlyphAtlas(Font font, int size)
        {
            _font = font;
            pixelSize = size;
            _outlines = font.outlines;
            // Font units to pixels, so that ascent to descent spans the atlas size, as in Font;
            // Max avoids dividing by zero.
            _scale = size / (float)Math.Max(1, font.metrics.ascent - font.metrics.descent);
            _sheet = new Bitmap(AtlasWidth, 256);
            texture = new Texture(_sheet, font.name + "@" + size + " (managed)");
        }

        public static IGlyphAtlas For(Font font, float screenSize)
        {
            // Allows about 5% enlargement before the next step: 50 needs 47.5 and gets 48, 51
            // needs 48.45 and gets 96. Larger requests than the list covers keep 96.
            int size = Sizes[^1];
            foreach (var s in Sizes)
                if (s >= screenSize * 0.95f) { size = s; break; }
            lock (_atlases)
            {
                if (!_atlases.TryGetValue((font, size), out var a)) _atlases[(font, size)] = a = new ManagedGlyphAtlas(font, size);
                return a;
            }
        }

        public bool TryGetGlyph(int codepoint, out GlyphInfo glyph)
        {
            if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
            if (!_font.HasCharacter(codepoint)) { glyph = default; return false; }
            glyph = Rasterise(_font.metrics.GlyphIndex(codepoint));
            _glyphs[codepoint] = glyph;
            return true;
        }

        GlyphInfo Rasterise(int index)
        {
            var (x0, y0, x1, y1) = _outlines.Bounds(index);
            int w = (int)MathF.Ceiling((x1 - x0) * _scale) + 2 * Pad;
            int h = (int)MathF.Ceiling((y1 - y0) * _scale) + 2 * Pad;
            // Returns before the packing position moves, so a blank takes no room; the caller
            // still caches its empty region.
            if (x1 <= x0 || y1 <= y0) return new GlyphInfo(); // blank (space-like)
            // A full row starts the next one below its tallest glyph.
            if (_x + w > AtlasWidth) { _x = 0; _y += _shelf; _shelf = 0; }
            while (_y + h > _sheet.Height) Grow();
            // Font units (y up) to atlas pixels (y down) with the glyph's box at (_x, _y).
            var m = new Matrix3x2(_scale, 0, 0, -_scale, _x + Pad - x0 * _scale, _y + Pad + y1 * _scale);
            var path = new VectorPath();
            _outlines.AddGlyph(path, index, m);
            var canvas = new Canvas(_sheet);
            canvas.ClipRect(_x, _y, w, h);
            canvas.Fill(path, Color.white);
            var info = new GlyphInfo
            {
                source = new Rect(_x, _y, w, h),
                offset = new Vector2(x0 * _scale - Pad, (_font.metrics.ascent - y1) * _scale - Pad),
            };
            _x += w;
            _shelf = Math.Max(_shelf, h);
            texture.Apply();
            return info;
        }

        void Grow()
        {
            // The width stays fixed, so a flat copy keeps each row at its offset and cached source
            // rectangles remain valid.
            var bigger = new Bitmap(AtlasWidth, _sheet.Height * 2);
            Buffer.BlockCopy(_sheet.Pixels, 0, bigger.Pixels, 0, _sheet.Pixels.Length);
            _sheet = bigger;
            texture.SetPixels(bigger);
        }

        internal static void Reset()
        {
            lock (_atlases) _atlases.Clear();
        }
    }
}
