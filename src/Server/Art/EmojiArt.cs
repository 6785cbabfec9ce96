/*
 * Turns an expression name into a round emoji picture. Render paints the shadow and ball, lets
 * FaceArt add the features, and then adds extras for some expressions on top.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>The emoji pictures: a round sunny face per expression.</summary>
    public static class EmojiArt
    {
        public const int Size = 256;

        public static Bitmap Render(string name)
        {
            // Case is ignored, and a null or unknown name falls back to Idle instead of throwing
            // as the chest and character lookups do.
            var e = Enum.TryParse<Expression>(name, ignoreCase: true, out var x) ? x : Expression.Idle;
            var bmp = NewBitmap(Size, Size);
            var c = new Canvas(bmp);
            float cx = 128, cy = 124, r = 100;
            Shadow(c, cx, 238, 80, 12);
            var face = e == Expression.Angry ? Hex("#ff7043") : Hex("#ffd23f");
            Ball(c, cx, cy, r, face, 7);
            if (e == Expression.Angry)
            {
                // steam puffs
                foreach (var (px, py) in new[] { (40f, 40f), (216f, 40f) })
                {
                    // The smaller puff shifts outwards on either side: 40 becomes 30 and 216
                    // becomes 226.
                    c.FillCircle(px, py, 14, new Color(1, 1, 1, 0.9f));
                    c.FillCircle(px + (px < 128 ? -10 : 10), py - 12, 10, new Color(1, 1, 1, 0.8f));
                }
            }
            FaceArt.Draw(c, cx, cy, r, e);
            if (e == Expression.Hey)
            {
                // a waving hand at the side
                var hand = Hex("#ffc02e");
                Blob(c, new VectorPath().AddRoundedRect(196, 120, 46, 56, 20), hand, 120, 176, 5);
                // Fingers are 13 wide and 14 apart, leaving 1 pixel between them, and the middle
                // one sits 6 higher. The outer two end at y 132, overlapping the palm by 12 so no
                // gap shows.
                for (var i = 0; i < 3; i++) Blob(c, new VectorPath().AddRoundedRect(198 + i * 14, 92 + (i == 1 ? -6 : 0), 13, 40, 6), hand, 92, 132, 4);
                c.StrokeArc(214, 112, 34, -80, -35, Ink, 4);
            }
            if (e == Expression.Love)
            {
                Heart(c, 214, 50, 20, Hex("#ff5c8a"));
                Heart(c, 40, 70, 13, Hex("#ff8fab"));
            }
            if (e == Expression.Wow)
            {
                Sparkle(c, 40, 46, 16, Hex("#fff59d"));
                Sparkle(c, 220, 60, 12, Hex("#fff59d"));
            }
            return bmp;
        }
    }
}
