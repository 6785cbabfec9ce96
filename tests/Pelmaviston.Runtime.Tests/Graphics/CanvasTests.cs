/*
 * Checks the canvas by drawing onto small bitmaps and reading the pixels back; no engine is
 * started. Most shape tests use opaque ink on an empty bitmap, so a pixel's alpha equals the share
 * of it that is covered, and summing alpha gives an area to compare with geometry. The others
 * sample single pixels for colour, gradients, fill rules and blending, at places chosen away from
 * edges unless the edge itself is under test.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    public class CanvasTests
    {
        static readonly Color Ink = new(1, 1, 1, 1);

        /// <summary>Sum of alpha over the picture, in pixels: the painted area.</summary>
        static double InkedArea(Bitmap b)
        {
            double sum = 0;
            for (int i = 3; i < b.Pixels.Length; i += 4) sum += b.Pixels[i] / 255.0;
            return sum;
        }

        static byte AlphaAt(Bitmap b, int x, int y) => b.Pixels[(y * b.Width + x) * 4 + 3];

        /// <summary>
        /// Each shape lies wholly inside the 100 by 100 bitmap, so nothing is cut off. Strokes are
        /// centred on their path: radius 30 at width 6 gives a ring from 27 to 33. A rounded
        /// rectangle loses (4 - pi) r² at its four corners together. For the two circles of radius
        /// 20 whose centres are 20 apart, the shared lens of about 491 is taken once from the
        /// double area of about 2513, leaving about 2022.
        /// </summary>
        public static TheoryData<string, Action<Canvas>, double> Areas => new()
        {
            { "rect with fractional edges", c => c.FillRect(10.25f, 10.5f, 30.5f, 20.25f, Ink), 30.5 * 20.25 },
            { "circle", c => c.FillCircle(50, 50, 30, Ink), Math.PI * 30 * 30 },
            { "ellipse", c => c.FillEllipse(50, 50, 40, 20, Ink), Math.PI * 40 * 20 },
            { "rounded rect", c => c.FillRoundedRect(10, 10, 80, 60, 15, Ink), 80 * 60 - (4 - Math.PI) * 15 * 15 },
            { "ring (even-odd hole)", c => c.FillRing(50, 50, 40, 20, Ink), Math.PI * (40 * 40 - 20 * 20) },
            { "pie quarter", c => c.FillPie(50, 50, 40, 0, 90, Ink), Math.PI * 40 * 40 / 4 },
            { "rotated square", c => { c.RotateAround(30, 50, 50); c.FillRect(30, 30, 40, 40, Ink); }, 1600 },
            { "scaled circle", c => { c.Translate(50, 50); c.Scale(2); c.FillCircle(0, 0, 15, Ink); }, Math.PI * 30 * 30 },
            { "horizontal line stroke, butt caps", c => c.StrokeLine(20, 50.5f, 80, 50.5f, Ink, 4, LineCap.Butt), 60 * 4 },
            { "line stroke, round caps", c => c.StrokeLine(20, 50, 80, 50, Ink, 10, LineCap.Round), 60 * 10 + Math.PI * 25 },
            { "circle outline", c => c.StrokeCircle(50, 50, 30, Ink, 6), Math.PI * (33 * 33 - 27 * 27) },
            { "square outline with mitred corners", c => c.StrokeRect(20, 20, 60, 60, Ink, 4), 64 * 64 - 56 * 56 },
            { "two overlapping circles (non-zero union)", c => c.Fill(new VectorPath().AddCircle(40, 50, 20).AddCircle(60, 50, 20), Ink),
                2 * Math.PI * 400 - (2 * 400 * Math.Acos(0.5) - 10 * Math.Sqrt(1600 - 400)) },
        };

        [Theory]
        [MemberData(nameof(Areas))]
        public void Shapes_cover_their_exact_area(string what, Action<Canvas> draw, double expected)
        {
            var b = new Bitmap(100, 100);
            draw(new Canvas(b));
            // One percent allows for flattened curves and 8-bit alpha; the floor of 2 pixels keeps
            // small shapes from failing on rounding.
            Assert.True(Math.Abs(InkedArea(b) - expected) <= Math.Max(2.0, expected * 0.01),
                $"{what}: inked {InkedArea(b):F1}, expected {expected:F1}");
        }

        [Fact]
        public void Edges_are_antialiased_by_their_fractional_coverage()
        {
            var b = new Bitmap(40, 10);
            new Canvas(b).FillRect(10.25f, 0, 10.5f, 10, Ink);   // covers x 10.25 .. 20.75
            Assert.Equal(0, AlphaAt(b, 9, 5));
            // The rectangle covers 10.25 to 11 of this pixel, and 0.75 of 255 is about 191. It
            // spans the full height, so row 5 loses nothing vertically.
            Assert.InRange(AlphaAt(b, 10, 5), 186, 196);           // 0.75
            Assert.Equal(255, AlphaAt(b, 15, 5));
            Assert.InRange(AlphaAt(b, 20, 5), 186, 196);           // 0.75
            Assert.Equal(0, AlphaAt(b, 21, 5));
        }

        [Fact]
        public void Even_odd_leaves_a_hole_where_non_zero_fills_same_direction_loops()
        {
            // Both circles wind the same way, so the centre has winding number 2: non-zero fills
            // it, while even-odd sees an even count and leaves it empty. The point (50, 80) is 30
            // from the centre, inside the outer loop only, so it is filled.
            var path = new VectorPath().AddCircle(50, 50, 40).AddCircle(50, 50, 20);
            var nonZero = new Bitmap(100, 100);
            new Canvas(nonZero).Fill(path, Ink, FillRule.NonZero);
            var evenOdd = new Bitmap(100, 100);
            new Canvas(evenOdd).Fill(path, Ink, FillRule.EvenOdd);
            Assert.Equal(255, AlphaAt(nonZero, 50, 50));
            Assert.Equal(0, AlphaAt(evenOdd, 50, 50));
            Assert.Equal(255, AlphaAt(evenOdd, 50, 80));
        }

        [Fact]
        public void Gradients_run_from_stop_to_stop_in_canvas_units()
        {
            // An odd width puts column 50 at the middle of the 0 to 100 gradient. The two fills
            // meet at y 50, so samples at rows 10 and 75 each see just one of them.
            var b = new Bitmap(101, 101);
            var c = new Canvas(b);
            c.FillRect(0, 0, 101, 50, Paint.Linear(0, 0, 100, 0, new Color(1, 0, 0), new Color(0, 0, 1)));
            c.FillRect(0, 50, 101, 51, Paint.Radial(50, 75, 25, new Color(0, 1, 0), new Color(0, 0, 0)));
            Assert.True(b.GetPixel(0, 10).r > 0.98f && b.GetPixel(0, 10).b < 0.02f);
            Assert.True(b.GetPixel(100, 10).b > 0.98f && b.GetPixel(100, 10).r < 0.02f);
            var mid = b.GetPixel(50, 10);
            Assert.InRange(mid.r, 0.45f, 0.55f);
            Assert.True(b.GetPixel(50, 75).g > 0.95f);
            // This pixel is about 40 from the centre, well beyond the radius of 25.
            Assert.True(b.GetPixel(90, 75).g < 0.02f, "past the radius the last stop holds");
        }

        [Fact]
        public void Transparent_gradient_ends_do_not_darken_the_colour()
        {
            // Premultiplied interpolation: half-way to transparent white is still white, only fainter.
            var b = new Bitmap(101, 1);
            new Canvas(b).FillRect(0, 0, 101, 1, Paint.Linear(0, 0, 100, 0, new Color(1, 1, 1, 1), new Color(0, 0, 0, 0)));
            var p = b.GetPixel(50, 0);
            Assert.InRange(p.a, 0.45f, 0.55f);
            // Averaging the colours without weighting them by alpha would give about 0.5 per
            // channel here, a grey fringe.
            Assert.True(p.r > 0.97f && p.g > 0.97f && p.b > 0.97f, $"got {p}");
        }

        [Fact]
        public void Blending_composes_over_existing_pixels_and_erase_cuts_them()
        {
            var b = new Bitmap(30, 10);
            var c = new Canvas(b);
            c.Clear(new Color(0, 0, 1, 1));
            c.FillRect(0, 0, 10, 10, new Color(1, 0, 0, 0.5f));
            c.Blend = BlendMode.Erase;
            c.FillRect(20, 0, 10, 10, new Color(0, 0, 0, 1));
            // Half-opaque red over opaque blue leaves 0.5 of each, and the result stays opaque
            // because the backdrop was.
            var over = b.GetPixel(5, 5);
            Assert.InRange(over.r, 0.48f, 0.52f);
            Assert.InRange(over.b, 0.48f, 0.52f);
            Assert.Equal(1f, over.a);
            Assert.Equal(0, AlphaAt(b, 25, 5));
            Assert.Equal(255, AlphaAt(b, 15, 5));
        }

        [Fact]
        public void Clip_and_save_restore_bound_the_drawing()
        {
            var b = new Bitmap(50, 50);
            var c = new Canvas(b);
            c.Save();
            c.ClipRect(10, 10, 10, 10);
            // The clip's farthest corner, (10, 10), is about 21 from the centre and so inside the
            // radius of 25: the circle fills all 100 clipped pixels.
            c.FillCircle(25, 25, 25, Ink);
            c.Restore();
            Assert.Equal(100, InkedArea(b), 1);
            // This square lies outside the earlier clip, so its 25 pixels appear only if Restore
            // lifted that clip.
            c.FillRect(40, 40, 5, 5, Ink);
            Assert.Equal(125, InkedArea(b), 1);
        }

        [Fact]
        public void Bitmaps_draw_scaled_into_a_rectangle()
        {
            var src = new Bitmap(2, 2);
            src.SetPixel(0, 0, new Color(1, 0, 0));
            src.SetPixel(1, 0, new Color(1, 0, 0));
            src.SetPixel(0, 1, new Color(0, 1, 0));
            src.SetPixel(1, 1, new Color(0, 1, 0));
            var b = new Bitmap(20, 20);
            new Canvas(b).DrawBitmap(src, 0, 0, 20, 20);
            // Rows 1 and 18 are far from the seam at 10, so smoothing between the source rows does
            // not reach them.
            Assert.True(b.GetPixel(10, 1).r > 0.95f, "top row red");
            Assert.True(b.GetPixel(10, 18).g > 0.95f, "bottom row green");
            Assert.Equal(400, InkedArea(b), 1);
        }

        [Fact]
        public void Blur_spreads_ink_without_losing_it()
        {
            var b = new Bitmap(40, 40);
            var c = new Canvas(b);
            // The 15 pixels of margin on each side give the blur room, so little or no ink is lost
            // over the bitmap's edge.
            c.FillRect(15, 15, 10, 10, Ink);
            double before = InkedArea(b);
            c.Blur(4);
            Assert.True(AlphaAt(b, 12, 20) > 0, "ink moved outwards");
            Assert.True(AlphaAt(b, 20, 20) < 255, "centre softened");
            Assert.Equal(before, InkedArea(b), before * 0.03);
        }

        [Fact]
        public void Text_fills_from_the_font_outlines_where_the_alignment_puts_it()
        {
            var b = new Bitmap(300, 60);
            var c = new Canvas(b);
            float w = c.FillText("سلام Pelma", Font.Default, 40, 290, 10, Ink, TextAlignment.Right);
            Assert.InRange(w, 100, 280);
            int minX = int.MaxValue, maxX = 0;
            for (int y = 0; y < 60; y++)
                for (int x = 0; x < 300; x++)
                    if (AlphaAt(b, x, y) > 128) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            Assert.InRange(maxX, 280, 290);             // right-aligned at 290, less the last glyph's bearing
            Assert.InRange(minX, 290 - w - 2, 290 - w + 8);
            // The ink must fill 10 to 60 percent of the text's box, which rules out both missing
            // glyphs and solid blocks in their place.
            Assert.InRange(InkedArea(b), w * 40 * 0.1, w * 40 * 0.6);
        }

        [Fact]
        public void Degenerate_input_draws_nothing_and_does_not_throw()
        {
            var b = new Bitmap(10, 10);
            var c = new Canvas(b);
            c.Fill(new VectorPath(), Ink);
            c.Fill(new VectorPath().MoveTo(1, 1).LineTo(5, 5), Ink);          // a line encloses nothing
            c.Stroke(new VectorPath().MoveTo(1, 1).LineTo(5, 5), Ink, 0);
            c.FillCircle(5, 5, float.NaN, Ink);
            c.FillRect(-100, -100, 50, 50, Ink);                              // wholly outside
            // The comparison is exact: even one faint pixel from any of the five calls fails it.
            Assert.Equal(0, InkedArea(b));
        }
    }
}
