/*
 * Paints a chest from back to front on one square canvas, in the colour pair that Colors returns
 * for its name. An open chest gets its glow, raised lid and treasure before the box, so that the
 * box front hides their lower parts. A closed chest gets its lid after the box, so that the lid
 * overlaps the rim.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>The chests, closed and open ("_o"): wood, silver and gold with matching trims.</summary>
    public static class ChestArt
    {
        public const int Size = 256;

        /// <summary>
        /// Names come without the "_o" ending, as the open flag carries that; "wooden_chest_o"
        /// would throw like any unknown name.
        /// </summary>
        static (Color body, Color trim) Colors(string name) => name switch
        {
            "wooden_chest" => (Hex("#b86b32"), Hex("#8d99ae")),
            "silver_chest" => (Hex("#7f8fa6"), Hex("#dfe6ee")),
            "golden_chest" => (Hex("#9b3d8f"), Hex("#ffc53d")),
            _ => throw new ArgumentException("no art for chest " + name),
        };

        public static Bitmap Render(string name, bool open)
        {
            var (body, trim) = Colors(name);
            var bmp = NewBitmap(Size, Size);
            var c = new Canvas(bmp);
            Shadow(c, 128, 230, 100, 14);
            if (open)
            {
                // glow and treasure rising from the open chest
                c.FillCircle(128, 120, 110, Paint.Radial(128, 130, 110, new Color(1, 0.95f, 0.6f, 0.85f), new Color(1, 0.85f, 0.3f, 0)));
                var lid = new VectorPath().MoveTo(40, 96).LineTo(216, 96).LineTo(200, 40).QuadTo(128, 14, 56, 40).Close();
                Blob(c, lid, Darken(body, 0.15f), 20, 96);
                // A smaller, darker copy of the lid's outline leaves a lighter rim around it and
                // reads as the hollow inside.
                c.Fill(new VectorPath().MoveTo(48, 92).LineTo(208, 92).LineTo(198, 56).QuadTo(128, 36, 58, 56).Close(), Darken(body, 0.45f));
                Blob(c, new VectorPath().AddEllipse(128, 128, 86, 20), Hex("#ffd43b"), 108, 148, 4);
                // The box painted later starts at y 120, so a coin centred at y 128 with radius 16
                // shows only its top 8 pixels.
                foreach (var (x, y) in new[] { (94f, 118f), (128f, 110f), (162f, 120f), (112f, 128f), (146f, 130f) })
                    Ball(c, x, y, 16, Hex("#ffcf26"), 4);
                Heart(c, 102, 92, 14, Hex("#ff5c8a"));
                Star(c, 156, 84, 16, Hex("#7dd3fc"));
                Sparkle(c, 60, 60, 18);
                Sparkle(c, 200, 48, 14);
                Sparkle(c, 128, 30, 12);
            }
            var box = RoundedRect(36, 120, 184, 100, 14);
            Blob(c, box, body, 120, 220);
            // The straps cover x 60 to 76 and 180 to 196, each 52 pixels from the centre line at
            // 128.
            foreach (var x in new[] { 60f, 180f }) Blob(c, new VectorPath().AddRect(x, 120, 16, 100), trim, 120, 220, 4);
            Blob(c, new VectorPath().AddRect(36, 120, 184, 14), trim, 120, 134, 4);
            if (!open)
            {
                // The lid reaches down to y 128, 8 pixels over the box, and the trim band from 118
                // to 132 then covers the seam.
                var lid = new VectorPath().MoveTo(36, 128).LineTo(36, 96).QuadTo(40, 50, 128, 46).QuadTo(216, 50, 220, 96).LineTo(220, 128).Close();
                Blob(c, lid, body, 46, 128);
                // These straps reuse the x positions of the box straps so that the two run on as
                // one.
                foreach (var x in new[] { 60f, 180f }) Blob(c, new VectorPath().MoveTo(x, 128).LineTo(x, 56).LineTo(x + 16, 52).LineTo(x + 16, 128).Close(), trim, 52, 128, 4);
                Blob(c, new VectorPath().AddRect(36, 118, 184, 14), trim, 118, 132, 4);
                Blob(c, RoundedRect(110, 110, 36, 44, 8), trim, 110, 154, 5);
                c.FillCircle(128, 128, 6, Ink);
                c.Fill(new VectorPath().MoveTo(125, 130).LineTo(131, 130).LineTo(133, 144).LineTo(123, 144).Close(), Ink);
                Gloss(c, 84, 70, 26, 9, -8, 0.45f);
            }
            else
            {
                Blob(c, RoundedRect(110, 118, 36, 30, 8), trim, 118, 148, 5);
            }
            return bmp;
        }
    }
}
