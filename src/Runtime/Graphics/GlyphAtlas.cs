using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>Where one glyph sits in a font atlas, measured at the atlas's own pixel size.</summary>
    public struct GlyphInfo
    {
        /// <summary>Region in the atlas texture (pixels, y down).</summary>
        public Rect source;
        /// <summary>Top-left of the region relative to the pen on the top of the line box (y down).</summary>
        public Vector2 offset;
    }

    /// <summary>A font rasterised at one pixel size into a texture; made by the window backend.</summary>
    public interface IGlyphAtlas
    {
        float pixelSize { get; }
        Texture texture { get; }
        bool TryGetGlyph(int codepoint, out GlyphInfo glyph);
    }

    /// <summary>
    /// Chooses the atlas to draw a font at a screen size. The window sets <see cref="provider"/>;
    /// without one (headless) text is laid out but not drawn.
    /// </summary>
    public static class GlyphAtlases
    {
        public static Func<Font, float, IGlyphAtlas> provider;

        static GlyphAtlases()
        {
            Engine.resetting += () => provider = null;
        }

        public static IGlyphAtlas For(Font font, float screenPixelSize) => provider?.Invoke(font, screenPixelSize);
    }
}
