/*
 * Draws shapes, text and bitmaps into a pixel array by turning each of them into coverage and
 * blending colour through it. Shape calls build a VectorPath and hand it to Fill or Stroke, which
 * flatten it under the current transform into device pixels and load the shared rasterizer.
 * Composite then renders rows of coverage inside the clip and passes partly covered or translucent
 * pixels to BlendPixel. DrawBitmap takes the same route but samples a picture instead of a paint.
 * Pixels are stored with straight alpha, while blending, blurring and filtering work on
 * premultiplied values and convert back on writing. Clear and Blur bypass the transform, clip and
 * blend mode.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Chooses the formula in BlendPixel, where a value without its own case is blended as Normal.
    /// </summary>
    public enum BlendMode
    {
        /// <summary>Source over destination.</summary>
        Normal,
        /// <summary>Adds light: glows and sparkles.</summary>
        Add,
        /// <summary>Removes the destination where the shape is drawn, by the paint's alpha (cut-outs).</summary>
        Erase,
    }

    /// <summary>
    /// Anti-aliased vector drawing onto a <see cref="Bitmap"/>: filled and stroked paths, shapes, gradients,
    /// with a transform stack, a clip rectangle and blend modes. Pure managed code; the game's procedural art and
    /// the server's asset renderer both draw with it. Coordinates are pixels, (0, 0) the top-left corner, y down.
    /// </summary>
    public sealed class Canvas
    {
        /// <summary>
        /// Everything Save and Restore carry. As a struct it is copied whole on each push, so later
        /// changes to the current state can't reach a saved one.
        /// </summary>
        struct State
        {
            /// <summary>
            /// Maps local coordinates to device pixels. Vectors are rows here, so in a product A *
            /// B, A acts on the point first.
            /// </summary>
            public Matrix3x2 transform;
            /// <summary>
            /// Clip in device pixels, with x1 and y1 exclusive. It is stored apart from the
            /// transform, so later transform changes do not move it.
            /// </summary>
            public int clipX0, clipY0, clipX1, clipY1;
            public float alpha;
            public BlendMode blend;
        }

        readonly Bitmap _bitmap;
        /// <summary>
        /// Four bytes per pixel in the order r, g, b, a, with straight alpha and no padding between
        /// rows: pixel (x, y) starts at (y * _w + x) * 4.
        /// </summary>
        readonly byte[] _px;
        readonly int _w, _h;
        /// <summary>
        /// Reused by each draw call, so the shape of the last call stays in it until Clear. Whoever
        /// adds polygons must clear it first, and two threads can't draw on one canvas at once.
        /// </summary>
        readonly Rasterizer _raster = new();
        readonly Stack<State> _saved = new();
        State _s;

        public Canvas(Bitmap bitmap)
        {
            _bitmap = bitmap ?? throw new ArgumentNullException(nameof(bitmap));
            _px = bitmap.Pixels;
            _w = bitmap.Width;
            _h = bitmap.Height;
            // The clip starts as the whole bitmap. ClipRect can only shrink it, which keeps the
            // bounds handed to the rasterizer within the pixel array.
            _s = new State { transform = Matrix3x2.Identity, clipX1 = _w, clipY1 = _h, alpha = 1, blend = BlendMode.Normal };
        }

        public Bitmap Bitmap => _bitmap;
        public int Width => _w;
        public int Height => _h;

        public Matrix3x2 Transform { get => _s.transform; set => _s.transform = value; }
        /// <summary>Multiplies the alpha of everything drawn.</summary>
        public float GlobalAlpha { get => _s.alpha; set => _s.alpha = Math.Clamp(value, 0, 1); }
        public BlendMode Blend { get => _s.blend; set => _s.blend = value; }

        public void Save() => _saved.Push(_s);

        /// <summary>
        /// Brings back transform, clip, alpha and blend together, and is the only way to widen a
        /// narrowed clip. Without a matching Save it does nothing.
        /// </summary>
        public void Restore()
        {
            if (_saved.Count > 0) _s = _saved.Pop();
        }

        /// <summary>
        /// The new matrix goes on the left, so it acts on points before the transform already set:
        /// Translate(10, 0) after Scale(2) moves the drawing by 20 pixels.
        /// </summary>
        public void Translate(float x, float y) => _s.transform = Matrix3x2.CreateTranslation(x, y) * _s.transform;
        public void Scale(float sx, float sy) => _s.transform = Matrix3x2.CreateScale(sx, sy) * _s.transform;
        public void Scale(float s) => Scale(s, s);
        /// <summary>Rotates by degrees, clockwise on screen.</summary>
        public void Rotate(float degrees) => _s.transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * _s.transform;
        /// <summary>
        /// The calls act on a point in reverse order: it is moved so that the centre lies at the
        /// origin, turned, then moved back. Swapping the two translations would turn it about
        /// another point.
        /// </summary>
        public void RotateAround(float degrees, float cx, float cy)
        {
            Translate(cx, cy);
            Rotate(degrees);
            Translate(-cx, -cy);
        }
        public void ResetTransform() => _s.transform = Matrix3x2.Identity;

        /// <summary>Narrows the clip to the device-space bounds of the rectangle under the present transform.</summary>
        public void ClipRect(float x, float y, float w, float h)
        {
            // All four corners are needed because rotation can make any of them the extreme one. A
            // 10 by 10 rectangle at the origin, rotated by 45 degrees, spans x -7.07 to 7.07 and y
            // 0 to 14.14, which clips to x -8 to 8 and y 0 to 15.
            var m = _s.transform;
            var a = Vector2.Transform(new Vector2(x, y), m);
            var b = Vector2.Transform(new Vector2(x + w, y), m);
            var c = Vector2.Transform(new Vector2(x + w, y + h), m);
            var d = Vector2.Transform(new Vector2(x, y + h), m);
            int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
            int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
            int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            // Intersecting with the old clip means a nested ClipRect can't reveal what an outer
            // one hides.
            _s.clipX0 = Math.Max(_s.clipX0, x0);
            _s.clipY0 = Math.Max(_s.clipY0, y0);
            _s.clipX1 = Math.Min(_s.clipX1, x1);
            _s.clipY1 = Math.Min(_s.clipY1, y1);
        }

        // ---- whole-picture operations ----

        public void Clear() => Array.Clear(_px);

        /// <summary>
        /// Overwrites every pixel, ignoring clip, blend mode and GlobalAlpha. The colour is stored
        /// unmultiplied because the array holds straight alpha.
        /// </summary>
        public void Clear(Color c)
        {
            var v = ColorMath.ToVector(c);
            byte r = ToByte(v.X), g = ToByte(v.Y), b = ToByte(v.Z), a = ToByte(v.W);
            for (int i = 0; i < _px.Length; i += 4)
            {
                _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a;
            }
        }

        // ---- paths ----

        public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero)
        {
            if (path == null || path.IsEmpty) return;
            _raster.Clear();
            // Flattening takes the transform, so the points arrive in device pixels. A contour of
            // two points or fewer encloses no area and is skipped.
            foreach (var line in path.Flatten(_s.transform))
                if (line.points.Count > 2) _raster.AddPolygon(line.points);
            Composite(paint, rule);
        }

        public void Stroke(VectorPath path, Paint paint, float width, LineJoin join = LineJoin.Round, LineCap cap = LineCap.Round, float miterLimit = 4)
        {
            // A zero or negative width draws nothing; there is no hairline fallback.
            if (path == null || path.IsEmpty || width <= 0) return;
            _raster.Clear();
            var m = _s.transform;
            // Widths scale with the transform (mean of the axis scales; exact for uniform scaling).
            float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            // The outline is built after the transform, so the width has to be scaled by hand and
            // is the same in all directions. Under Scale(2, 8) the determinant is 16 and its root
            // 4, so a width of 3 becomes 12 pixels for horizontal and vertical lines alike.
            Stroker.Stroke(path.Flatten(m), width * scale, join, cap, miterLimit, _raster);
            // NonZero keeps a stroke solid where it crosses itself; EvenOdd would open holes at
            // the overlaps.
            Composite(paint, FillRule.NonZero);
        }

        // ---- shapes ----

        public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(new VectorPath().AddRect(x, y, w, h), paint);
        public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint) =>
            Fill(new VectorPath().AddRoundedRect(x, y, w, h, radius), paint);
        public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(new VectorPath().AddCircle(cx, cy, r), paint);
        public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(new VectorPath().AddEllipse(cx, cy, rx, ry), paint);
        public void FillPolygon(IReadOnlyList<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero) =>
            Fill(new VectorPath().AddPolygon(points), paint, rule);

        /// <summary>Ring between two radii (a donut), filled with one paint.</summary>
        public void FillRing(float cx, float cy, float outer, float inner, Paint paint) =>
            Fill(new VectorPath().AddCircle(cx, cy, outer).AddCircle(cx, cy, inner), paint, FillRule.EvenOdd);

        /// <summary>Pie slice from <paramref name="startDeg"/> to <paramref name="endDeg"/>, clockwise on screen.</summary>
        public void FillPie(float cx, float cy, float r, float startDeg, float endDeg, Paint paint) =>
            Fill(new VectorPath().MoveTo(cx, cy).Arc(cx, cy, r, startDeg, endDeg).Close(), paint);

        public void StrokeLine(float x0, float y0, float x1, float y1, Paint paint, float width, LineCap cap = LineCap.Round) =>
            Stroke(new VectorPath().MoveTo(x0, y0).LineTo(x1, y1), paint, width, LineJoin.Round, cap);
        /// <summary>
        /// Miter joins keep the corners square, where the default round join would soften them.
        /// </summary>
        public void StrokeRect(float x, float y, float w, float h, Paint paint, float width) =>
            Stroke(new VectorPath().AddRect(x, y, w, h), paint, width, LineJoin.Miter, LineCap.Butt);
        public void StrokeRoundedRect(float x, float y, float w, float h, float radius, Paint paint, float width) =>
            Stroke(new VectorPath().AddRoundedRect(x, y, w, h, radius), paint, width);
        public void StrokeCircle(float cx, float cy, float r, Paint paint, float width) =>
            Stroke(new VectorPath().AddCircle(cx, cy, r), paint, width);
        public void StrokeEllipse(float cx, float cy, float rx, float ry, Paint paint, float width) =>
            Stroke(new VectorPath().AddEllipse(cx, cy, rx, ry), paint, width);
        public void StrokeArc(float cx, float cy, float r, float startDeg, float endDeg, Paint paint, float width, LineCap cap = LineCap.Round) =>
            Stroke(new VectorPath().Arc(cx, cy, r, startDeg, endDeg), paint, width, LineJoin.Round, cap);
        public void StrokePolyline(IReadOnlyList<Vector2> points, Paint paint, float width, bool closed = false, LineJoin join = LineJoin.Round) =>
            Stroke(new VectorPath().AddPolygon(points, closed), paint, width, join, LineCap.Round);

        // ---- text ----

        /// <summary>
        /// Fills a line of text from the font's outlines. Persian is shaped and ordered for display first
        /// (unless <paramref name="shape"/> is off, for text already in display form). (x, y) is the top of the
        /// line box on the <paramref name="align"/> side: left edge, centre or right edge. Returns the width.
        /// </summary>
        public float FillText(string text, Font font, float size, float x, float y, Paint paint,
            TextAlignment align = TextAlignment.Left, bool shape = true, float spacing = 0)
        {
            if (string.IsNullOrEmpty(text) || font == null) return 0;
            // Shaping must come before measuring, because it can change which characters, and so
            // which advances, make up the line.
            string display = shape ? RTL.GetText(text) : text;
            float width = font.MeasureWidth(display, size, spacing);
            // The pen always runs left to right from the left edge, so the other alignments only
            // shift its start. With x = 100 and a width of 40, Center starts at 80 and Right at
            // 60.
            float pen = align switch
            {
                TextAlignment.Center => x - width / 2,
                TextAlignment.Right => x - width,
                _ => x,
            };
            var m = font.metrics;
            // Scales font units so that ascent to descent fills size; the lower bound of 1
            // prevents division by zero. With ascent 800, descent -200 and size 20, k is 0.02 and
            // the baseline lies 16 below y.
            float k = size / Math.Max(1, m.ascent - m.descent);
            float baseline = y + m.ascent * k;
            // All glyphs go into one path that is filled once, so a translucent paint is not
            // applied twice where neighbouring glyphs overlap.
            var path = new VectorPath();
            foreach (char ch in display)
            {
                // This is a single-line method: line breaks neither draw nor move the pen.
                if (ch == '\n' || ch == '\r') continue;
                // The negative y scale turns the outlines over, from y up in the font to y down on
                // the canvas. A character the font lacks draws nothing, but the pen still advances
                // below.
                if (font.HasCharacter(ch))
                    font.outlines.AddGlyph(path, m.GlyphIndex(ch), new Matrix3x2(k, 0, 0, -k, pen, baseline));
                pen += font.Advance(ch, size) + spacing;
            }
            Fill(path, paint);
            return width;
        }

        // ---- pictures ----

        /// <summary>Draws another bitmap into the rectangle (x, y, w, h) under the transform, with bilinear filtering.</summary>
        public void DrawBitmap(Bitmap source, float x, float y, float w, float h, float opacity = 1)
        {
            // A zero width or height has to leave here, since the scale below divides by both.
            if (source == null || w == 0 || h == 0) return;
            var src = source.Pixels;
            int sw = source.Width, sh = source.Height;
            // Takes a local point to source pixels: the rectangle's corner moves to the origin,
            // then its size is stretched to the bitmap's.
            var toSource = Matrix3x2.CreateTranslation(-x, -y) * Matrix3x2.CreateScale(sw / w, sh / h);
            _raster.Clear();
            foreach (var line in new VectorPath().AddRect(x, y, w, h).Flatten(_s.transform))
                _raster.AddPolygon(line.points);
            Matrix3x2.Invert(_s.transform, out var inv);
            // Runs backwards from the screen: device pixel to local space, then local space to
            // source pixel.
            var toSrc = inv * toSource;
            float alpha = _s.alpha * opacity;
            var blend = _s.blend;
            _raster.Render(_s.clipX0, _s.clipY0, _s.clipX1, _s.clipY1, FillRule.NonZero, (row, x0, x1, cover) =>
            {
                for (int px = x0; px < x1; px++)
                {
                    // Coverage is indexed by absolute device x, not from x0, and x1 is exclusive.
                    float c = cover[px];
                    if (c <= 0) continue;
                    // Pixels are sampled at their centres, and the later -0.5 moves from centre
                    // positions to texel indices. Drawn unscaled at x = 0, pixel 3 gives 3.5, then
                    // exactly 3, so the picture is copied without softening.
                    var sp = Vector2.Transform(new Vector2(px + 0.5f, row + 0.5f), toSrc);
                    var col = SampleBilinear(src, sw, sh, sp.X - 0.5f, sp.Y - 0.5f);
                    // The sample is premultiplied, so scaling all four channels by coverage and
                    // alpha fades it without shifting its hue.
                    BlendPixel((row * _w + px) * 4, col * (c * alpha), blend);
                }
            });
        }

        /// <summary>Blurs a region in place (three box passes ≈ gaussian); soft shadows and glows.</summary>
        public void Blur(float radius) => Blur(radius, 0, 0, _w, _h);

        /// <summary>
        /// The region is in device pixels, whatever the transform or clip. Pixels outside it are
        /// neither read nor changed.
        /// </summary>
        public void Blur(float radius, int x, int y, int w, int h)
        {
            // The radius is rounded to whole pixels, so anything up to 0.5 leaves the picture as
            // it is.
            int r = (int)MathF.Round(radius);
            if (r <= 0) return;
            x = Math.Max(0, x); y = Math.Max(0, y);
            w = Math.Min(_w - x, w); h = Math.Min(_h - y, h);
            if (w <= 0 || h <= 0) return;
            // Colours are averaged premultiplied; otherwise the hidden colour of transparent
            // pixels would bleed into visible edges.
            var buf = new float[w * h * 4];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int s = ((y + j) * _w + x + i) * 4, d = (j * w + i) * 4;
                    float a = _px[s + 3] / 255f;
                    buf[d] = _px[s] / 255f * a; buf[d + 1] = _px[s + 1] / 255f * a;
                    buf[d + 2] = _px[s + 2] / 255f * a; buf[d + 3] = a;
                }
            // Each box is narrower than the radius because three passes widen the spread. A radius
            // of 10 gives a box of 6, so a window of 13 samples, and three passes reach up to 18
            // pixels.
            int box = Math.Max(1, (int)MathF.Round(r / 1.7f));
            var tmp = new float[buf.Length];
            for (int pass = 0; pass < 3; pass++)
            {
                // Rows go into tmp and columns come back into buf, so the result of each pass ends
                // in buf, where the next pass and the write-back expect it.
                BoxPass(buf, tmp, w, h, box, true);
                BoxPass(tmp, buf, w, h, box, false);
            }
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int d = ((y + j) * _w + x + i) * 4, s = (j * w + i) * 4;
                    float a = buf[s + 3];
                    // Almost transparent pixels are zeroed, as dividing by so small an alpha would
                    // blow up rounding noise or divide by zero.
                    if (a <= 1e-5f) { _px[d] = _px[d + 1] = _px[d + 2] = _px[d + 3] = 0; continue; }
                    _px[d] = ToByte(buf[s] / a); _px[d + 1] = ToByte(buf[s + 1] / a);
                    _px[d + 2] = ToByte(buf[s + 2] / a); _px[d + 3] = ToByte(a);
                }
        }

        /// <summary>
        /// Averages along rows or columns, one channel at a time, with a running sum that makes the
        /// cost per sample independent of r. src and dst must be different arrays, since samples
        /// already passed are read again when they leave the window.
        /// </summary>
        static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
        {
            int len = horizontal ? w : h, lines = horizontal ? h : w;
            float inv = 1f / (2 * r + 1);
            for (int l = 0; l < lines; l++)
            {
                for (int ch = 0; ch < 4; ch++)
                {
                    float sum = 0;
                    for (int k = -r; k <= r; k++) sum += At(src, w, horizontal, l, Math.Clamp(k, 0, len - 1), ch, len);
                    for (int i = 0; i < len; i++)
                    {
                        Set(dst, w, horizontal, l, i, ch, sum * inv);
                        int add = i + r + 1, rem = i - r;
                        float addV = add < len ? At(src, w, horizontal, l, add, ch, len) : 0;
                        float remV = rem >= 0 ? At(src, w, horizontal, l, rem, ch, len) : 0;
                        sum += addV - remV;
                    }
                }
            }
        }

        static float At(float[] b, int w, bool horizontal, int line, int i, int ch, int len) =>
            horizontal ? b[(line * w + i) * 4 + ch] : b[(i * w + line) * 4 + ch];

        static void Set(float[] b, int w, bool horizontal, int line, int i, int ch, float v)
        {
            if (horizontal) b[(line * w + i) * 4 + ch] = v; else b[(i * w + line) * 4 + ch] = v;
        }

        // ---- compositing ----

        void Composite(Paint paint, FillRule rule)
        {
            if (paint == null) return;
            float alpha = _s.alpha * paint.opacity;
            if (alpha <= 0) return;
            var blend = _s.blend;
            if (paint.kind == Paint.Kind.Solid)
            {
                var c = paint.solid * alpha;
                // Fully covered pixels of an opaque colour are simply replaced: the inside of most shapes.
                bool opaque = blend == BlendMode.Normal && c.W >= 1;
                // Used only for opaque pixels, where premultiplied and straight colour are the
                // same, so no division by alpha is needed.
                byte br = ToByte(c.X), bg = ToByte(c.Y), bb = ToByte(c.Z);
                _raster.Render(_s.clipX0, _s.clipY0, _s.clipX1, _s.clipY1, rule, (row, x0, x1, cover) =>
                {
                    int o = (row * _w + x0) * 4;
                    for (int x = x0; x < x1; x++, o += 4)
                    {
                        float k = cover[x];
                        if (k <= 0) continue;
                        // The 0.001 of tolerance is less than half a byte step, so replacing the
                        // pixel differs from blending by rounding at most.
                        if (opaque && k >= 0.999f)
                        {
                            _px[o] = br; _px[o + 1] = bg; _px[o + 2] = bb; _px[o + 3] = 255;
                        }
                        else BlendPixel(o, c * k, blend);
                    }
                });
                return;
            }
            // Paints are sampled in local space, so a gradient moves, turns and scales with the
            // shape it fills.
            Matrix3x2.Invert(_s.transform, out var inv);
            _raster.Render(_s.clipX0, _s.clipY0, _s.clipX1, _s.clipY1, rule, (row, x0, x1, cover) =>
            {
                int o = (row * _w + x0) * 4;
                for (int x = x0; x < x1; x++, o += 4)
                {
                    float k = cover[x];
                    if (k <= 0) continue;
                    var p = Vector2.Transform(new Vector2(x + 0.5f, row + 0.5f), inv);
                    BlendPixel(o, paint.Sample(p) * (k * alpha), blend);
                }
            });
        }

        /// <summary>Blends a premultiplied source colour into the straight-alpha destination pixel at byte offset o.</summary>
        void BlendPixel(int o, Vector4 s, BlendMode blend)
        {
            // The stored colour is straight, so it is multiplied by its alpha to match the source
            // before the two are combined.
            float da = _px[o + 3] * (1f / 255f);
            float dr = _px[o] * (1f / 255f) * da, dg = _px[o + 1] * (1f / 255f) * da, db = _px[o + 2] * (1f / 255f) * da;
            float ra, rr, rg, rb;
            switch (blend)
            {
                case BlendMode.Add:
                    // Alpha is added as well as colour, so a glow also shows on a transparent
                    // background. Sums stop at 1.
                    rr = MathF.Min(1, dr + s.X); rg = MathF.Min(1, dg + s.Y); rb = MathF.Min(1, db + s.Z);
                    ra = MathF.Min(1, da + s.W);
                    break;
                case BlendMode.Erase:
                    // Only the source's alpha counts. Colour and alpha shrink by the same factor,
                    // so what remains keeps its hue: erasing 0.25 from an opaque pixel leaves the
                    // same colour at alpha 0.75.
                    float keep = 1 - s.W;
                    rr = dr * keep; rg = dg * keep; rb = db * keep; ra = da * keep;
                    break;
                default:
                    // Half-transparent red, premultiplied to (0.5, 0, 0, 0.5), over opaque blue
                    // gives (0.5, 0, 0.5, 1), stored as 128, 0, 128, 255.
                    float inv = 1 - s.W;
                    rr = s.X + dr * inv; rg = s.Y + dg * inv; rb = s.Z + db * inv; ra = s.W + da * inv;
                    break;
            }
            // Leaves before the division below when nothing visible remains, and clears the colour
            // bytes too.
            if (ra <= 1e-6f) { _px[o] = _px[o + 1] = _px[o + 2] = _px[o + 3] = 0; return; }
            float un = 1 / ra;
            _px[o] = ToByte(rr * un); _px[o + 1] = ToByte(rg * un); _px[o + 2] = ToByte(rb * un); _px[o + 3] = ToByte(ra);
        }

        /// <summary>
        /// Mixes the four texels around a position given in texel indices, where whole numbers fall
        /// on texel centres. The result is premultiplied, as BlendPixel expects.
        /// </summary>
        static Vector4 SampleBilinear(byte[] src, int w, int h, float x, float y)
        {
            // Floor is needed because a cast rounds towards zero. At x = -0.3 it gives -1 with a
            // fraction of 0.7, where a cast would give 0 and a negative fraction.
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            var a = Texel(src, w, h, x0, y0);
            var b = Texel(src, w, h, x0 + 1, y0);
            var c = Texel(src, w, h, x0, y0 + 1);
            var d = Texel(src, w, h, x0 + 1, y0 + 1);
            return Vector4.Lerp(Vector4.Lerp(a, b, fx), Vector4.Lerp(c, d, fx), fy);
        }

        static Vector4 Texel(byte[] src, int w, int h, int x, int y)
        {
            // Positions outside the picture repeat its edge texels, so borders do not fade towards
            // transparent.
            x = Math.Clamp(x, 0, w - 1);
            y = Math.Clamp(y, 0, h - 1);
            int o = (y * w + x) * 4;
            float a = src[o + 3] / 255f;
            return new Vector4(src[o] / 255f * a, src[o + 1] / 255f * a, src[o + 2] / 255f * a, a);
        }

        /// <summary>
        /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128. The clamp catches values
        /// outside 0 to 1, which would otherwise wrap in the byte cast.
        /// </summary>
        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
