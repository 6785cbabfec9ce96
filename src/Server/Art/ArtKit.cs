using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Server.Art
{
    /// <summary>
    /// The house look shared by every picture: bright fills with a soft top-left light, a dark plum outline,
    /// a glossy highlight and a soft ground shadow, so every shape reads at small sizes.
    /// </summary>
    public static class ArtKit
    {
        public static readonly Color Ink = Hex("#2d1b3d");

        public static Color Hex(string hex) => Color.FromHex(hex);

        public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white, t).WithAlpha(c.a);

        public static Color Darken(Color c, float t) => Color.Lerp(c, Color.black, t).WithAlpha(c.a);

        public static Vector2 V(float x, float y) => new Vector2(x, y);

        public static Bitmap NewBitmap(int w, int h) => new Bitmap(w, h);

        /// <summary>A soft elliptical shadow on the ground.</summary>
        public static void Shadow(Canvas c, float cx, float cy, float rx, float ry, float alpha = 0.25f)
        {
            c.Fill(new VectorPath().AddEllipse(cx, cy, rx, ry),
                Paint.RadialEllipse(cx, cy, rx, ry, cx, cy, new GradientStop(0, new Color(0, 0, 0, alpha)), new GradientStop(1, new Color(0, 0, 0, 0))));
        }

        /// <summary>Fills a shape with its colour lit from the top, outlines it and adds a gloss.</summary>
        public static void Blob(Canvas c, VectorPath path, Color color, float top, float bottom, float outline = 6f, bool gloss = true)
        {
            c.Fill(path, Paint.Linear(0, top, 0, bottom, new GradientStop(0, Lighten(color, 0.25f)), new GradientStop(0.55f, color), new GradientStop(1, Darken(color, 0.22f))));
            if (outline > 0) c.Stroke(path, Ink, outline);
        }

        /// <summary>A shiny ball: radial light from the top left, outline and a highlight.</summary>
        public static void Ball(Canvas c, float cx, float cy, float r, Color color, float outline = 6f)
        {
            var path = new VectorPath().AddCircle(cx, cy, r);
            c.Fill(path, Paint.RadialEllipse(cx, cy, r * 1.05f, r * 1.05f, cx - r * 0.35f, cy - r * 0.4f,
                new GradientStop(0, Lighten(color, 0.45f)), new GradientStop(0.6f, color), new GradientStop(1, Darken(color, 0.3f))));
            if (outline > 0) c.Stroke(path, Ink, outline);
            Gloss(c, cx - r * 0.35f, cy - r * 0.45f, r * 0.32f, r * 0.18f, -30);
        }

        /// <summary>A tilted white highlight.</summary>
        public static void Gloss(Canvas c, float cx, float cy, float rx, float ry, float angle = -25, float alpha = 0.7f)
        {
            c.Save();
            c.RotateAround(angle, cx, cy);
            c.Fill(new VectorPath().AddEllipse(cx, cy, rx, ry), new Color(1, 1, 1, alpha));
            c.Restore();
        }

        /// <summary>A four-pointed sparkle.</summary>
        public static void Sparkle(Canvas c, float cx, float cy, float r, Color? color = null)
        {
            var col = color ?? Color.white;
            var p = new VectorPath().MoveTo(cx, cy - r).QuadTo(cx, cy, cx + r, cy).QuadTo(cx, cy, cx, cy + r).QuadTo(cx, cy, cx - r, cy).QuadTo(cx, cy, cx, cy - r).Close();
            c.Fill(p, col);
        }

        public static void Star(Canvas c, float cx, float cy, float outer, Color color, float outline = 4f)
        {
            var p = new VectorPath().AddStar(cx, cy, 5, outer, outer * 0.48f);
            Blob(c, p, color, cy - outer, cy + outer, outline);
        }

        public static void Heart(Canvas c, float cx, float cy, float s, Color color, float outline = 4f)
        {
            var p = new VectorPath().MoveTo(cx, cy + s * 0.9f)
                .CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.9f, cx, cy - s * 0.35f)
                .CubicTo(cx + s * 0.9f, cy - s * 0.9f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f).Close();
            Blob(c, p, color, cy - s, cy + s, outline);
        }

        /// <summary>A round badge backdrop with a light centre, used behind portraits.</summary>
        public static void Badge(Canvas c, float cx, float cy, float r, Color color)
        {
            c.Fill(new VectorPath().AddCircle(cx, cy, r), Paint.Radial(cx, cy - r * 0.3f, r * 1.3f, Lighten(color, 0.5f), Darken(color, 0.1f)));
            c.Stroke(new VectorPath().AddCircle(cx, cy, r - 4), new Color(1, 1, 1, 0.55f), 6);
        }

        public static VectorPath RoundedRect(float x, float y, float w, float h, float r) => new VectorPath().AddRoundedRect(x, y, w, h, r);
    }
}
