/*
 * Draws a square icon for a booster's sprite name. Render makes the bitmap, lays down the common
 * ground shadow and hands the canvas to the one method that matches the name. Each of those builds
 * its figure from ArtKit shapes, back to front, so moving a call changes what covers what. Fuse
 * and Spark are shared by the explosives. Tilted figures are drawn upright inside a Save and
 * Restore pair, and whatever should stay untilted comes after the Restore.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>One icon per booster, keyed by the booster's sprite name.</summary>
    public static class BoosterArt
    {
        /// <summary>
        /// The drawings use fixed coordinates for a 256 pixel square centred on 128, so changing
        /// this alone would crop or misplace them rather than scale them.
        /// </summary>
        public const int Size = 256;

        /// <summary>
        /// Returns a new bitmap on each call and throws for an unknown or null name, so a new
        /// booster needs a case here too.
        /// </summary>
        public static Bitmap Render(string name)
        {
            var bmp = NewBitmap(Size, Size);
            var c = new Canvas(bmp);
            // Drawn before the figure so that the figure stands on it; it covers y = 218 to 246,
            // which is where the icons should touch the ground.
            Shadow(c, 128, 232, 86, 14);
            switch (name)
            {
                case "dynamite_booster": Dynamite(c); break;
                case "simple_rocket_booster": Rocket(c); break;
                case "duck_booster": Duck(c); break;
                case "color_booster": ColorBall(c); break;
                case "golden_wood_booster": GoldenWood(c); break;
                case "tnt_booster": Tnt(c); break;
                case "owl_booster": Owl(c); break;
                case "laser_bomb_booster": LaserBomb(c); break;
                case "magic_hat_booster": MagicHat(c); break;
                case "violet_balloon_booster": Balloon(c); break;
                case "devil_booster": Devil(c); break;
                case "green_monster_booster": Monster(c); break;
                default: throw new ArgumentException("no art for booster " + name);
            }
            return bmp;
        }

        /// <summary>
        /// Runs from (x0, y0) to the burning end (x1, y1); the last two arguments are the control
        /// point that bends the curve, not a third point on it.
        /// </summary>
        static void Fuse(Canvas c, float x0, float y0, float x1, float y1, float cx, float cy)
        {
            // The same curve is stroked twice, 11 wide in ink and then 6 wide in tan, which leaves
            // a 2.5 pixel outline on both sides.
            c.Stroke(new VectorPath().MoveTo(x0, y0).QuadTo(cx, cy, x1, y1), Ink, 11);
            c.Stroke(new VectorPath().MoveTo(x0, y0).QuadTo(cx, cy, x1, y1), Hex("#c9a46b"), 6);
            Spark(c, x1, y1);
        }

        static void Spark(Canvas c, float x, float y)
        {
            // The glow, the yellow star and the white star shrink from 22 to 20 to 10, so this
            // order keeps all three visible.
            c.FillCircle(x, y, 22, Paint.Radial(x, y, 22, new Color(1, 0.95f, 0.5f, 0.95f), new Color(1, 0.5f, 0, 0)));
            c.Fill(new VectorPath().AddStar(x, y, 8, 20, 7), Hex("#ffdd33"));
            c.Fill(new VectorPath().AddStar(x, y, 8, 10, 4), Color.white);
        }

        static void Dynamite(Canvas c)
        {
            c.Save();
            c.RotateAround(-18, 128, 140);
            var red = Hex("#e8413b");
            // The sticks start at x = 64, 104 and 144 and are 46 wide, so each covers 6 pixels of
            // the one before. Math.Abs sets the outer two 10 lower than the middle one.
            for (var i = -1; i <= 1; i++)
                Blob(c, RoundedRect(104 + i * 40, 78 + Math.Abs(i) * 10, 46, 140, 16), red, 78, 218);
            // The band comes after the sticks, so it looks wrapped around them, and before the
            // Restore, so it tilts with them.
            c.Fill(new VectorPath().AddRect(60, 150, 136, 26), Hex("#5b3b8c"));
            c.StrokeRect(60, 150, 136, 26, Ink, 5);
            c.Restore();
            // Placed in untilted coordinates after the Restore; inside the rotated block its ends
            // would swing away by 18 degrees.
            Fuse(c, 124, 80, 178, 34, 140, 40);
        }

        static void Rocket(Canvas c)
        {
            c.Save();
            // The rocket is laid out pointing straight up and leans only through this rotation, so
            // its parts can be edited as an upright figure.
            c.RotateAround(35, 128, 128);
            // flame
            var flame = new VectorPath().MoveTo(104, 186).QuadTo(128, 262, 152, 186).Close();
            // Flame and fins are painted before the body, which then hides their inner edges.
            c.Fill(flame, Paint.Linear(0, 186, 0, 250, Hex("#ffe14d"), Hex("#ff5a1f")));
            // fins
            Blob(c, new VectorPath().MoveTo(94, 150).LineTo(62, 200).LineTo(100, 190).Close(), Hex("#3b82f6"), 150, 200, 5);
            Blob(c, new VectorPath().MoveTo(162, 150).LineTo(194, 200).LineTo(156, 190).Close(), Hex("#3b82f6"), 150, 200, 5);
            // body
            var body = new VectorPath().MoveTo(128, 26).CubicTo(178, 60, 170, 150, 158, 192).LineTo(98, 192).CubicTo(86, 150, 78, 60, 128, 26).Close();
            Blob(c, body, Hex("#f4f4f8"), 26, 192);
            var nose = new VectorPath().MoveTo(128, 26).CubicTo(150, 40, 160, 58, 163, 72).LineTo(93, 72).CubicTo(96, 58, 106, 40, 128, 26).Close();
            // The nose starts from the same tip as the body, (128, 26), and is painted over it; if
            // the hull's shape changes, the nose has to follow.
            Blob(c, nose, Hex("#ef4444"), 26, 72, 5);
            Ball(c, 128, 112, 20, Hex("#60c5ff"), 6);
            c.Restore();
        }

        static void Duck(Canvas c)
        {
            var yellow = Hex("#ffd43b");
            Blob(c, new VectorPath().AddEllipse(136, 168, 88, 58), yellow, 110, 226);
            var wing = new VectorPath().MoveTo(112, 160).QuadTo(150, 130, 190, 160).QuadTo(160, 200, 112, 160).Close();
            Blob(c, wing, Darken(yellow, 0.08f), 140, 196, 5);
            // The head overlaps the body's upper left and is drawn after it, and the beak and eye
            // follow so that they lie on the head.
            Ball(c, 100, 96, 56, yellow, 6);
            var beak = new VectorPath().MoveTo(44, 104).QuadTo(20, 110, 40, 124).QuadTo(60, 132, 70, 118).Close();
            Blob(c, beak, Hex("#ff8c1a"), 100, 130, 5);
            c.FillCircle(92, 86, 10, Ink);
            c.FillCircle(89, 82, 3.5f, Color.white);
        }

        static void ColorBall(Canvas c)
        {
            var colors = new[] { "#ff4d4d", "#ff9f1a", "#ffe14d", "#4cd964", "#3fa9ff", "#a55eea" };
            // Six wedges of 60 degrees fill the circle: the first goes from -90 to -30, the last
            // from 210 to 270. The count of colours and the 60 degree step have to match.
            for (var i = 0; i < 6; i++)
                c.FillPie(128, 124, 96, -90 + i * 60, -30 + i * 60, Hex(colors[i]));
            // A see-through layer goes over the flat wedges, white near the top left, clear
            // halfway out and dark toward the rim, which makes the disc look round.
            c.Fill(new VectorPath().AddCircle(128, 124, 96), Paint.RadialEllipse(128, 124, 100, 100, 96, 90,
                new GradientStop(0, new Color(1, 1, 1, 0.55f)), new GradientStop(0.5f, new Color(1, 1, 1, 0)), new GradientStop(1, new Color(0, 0, 0, 0.25f))));
            // The outline follows the shading so that its ink is not tinted by it.
            c.StrokeCircle(128, 124, 96, Ink, 7);
            Ball(c, 128, 124, 30, Color.white, 5);
            Sparkle(c, 206, 42, 18);
        }

        static void GoldenWood(Canvas c)
        {
            var gold = Hex("#f5b82e");
            c.Save();
            c.RotateAround(-15, 128, 128);
            Blob(c, RoundedRect(36, 92, 168, 76, 38), gold, 92, 168);
            // Three bent bark lines at x = 70, 110 and 150, each with its control point 14 to the
            // right of its ends.
            for (var i = 0; i < 3; i++)
                c.Stroke(new VectorPath().MoveTo(70 + i * 40, 106).QuadTo(84 + i * 40, 130, 70 + i * 40, 154), Darken(gold, 0.3f), 4);
            // The cut face is centred on x = 204, the log's right end (36 + 168), and covers the
            // rounded corner there. The rings and the core share that centre.
            var end = new VectorPath().AddEllipse(204, 130, 26, 38);
            Blob(c, end, Hex("#ffe08a"), 92, 168);
            c.StrokeEllipse(204, 130, 14, 22, Darken(gold, 0.25f), 4);
            c.FillCircle(204, 130, 5, Darken(gold, 0.35f));
            c.Restore();
            // The sparkles come after the Restore, so their positions are not turned with the log.
            Sparkle(c, 60, 60, 22);
            Sparkle(c, 196, 206, 14);
        }

        static void Tnt(Canvas c)
        {
            var wood = Hex("#d9822b");
            Blob(c, RoundedRect(46, 70, 164, 150, 14), wood, 70, 220);
            // Plank lines fall at y = 104, 142 and 180; the next would be 218, past the limit and
            // almost on the crate's edge.
            for (var y = 104; y < 210; y += 38) c.StrokeLine(52, y, 204, y, Darken(wood, 0.3f), 4);
            var label = RoundedRect(66, 112, 124, 66, 10);
            c.Fill(label, Hex("#e8413b"));
            c.Stroke(label, Ink, 5);
            // a bold bomb mark on the label instead of lettering
            Ball(c, 128, 148, 22, Hex("#333a4d"), 4);
            // The fuse begins at (138, 128), about 22 pixels from the bomb's centre and so on its
            // rim; moving or resizing the bomb means moving this point.
            Fuse(c, 138, 128, 162, 102, 156, 124);
            foreach (var (x, y) in new[] { (58f, 82f), (198f, 82f), (58f, 208f), (198f, 208f) }) c.FillCircle(x, y, 5, Darken(wood, 0.45f));
        }

        static void Owl(Canvas c)
        {
            var brown = Hex("#9b6b43");
            // Both ears are subpaths of one path, so one call fills and outlines them with the
            // same light. The body follows and covers their lower edges.
            var ears = new VectorPath().MoveTo(60, 70).LineTo(72, 22).LineTo(104, 58).Close().MoveTo(196, 70).LineTo(184, 22).LineTo(152, 58).Close();
            Blob(c, ears, brown, 22, 70, 5);
            Blob(c, new VectorPath().AddEllipse(128, 134, 86, 94), brown, 40, 228);
            Blob(c, new VectorPath().AddEllipse(128, 168, 52, 56), Hex("#f1d8b5"), 112, 224, 4);
            // Three feather arcs, 18 apart, with centres at y = 150, 168 and 186, all on the pale
            // belly drawn just before.
            for (var i = 0; i < 3; i++) c.StrokeArc(128, 150 + i * 18, 18, 30, 150, Darken(Hex("#f1d8b5"), 0.25f), 4);
            // Both eyes use the same offsets, including a highlight up and to the left, so the
            // light appears to come from one side instead of being mirrored.
            foreach (var x in new[] { 94f, 162f })
            {
                Ball(c, x, 104, 32, Color.white, 5);
                c.FillCircle(x, 106, 17, Hex("#ffb300"));
                c.FillCircle(x, 106, 10, Ink);
                c.FillCircle(x - 5, 100, 4, Color.white);
            }
            Blob(c, new VectorPath().MoveTo(116, 128).LineTo(140, 128).LineTo(128, 150).Close(), Hex("#ff9800"), 128, 150, 4);
        }

        static void LaserBomb(Canvas c)
        {
            // One upright beam is drawn three times, 120 degrees apart. The Save and Restore in
            // each pass matter: without them the turns would add up to 20, 160 and 420 degrees.
            foreach (var a in new[] { 20f, 140f, 260f })
            {
                c.Save();
                c.RotateAround(a, 128, 136);
                c.Fill(RoundedRect(122, 10, 12, 126, 6), new Color(1, 0.2f, 0.5f, 0.85f));
                c.Fill(RoundedRect(126, 10, 4, 126, 2), Color.white);
                c.Restore();
            }
            // The ball is drawn over the beams' inner ends, so they seem to shoot out from behind
            // it.
            Ball(c, 128, 140, 70, Hex("#4b3f72"), 7);
            Blob(c, RoundedRect(106, 56, 44, 24, 6), Hex("#8e86b5"), 56, 80, 5);
            c.FillCircle(128, 140, 22, Paint.Radial(128, 140, 22, Hex("#ff9ad5"), Hex("#ff2e88")));
            c.StrokeCircle(128, 140, 22, Ink, 4);
            Sparkle(c, 210, 52, 18, Hex("#ffd1ec"));
        }

        static void MagicHat(Canvas c)
        {
            var hat = Hex("#3d2c6b");
            // The brim is first and the crown second, so the crown's lower edge, at y = 200, rests
            // inside the brim's ellipse, which spans 170 to 222.
            Blob(c, new VectorPath().AddEllipse(128, 196, 100, 26), hat, 170, 222);
            Blob(c, RoundedRect(70, 70, 116, 130, 12), hat, 70, 200);
            // The ribbon is inset 2 pixels from each side of the crown, x = 72 to 184 against 70
            // to 186, and has to move with it.
            c.Fill(new VectorPath().AddRect(72, 160, 112, 22), Hex("#e83e8c"));
            c.StrokeRect(72, 160, 112, 22, Ink, 4);
            Star(c, 64, 52, 22, Hex("#ffd43b"));
            Star(c, 200, 40, 16, Hex("#ffe066"));
            Star(c, 214, 112, 12, Hex("#ffd43b"));
            Sparkle(c, 120, 36, 14);
        }

        static void Balloon(Canvas c)
        {
            c.Stroke(new VectorPath().MoveTo(128, 180).QuadTo(108, 206, 132, 236), Ink, 4);
            var balloon = new VectorPath().MoveTo(128, 184).CubicTo(40, 150, 46, 24, 128, 22).CubicTo(210, 24, 216, 150, 128, 184).Close();
            // Shaded by hand because Blob lights only from top to bottom; here the light spreads
            // from (96, 64), at the upper left. The outline therefore needs its own stroke.
            c.Fill(balloon, Paint.RadialEllipse(128, 100, 100, 100, 96, 64, new GradientStop(0, Hex("#d6a4ff")), new GradientStop(0.6f, Hex("#9b4dff")), new GradientStop(1, Hex("#6a1fcc"))));
            c.Stroke(balloon, Ink, 7);
            // The knot's tip at y = 182 reaches 2 pixels into the balloon, which ends at 184, so
            // no gap shows, and it also covers the start of the string.
            Blob(c, new VectorPath().MoveTo(118, 196).LineTo(138, 196).LineTo(128, 182).Close(), Hex("#7b2ff0"), 182, 196, 4);
            Gloss(c, 96, 70, 20, 34, 20, 0.6f);
        }

        static void Devil(Canvas c)
        {
            var red = Hex("#e53935");
            var horns = new VectorPath().MoveTo(66, 84).QuadTo(40, 40, 62, 18).QuadTo(70, 54, 98, 66).Close()
                .MoveTo(190, 84).QuadTo(216, 40, 194, 18).QuadTo(186, 54, 158, 66).Close();
            // The horns reach down to y = 84 while the head starts at 44, so drawing the head
            // afterwards hides their roots.
            Blob(c, horns, Hex("#fff1e0"), 18, 84, 5);
            Ball(c, 128, 134, 90, red, 7);
            // grin with fangs and narrowed eyes
            c.Stroke(new VectorPath().MoveTo(74, 96).LineTo(112, 114), Ink, 8);
            c.Stroke(new VectorPath().MoveTo(182, 96).LineTo(144, 114), Ink, 8);
            c.FillCircle(98, 124, 11, Ink);
            c.FillCircle(158, 124, 11, Ink);
            c.FillCircle(94, 120, 4, Color.white);
            c.FillCircle(154, 120, 4, Color.white);
            // Two curves between the same corners enclose a crescent. Halfway along they pass y =
            // 169 and 186, so the mouth is 17 pixels deep there.
            var grin = new VectorPath().MoveTo(82, 160).QuadTo(128, 212, 174, 160).QuadTo(128, 178, 82, 160).Close();
            c.Fill(grin, Hex("#5a0f1e"));
            // The fangs come between the mouth's fill and its outline, so the ink line runs over
            // them.
            c.Fill(new VectorPath().MoveTo(100, 167).LineTo(110, 168).LineTo(105, 182).Close().MoveTo(146, 168).LineTo(156, 167).LineTo(151, 182).Close(), Color.white);
            c.Stroke(grin, Ink, 5);
        }

        static void Monster(Canvas c)
        {
            var green = Hex("#5ad645");
            // The lower edge returns from x = 216 to 40 in four scallops of 44 pixels, each rising
            // to y = 210 in the middle.
            var body = new VectorPath().MoveTo(40, 220).CubicTo(20, 120, 60, 34, 128, 34).CubicTo(196, 34, 236, 120, 216, 220)
                .QuadTo(190, 200, 172, 220).QuadTo(150, 200, 128, 220).QuadTo(106, 200, 84, 220).QuadTo(62, 200, 40, 220).Close();
            Blob(c, body, green, 34, 220);
            foreach (var (x, y, r) in new[] { (70f, 150f, 8f), (186f, 120f, 10f), (170f, 180f, 6f) }) c.FillCircle(x, y, r, Darken(green, 0.2f));
            Ball(c, 128, 104, 38, Color.white, 6);
            // Iris and pupil share a centre 6 right of and 4 below the middle of the white, which
            // makes the eye look aside; they have to move together.
            c.FillCircle(134, 108, 20, Hex("#7a3cff"));
            c.FillCircle(134, 108, 10, Ink);
            c.FillCircle(128, 100, 5, Color.white);
            var mouth = new VectorPath().MoveTo(82, 156).QuadTo(128, 196, 174, 156).Close();
            c.Fill(mouth, Hex("#4a1030"));
            c.Fill(new VectorPath().MoveTo(96, 160).LineTo(108, 161).LineTo(102, 174).Close().MoveTo(148, 161).LineTo(160, 160).LineTo(154, 174).Close(), Color.white);
            c.Stroke(mouth, Ink, 5);
            var antenna = new VectorPath().MoveTo(128, 36).QuadTo(120, 10, 140, 8);
            c.Stroke(antenna, Ink, 6);
            // With radius 8 around y = 10 and a 4 pixel outline, the knob just touches the top of
            // the bitmap; placed higher or made larger, it would be cut off.
            Ball(c, 142, 10, 8, Hex("#ffe14d"), 4);
        }
    }
}
