/*
 * Paints sprites in code and keeps one finished sprite per string key until the process ends. A
 * property such as Rocket, or a method such as Unit, hands Get a key and a drawing callback; Get
 * runs the callback on a new canvas the first time and returns the stored sprite after that. Badge
 * builds on the others: its callback asks Icon for a sprite and copies that sprite's bitmap onto
 * its own canvas. Inside a callback later calls paint over earlier ones, so the order of the lines
 * decides what hides what.
 */
using System.Numerics;
using Models;
using Pelmaviston.Runtime;

namespace Art.Effects
{
    /// <summary>
    /// The pictures of the boosters, assists and their effects, drawn as code on a 128-pixel grid (y down) and
    /// cached for the process: a dynamite stick, a rocket, a laser beam, a duck, a paint cannon and its blobs,
    /// markers, poison, jaws, an owl, a hat, a crate, sparks and glows.
    /// </summary>
    public static class EffectArt
    {
        public const int S = 128;
        /// <summary>
        /// About 133.3 pixels per unit, so 128 pixels come out 0.96 units wide. A picture with its
        /// own size or scale covers its pixel size divided by its ppu.
        /// </summary>
        public const float Ppu = 128f / 0.96f; // one 128-pixel picture spans one board cell

        /// <summary>
        /// Touched only in Get, under the lock on this same object. Entries are not removed, so
        /// callers using the same key share one stored sprite.
        /// </summary>
        static readonly Dictionary<string, Sprite> _cache = new();

        /// <summary>
        /// The key alone identifies a picture: on a hit the callback, size and scale passed in are
        /// ignored. A callback whose result depends on an argument therefore needs that argument in
        /// its key, as Unit, Character and Badge do.
        /// </summary>
        public static Sprite Get(string key, Action<Canvas> draw, int w = S, int h = S, float ppu = Ppu)
        {
            // Held while the picture is drawn, so two threads cannot draw the same key twice and
            // other callers wait. The lock is re-entrant on one thread, which Badge relies on: its
            // callback calls Get again for the icon.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var s)) return s;
                var bmp = new Bitmap(w, h);
                draw(new Canvas(bmp));
                s = Sprite.FromBitmap(bmp, ppu, key);
                // Stored only after drawing and conversion have succeeded. If the callback throws,
                // the key stays absent and the next request draws again from the start.
                _cache[key] = s;
                return s;
            }
        }

        static Color C(float r, float g, float b, float a = 1) => new Color(r, g, b, a);
        /// <summary>
        /// Replaces the alpha and does not multiply it: a colour at 0.5 passed with 0.75 ends up at
        /// 0.75.
        /// </summary>
        static Color Alpha(Color c, float a) => new Color(c.r, c.g, c.b, a);
        static readonly Color Ink = C(0.16f, 0.09f, 0.12f);
        static readonly Color White = C(1, 1, 1);

        /// <summary>
        /// The two y values are canvas positions, not offsets within a shape, so callers pass the
        /// shape's own top and bottom: a rectangle at y 30 with height 84 uses 30 and 114. Move the
        /// shape and both numbers must move too.
        /// </summary>
        static Paint Vertical(float y0, float y1, Color top, Color bottom) => Paint.Linear(0, y0, 0, y1, top, bottom);

        /// <summary>
        /// The gradient is round while the ellipse may be narrow, so its radius is the longer
        /// half-axis and the highlight fades out fully only at the long ends. With rx 5 and ry 22
        /// the alpha at the narrow side is still about 0.75 * (1 - 5/22) = 0.58.
        /// </summary>
        static void Shine(Canvas c, float cx, float cy, float rx, float ry) =>
            c.FillEllipse(cx, cy, rx, ry, Paint.Radial(cx, cy, Math.Max(rx, ry), Alpha(White, 0.75f), Alpha(White, 0f)));

        // ---- particles and glows ----

        public static Sprite Dot => Get("fx_dot", c => c.FillCircle(64, 64, 56, Paint.Radial(64, 64, 56, White, Alpha(White, 0))));

        public static Sprite Spark => Get("fx_spark", c =>
        {
            // The tips fade to 0.2 alpha; the solid disc drawn next covers the middle, where the
            // star's inner corners sit only 12 pixels from the centre.
            c.Fill(new VectorPath().AddStar(64, 64, 4, 60, 12, -90), Paint.Radial(64, 64, 60, White, Alpha(White, 0.2f)));
            c.FillCircle(64, 64, 14, White);
        });

        public static Sprite Glow => Get("fx_glow", c => c.FillCircle(64, 64, 62, Paint.Radial(64, 64, 62, Alpha(White, 0.9f), Alpha(White, 0))));

        public static Sprite Ring => Get("fx_ring", c =>
        {
            // The gradient starts at the centre, not at the inner edge, so the band covers only
            // its outer part: alpha is about 0.2 + 0.8 * 46/60 = 0.81 at radius 46 and 1 at radius
            // 60. The line stroked next, at radius 53, runs along the middle of the band.
            c.FillRing(64, 64, 60, 46, Paint.Radial(64, 64, 60, Alpha(White, 0.2f), White));
            c.StrokeCircle(64, 64, 53, Alpha(White, 0.9f), 3);
        });

        /// <summary>
        /// 8 pixels at 8 pixels per unit give exactly one unit on each side, so a scale applied to
        /// this sprite equals its size in units.
        /// </summary>
        public static Sprite Square => Get("fx_square", c => c.Clear(White), 8, 8, 8);

        /// <summary>A comic explosion: a jagged star of flame around a bright core.</summary>
        public static Sprite Boom => Get("fx_boom", c =>
        {
            c.Fill(new VectorPath().AddStar(64, 64, 11, 62, 36, -90), Paint.Radial(64, 64, 62, C(1, 0.95f, 0.5f), C(0.95f, 0.3f, 0.08f)));
            // Nine points turned to -70 over eleven points turned to -90, so the inner spikes do
            // not line up with the outer ones.
            c.Fill(new VectorPath().AddStar(64, 64, 9, 42, 24, -70), Paint.Radial(64, 64, 42, White, C(1, 0.85f, 0.2f)));
            c.FillCircle(64, 64, 16, White);
        });

        // ---- boosters ----

        public static Sprite Dynamite => Get("fx_dynamite", c =>
        {
            c.Save();
            // Everything up to Restore is written as if the stick stood upright and is turned by
            // this call, the bands, highlight and fuse included.
            c.RotateAround(-20, 64, 70);
            c.FillRoundedRect(46, 30, 36, 84, 10, Vertical(30, 114, C(0.95f, 0.25f, 0.22f), C(0.62f, 0.08f, 0.1f)));
            c.FillRect(46, 48, 36, 8, C(0.98f, 0.85f, 0.3f));
            c.FillRect(46, 92, 36, 8, C(0.98f, 0.85f, 0.3f));
            c.StrokeRoundedRect(46, 30, 36, 84, 10, Ink, 4);
            Shine(c, 56, 60, 5, 22);
            c.Stroke(new VectorPath().MoveTo(64, 30).QuadTo(70, 14, 84, 12), C(0.35f, 0.25f, 0.2f), 4);
            c.Restore();
            // Drawn after Restore, so these are plain canvas coordinates that the turn does not
            // affect. A change of the angle above moves the fuse but not this star.
            c.Fill(new VectorPath().AddStar(92, 14, 6, 13, 5, -90), C(1, 0.9f, 0.3f));
            c.FillCircle(92, 14, 4, White);
        });

        public static Sprite Rocket => Get("fx_rocket", c =>
        {
            c.Fill(new VectorPath().MoveTo(40, 92).LineTo(24, 118).LineTo(50, 108).Close(), C(0.2f, 0.5f, 0.95f));
            c.Fill(new VectorPath().MoveTo(88, 92).LineTo(104, 118).LineTo(78, 108).Close(), C(0.2f, 0.5f, 0.95f));
            // Kept in a variable because the fill and the outline must follow the same path.
            var body = new VectorPath().MoveTo(64, 6).CubicTo(92, 26, 92, 80, 84, 110).LineTo(44, 110).CubicTo(36, 80, 36, 26, 64, 6).Close();
            c.Fill(body, Paint.Linear(40, 0, 90, 0, C(1, 1, 1), C(0.72f, 0.76f, 0.86f)));
            // Filled before the body is outlined, so the 4-pixel stroke runs over the edge of the
            // nose and tidies the seam.
            c.Fill(new VectorPath().MoveTo(64, 6).CubicTo(78, 16, 84, 28, 86, 36).LineTo(42, 36).CubicTo(44, 28, 50, 16, 64, 6).Close(), C(0.92f, 0.2f, 0.25f));
            c.Stroke(body, Ink, 4);
            c.FillCircle(64, 62, 13, Paint.Radial(60, 58, 14, C(0.7f, 0.92f, 1), C(0.15f, 0.45f, 0.85f)));
            c.StrokeCircle(64, 62, 13, Ink, 3.5f);
        });

        public static Sprite Flame => Get("fx_flame", c =>
        {
            // The gradient spans the path's own height, 8 to 122, and ends at alpha 0, so the
            // lower tip dissolves instead of ending in a hard point.
            c.Fill(new VectorPath().MoveTo(64, 8).CubicTo(100, 40, 96, 90, 64, 122).CubicTo(32, 90, 28, 40, 64, 8).Close(),
                Paint.Linear(0, 8, 0, 122, C(1, 0.95f, 0.6f), C(1, 0.35f, 0.05f, 0)));
            c.Fill(new VectorPath().MoveTo(64, 20).CubicTo(82, 44, 80, 76, 64, 96).CubicTo(48, 76, 46, 44, 64, 20).Close(), Alpha(White, 0.85f));
        });

        /// <summary>A long glowing beam, drawn horizontally; turned for the column.</summary>
        public static Sprite Beam => Get("fx_beam", c =>
        {
            // Colour changes only with y, so stretching the beam lengthwise does not distort it.
            // The stops mirror around 0.5: clear at both edges, pink at y 19.2 and 44.8, white at
            // 32. At 64 / 0.9 pixels per unit the picture is 7.2 units long and 0.9 high.
            c.FillRect(0, 0, 512, 64, Paint.Linear(0, 0, 0, 64,
                new GradientStop(0, C(1, 0.2f, 0.4f, 0)), new GradientStop(0.3f, C(1, 0.25f, 0.45f, 0.7f)),
                new GradientStop(0.5f, White), new GradientStop(0.7f, C(1, 0.25f, 0.45f, 0.7f)), new GradientStop(1, C(1, 0.2f, 0.4f, 0))));
        }, 512, 64, 64f / 0.9f);

        public static Sprite LaserOrb => Get("fx_laser_orb", c =>
        {
            c.FillCircle(64, 64, 62, Paint.Radial(64, 64, 62, C(1, 1, 1), C(1, 0.15f, 0.4f, 0)));
            c.Fill(new VectorPath().AddStar(64, 64, 8, 58, 10, -90), Alpha(White, 0.8f));
        });

        public static Sprite Duck => Get("fx_duck", c =>
        {
            c.FillEllipse(60, 84, 46, 30, Vertical(54, 114, C(1, 0.92f, 0.3f), C(0.96f, 0.7f, 0.1f)));
            c.FillCircle(84, 46, 26, Vertical(20, 72, C(1, 0.94f, 0.4f), C(0.98f, 0.78f, 0.15f)));
            // The beak starts inside the head circle and is filled before the head is outlined, so
            // the outline closes over its root.
            c.Fill(new VectorPath().MoveTo(104, 46).QuadTo(126, 48, 122, 58).QuadTo(112, 62, 102, 56).Close(), C(1, 0.5f, 0.1f));
            c.Fill(new VectorPath().MoveTo(30, 78).QuadTo(52, 64, 70, 84).QuadTo(48, 100, 30, 78).Close(), C(0.96f, 0.74f, 0.12f));
            c.StrokeEllipse(60, 84, 46, 30, Ink, 4);
            c.StrokeCircle(84, 46, 26, Ink, 4);
            c.FillCircle(90, 40, 6, Ink);
            c.FillCircle(92, 38, 2, White);
            c.Fill(new VectorPath().MoveTo(14, 74).LineTo(4, 66).LineTo(16, 86).Close(), C(0.98f, 0.8f, 0.2f));
        });

        public static Sprite Cannon => Get("fx_cannon", c =>
        {
            c.FillRoundedRect(44, 8, 40, 74, 12, Vertical(8, 82, C(0.55f, 0.35f, 0.85f), C(0.32f, 0.16f, 0.55f)));
            c.StrokeRoundedRect(44, 8, 40, 74, 12, Ink, 4);
            c.FillRoundedRect(38, 4, 52, 16, 6, C(0.98f, 0.82f, 0.3f));
            c.StrokeRoundedRect(38, 4, 52, 16, 6, Ink, 3);
            // Drawn last of the large shapes: the ball begins at y 68 and the barrel ends at 82,
            // so it hides the barrel's lower end.
            c.FillCircle(64, 96, 28, Vertical(68, 124, C(0.98f, 0.5f, 0.6f), C(0.8f, 0.2f, 0.35f)));
            c.StrokeCircle(64, 96, 28, Ink, 4);
            Shine(c, 54, 86, 8, 6);
        });

        /// <summary>The rainbow booster's own picture, the same ball of six colours the choice page shows.</summary>
        public static Sprite RainbowBall => Get("fx_rainbow_ball", c =>
        {
            string[] colours = { "#ff4d4d", "#ff9f1a", "#ffe14d", "#4cd964", "#3fa9ff", "#a55eea" };
            // Each colour takes 60 degrees, from -90 to -30 for the first and from 210 to 270 for
            // the sixth, which closes the circle. The 60 is tied to six entries, so adding or
            // removing a colour means changing the angles as well.
            for (int i = 0; i < colours.Length; i++)
                c.FillPie(64, 62, 48, -90 + i * 60, -30 + i * 60, Color.FromHex(colours[i]));
            // One translucent layer over all the slices gives the ball its volume: white at the
            // centre, clear halfway, a quarter-strength black at the rim.
            c.Fill(new VectorPath().AddCircle(64, 62, 48), Paint.RadialEllipse(64, 62, 50, 50, 48, 45,
                new GradientStop(0, C(1, 1, 1, 0.55f)), new GradientStop(0.5f, C(1, 1, 1, 0)), new GradientStop(1, C(0, 0, 0, 0.25f))));
            c.StrokeCircle(64, 62, 48, Ink, 4);
            c.FillCircle(64, 62, 15, White);
            c.StrokeCircle(64, 62, 15, Ink, 3);
            c.Fill(new VectorPath().MoveTo(103, 9).LineTo(106, 18).LineTo(115, 21).LineTo(106, 24).LineTo(103, 33)
                .LineTo(100, 24).LineTo(91, 21).LineTo(100, 18).Close(), White);
        });

        public static Sprite Blob => Get("fx_blob", c =>
        {
            c.Fill(new VectorPath().MoveTo(64, 10).CubicTo(100, 20, 118, 60, 100, 96).CubicTo(86, 122, 40, 122, 26, 96).CubicTo(8, 60, 28, 20, 64, 10).Close(), White);
            Shine(c, 48, 44, 14, 9);
        });

        /// <summary>A golden marker: a honey-gold drop with a sparkle.</summary>
        public static Sprite GoldMarker => Get("fx_gold", c =>
        {
            var drop = new VectorPath().MoveTo(64, 6).CubicTo(80, 34, 104, 56, 104, 80).CubicTo(104, 104, 86, 120, 64, 120).CubicTo(42, 120, 24, 104, 24, 80).CubicTo(24, 56, 48, 34, 64, 6).Close();
            c.Fill(drop, Paint.Radial(54, 70, 60, C(1, 0.96f, 0.6f), C(0.9f, 0.6f, 0.08f)));
            c.Stroke(drop, C(0.55f, 0.32f, 0.05f), 4);
            Shine(c, 52, 74, 9, 14);
            c.Fill(new VectorPath().AddStar(88, 34, 4, 14, 4, -90), White);
        });

        public static Sprite GoldenWood => Get("fx_golden_wood", c =>
        {
            c.FillRoundedRect(24, 30, 80, 70, 16, Vertical(30, 100, C(0.98f, 0.8f, 0.3f), C(0.75f, 0.45f, 0.1f)));
            for (int i = 0; i < 4; i++) c.StrokeLine(32, 44 + i * 14, 96, 40 + i * 14, C(0.6f, 0.35f, 0.08f, 0.6f), 3);
            c.StrokeRoundedRect(24, 30, 80, 70, 16, Ink, 4);
            Shine(c, 46, 46, 14, 6);
        });

        public static Sprite Balloon => Get("fx_balloon", c =>
        {
            // The string goes first because it starts at y 92, above the balloon's lower edge at
            // 96; the balloon then covers its upper end.
            c.Stroke(new VectorPath().MoveTo(64, 92).QuadTo(56, 108, 66, 124), C(0.3f, 0.2f, 0.3f), 3);
            c.FillEllipse(64, 52, 36, 44, Paint.Radial(50, 36, 60, C(0.9f, 0.7f, 1), C(0.48f, 0.2f, 0.78f)));
            c.StrokeEllipse(64, 52, 36, 44, Ink, 4);
            // The knot's tip reaches up to y 90, so it has to come after the outline to cover it
            // where the two meet.
            c.Fill(new VectorPath().MoveTo(58, 96).LineTo(70, 96).LineTo(64, 90).Close(), C(0.48f, 0.2f, 0.78f));
            Shine(c, 50, 36, 9, 14);
        });

        public static Sprite Poison => Get("fx_poison", c =>
        {
            var blob = new VectorPath().MoveTo(20, 90).CubicTo(14, 50, 44, 30, 64, 32).CubicTo(90, 30, 116, 52, 108, 90).CubicTo(100, 116, 30, 116, 20, 90).Close();
            c.Fill(blob, Paint.Radial(56, 60, 64, C(0.7f, 1, 0.45f, 0.95f), C(0.2f, 0.6f, 0.12f, 0.95f)));
            c.Stroke(blob, C(0.1f, 0.35f, 0.08f), 4);
            c.FillCircle(44, 62, 9, Alpha(White, 0.6f));
            c.FillCircle(80, 74, 6, Alpha(White, 0.5f));
            c.FillCircle(70, 18, 8, C(0.55f, 0.9f, 0.35f, 0.9f));
            c.FillCircle(92, 10, 5, C(0.55f, 0.9f, 0.35f, 0.8f));
        });

        public static Sprite Monster => Get("fx_monster", c =>
        {
            var head = new VectorPath().MoveTo(16, 110).CubicTo(8, 40, 40, 12, 64, 12).CubicTo(88, 12, 120, 40, 112, 110).Close();
            c.Fill(head, Vertical(12, 110, C(0.5f, 0.9f, 0.3f), C(0.2f, 0.55f, 0.15f)));
            c.Stroke(head, Ink, 4);
            c.FillCircle(46, 50, 14, White); c.FillCircle(82, 50, 14, White);
            c.FillCircle(48, 53, 6, Ink); c.FillCircle(80, 53, 6, Ink);
            c.Fill(new VectorPath().MoveTo(34, 78).QuadTo(64, 104, 94, 78).Close(), C(0.35f, 0.05f, 0.12f));
            // Teeth are 14 wide and 14 apart, so neighbours touch: the first runs from x 40 to 54,
            // the next from 54 to 68.
            for (int i = 0; i < 4; i++) c.Fill(new VectorPath().MoveTo(40 + i * 14, 80).LineTo(47 + i * 14, 92).LineTo(54 + i * 14, 80).Close(), White);
        });

        public static Sprite Jaw => Get("fx_jaw", c =>
        {
            c.FillRoundedRect(8, 8, 112, 40, 18, C(0.75f, 0.12f, 0.18f));
            // Six teeth, each 17.5 wide, fill x 14 to 119 without gaps. Their tops at y 44 lie 4
            // pixels above the gum's lower edge at 48, so no gap shows, and the gum's outline is
            // stroked afterwards across the join.
            for (int i = 0; i < 6; i++) c.Fill(new VectorPath().MoveTo(14 + i * 17.5f, 44).LineTo(22.75f + i * 17.5f, 70).LineTo(31.5f + i * 17.5f, 44).Close(), White);
            c.StrokeRoundedRect(8, 8, 112, 40, 18, Ink, 4);
        }, 128, 80);

        public static Sprite Devil => Get("fx_devil", c =>
        {
            // The horns mirror each other around x 64 and their bases lie inside the head circle,
            // for example (28, 40) is about 47 from its centre against a radius of 48. The head
            // drawn next hides the bases.
            c.Fill(new VectorPath().MoveTo(28, 40).LineTo(20, 6).LineTo(48, 28).Close(), C(0.55f, 0.05f, 0.1f));
            c.Fill(new VectorPath().MoveTo(100, 40).LineTo(108, 6).LineTo(80, 28).Close(), C(0.55f, 0.05f, 0.1f));
            c.FillCircle(64, 70, 48, Paint.Radial(52, 54, 60, C(1, 0.4f, 0.35f), C(0.7f, 0.08f, 0.12f)));
            c.StrokeCircle(64, 70, 48, Ink, 4);
            c.Fill(new VectorPath().MoveTo(34, 56).LineTo(58, 64).LineTo(36, 70).Close(), C(1, 0.9f, 0.3f));
            c.Fill(new VectorPath().MoveTo(94, 56).LineTo(70, 64).LineTo(92, 70).Close(), C(1, 0.9f, 0.3f));
            c.Stroke(new VectorPath().MoveTo(40, 88).QuadTo(64, 106, 88, 88), Ink, 5);
        });

        public static Sprite Owl => Get("fx_owl", c =>
        {
            c.FillEllipse(64, 72, 48, 52, Vertical(20, 124, C(0.72f, 0.52f, 0.32f), C(0.45f, 0.3f, 0.16f)));
            c.Fill(new VectorPath().MoveTo(22, 36).LineTo(28, 6).LineTo(46, 28).Close(), C(0.5f, 0.34f, 0.18f));
            c.Fill(new VectorPath().MoveTo(106, 36).LineTo(100, 6).LineTo(82, 28).Close(), C(0.5f, 0.34f, 0.18f));
            c.FillEllipse(64, 96, 28, 22, C(0.92f, 0.82f, 0.62f));
            c.StrokeEllipse(64, 72, 48, 52, Ink, 4);
            // The eyes sit 20 pixels either side of x 64. The glint is shifted by +3 in both and
            // not mirrored, so the light seems to fall from one side.
            foreach (var x in new[] { 44f, 84f })
            {
                c.FillCircle(x, 56, 19, C(1, 0.95f, 0.75f));
                c.StrokeCircle(x, 56, 19, C(0.4f, 0.25f, 0.1f), 3);
                c.FillCircle(x, 57, 9, Ink);
                c.FillCircle(x + 3, 53, 3, White);
            }
            c.Fill(new VectorPath().MoveTo(58, 72).LineTo(70, 72).LineTo(64, 84).Close(), C(1, 0.6f, 0.1f));
        });

        public static Sprite Hat => Get("fx_hat", c =>
        {
            c.FillEllipse(64, 104, 58, 16, C(0.14f, 0.1f, 0.2f));
            c.FillRoundedRect(28, 20, 72, 84, 8, Vertical(20, 104, C(0.3f, 0.22f, 0.42f), C(0.1f, 0.07f, 0.16f)));
            c.FillRect(28, 78, 72, 14, C(0.86f, 0.2f, 0.3f));
            c.StrokeRoundedRect(28, 20, 72, 84, 8, Ink, 4);
            // The brim is filled before the crown but outlined after it, so its full ellipse shows
            // across the front of the crown and the hat seems to stand inside the brim.
            c.StrokeEllipse(64, 104, 58, 16, Ink, 4);
            c.Fill(new VectorPath().AddStar(92, 22, 5, 16, 7, -90), C(1, 0.88f, 0.3f));
            Shine(c, 42, 46, 6, 18);
        });

        public static Sprite Crate => Get("fx_crate", c =>
        {
            c.FillRoundedRect(12, 20, 104, 96, 10, Vertical(20, 116, C(0.85f, 0.55f, 0.25f), C(0.6f, 0.34f, 0.12f)));
            c.StrokeLine(18, 28, 110, 108, C(0.45f, 0.24f, 0.08f), 8);
            c.StrokeLine(110, 28, 18, 108, C(0.45f, 0.24f, 0.08f), 8);
            c.StrokeRoundedRect(12, 20, 104, 96, 10, Ink, 5);
            c.FillRoundedRect(30, 54, 68, 30, 6, C(0.9f, 0.15f, 0.15f));
            c.StrokeRoundedRect(30, 54, 68, 30, 6, Ink, 3);
            // The label's letters, T, N and T, are built from bars and one slanted line, so the
            // picture needs no font. Each T is a 14-wide bar centred over a 6-wide stem, here both
            // around x 47.
            c.FillRect(44, 62, 6, 14, White); c.FillRect(40, 62, 14, 4, White);
            c.FillRect(58, 62, 4, 14, White); c.FillRect(68, 62, 4, 14, White); c.StrokeLine(60, 64, 70, 74, White, 3);
            c.FillRect(80, 62, 6, 14, White); c.FillRect(76, 62, 14, 4, White);
        });

        public static Sprite Hammer => Get("fx_hammer", c =>
        {
            c.Save();
            c.RotateAround(-35, 64, 64);
            c.FillRoundedRect(58, 40, 12, 80, 5, Vertical(40, 120, C(0.8f, 0.55f, 0.3f), C(0.55f, 0.32f, 0.12f)));
            c.StrokeRoundedRect(58, 40, 12, 80, 5, Ink, 3);
            // The head reaches down to y 46 and the handle starts at 40, so drawing the head
            // second hides the joint.
            c.FillRoundedRect(28, 14, 72, 32, 8, Vertical(14, 46, C(0.85f, 0.88f, 0.95f), C(0.45f, 0.5f, 0.6f)));
            c.StrokeRoundedRect(28, 14, 72, 32, 8, Ink, 4);
            c.Restore();
        });

        public static Sprite ShuffleIcon => Get("fx_shuffle", c =>
        {
            var arrow = C(0.3f, 0.75f, 1f);
            // The two strands mirror each other around y 64, and the orange one crosses over the
            // blue. The strokes end at x 104 while the heads begin at 100, and that overlap hides
            // the blunt line ends.
            c.Stroke(new VectorPath().MoveTo(18, 40).CubicTo(60, 40, 68, 88, 104, 88), arrow, 12);
            c.Stroke(new VectorPath().MoveTo(18, 88).CubicTo(60, 88, 68, 40, 104, 40), C(1, 0.6f, 0.25f), 12);
            c.Fill(new VectorPath().MoveTo(100, 72).LineTo(122, 88).LineTo(100, 104).Close(), arrow);
            c.Fill(new VectorPath().MoveTo(100, 24).LineTo(122, 40).LineTo(100, 56).Close(), C(1, 0.6f, 0.25f));
        });

        /// <summary>The round badge of a booster button with the booster's emblem.</summary>
        public static Sprite Badge(BoosterType type) => Get("badge_" + type, c =>
        {
            c.FillCircle(64, 64, 60, Paint.Radial(54, 48, 70, C(0.4f, 0.3f, 0.6f), C(0.14f, 0.1f, 0.26f)));
            c.StrokeCircle(64, 64, 58, C(1, 0.85f, 0.4f), 5);
            // Runs inside the outer Get call, so a first request for a badge may also draw and
            // cache the plain icon before the badge itself is stored.
            var icon = Icon(type);
            // 22 + 84 + 22 = 128 centres the icon. Its corners lie about 59.4 from the middle,
            // just within the disc's radius of 60. The target is square, so an icon that is not
            // square would be squashed.
            c.DrawBitmap(icon.texture.Source, 22, 22, 84, 84);
        });

        /// <summary>
        /// Types without an arm of their own, including values added later, fall through to Monster
        /// and do not throw.
        /// </summary>
        public static Sprite Icon(BoosterType type) => type switch
        {
            BoosterType.DYNAMITE => Dynamite,
            BoosterType.DUCK => Duck,
            BoosterType.COLOR => RainbowBall,
            BoosterType.TNT => Crate,
            BoosterType.GOLDEN_WOOD => GoldenWood,
            BoosterType.MAGIC_HAT => Hat,
            BoosterType.LASER_BOMB => LaserOrb,
            BoosterType.DEVIL => Devil,
            BoosterType.VIOLET_BALLOON => Balloon,
            BoosterType.OWL => Owl,
            BoosterType.SIMPLE_ROCKET => Rocket,
            _ => Monster,
        };

        public static Sprite Pipe => Get("fx_pipe", c =>
        {
            // 64 by 256 pixels at 256 per unit make the pipe 0.25 units wide and one unit high, so
            // a vertical scale equals its height in units. The 4-pixel margin leaves room for the
            // outer half of the outline.
            c.FillRoundedRect(4, 4, 56, 248, 26, Vertical(4, 252, C(0.12f, 0.1f, 0.2f, 0.9f), C(0.2f, 0.16f, 0.3f, 0.9f)));
            c.StrokeRoundedRect(4, 4, 56, 248, 26, C(1, 0.85f, 0.4f), 4);
        }, 64, 256, 256f);

        /// <summary>
        /// The flag picks both the key and the colour. If the two sides shared a key, whichever was
        /// drawn first would be shown for both.
        /// </summary>
        public static Sprite Unit(bool opponent) => Get(opponent ? "fx_unit_o" : "fx_unit_p", c =>
        {
            var body = opponent ? C(0.3f, 0.85f, 0.4f) : C(0.95f, 0.3f, 0.35f);
            c.FillRoundedRect(8, 20, 112, 88, 30, Paint.Radial(50, 44, 90, C(1, 1, 1), body));
            c.StrokeRoundedRect(8, 20, 112, 88, 30, Ink, 6);
        });

        /// <summary>A character figure: a round creature in the side's colour.</summary>
        public static Sprite Character(bool opponent) => Get(opponent ? "fx_char_o" : "fx_char_p", c =>
        {
            var body = opponent ? C(0.35f, 0.8f, 0.45f) : C(0.95f, 0.4f, 0.4f);
            c.FillEllipse(64, 74, 52, 48, Paint.Radial(50, 54, 70, C(1, 0.95f, 0.9f), body));
            c.StrokeEllipse(64, 74, 52, 48, Ink, 5);
            c.FillCircle(46, 66, 12, White); c.FillCircle(82, 66, 12, White);
            // The pupils sit 2 pixels nearer the middle than the whites, at 48 and 80 against 46
            // and 82, so the eyes turn slightly inward.
            c.FillCircle(48, 68, 6, Ink); c.FillCircle(80, 68, 6, Ink);
            c.Stroke(new VectorPath().MoveTo(48, 92).QuadTo(64, 104, 80, 92), Ink, 5);
            c.FillEllipse(34, 86, 8, 5, C(1, 0.5f, 0.6f, 0.6f)); c.FillEllipse(94, 86, 8, 5, C(1, 0.5f, 0.6f, 0.6f));
            // The tuft comes last and in the body colour: its base at y 28 overlaps the top of the
            // body, covering the outline there so the two read as one shape.
            c.Fill(new VectorPath().MoveTo(52, 28).QuadTo(56, 6, 70, 10).QuadTo(60, 16, 62, 28).Close(), body);
        });
    }
}
