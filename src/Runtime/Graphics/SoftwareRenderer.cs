/*
 * Rasterises draw lists on the CPU. Snapshot builds a frame through Rendering, fills a bitmap with
 * the background and passes both to Render, which walks the batches in order and sends each vertex
 * triple to Triangle. Triangle tests pixel centres against the three edges, tints the result of
 * Sample and blends it into the target. Colours keep straight alpha throughout, except inside
 * Sample's weighted sum.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Draws a <see cref="DrawList"/> into a bitmap without a GPU: textured, tinted triangles with bilinear
    /// sampling, scissors and additive batches, as the window would. For headless screenshots and picture
    /// tests; slower than the window, fine for single frames.
    /// </summary>
    public static class SoftwareRenderer
    {
        /// <summary>The current scene as the window would show it, at the present screen size.</summary>
        public static Bitmap Snapshot()
        {
            var list = new DrawList();
            var provider = GlyphAtlases.provider;
            // Fills in a glyph source only if none is set; the finally block puts back the earlier
            // value, even null, when building fails too.
            GlyphAtlases.provider ??= ManagedGlyphAtlas.For;
            try { Rendering.BuildFrame(list); }
            finally { GlyphAtlases.provider = provider; }
            var bmp = new Bitmap(Screen.width, Screen.height);
            // Forced opaque, in keeping with Triangle, which writes alpha 255 to the pixels it
            // touches.
            bmp.Fill(Rendering.BackgroundColor.WithAlpha(1));
            Render(list, bmp);
            return bmp;
        }

        /// <summary>
        /// Draws over what the target already holds; clearing it is up to the caller.
        /// </summary>
        public static void Render(DrawList list, Bitmap target)
        {
            var v = list.Vertices;
            foreach (var b in list.Batches)
            {
                // The clip is half-open and cut to the bitmap, so a scissor reaching outside
                // cannot lead to pixels beyond it.
                int cx0 = 0, cy0 = 0, cx1 = target.Width, cy1 = target.Height;
                if (b.scissor is { } s)
                {
                    cx0 = Math.Max(0, s.x); cy0 = Math.Max(0, s.y);
                    cx1 = Math.Min(target.Width, s.x + s.width); cy1 = Math.Min(target.Height, s.y + s.height);
                }
                var src = b.texture?.Source;
                // One or two leftover vertices at the end of a batch are ignored.
                for (int i = b.firstVertex; i + 2 < b.firstVertex + b.vertexCount; i += 3)
                    Triangle(target, src, v[i], v[i + 1], v[i + 2], cx0, cy0, cx1, cy1, b.additive);
            }
        }

        static void Triangle(Bitmap dst, Bitmap tex, DrawVertex a, DrawVertex b, DrawVertex c, int cx0, int cy0, int cx1, int cy1, bool additive)
        {
            var p0 = a.position; var p1 = b.position; var p2 = c.position;
            float area = Cross(p0, p1, p2);
            // A triangle this thin covers next to nothing, and the division by its area below
            // would blow up.
            if (MathF.Abs(area) < 1e-6f) return;
            // Swapping two corners makes the area positive, so inside means three non-negative
            // edge values for either winding. Vertices and positions swap together so that colours
            // and uvs stay with their corners.
            if (area < 0) { (b, c) = (c, b); (p1, p2) = (p2, p1); area = -area; }
            int x0 = Math.Max(cx0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
            int x1 = Math.Min(cx1 - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
            int y0 = Math.Max(cy0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
            int y1 = Math.Min(cy1 - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
            float inv = 1 / area;
            var ca = new Vector4(a.r, a.g, a.b, a.a) / 255f;
            var cb = new Vector4(b.r, b.g, b.b, b.a) / 255f;
            var cc = new Vector4(c.r, c.g, c.b, c.a) / 255f;
            // Equal corner colours need no blending per pixel.
            bool flat = ca == cb && cb == cc;
            // A pixel centre exactly on an edge shared by two triangles belongs to one of them only.
            bool own12 = Owns(p1, p2), own20 = Owns(p2, p0), own01 = Owns(p0, p1);
            var px = dst.Pixels;
            for (int y = y0; y <= y1; y++)
            {
                var pc = new Vector2(0, y + 0.5f);
                for (int x = x0; x <= x1; x++)
                {
                    pc.X = x + 0.5f;
                    // Each value is twice the area of the triangle between the pixel centre and
                    // one edge. Divided by the full area, they become the weights of the opposite
                    // corners and add up to 1.
                    float e12 = Cross(p1, p2, pc), e20 = Cross(p2, p0, pc), e01 = Cross(p0, p1, pc);
                    if (e12 < 0 || e20 < 0 || e01 < 0) continue;
                    if ((e12 == 0 && !own12) || (e20 == 0 && !own20) || (e01 == 0 && !own01)) continue;
                    float w0 = e12 * inv, w1 = e20 * inv, w2 = e01 * inv;
                    var col = flat ? ca : ca * w0 + cb * w1 + cc * w2;
                    if (tex != null)
                    {
                        var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                        // Texel centres lie at half positions, hence the shift: u 0.5 on a width
                        // of 64 gives 31.5, midway between texels 31 and 32.
                        col *= Sample(tex, uv.X * tex.Width - 0.5f, uv.Y * tex.Height - 0.5f);
                    }
                    if (col.W <= 0) continue;
                    int o = (y * dst.Width + x) * 4;
                    float dr = px[o] / 255f, dg = px[o + 1] / 255f, db = px[o + 2] / 255f;
                    float k = col.W;
                    // With 0.2 in the target and a source of 1 at alpha 0.5, additive gives 0.7
                    // and normal blending 0.6. Additive sums may pass 1 and are cut off in ToByte.
                    if (additive) { dr += col.X * k; dg += col.Y * k; db += col.Z * k; }
                    else { dr += (col.X - dr) * k; dg += (col.Y - dg) * k; db += (col.Z - db) * k; }
                    px[o] = ToByte(dr); px[o + 1] = ToByte(dg); px[o + 2] = ToByte(db); px[o + 3] = 255;
                }
            }
        }

        /// <summary>
        /// Twice the signed area of a, b and p; the sign tells on which side of the line from a to
        /// b the point lies.
        /// </summary>
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>
        /// Neighbouring triangles run along a shared edge in opposite directions, and for two
        /// distinct points only one direction passes. Without this, translucent shapes would show a
        /// seam blended twice.
        /// </summary>
        static bool Owns(Vector2 from, Vector2 to) => to.Y > from.Y || (to.Y == from.Y && to.X < from.X);

        /// <summary>Straight-alpha bilinear sample, weighted by alpha so transparent edges do not darken.</summary>
        static Vector4 Sample(Bitmap t, float x, float y)
        {
            // Floor, not a cast, because x can be negative at the border: -0.5 must give texel -1
            // and fraction 0.5.
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            float fx = x - ix, fy = y - iy;
            Vector4 acc = Vector4.Zero;
            float wsum = 0;
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                {
                    float w = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                    // Clamping repeats the border texels, so coordinates outside the texture do
                    // not wrap round.
                    int sx = Math.Clamp(ix + i, 0, t.Width - 1), sy = Math.Clamp(iy + j, 0, t.Height - 1);
                    int o = (sy * t.Width + sx) * 4;
                    float al = t.Pixels[o + 3] / 255f;
                    acc += new Vector4(t.Pixels[o] / 255f * al, t.Pixels[o + 1] / 255f * al, t.Pixels[o + 2] / 255f * al, al) * w;
                    wsum += w;
                }
            if (acc.W <= 1e-6f) return Vector4.Zero;
            // Dividing by the summed alpha restores straight colour: opaque red halfway to a
            // transparent black texel stays pure red at alpha 0.5.
            return new Vector4(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W / wsum);
        }

        /// <summary>
        /// Adding a half rounds to the nearest step, so 0.5 becomes 128; the clamp runs before the
        /// byte cast, which could otherwise wrap round.
        /// </summary>
        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
