using System.Numerics;
using Raylib_cs;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A font rasterised by raylib at one pixel size with the runtime's explicit character list (Latin,
    /// Arabic and both presentation-form blocks: without them the shaped Persian forms would be missing),
    /// mipmapped so smaller sizes stay smooth.
    /// </summary>
    internal sealed unsafe class RaylibGlyphAtlas : IGlyphAtlas
    {
        /// <summary>Atlas sizes; text draws from the smallest one at least as large as it appears.</summary>
        static readonly int[] Sizes = { 40, 80, 128 };
        static readonly Dictionary<(Font, int), RaylibGlyphAtlas> _atlases = new();

        readonly Raylib_cs.Font _font;
        readonly Dictionary<int, GlyphInfo> _glyphs = new();

        public float pixelSize { get; }
        public Texture texture { get; }

        RaylibGlyphAtlas(Font font, int size)
        {
            pixelSize = size;
            var codepoints = RTL.FontCodepoints;
            _font = Raylib.LoadFontFromMemory(".ttf", font.data, size, codepoints, codepoints.Length);
            var tex = _font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            texture = new Texture(tex.Width, tex.Height, font.name + "@" + size) { nativeHandle = tex };
            texture.uploadedVersion = texture.version;
            int pad = _font.GlyphPadding;
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                var g = _font.Glyphs[i];
                var r = _font.Recs[i];
                _glyphs[g.Value] = new GlyphInfo
                {
                    source = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                    offset = new Vector2(g.OffsetX - pad, g.OffsetY - pad),
                };
            }
        }

        public bool TryGetGlyph(int codepoint, out GlyphInfo glyph) => _glyphs.TryGetValue(codepoint, out glyph);

        public static IGlyphAtlas For(Font font, float screenSize)
        {
            int size = Sizes[^1];
            foreach (var s in Sizes)
                if (s >= screenSize * 0.95f) { size = s; break; }
            if (_atlases.TryGetValue((font, size), out var a)) return a;
            a = new RaylibGlyphAtlas(font, size);
            _atlases[(font, size)] = a;
            return a;
        }

        public static void UnloadAll()
        {
            foreach (var a in _atlases.Values) Raylib.UnloadFont(a._font);
            _atlases.Clear();
        }
    }
}
