/*
 * Lays out logical text into shaped, measured lines and draws them as glyph quads, with optional
 * shadow or outline copies beneath. Setters only mark the layout dirty; Layout runs when a size or
 * line property is read or when OnFill draws, and it returns at once if nothing has changed. It
 * calls BuildLines, which wraps logical words and shapes each finished line, and repeats that at
 * smaller sizes when the text must shrink. Inside Layout the size is read and written through
 * base, because the overridden width and height can themselves call Layout.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum TextAlignment { Automatic, Left, Center, Right }
    public enum LabelOverflow
    {
        /// <summary>Wraps at the width and shrinks the font until the text fits the rectangle.</summary>
        ShrinkContent,
        /// <summary>Wraps at the width and drops lines that do not fit the height.</summary>
        ClampContent,
        /// <summary>One line per paragraph; the rectangle grows to the text.</summary>
        ResizeFreely,
        /// <summary>Wraps at the width; the height grows to the text.</summary>
        ResizeHeight,
    }
    /// <summary>
    /// Outline draws four diagonal copies; Outline8 adds four along the axes.
    /// </summary>
    public enum LabelEffect { None, Shadow, Outline, Outline8 }

    /// <summary>
    /// Text in the UI. <see cref="text"/> is the logical string (Persian as typed); it is turned into display
    /// form line by line through the Persian shaper when laid out, wrapped at the widget width by measured
    /// width. Alignment follows the pivot unless set. Layout is cached until something it depends on changes.
    /// </summary>
    public class UILabel : UIWidget
    {
        string _text = "";
        Font _font;
        int _fontSize = 32;
        LabelOverflow _overflow = LabelOverflow.ShrinkContent;
        TextAlignment _alignment = TextAlignment.Automatic;
        float _spacingX, _spacingY;
        int _maxLineCount;
        bool _convertNumbers;

        public LabelEffect effectStyle = LabelEffect.None;
        public Color effectColor = new(0, 0, 0, 1);
        public Vector2 effectDistance = new(2, 2);

        // Layout cache.
        bool _dirty = true;
        /// <summary>
        /// Widget size at the last layout. It is compared with the base size, so a resize that did
        /// not pass through the setters here is noticed too.
        /// </summary>
        float _layoutWidth = -1, _layoutHeight = -1;
        /// <summary>
        /// Display text of each line; _lineWidths holds the width at the same index, so entries
        /// must be added and removed in pairs.
        /// </summary>
        readonly List<string> _lines = new();
        readonly List<float> _lineWidths = new();
        /// <summary>
        /// Font size after shrinking, while _printed is the size of the whole text block.
        /// </summary>
        float _printedSize;
        Vector2 _printed;

        /// <summary>
        /// Labels let pointer events through unless the caller turns this on.
        /// </summary>
        public UILabel() { raycastTarget = false; }

        public string text
        {
            get => _text;
            // The comparison matters because UIInput assigns the text every frame; without it each
            // frame would lay the label out again.
            set { value ??= ""; if (value != _text) { _text = value; _dirty = true; } }
        }

        public Font font
        {
            get => _font ?? Font.Default;
            set { if (value != _font) { _font = value; _dirty = true; } }
        }

        public int fontSize
        {
            get => _fontSize;
            set { value = Math.Max(1, value); if (value != _fontSize) { _fontSize = value; _dirty = true; } }
        }

        public LabelOverflow overflowMethod
        {
            get => _overflow;
            set { if (value != _overflow) { _overflow = value; _dirty = true; } }
        }

        public TextAlignment alignment
        {
            get => _alignment;
            // Does not mark the layout dirty: alignment is applied while drawing and affects
            // neither the line breaks nor the widths.
            set => _alignment = value;
        }

        public float spacingX { get => _spacingX; set { _spacingX = value; _dirty = true; } }
        public float spacingY { get => _spacingY; set { _spacingY = value; _dirty = true; } }
        /// <summary>0: no limit.</summary>
        public int maxLineCount { get => _maxLineCount; set { _maxLineCount = Math.Max(0, value); _dirty = true; } }
        /// <summary>Show digits as Persian digits.</summary>
        public bool convertNumbers { get => _convertNumbers; set { _convertNumbers = value; _dirty = true; } }

        /// <summary>
        /// Shares effectStyle with shadow, so turning one on replaces the other, and setting either
        /// to false removes whatever effect is set.
        /// </summary>
        public bool outline
        {
            get => effectStyle is LabelEffect.Outline or LabelEffect.Outline8;
            set => effectStyle = value ? LabelEffect.Outline : LabelEffect.None;
        }

        public bool shadow
        {
            get => effectStyle == LabelEffect.Shadow;
            set => effectStyle = value ? LabelEffect.Shadow : LabelEffect.None;
        }

        public override float width
        {
            // When the text decides the width, the layout must be brought up to date before the
            // value is returned.
            get { if (_overflow == LabelOverflow.ResizeFreely) Layout(); return base.width; }
            set { if (value != base.width) { base.width = value; _dirty = true; } }
        }

        public override float height
        {
            // Both resizing modes derive the height from the text, so each needs a current layout
            // first.
            get { if (_overflow is LabelOverflow.ResizeFreely or LabelOverflow.ResizeHeight) Layout(); return base.height; }
            set { if (value != base.height) { base.height = value; _dirty = true; } }
        }

        /// <summary>The display lines as drawn (shaped, visual order).</summary>
        public IReadOnlyList<string> processedLines { get { Layout(); return _lines; } }
        /// <summary>The display text as drawn, lines joined with '\n'.</summary>
        public string processedText => string.Join("\n", processedLines);
        /// <summary>Size of the text block as drawn, in virtual pixels.</summary>
        public Vector2 printedSize { get { Layout(); return _printed; } }
        /// <summary>The font size after shrinking to fit.</summary>
        public float finalFontSize { get { Layout(); return _printedSize; } }

        public float lineHeight(float size) => size + _spacingY;

        public override void MarkAsChanged() => _dirty = true;

        /// <summary>Sets the size to the text's printed size (one line per paragraph).</summary>
        public void MakePixelPerfect()
        {
            // Borrows ResizeFreely for one layout, which writes the printed size into the widget.
            // The mode is restored through the field, not the property, so the layout just made
            // stays valid until something else changes.
            var keep = _overflow;
            _overflow = LabelOverflow.ResizeFreely;
            _dirty = true;
            Layout();
            _overflow = keep;
        }

        void Layout()
        {
            // Compares with base sizes; reading the width property here would call Layout again.
            if (!_dirty && _layoutWidth == base.width && _layoutHeight == base.height) return;
            _dirty = false;
            var f = font;
            float size = _fontSize;
            bool wrap = _overflow != LabelOverflow.ResizeFreely;
            for (int attempt = 0; ; attempt++)
            {
                // Wrapping depends on the size, so lines are rebuilt for each size tried.
                BuildLines(f, size, wrap ? base.width : float.PositiveInfinity);
                float h = _lines.Count * size + Math.Max(0, _lines.Count - 1) * _spacingY;
                // Width is tested as well as height because a single word wider than the widget is
                // not broken. The 0.01 absorbs rounding in the measured sums.
                bool tooBig = h > base.height + 0.01f || _lineWidths.Any(w => w > base.width + 0.01f);
                if (_overflow != LabelOverflow.ShrinkContent || !tooBig || size <= 6) break;
                // Cuts about 8 percent and rounds down, so the size falls on each pass: 32, 29,
                // 26, 23 and so on. At 6 the loop stops even if the text is still too big.
                size = MathF.Max(6, MathF.Floor(size * 0.92f));
            }
            if (_overflow == LabelOverflow.ClampContent)
            {
                // n lines need n sizes and n - 1 spacings, hence the extra spacing added to the
                // height. Height 100, size 32 and spacing 4 give 104.01 / 36, so 2 lines. One line
                // is kept however small the height is.
                int fit = Math.Max(1, (int)((base.height + _spacingY + 0.01f) / (size + _spacingY)));
                while (_lines.Count > fit) { _lines.RemoveAt(_lines.Count - 1); _lineWidths.RemoveAt(_lineWidths.Count - 1); }
            }
            _printedSize = size;
            float maxW = _lineWidths.Count == 0 ? 0 : _lineWidths.Max();
            float totalH = _lines.Count * size + Math.Max(0, _lines.Count - 1) * _spacingY;
            _printed = new Vector2(maxW, totalH);
            // Written through base so the setters do not mark the layout dirty again.
            if (_overflow == LabelOverflow.ResizeFreely) { base.width = MathF.Ceiling(maxW); base.height = MathF.Ceiling(totalH); }
            else if (_overflow == LabelOverflow.ResizeHeight) base.height = MathF.Ceiling(totalH);
            // Recorded after any resizing; otherwise the next call would see a difference and
            // repeat the layout.
            _layoutWidth = base.width;
            _layoutHeight = base.height;
        }

        void BuildLines(Font f, float size, float maxWidth)
        {
            _lines.Clear();
            _lineWidths.Clear();
            foreach (var paragraph in _text.Replace("\r\n", "\n").Split('\n'))
            {
                // An empty paragraph still adds a line, so blank lines keep their height.
                if (maxWidth == float.PositiveInfinity || paragraph.Length == 0)
                {
                    AddLine(f, size, paragraph);
                    continue;
                }
                var words = paragraph.Split(' ');
                string line = null;
                foreach (var word in words)
                {
                    string candidate = line == null ? word : line + " " + word;
                    // Greedy wrap: a word joins the line while the shaped result fits, and the
                    // first word is taken whatever its width. With words of 40, 50 and 30, spaces
                    // of 10 and a limit of 100, the first two fill a line exactly and the third
                    // starts the next.
                    if (line == null || Measure(f, size, candidate) <= maxWidth) { line = candidate; continue; }
                    AddLine(f, size, line);
                    line = word;
                }
                if (line != null) AddLine(f, size, line);
            }
            // The limit counts lines over all paragraphs. It is applied before Layout measures the
            // height, so dropped lines do not cause shrinking.
            if (_maxLineCount > 0)
                while (_lines.Count > _maxLineCount) { _lines.RemoveAt(_lines.Count - 1); _lineWidths.RemoveAt(_lineWidths.Count - 1); }
        }

        void AddLine(Font f, float size, string logical)
        {
            // Shaping comes after wrapping because display text is in visual order; breaking a
            // right-to-left paragraph after reordering would put its end on the first line.
            var display = Shape(logical);
            _lines.Add(display);
            _lineWidths.Add(f.MeasureWidth(display, size, _spacingX));
        }

        float Measure(Font f, float size, string logical) => f.MeasureWidth(Shape(logical), size, _spacingX);

        string Shape(string logical)
        {
            if (logical.Length == 0) return logical;
            try { return RTL.GetText(logical, _convertNumbers); }
            catch (Exception e)
            {
                // A shaping failure costs only the shaping: the logical text is used for this line
                // and layout goes on.
                Log.Warning($"UILabel: could not shape \"{logical}\": {e.Message}");
                return logical;
            }
        }

        /// <summary>
        /// Automatic follows the pivot: below 0.25 is left, above 0.75 is right, and anything
        /// between is centred.
        /// </summary>
        TextAlignment EffectiveAlignment =>
            _alignment != TextAlignment.Automatic ? _alignment
            : pivot.X < 0.25f ? TextAlignment.Left : pivot.X > 0.75f ? TextAlignment.Right : TextAlignment.Center;

        protected internal override void OnFill(DrawContext ctx)
        {
            Layout();
            if (_lines.Count == 0) return;
            var f = font;
            float size = _printedSize;
            // Pick the atlas nearest the size the glyphs will have on screen.
            float screenSize = size * ScaleOf(ctx.toScreen);
            var atlas = GlyphAtlases.For(f, screenSize);
            if (atlas == null) return;
            var rect = localRect;
            float blockH = _printed.Y;
            // Top edge of the text block, with y pointing up. A pivot near the top hangs the block
            // from the top edge, one near the bottom rests it on the bottom edge, and others
            // centre it.
            float top = pivot.Y > 0.75f ? rect.yMax : pivot.Y < 0.25f ? rect.yMin + blockH : rect.center.Y + blockH / 2;
            var align = EffectiveAlignment;
            var c = color;
            if (effectStyle != LabelEffect.None)
            {
                // Multiplied by the text's own alpha so that the effect fades along with the
                // label.
                var ec = effectColor.WithAlpha(effectColor.a * c.a);
                var d = effectDistance;
                // Y is negated so a positive distance drops the shadow below the text.
                if (effectStyle == LabelEffect.Shadow) DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(d.X, -d.Y), ec);
                else
                {
                    DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(d.X, d.Y), ec);
                    DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(-d.X, d.Y), ec);
                    DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(d.X, -d.Y), ec);
                    DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(-d.X, -d.Y), ec);
                    if (effectStyle == LabelEffect.Outline8)
                    {
                        DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(d.X, 0), ec);
                        DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(-d.X, 0), ec);
                        DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(0, d.Y), ec);
                        DrawLines(ctx, atlas, f, size, rect, top, align, new Vector2(0, -d.Y), ec);
                    }
                }
            }
            // Drawn last so the text covers its effect copies.
            DrawLines(ctx, atlas, f, size, rect, top, align, Vector2.Zero, c);
        }

        void DrawLines(DrawContext ctx, IGlyphAtlas atlas, Font f, float size, Rect rect, float top, TextAlignment align, Vector2 offset, Color c)
        {
            // Converts atlas pixels to label units: size 24 from an atlas made at 48 gives 0.5.
            float k = size / atlas.pixelSize;
            var tex = atlas.texture;
            float tw = tex.Width, th = tex.Height;
            for (int i = 0; i < _lines.Count; i++)
            {
                string line = _lines[i];
                float w = _lineWidths[i];
                float x = align switch
                {
                    TextAlignment.Left => rect.xMin,
                    TextAlignment.Right => rect.xMax - w,
                    _ => rect.center.X - w / 2,
                } + offset.X;
                float lineTop = top - i * (size + _spacingY) + offset.Y;
                foreach (char ch in line)
                {
                    // Spaces and glyphs missing from the atlas draw nothing, but x still advances
                    // below, so the rest of the line keeps its place.
                    if (ch != ' ' && atlas.TryGetGlyph(ch, out var g) && g.source.width > 0)
                    {
                        float gx = x + g.offset.X * k, gy = lineTop - g.offset.Y * k;
                        float gw = g.source.width * k, gh = g.source.height * k;
                        // Texture coordinates are fractions of the atlas: a glyph 32 wide at x 128
                        // in a texture 512 wide starts at 0.25 and spans 0.0625.
                        var uv = new Rect(g.source.x / tw, g.source.y / th, g.source.width / tw, g.source.height / th);
                        // gy is the glyph's top edge, so its height is subtracted to get the lower
                        // edge the rectangle starts from.
                        ctx.Quad(tex, new Rect(gx, gy - gh, gw, gh), uv, c);
                    }
                    x += f.Advance(ch, size) + _spacingX;
                }
            }
        }

        /// <summary>
        /// Square root of the area scale, which rotation does not change; the absolute value covers
        /// mirrored transforms. Scales of 1 and 4 on the two axes give 2.
        /// </summary>
        static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }
}
