namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A TrueType font. Layout (advances, line height) is computed here from the file itself, so labels
    /// measure the same with or without a window; the window backend turns it into a glyph atlas on first use.
    /// Sizes are pixels of the line box: a glyph of size s spans s pixels from ascent to descent.
    /// </summary>
    public sealed class Font
    {
        static readonly Dictionary<string, Font> _loaded = new();
        static Font _default, _bold;

        public string name { get; }
        public string path { get; }
        internal byte[] data { get; }
        internal readonly TrueTypeMetrics metrics;
        readonly float _unitsToSize;

        TrueTypeOutlines _outlines;
        internal TrueTypeOutlines outlines => _outlines ??= new TrueTypeOutlines(data);

        /// <summary>Backend state (the glyph atlas), owned by the window.</summary>
        internal object nativeHandle;

        Font(string path, byte[] data)
        {
            this.path = path;
            this.data = data;
            name = System.IO.Path.GetFileNameWithoutExtension(path);
            metrics = new TrueTypeMetrics(data);
            _unitsToSize = 1f / Math.Max(1, metrics.ascent - metrics.descent);
        }

        /// <summary>Loads (once per path) a .ttf/.otf file.</summary>
        public static Font Load(string file)
        {
            string full = System.IO.Path.GetFullPath(file);
            lock (_loaded)
            {
                if (_loaded.TryGetValue(full, out var f)) return f;
                f = new Font(full, File.ReadAllBytes(full));
                _loaded[full] = f;
                return f;
            }
        }

        static string Bundled(string file) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts", file);

        /// <summary>The bundled Persian/Latin text face (regular weight).</summary>
        public static Font Default => _default ??= Load(Bundled("Vazirmatn-Regular.ttf"));
        /// <summary>The bundled bold weight, for buttons and titles.</summary>
        public static Font Bold => _bold ??= Load(Bundled("Vazirmatn-Bold.ttf"));

        public bool HasCharacter(int codepoint) => metrics.HasGlyph(codepoint);

        /// <summary>Horizontal advance of one character at a size; a missing character advances like '?'.</summary>
        public float Advance(int codepoint, float size)
        {
            int units = metrics.HasGlyph(codepoint) ? metrics.Advance(codepoint) : metrics.Advance('?');
            return units * _unitsToSize * size;
        }

        /// <summary>Width of a line of display text (already shaped and in visual order).</summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0)
        {
            float w = 0;
            int n = 0;
            foreach (var ch in text)
            {
                if (ch == '\n' || ch == '\r') continue;
                w += Advance(ch, size);
                n++;
            }
            return n > 1 ? w + spacing * (n - 1) : w;
        }

        /// <summary>Distance from the top of the line box to the baseline.</summary>
        public float Baseline(float size) => metrics.ascent * _unitsToSize * size;
    }
}
