/*
 * Draws the picture card for an arena name. Render lets one scene method paint a separate layer,
 * trims that layer to a rounded card, copies it to the result and draws the frame on top. The
 * scenes are built from the small helpers here and the shapes of ArtKit, in pixels with y growing
 * downward. Later calls cover earlier ones, so the order of calls in a scene is its depth, from
 * the sky forward. Nothing is random or kept between calls.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>The arena pictures: a bright little landscape per arena, framed as a rounded card.</summary>
    public static class ArenaArt
    {
        /// <summary>
        /// The scenes place most things by fixed numbers for this size; only the sky, the hills,
        /// the fence, the snowflakes and the frame follow a change here.
        /// </summary>
        public const int Width = 512, Height = 320;

        /// <summary>
        /// Each call returns a new bitmap. An unknown or null name throws, so a new arena needs a
        /// case here as well as a scene method.
        /// </summary>
        public static Bitmap Render(string name)
        {
            var bmp = NewBitmap(Width, Height);
            var c = new Canvas(bmp);
            var frame = RoundedRect(6, 6, Width - 12, Height - 12, 36);
            // everything inside the card
            var layer = NewBitmap(Width, Height);
            // Scenes may paint right across the card's edge, because the trimming below touches
            // this layer only.
            var l = new Canvas(layer);
            switch (name)
            {
                case "arena_garden": Garden(l); break;
                case "arena_farm": Farm(l); break;
                case "arena_forest": Forest(l); break;
                case "arena_desert": Desert(l); break;
                case "arena_snow": Snow(l); break;
                case "arena_volcano": Volcano(l); break;
                default: throw new ArgumentException("no art for arena " + name);
            }
            l.Blend = BlendMode.Erase;
            // Under the even-odd rule the card's inside is covered twice and left alone, while the
            // area between the two outlines is covered once and erased. The point (256, 160)
            // stays; (2, 2) goes.
            l.Fill(new VectorPath().AddRect(0, 0, Width, Height).AddRoundedRect(6, 6, Width - 12, Height - 12, 36), Color.white, FillRule.EvenOdd);
            c.DrawBitmap(layer, 0, 0, Width, Height);
            // The frame is stroked after the copy, so no scene can cover it and it hides the cut
            // edge.
            c.Stroke(frame, Ink, 10);
            c.Stroke(RoundedRect(16, 16, Width - 32, Height - 32, 28), new Color(1, 1, 1, 0.5f), 4);
            return bmp;
        }

        /// <summary>
        /// Fills the whole canvas, so it has to be a scene's first call or it would paint over what
        /// is there.
        /// </summary>
        static void Sky(Canvas c, string top, string bottom) =>
            c.FillRect(0, 0, Width, Height, Paint.Linear(0, 0, 0, Height, Hex(top), Hex(bottom)));

        static void Sun(Canvas c, float x, float y, float r, string color = "#ffe14d")
        {
            // The glow reaches 1.8 times the radius and fades to nothing, 64.8 pixels for a sun of
            // 36. The disc comes after it, with outline 0 so that Ball leaves out the ink line.
            c.FillCircle(x, y, r * 1.8f, Paint.Radial(x, y, r * 1.8f, new Color(1, 1, 0.7f, 0.6f), new Color(1, 1, 0.7f, 0)));
            Ball(c, x, y, r, Hex(color), 0);
        }

        static void Cloud(Canvas c, float x, float y, float s)
        {
            // The point (x, y) is the centre of the left puff, and the cloud runs from x - 22s to
            // x + 78s. One path and one fill keep the 0.95 alpha from adding up where the puffs
            // overlap.
            var p = new VectorPath().AddCircle(x, y, 22 * s).AddCircle(x + 26 * s, y - 10 * s, 28 * s).AddCircle(x + 56 * s, y, 22 * s).AddRoundedRect(x - 10 * s, y - 4 * s, 78 * s, 26 * s, 13 * s);
            c.Fill(p, new Color(1, 1, 1, 0.95f));
        }

        /// <summary>
        /// Draws a sine ridge filled down to the bottom edge. The ridge swings by amp above and
        /// below baseY, and phase counts in half turns: with 210, 30 and 0.1 the left edge lies at
        /// 210 - 30 × sin(0.1π), about 200.7.
        /// </summary>
        static void Hill(Canvas c, float baseY, float amp, float phase, Color color)
        {
            var p = new VectorPath().MoveTo(0, Height);
            // Steps of 16 land exactly on 512, so the ridge reaches the right edge; a width that
            // is not a multiple of 16 would end it short, with a slanted side. The float cast
            // below prevents integer division, which would flatten the curve.
            for (var x = 0; x <= Width; x += 16)
                p.LineTo(x, baseY - amp * MathF.Sin((x / (float)Width * 2.2f + phase) * MathF.PI));
            p.LineTo(Width, Height).Close();
            c.Fill(p, Paint.Linear(0, baseY - amp, 0, Height, Lighten(color, 0.15f), Darken(color, 0.2f)));
            c.Stroke(p, Darken(color, 0.35f), 4);
        }

        /// <summary>
        /// The point (x, y) is the middle of the blossom, and the stem hangs 22 below it. Five
        /// petals sit 72 degrees apart, and the yellow centre is drawn last to cover where they
        /// meet.
        /// </summary>
        static void Flower(Canvas c, float x, float y, Color petal)
        {
            c.StrokeLine(x, y, x, y + 22, Hex("#2e8b3a"), 4);
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.PI * 2 / 5;
                c.FillCircle(x + 8 * MathF.Cos(a), y + 8 * MathF.Sin(a), 7, petal);
            }
            c.FillCircle(x, y, 5, Hex("#ffe14d"));
        }

        static void Pine(Canvas c, float x, float y, float s, Color green)
        {
            c.FillRect(x - 6 * s, y - 10 * s, 12 * s, 24 * s, Hex("#7a4a2a"));
            // Tiers go from the bottom up, each 26s higher and 20s narrower in all, so each upper
            // tier overlaps the one below. The half widths are 44s, 34s and 24s, and the tip ends
            // at y - 122s.
            for (var i = 0; i < 3; i++)
            {
                var top = y - 40 * s - i * 26 * s;
                var p = new VectorPath().MoveTo(x, top - 30 * s).LineTo(x + (44 - i * 10) * s, top + 22 * s).LineTo(x - (44 - i * 10) * s, top + 22 * s).Close();
                Blob(c, p, green, top - 30 * s, top + 22 * s, 4);
            }
        }

        static void Garden(Canvas c)
        {
            Sky(c, "#7fd3ff", "#d8f4ff");
            Sun(c, 420, 70, 36);
            Cloud(c, 70, 70, 1.1f);
            Cloud(c, 250, 50, 0.8f);
            Hill(c, 210, 30, 0.1f, Hex("#7ed957"));
            Hill(c, 250, 20, 0.9f, Hex("#4cbb3f"));
            var colors = new[] { "#ff5c8a", "#ffffff", "#ff9f1a", "#a55eea", "#ff5c8a", "#3fa9ff" };
            // The flowers run from x = 30 to 492 in rows at y = 262, 274 and 286, so the lowest
            // stems end at 308, still inside the card.
            for (var i = 0; i < 12; i++) Flower(c, 30 + i * 42, 262 + (i % 3) * 12, Hex(colors[i % colors.Length]));
        }

        static void Farm(Canvas c)
        {
            Sky(c, "#8ecbff", "#fff1c9");
            Sun(c, 80, 70, 32);
            Cloud(c, 330, 60, 1f);
            Hill(c, 220, 16, 0.3f, Hex("#9ddc5a"));
            // barn
            var red = Hex("#e04b3c");
            Blob(c, new VectorPath().MoveTo(300, 250).LineTo(300, 160).LineTo(360, 110).LineTo(420, 160).LineTo(420, 250).Close(), red, 110, 250);
            Blob(c, new VectorPath().MoveTo(290, 166).LineTo(360, 102).LineTo(430, 166).LineTo(420, 172).LineTo(360, 118).LineTo(300, 172).Close(), Hex("#f4f4f8"), 102, 172, 4);
            Blob(c, RoundedRect(336, 190, 48, 60, 4), Hex("#fff1e0"), 190, 250, 4);
            c.StrokeLine(336, 190, 384, 250, red, 5);
            c.StrokeLine(384, 190, 336, 250, red, 5);
            // field rows and fence
            Hill(c, 262, 6, 0.0f, Hex("#f2c94c"));
            // Fourteen posts, from x = 20 to 488. The rail is drawn after them and so crosses in
            // front.
            for (var x = 20; x < Width; x += 36)
            {
                c.FillRect(x, 236, 8, 40, Hex("#fff6e8"));
                c.StrokeRect(x, 236, 8, 40, Ink, 3);
            }
            c.FillRect(10, 246, Width - 20, 8, Hex("#fff6e8"));
        }

        static void Forest(Canvas c)
        {
            Sky(c, "#6fd6c7", "#e3fff5");
            Sun(c, 256, 80, 30, "#fff59d");
            Hill(c, 190, 40, 0.6f, Hex("#56b870"));
            // Every second tree stands 14 higher and the scale cycles through 1.0, 1.15 and 1.3,
            // which breaks up the even 74 pixel spacing.
            for (var i = 0; i < 7; i++) Pine(c, 40 + i * 74, 250 - (i % 2) * 14, 1.0f + (i % 3) * 0.15f, Hex(i % 2 == 0 ? "#2e9e5b" : "#38b26a"));
            Hill(c, 282, 8, 0.2f, Hex("#3f9e4f"));
            Ball(c, 120, 280, 14, Hex("#e8413b"), 4);
            c.FillCircle(115, 276, 3, Color.white);
            c.FillCircle(125, 283, 3, Color.white);
        }

        static void Desert(Canvas c)
        {
            Sky(c, "#ffb36b", "#ffe9b8");
            Sun(c, 400, 90, 44, "#fff176");
            Hill(c, 220, 26, 0.4f, Hex("#f6c66b"));
            Hill(c, 262, 20, 1.2f, Hex("#e9a94d"));
            // cactus
            var green = Hex("#3cb371");
            // The trunk spans x = 110 to 144, and the arms start at 112 and 142, just inside it,
            // so no gap shows where they join.
            Blob(c, RoundedRect(110, 130, 34, 130, 17), green, 130, 260);
            Blob(c, new VectorPath().MoveTo(112, 200).LineTo(80, 200).QuadTo(68, 200, 68, 186).LineTo(68, 156).QuadTo(68, 146, 80, 146).QuadTo(90, 146, 90, 156).LineTo(90, 182).LineTo(112, 182).Close(), green, 146, 200, 5);
            Blob(c, new VectorPath().MoveTo(142, 180).LineTo(170, 180).LineTo(170, 150).QuadTo(170, 138, 180, 138).QuadTo(190, 138, 190, 150).LineTo(190, 188).QuadTo(190, 198, 178, 198).LineTo(142, 198).Close(), green, 138, 198, 5);
            Flower(c, 127, 126, Hex("#ff5c8a"));
            // pyramid far away
            Blob(c, new VectorPath().MoveTo(260, 214).LineTo(320, 140).LineTo(380, 214).Close(), Hex("#f2b25a"), 140, 214, 4);
        }

        static void Snow(Canvas c)
        {
            Sky(c, "#9fc9ff", "#eef6ff");
            // Each entry is the peak's x, its height and its half width above a foot at y = 250:
            // (300, 200, 180) peaks at y = 50 and spans 120 to 480.
            foreach (var (x, h, w) in new[] { (120f, 170f, 150f), (300f, 200f, 180f), (440f, 150f, 130f) })
            {
                var m = new VectorPath().MoveTo(x - w, 250).LineTo(x, 250 - h).LineTo(x + w, 250).Close();
                Blob(c, m, Hex("#7b93c7"), 250 - h, 250, 5);
                // The cap's outer corners lie exactly on the slopes: 68 percent of the way up, 32
                // percent of the half width is left. Changing one factor without the other moves
                // them off the edge.
                var cap = new VectorPath().MoveTo(x - w * 0.32f, 250 - h * 0.68f).LineTo(x, 250 - h).LineTo(x + w * 0.32f, 250 - h * 0.68f)
                    .LineTo(x + w * 0.14f, 250 - h * 0.6f).LineTo(x, 250 - h * 0.7f).LineTo(x - w * 0.16f, 250 - h * 0.6f).Close();
                c.Fill(cap, Color.white);
                c.Stroke(cap, Ink, 3);
            }
            Hill(c, 262, 14, 0.7f, Hex("#f4f9ff"));
            Pine(c, 60, 262, 0.8f, Hex("#2e8b6a"));
            Pine(c, 460, 272, 0.7f, Hex("#2e8b6a"));
            // The multipliers with the remainders scatter the flakes in a fixed pattern, so the
            // picture is the same each time. Flake 6 falls at (70, 78), and y stays below 240.
            for (var i = 0; i < 40; i++)
            {
                var x = (i * 97) % Width;
                var y = (i * 53) % 240;
                c.FillCircle(x, y, 2 + i % 3, new Color(1, 1, 1, 0.9f));
            }
        }

        static void Volcano(Canvas c)
        {
            Sky(c, "#5b2a86", "#ff8a5c");
            c.FillCircle(256, 70, 120, Paint.Radial(256, 70, 120, new Color(1, 0.5f, 0.2f, 0.55f), new Color(1, 0.4f, 0.2f, 0)));
            var mountain = new VectorPath().MoveTo(60, 280).LineTo(210, 96).LineTo(302, 96).LineTo(452, 280).Close();
            Blob(c, mountain, Hex("#6b4b5e"), 96, 280);
            // The lava's top edge is the crater's own, from 210 to 302 at y = 96, so the two must
            // be moved together.
            var lava = new VectorPath().MoveTo(210, 96).LineTo(302, 96).LineTo(290, 130).QuadTo(280, 170, 296, 210).QuadTo(262, 190, 256, 150)
                .QuadTo(246, 200, 214, 230).QuadTo(226, 170, 220, 130).Close();
            c.Fill(lava, Paint.Linear(0, 96, 0, 230, Hex("#ffe14d"), Hex("#ff3d00")));
            c.Stroke(lava, Ink, 4);
            foreach (var (x, y, r) in new[] { (236f, 60f, 14f), (276f, 44f, 10f), (256f, 30f, 8f), (300f, 70f, 9f) })
                Ball(c, x, y, r, Hex("#ff7b1f"), 3);
            Hill(c, 286, 10, 0.5f, Hex("#3d2b3d"));
        }
    }
}
