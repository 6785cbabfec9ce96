/*
 * Paints the gallery's bitmaps and computes its click sound, so the scene needs no asset files.
 * Each picture method makes a Bitmap, draws on it through a Canvas from back to front, and wraps
 * it as a Texture or Sprite; Gem returns the bare Bitmap so that Card can paint it into a larger
 * picture. Gem takes its outline from Shape, and gems and cards share GemColors through the same
 * kind number. Nothing is cached here: a call draws again, and reuse is up to the caller.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Gallery
{
    /// <summary>The gallery's pictures, drawn in code on the canvas (no image files).</summary>
    internal static class GalleryArt
    {
        /// <summary>
        /// Indexed by kind modulo the length. The six colours pair with the six outlines in Shape,
        /// so adding a colour without an outline would make the pairs drift apart from kind 6 on.
        /// </summary>
        public static readonly Color[] GemColors =
        {
            Color.FromHex("#ff4d5e"), Color.FromHex("#3ddc84"), Color.FromHex("#4aa8ff"),
            Color.FromHex("#ffd23f"), Color.FromHex("#b56cff"), Color.FromHex("#ff8a3d"),
        };

        /// <summary>
        /// Scales towards black and keeps the alpha; the clamp keeps channels in range even for k
        /// above 1.
        /// </summary>
        static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
        /// <summary>
        /// Moves each channel the fraction k of the way to white: 0.2 with k = 0.55 becomes 0.2 +
        /// 0.8 × 0.55 = 0.64. For k from 0 to 1 the result stays in range without a clamp.
        /// </summary>
        static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

        /// <summary>
        /// Drawn at half the 720×1280 design size; the scene makes up for it with 50 pixels per
        /// unit.
        /// </summary>
        public static Texture Background()
        {
            var b = new Bitmap(360, 640);
            var c = new Canvas(b);
            c.FillRect(0, 0, 360, 640, Paint.Linear(0, 0, 0, 640,
                new GradientStop(0, Color.FromHex("#20234a")), new GradientStop(0.55f, Color.FromHex("#2b1f4d")), new GradientStop(1, Color.FromHex("#140f26"))));
            // The three glows fade to the same colour at zero alpha, not to black, so no rim shows
            // where a circle ends.
            c.FillCircle(40, 120, 220, Paint.Radial(40, 120, 220, new Color(0.2f, 0.8f, 0.9f, 0.18f), new Color(0.2f, 0.8f, 0.9f, 0)));
            c.FillCircle(330, 420, 260, Paint.Radial(330, 420, 260, new Color(0.95f, 0.3f, 0.7f, 0.15f), new Color(0.95f, 0.3f, 0.7f, 0)));
            c.FillCircle(180, 660, 200, Paint.Radial(180, 660, 200, new Color(1f, 0.75f, 0.3f, 0.12f), new Color(1f, 0.75f, 0.3f, 0)));
            // A faint lattice of diamonds, like tiles under the board.
            var line = new Color(1, 1, 1, 0.035f);
            // The lines run at 45 degrees and shift 640 px sideways over the height, so they must
            // start as far left as -640 to cover the left part of the picture.
            for (int i = -640; i < 360 + 640; i += 40)
            {
                c.StrokeLine(i, 0, i + 640, 640, line, 1);
                c.StrokeLine(i, 640, i + 640, 0, line, 1);
            }
            return new Texture(b, "background");
        }

        /// <summary>A piece: one of six shapes, glossy, in its colour.</summary>
        public static Bitmap Gem(int kind)
        {
            // kind wraps round, so 6 looks like 0. It must not be negative: the remainder would be
            // negative too and index outside the array.
            var col = GemColors[kind % GemColors.Length];
            var b = new Bitmap(128, 128);
            var c = new Canvas(b);
            var shape = Shape(kind, 64, 66, 52);
            // Soft drop shadow.
            c.Save();
            // The offset lies between Save and Restore so that it moves the shadow alone, not the
            // face drawn later.
            c.Translate(0, 6);
            c.Fill(shape, new Color(0, 0, 0, 0.35f));
            c.Restore();
            // Blurs while the shadow is the sole thing on the canvas; after the face is painted it
            // would soften that as well.
            c.Blur(3);
            c.Fill(shape, Paint.RadialEllipse(64, 66, 62, 62, 44, 40,
                new GradientStop(0, Tint(col, 0.55f)), new GradientStop(0.45f, col), new GradientStop(1, Shade(col, 0.55f))));
            c.Stroke(shape, Shade(col, 0.45f), 4, LineJoin.Round);
            // Glossy highlight on the upper left and a small sparkle.
            c.Save();
            // Keeps the highlight in the upper part. Its gradient reaches zero alpha at y = 70,
            // the clip's lower edge, so the cut leaves no visible line.
            c.ClipRect(0, 0, 128, 70);
            c.Fill(Shape(kind, 60, 58, 38), Paint.Linear(0, 26, 0, 70, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0)));
            c.Restore();
            c.Fill(new VectorPath().AddStar(44, 40, 4, 9, 2.5f, 0), new Color(1, 1, 1, 0.95f));
            return b;
        }

        /// <summary>
        /// Builds the outline for a kind around (cx, cy), with r as its approximate half-size. Gem
        /// calls it twice, once for the body and once, smaller and shifted, for the highlight, so
        /// the gloss follows the piece's form.
        /// </summary>
        static VectorPath Shape(int kind, float cx, float cy, float r)
        {
            var p = new VectorPath();
            switch (kind % 6)
            {
                case 0: return p.AddCircle(cx, cy, r);
                case 1: return p.AddRoundedRect(cx - r * 0.9f, cy - r * 0.9f, r * 1.8f, r * 1.8f, r * 0.35f);
                case 2: // hexagon
                    for (int i = 0; i < 6; i++)
                    {
                        // The -90 puts the first corner at the top, as y grows downwards in a
                        // bitmap: i = 0 gives (cx, cy - r), and i = 1, at -30 degrees, gives the
                        // upper right corner.
                        float a = (i * 60 - 90) * MathF.PI / 180;
                        var v = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                        if (i == 0) p.MoveTo(v); else p.LineTo(v);
                    }
                    return p.Close();
                case 3: // diamond with soft corners
                    // The control points lie near the centre, so the sides bend inwards: halfway
                    // along, a side is 0.325r from the centre on both axes, where a straight one
                    // would be 0.5r.
                    return p.MoveTo(cx, cy - r).QuadTo(cx + r * 0.15f, cy - r * 0.15f, cx + r, cy)
                        .QuadTo(cx + r * 0.15f, cy + r * 0.15f, cx, cy + r)
                        .QuadTo(cx - r * 0.15f, cy + r * 0.15f, cx - r, cy)
                        .QuadTo(cx - r * 0.15f, cy - r * 0.15f, cx, cy - r).Close();
                case 4: return p.AddStar(cx, cy + 3, 5, r * 1.05f, r * 0.55f);
                default: // drop
                    // The right side runs down from the tip, the second curve makes the round
                    // bottom, and the third mirrors the first. The bottom curve reaches about
                    // 0.84r below the centre, not the r of its control points.
                    return p.MoveTo(cx, cy - r).CubicTo(cx + r * 0.4f, cy - r * 0.5f, cx + r, cy, cx + r * 0.85f, cy + r * 0.35f)
                        .CubicTo(cx + r * 0.6f, cy + r, cx - r * 0.6f, cy + r, cx - r * 0.85f, cy + r * 0.35f)
                        .CubicTo(cx - r, cy, cx - r * 0.4f, cy - r * 0.5f, cx, cy - r).Close();
            }
        }

        /// <summary>A neutral glossy button face, tinted by the widget; nine-sliced.</summary>
        public static Sprite Button()
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillRoundedRect(2, 8, 92, 86, 30, new Color(0, 0, 0, 0.35f));
            c.FillRoundedRect(2, 2, 92, 86, 30, Paint.Linear(0, 2, 0, 88, new Color(1, 1, 1), new Color(0.72f, 0.72f, 0.72f)));
            c.FillRoundedRect(10, 6, 76, 30, 15, Paint.Linear(0, 6, 0, 36, new Color(1, 1, 1, 0.45f), new Color(1, 1, 1, 0)));
            c.StrokeRoundedRect(3, 3, 90, 84, 29, new Color(0, 0, 0, 0.25f), 2);
            var s = Sprite.FromBitmap(b, 100, "button");
            // The 36 px border takes in the rounded corners, which end 32 px from the left, and
            // the gloss, which ends at y = 36. Stretching the middle therefore distorts neither.
            s.border = new Vector4(36, 36, 36, 36);
            return s;
        }

        /// <summary>
        /// Mostly transparent white, so the background shows through. The corners end 29 px in,
        /// inside the 32 px border.
        /// </summary>
        public static Sprite Panel()
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillRoundedRect(1, 1, 94, 94, 28, new Color(1, 1, 1, 0.07f));
            c.StrokeRoundedRect(1.5f, 1.5f, 93, 93, 27, new Color(1, 1, 1, 0.22f), 2);
            var s = Sprite.FromBitmap(b, 100, "panel");
            s.border = new Vector4(32, 32, 32, 32);
            return s;
        }

        /// <summary>
        /// A dark, nearly opaque face keeps typed text readable; the corners end 25 px in, inside
        /// the 30 px border.
        /// </summary>
        public static Sprite Field()
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillRoundedRect(1, 1, 94, 94, 24, new Color(0.05f, 0.05f, 0.12f, 0.85f));
            c.StrokeRoundedRect(2, 2, 92, 92, 23, new Color(0.55f, 0.6f, 1f, 0.7f), 3);
            var s = Sprite.FromBitmap(b, 100, "field");
            s.border = new Vector4(30, 30, 30, 30);
            return s;
        }

        public static Sprite BarBack()
        {
            var b = new Bitmap(64, 40);
            var c = new Canvas(b);
            c.FillRoundedRect(1, 1, 62, 38, 19, new Color(0, 0, 0, 0.45f));
            c.StrokeRoundedRect(1.5f, 1.5f, 61, 37, 18, new Color(1, 1, 1, 0.25f), 2);
            var s = Sprite.FromBitmap(b, 100, "bar-back");
            // Top and bottom borders use up the full 40 px height, and the 19 px radius makes the
            // ends half-round, so it is the 24 px middle column that stretches with the width.
            s.border = new Vector4(20, 20, 20, 20);
            return s;
        }

        /// <summary>
        /// Has no border, unlike BarBack, so it is not prepared for slicing. The 4 px left clear
        /// around the bar keep its edge off the bitmap's edge.
        /// </summary>
        public static Sprite BarFill()
        {
            var b = new Bitmap(256, 40);
            var c = new Canvas(b);
            c.FillRoundedRect(4, 4, 248, 32, 16, Paint.Linear(0, 4, 0, 36, Color.FromHex("#ffe27a"), Color.FromHex("#ff9f1c")));
            c.FillRoundedRect(10, 7, 236, 10, 5, new Color(1, 1, 1, 0.45f));
            return Sprite.FromBitmap(b, 100, "bar-fill");
        }

        public static Sprite CheckBox()
        {
            var b = new Bitmap(64, 64);
            var c = new Canvas(b);
            c.FillRoundedRect(3, 3, 58, 58, 16, new Color(0.05f, 0.05f, 0.12f, 0.8f));
            c.StrokeRoundedRect(4, 4, 56, 56, 15, new Color(0.55f, 0.6f, 1f, 0.9f), 3);
            return Sprite.FromBitmap(b, 100, "check-box");
        }

        /// <summary>
        /// Uses the same 64×64 canvas as CheckBox, so that the two line up when shown at the same
        /// size and position.
        /// </summary>
        public static Sprite CheckMark()
        {
            var b = new Bitmap(64, 64);
            var c = new Canvas(b);
            c.Stroke(new VectorPath().MoveTo(15, 33).LineTo(27, 45).LineTo(50, 19), Color.FromHex("#3ddc84"), 8, LineJoin.Round, LineCap.Round);
            return Sprite.FromBitmap(b, 100, "check-mark");
        }

        /// <summary>A character card: coloured frame with its piece in the middle.</summary>
        public static Texture Card(int kind)
        {
            var col = GemColors[kind % GemColors.Length];
            var b = new Bitmap(200, 250);
            var c = new Canvas(b);
            c.FillRoundedRect(4, 8, 192, 238, 28, new Color(0, 0, 0, 0.35f));
            c.FillRoundedRect(4, 4, 192, 236, 28, Paint.Linear(0, 4, 0, 240, Tint(col, 0.25f), Shade(col, 0.45f)));
            c.StrokeRoundedRect(6, 6, 188, 232, 26, new Color(1, 1, 1, 0.5f), 3);
            c.FillCircle(100, 104, 70, Paint.Radial(100, 104, 70, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0)));
            // Placing the 128 px gem at (36, 40) puts its bitmap's centre on (100, 104), the
            // centre of the glow painted just before.
            c.DrawBitmap(Gem(kind), 36, 40, 128, 128);
            return new Texture(b, "card" + kind);
        }

        /// <summary>The interface click: a short falling tone with a soft attack.</summary>
        public static AudioClip Blip()
        {
            const int rate = 44100;
            // Multiplying before dividing keeps integer arithmetic exact: 44100 × 9 / 100 = 3969
            // samples, which is 90 ms.
            var samples = new float[rate * 9 / 100];
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)rate;
                // Rises from 0 to full in 4 ms, so the sound does not start with a jump, while the
                // exponential brings it down to about 3 % by the end.
                float env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 38);
                // The pitch heard is the rate of change of the whole phase, 1100 - 4800t, not the
                // bracket alone: it falls from 1100 Hz to about 668 Hz at 90 ms.
                samples[i] = 0.35f * env * MathF.Sin(2 * MathF.PI * (1100 - 2400 * t) * t);
            }
            return AudioClip.Create("blip", samples, 1, rate);
        }

        /// <summary>
        /// A white glow and star with no colour of their own, so the particle systems' start and
        /// end colours decide the look.
        /// </summary>
        public static Texture Spark()
        {
            var b = new Bitmap(48, 48);
            var c = new Canvas(b);
            c.FillCircle(24, 24, 23, Paint.Radial(24, 24, 23, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0)));
            c.Fill(new VectorPath().AddStar(24, 24, 4, 23, 3, 0), new Color(1, 1, 1, 1));
            return new Texture(b, "spark");
        }
    }
}
