/*
 * Paints the features of a face onto a canvas that the caller supplies, without any head or skin
 * beneath them. Draw turns the half width into shared measures, then one switch case per
 * expression places strokes and calls the small helpers for eyes, smiles, cheeks and tears. Every
 * offset scales with that half width and y grows downwards, so a larger y is lower on the face. No
 * state is kept between calls; what matters is paint order, since later shapes cover earlier ones.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>Eyes, brows, mouth and extras for one expression, drawn around a face centre at a given size.</summary>
    public static class FaceArt
    {
        static readonly Color Mouth = Hex("#7a1f3d");
        static readonly Color Tongue = Hex("#ff7b93");
        /// <summary>
        /// Partly transparent, so the colour already on the canvas shows through the cheeks.
        /// </summary>
        static readonly Color Blush = new Color(1f, 0.45f, 0.5f, 0.45f);
        static readonly Color Tear = Hex("#5ec8ff");

        /// <summary>
        /// Draws the features of <paramref name="e"/>; <paramref name="s"/> is the face's half width.
        /// <paramref name="eyeGap"/> spreads the eyes (1 is the default spacing).
        /// </summary>
        public static void Draw(Canvas c, float cx, float cy, float s, Expression e, float eyeGap = 1f)
        {
            // With s = 100 and eyeGap = 1 the eyes sit 38 either side of cx and 12 above cy, with
            // a radius of 15. eyeGap moves them sideways but leaves their size alone.
            float ex = s * 0.38f * eyeGap, ey = cy - s * 0.12f, er = s * 0.15f;
            // The floor of 3 keeps outlines visible on small faces; it applies until s reaches
            // about 43.
            float line = Math.Max(3f, s * 0.07f);
            switch (e)
            {
                case Expression.Idle:
                    Eye(c, cx - ex, ey, er);
                    Eye(c, cx + ex, ey, er);
                    // The control point lies below the ends, which bends the mouth into a smile. A
                    // quadratic curve goes only halfway to its control, so the lowest point is cy
                    // + 0.43s.
                    c.Stroke(new VectorPath().MoveTo(cx - s * 0.22f, cy + s * 0.38f).QuadTo(cx, cy + s * 0.48f, cx + s * 0.22f, cy + s * 0.38f), Ink, line);
                    Cheeks(c, cx, cy, s, eyeGap);
                    break;
                case Expression.Happy:
                    HappyEye(c, cx - ex, ey, er, line);
                    HappyEye(c, cx + ex, ey, er, line);
                    OpenSmile(c, cx, cy + s * 0.28f, s * 0.38f, s * 0.3f, line);
                    Cheeks(c, cx, cy, s, eyeGap);
                    break;
                case Expression.Laugh:
                    // Each eye is a chevron with its point towards the nose, so the right one
                    // mirrors the signs of the left.
                    c.Stroke(new VectorPath().MoveTo(cx - ex - er, ey - er * 0.6f).LineTo(cx - ex + er, ey).LineTo(cx - ex - er, ey + er * 0.6f), Ink, line);
                    c.Stroke(new VectorPath().MoveTo(cx + ex + er, ey - er * 0.6f).LineTo(cx + ex - er, ey).LineTo(cx + ex + er, ey + er * 0.6f), Ink, line);
                    OpenSmile(c, cx, cy + s * 0.22f, s * 0.5f, s * 0.42f, line);
                    // These tears hang at a fixed 0.78s from the centre and do not follow eyeGap,
                    // unlike the eyes.
                    TearDrop(c, cx - s * 0.78f, ey + er * 0.5f, s * 0.12f);
                    TearDrop(c, cx + s * 0.78f, ey + er * 0.5f, s * 0.12f);
                    break;
                case Expression.Hey:
                    Eye(c, cx - ex, ey, er);
                    // The eye on the right of the canvas is a closed arc, a wink; the brow stroked
                    // next is raised over the open eye.
                    c.Stroke(new VectorPath().MoveTo(cx + ex - er, ey).QuadTo(cx + ex, ey - er * 1.1f, cx + ex + er, ey), Ink, line);
                    c.Stroke(new VectorPath().MoveTo(cx - ex - er, ey - er * 2.1f).QuadTo(cx - ex, ey - er * 2.8f, cx - ex + er * 1.1f, ey - er * 2.2f), Ink, line);
                    OpenSmile(c, cx + s * 0.05f, cy + s * 0.3f, s * 0.3f, s * 0.22f, line);
                    Cheeks(c, cx, cy, s, eyeGap);
                    break;
                case Expression.Sad:
                    Eye(c, cx - ex, ey + er * 0.2f, er * 0.9f);
                    Eye(c, cx + ex, ey + er * 0.2f, er * 0.9f);
                    // The inner brow ends are higher than the outer ones (2.3 against 1.6 radii
                    // above the eye line); Angry reverses that slope.
                    c.Stroke(new VectorPath().MoveTo(cx - ex - er, ey - er * 1.6f).LineTo(cx - ex + er, ey - er * 2.3f), Ink, line);
                    c.Stroke(new VectorPath().MoveTo(cx + ex + er, ey - er * 1.6f).LineTo(cx + ex - er, ey - er * 2.3f), Ink, line);
                    c.Stroke(new VectorPath().MoveTo(cx - s * 0.22f, cy + s * 0.48f).QuadTo(cx, cy + s * 0.3f, cx + s * 0.22f, cy + s * 0.48f), Ink, line);
                    // Drawn after the eye because they overlap: at s = 100 the tip is about 9
                    // below ey, while the eye reaches down to about 20.
                    TearDrop(c, cx - ex + er * 0.3f, ey + er * 2.0f, s * 0.13f);
                    break;
                case Expression.Angry:
                    Eye(c, cx - ex, ey + er * 0.3f, er * 0.85f);
                    Eye(c, cx + ex, ey + er * 0.3f, er * 0.85f);
                    c.Stroke(new VectorPath().MoveTo(cx - ex - er * 1.3f, ey - er * 2.0f).LineTo(cx - ex + er * 1.2f, ey - er * 0.9f), Ink, line * 1.3f);
                    c.Stroke(new VectorPath().MoveTo(cx + ex + er * 1.3f, ey - er * 2.0f).LineTo(cx + ex - er * 1.2f, ey - er * 0.9f), Ink, line * 1.3f);
                    var m = new VectorPath().AddRoundedRect(cx - s * 0.25f, cy + s * 0.3f, s * 0.5f, s * 0.18f, s * 0.08f);
                    c.Fill(m, Mouth);
                    // The teeth line runs at cy + 0.39s, the middle of a box that starts at 0.3s
                    // and is 0.18s high. The outline comes last so that it stays on top.
                    c.Stroke(new VectorPath().MoveTo(cx - s * 0.2f, cy + s * 0.39f).LineTo(cx + s * 0.2f, cy + s * 0.39f), Color.white, line * 0.7f);
                    c.Stroke(m, Ink, line);
                    break;
                case Expression.Love:
                    Heart(c, cx - ex, ey, er * 1.5f, Hex("#ff3d6e"), line * 0.8f);
                    Heart(c, cx + ex, ey, er * 1.5f, Hex("#ff3d6e"), line * 0.8f);
                    OpenSmile(c, cx, cy + s * 0.3f, s * 0.32f, s * 0.24f, line);
                    Cheeks(c, cx, cy, s, eyeGap);
                    break;
                case Expression.Wow:
                    Eye(c, cx - ex, ey - er * 0.2f, er * 1.25f);
                    Eye(c, cx + ex, ey - er * 0.2f, er * 1.25f);
                    // The eye tops reach about 1.76er above ey, so brows starting at 2.6er stay
                    // clear of the enlarged eyes.
                    c.Stroke(new VectorPath().MoveTo(cx - ex - er, ey - er * 2.6f).QuadTo(cx - ex, ey - er * 3.2f, cx - ex + er, ey - er * 2.6f), Ink, line);
                    c.Stroke(new VectorPath().MoveTo(cx + ex - er, ey - er * 2.6f).QuadTo(cx + ex, ey - er * 3.2f, cx + ex + er, ey - er * 2.6f), Ink, line);
                    var o = new VectorPath().AddEllipse(cx, cy + s * 0.4f, s * 0.14f, s * 0.18f);
                    c.Fill(o, Mouth);
                    c.Stroke(o, Ink, line);
                    break;
            }
        }

        /// <summary>
        /// The highlight has the same upper left offset in both eyes, not a mirrored one, as if lit
        /// from one side. It must follow the dark fill or it would be hidden.
        /// </summary>
        static void Eye(Canvas c, float x, float y, float r)
        {
            c.Fill(new VectorPath().AddEllipse(x, y, r, r * 1.25f), Ink);
            c.Fill(new VectorPath().AddCircle(x - r * 0.3f, y - r * 0.45f, r * 0.38f), Color.white);
        }

        /// <summary>
        /// The arc's ends are 0.3r below y and its top is 0.55r above, halfway to the control
        /// point.
        /// </summary>
        static void HappyEye(Canvas c, float x, float y, float r, float line) =>
            c.Stroke(new VectorPath().MoveTo(x - r * 1.1f, y + r * 0.3f).QuadTo(x, y - r * 1.4f, x + r * 1.1f, y + r * 0.3f), Ink, line * 1.1f);

        /// <summary>
        /// top is the height of the mouth's straight upper edge. The curve sinks 1.1h below it,
        /// half of the control's 2.2h, so h is slightly less than the real depth.
        /// </summary>
        static void OpenSmile(Canvas c, float cx, float top, float w, float h, float line)
        {
            var m = new VectorPath().MoveTo(cx - w, top).QuadTo(cx, top + h * 2.2f, cx + w, top).Close();
            c.Fill(m, Mouth);
            // The clip lasts only until Restore; without that pairing it would also cut the
            // outline below and whatever the caller draws next.
            c.Save();
            c.ClipRect(cx - w, top + h * 0.55f, w * 2, h * 2);
            c.Fill(new VectorPath().AddEllipse(cx, top + h * 1.05f, w * 0.5f, h * 0.5f), Tongue);
            c.Restore();
            c.Stroke(m, Ink, line);
        }

        /// <summary>
        /// gap scales the cheeks' distance as it does the eyes', so both spread together.
        /// </summary>
        static void Cheeks(Canvas c, float cx, float cy, float s, float gap)
        {
            c.FillEllipse(cx - s * 0.62f * gap, cy + s * 0.18f, s * 0.14f, s * 0.09f, Blush);
            c.FillEllipse(cx + s * 0.62f * gap, cy + s * 0.18f, s * 0.14f, s * 0.09f, Blush);
        }

        /// <summary>
        /// (x, y) is the middle of the round part, not of the whole drop: the tip is 1.6r above it
        /// and the bottom r below. The second curve mirrors the first back to the tip.
        /// </summary>
        static void TearDrop(Canvas c, float x, float y, float r)
        {
            var p = new VectorPath().MoveTo(x, y - r * 1.6f).CubicTo(x + r * 1.1f, y - r * 0.2f, x + r, y + r, x, y + r).CubicTo(x - r, y + r, x - r * 1.1f, y - r * 0.2f, x, y - r * 1.6f).Close();
            c.Fill(p, Tear);
            c.Stroke(p, Darken(Tear, 0.3f), Math.Max(2f, r * 0.25f));
            c.FillCircle(x - r * 0.3f, y, r * 0.25f, new Color(1, 1, 1, 0.8f));
        }
    }
}
