using Pelmaviston.Runtime;

namespace Art.Board
{
    /// <summary>
    /// The pointing hand that shows a swap: a glove-white hand with a dark outline and a shadow, its index finger
    /// up, so it reads on every piece colour. The fingertip is <see cref="TipOffset"/> above the picture's centre.
    /// </summary>
    public static class HandArt
    {
        const int W = 120, H = 160;
        public const float PixelsPerUnit = 120f;
        /// <summary>From the picture's centre up to the fingertip, in world units.</summary>
        public const float TipOffset = (H / 2f - 10) / PixelsPerUnit;

        static readonly Color Glove = new Color(1f, 0.97f, 0.92f);
        static readonly Color Shade = new Color(0.86f, 0.80f, 0.74f);
        static readonly Color Ink = new Color(0.22f, 0.12f, 0.10f);

        public static Sprite Hand() => PieceArt.Cached("hand", W, H, PixelsPerUnit, cv =>
        {
            VectorPath Shape()
            {
                var p = new VectorPath();
                p.AddRoundedRect(46, 8, 26, 92, 13);      // index finger
                p.AddRoundedRect(70, 58, 22, 52, 11);     // middle finger, folded
                p.AddRoundedRect(88, 66, 20, 46, 10);     // ring finger, folded
                p.AddRoundedRect(14, 78, 34, 22, 11);     // thumb
                p.AddRoundedRect(24, 80, 84, 70, 24);     // palm
                return p;
            }
            cv.Save();
            cv.Translate(4, 6);
            cv.Fill(Shape(), new Color(0, 0, 0, 0.4f));
            cv.Restore();
            cv.Blur(3);
            cv.Stroke(Shape(), Ink, 7);
            cv.Fill(Shape(), Paint.Linear(0, 0, W, 0, Glove, Shade));
            // Knuckle lines, so the folded fingers read as fingers.
            cv.StrokeLine(72, 100, 72, 110, new Color(Ink.r, Ink.g, Ink.b, 0.5f), 3);
            cv.StrokeLine(90, 104, 90, 112, new Color(Ink.r, Ink.g, Ink.b, 0.5f), 3);
            cv.FillEllipse(56, 22, 5, 8, new Color(1, 1, 1, 0.8f));
        });

        /// <summary>A soft ring under the fingertip, so the eye finds the piece being pressed.</summary>
        public static Sprite TapRing() => PieceArt.Cached("hand_ring", 96, 96, PixelsPerUnit, cv =>
        {
            cv.FillCircle(48, 48, 40, new Color(1, 1, 1, 0.25f));
            cv.StrokeCircle(48, 48, 40, new Color(1, 0.92f, 0.4f, 0.95f), 6);
        });
    }
}
