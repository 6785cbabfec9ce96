/*
 * Draws the character figures in code, from a table of looks to finished bitmaps. Callers fetch a
 * Look with Get and pass it to Body, Head or Face, which each paint one layer on a fresh frame of
 * the same size. Because the layers share one coordinate system, Figure can stack them at 0,0
 * without offsets, and Portrait scales that stack onto a badge. Within a layer later shapes cover
 * earlier ones, so the order of the drawing calls decides what hides what.
 */
using Pelmaviston.Runtime;
using static Pelmaviston.Server.Art.ArtKit;

namespace Pelmaviston.Server.Art
{
    /// <summary>
    /// The characters, drawn as three stacked layers on one frame of <see cref="Width"/> × <see cref="Height"/>:
    /// the body, the head and a face per expression. The bundle animates the layers; the portrait stacks them.
    /// </summary>
    public static class CharacterArt
    {
        public const int Width = 256;
        public const int Height = 320;
        /// <summary>
        /// The head circle in frame pixels spans x 52 to 204 and y 36 to 188. The torsos start
        /// between y 168 and 176, so the head layer covers their top edge. CharacterBundle derives
        /// the head and face pivots from these values too, so changing them also moves the point
        /// those layers turn about.
        /// </summary>
        public const float HeadX = 128, HeadY = 112, HeadR = 76;

        /// <summary>
        /// Main colours the clothes of the boy and girl, the rooster's wing and the fur of cat and
        /// bear; Accent colours hair, comb, wattle and stripes. Kind, not Name, selects the drawing
        /// branches: the boy's Kind is "human".
        /// </summary>
        public sealed record Look(string Name, Color Skin, Color Main, Color Accent, Color Badge, string Kind);

        /// <summary>
        /// Cat and bear repeat one colour as Skin and Main, since their branches paint the fur from
        /// Main.
        /// </summary>
        public static readonly Look[] Looks =
        {
            new("boy", Hex("#ffd3b0"), Hex("#3fa9ff"), Hex("#7a4a2a"), Hex("#8fd3ff"), "human"),
            new("rooster", Hex("#fff6e8"), Hex("#ff8a3d"), Hex("#e8313a"), Hex("#ffd98a"), "rooster"),
            new("girl", Hex("#f7c6a3"), Hex("#ff6fae"), Hex("#e0562b"), Hex("#ffc1dc"), "girl"),
            new("cat", Hex("#ffab4a"), Hex("#ffab4a"), Hex("#d9731f"), Hex("#ffe3a3"), "cat"),
            new("bear", Hex("#a86b45"), Hex("#a86b45"), Hex("#6e4128"), Hex("#d7f3a8"), "bear"),
        };

        /// <summary>
        /// The match is exact and case-sensitive, so "Cat" or null ends in the ArgumentException
        /// rather than a default look.
        /// </summary>
        public static Look Get(string name) => Looks.FirstOrDefault(l => l.Name == name) ?? throw new ArgumentException("no art for character " + name);

        public static Bitmap Body(Look l)
        {
            var bmp = NewBitmap(Width, Height);
            var c = new Canvas(bmp);
            Shadow(c, 128, 306, 78, 12);
            // A Kind without its own case gets the round furry body, so a new kind needs a case
            // here and in Head.
            switch (l.Kind)
            {
                case "human":
                case "girl":
                    var pants = l.Kind == "girl" ? l.Skin : Hex("#34406b");
                    // The two numbers after the colour follow the shape's own top and bottom y:
                    // this leg starts at 240, is 62 high and ends at 302. Change them together
                    // with the shape.
                    Blob(c, RoundedRect(92, 240, 30, 62, 12), pants, 240, 302, 5);
                    Blob(c, RoundedRect(134, 240, 30, 62, 12), pants, 240, 302, 5);
                    Blob(c, new VectorPath().AddEllipse(104, 302, 22, 11), Hex("#3a2a4a"), 292, 313, 4);
                    Blob(c, new VectorPath().AddEllipse(152, 302, 22, 11), Hex("#3a2a4a"), 292, 313, 4);
                    // arms behind the torso
                    Blob(c, RoundedRect(56, 186, 28, 74, 14), l.Main, 186, 260, 5);
                    Blob(c, RoundedRect(172, 186, 28, 74, 14), l.Main, 186, 260, 5);
                    c.FillCircle(70, 262, 14, l.Skin);
                    c.StrokeCircle(70, 262, 14, Ink, 5);
                    c.FillCircle(186, 262, 14, l.Skin);
                    c.StrokeCircle(186, 262, 14, Ink, 5);
                    // The torso comes after the arms and hides their inner edges: the boy's left
                    // arm ends at x 84 and his torso starts at 78, a 6 pixel overlap. The girl's
                    // dress widens from 56 pixels at the top to 124 at the hem.
                    var torso = l.Kind == "girl"
                        ? new VectorPath().MoveTo(100, 176).LineTo(156, 176).LineTo(190, 262).QuadTo(128, 276, 66, 262).Close()
                        : new VectorPath().AddRoundedRect(78, 174, 100, 84, 26);
                    Blob(c, torso, l.Main, 174, 262);
                    if (l.Kind == "human") Star(c, 128, 214, 18, Hex("#ffe14d"), 4);
                    else c.FillCircle(128, 206, 9, Color.white);
                    break;
                case "rooster":
                    // The legs start at y 262, inside the body ellipse that reaches down to 280,
                    // so the body painted later hides their upper ends.
                    c.Stroke(new VectorPath().MoveTo(108, 262).LineTo(104, 300).MoveTo(148, 262).LineTo(152, 300), Hex("#f5a300"), 10);
                    c.Stroke(new VectorPath().MoveTo(90, 304).LineTo(118, 304).MoveTo(138, 304).LineTo(166, 304), Hex("#f5a300"), 8);
                    // The tail's root at x 176 lies under the body, whose right edge is at 198;
                    // painting the tail later would put the root on top.
                    var tail = new VectorPath().MoveTo(176, 210).QuadTo(250, 150, 236, 110).QuadTo(214, 170, 190, 190)
                        .QuadTo(244, 176, 240, 150).QuadTo(220, 200, 180, 236).Close();
                    Blob(c, tail, Hex("#2bb673"), 110, 236, 5);
                    Blob(c, new VectorPath().AddEllipse(128, 224, 70, 56), l.Skin, 168, 280);
                    Blob(c, new VectorPath().MoveTo(80, 214).QuadTo(120, 196, 150, 224).QuadTo(118, 262, 80, 214).Close(), l.Main, 200, 250, 5);
                    break;
                default: // cat, bear: a round furry body
                    // The tail is one curve stroked twice, 22 wide in ink and then 12 wide in fur
                    // colour, which leaves a 5 pixel outline on each side. Both strokes need the
                    // same points and this order.
                    if (l.Kind == "cat")
                        c.Stroke(new VectorPath().MoveTo(176, 262).QuadTo(236, 250, 226, 186).QuadTo(222, 170, 232, 160), Ink, 22);
                    if (l.Kind == "cat")
                        c.Stroke(new VectorPath().MoveTo(176, 262).QuadTo(236, 250, 226, 186).QuadTo(222, 170, 232, 160), l.Main, 12);
                    // The feet span y 282 to 310 and the body ends at 300, so painting them first
                    // leaves just their lower part showing.
                    Blob(c, new VectorPath().AddEllipse(102, 296, 26, 14), Darken(l.Main, 0.1f), 282, 310, 5);
                    Blob(c, new VectorPath().AddEllipse(154, 296, 26, 14), Darken(l.Main, 0.1f), 282, 310, 5);
                    Blob(c, new VectorPath().AddEllipse(128, 236, 64, 64), l.Main, 172, 300);
                    Blob(c, new VectorPath().AddEllipse(128, 244, 38, 40), Lighten(l.Main, 0.55f), 204, 284, 4);
                    Blob(c, new VectorPath().AddEllipse(70, 228, 16, 30), l.Main, 198, 258, 5);
                    Blob(c, new VectorPath().AddEllipse(186, 228, 16, 30), l.Main, 198, 258, 5);
                    break;
            }
            return bmp;
        }

        public static Bitmap Head(Look l)
        {
            var bmp = NewBitmap(Width, Height);
            var c = new Canvas(bmp);
            // Head shapes are placed relative to this centre and radius, so they follow the
            // constants; the shapes in Body use fixed numbers and do not.
            float x = HeadX, y = HeadY, r = HeadR;
            switch (l.Kind)
            {
                case "human":
                    // The ears are centred on the rim of the head circle, and the head painted
                    // after them covers their inner halves.
                    Ball(c, x - r, y + 8, 16, l.Skin, 5);
                    Ball(c, x + r, y + 8, 16, l.Skin, 5);
                    Ball(c, x, y, r, l.Skin, 7);
                    // The hair goes over the finished head: one curve across the top, then a
                    // zigzag back from right to left as the fringe.
                    var hair = new VectorPath().MoveTo(x - r - 2, y - 6).CubicTo(x - r, y - r - 20, x + r, y - r - 20, x + r + 2, y - 6)
                        .LineTo(x + r - 16, y - 30).LineTo(x + 30, y - 42).LineTo(x + 10, y - 28).LineTo(x - 12, y - 46).LineTo(x - 30, y - 30).LineTo(x - r + 14, y - 34).Close();
                    Blob(c, hair, l.Accent, y - r - 20, y);
                    break;
                case "girl":
                    // The sign mirrors one shape to both sides, with centres at x 38 and 218. The
                    // bunches come before the head, which covers their inner edges, while the
                    // fringe comes after it.
                    foreach (var side in new[] { -1f, 1f })
                        Blob(c, new VectorPath().AddEllipse(x + side * (r + 14), y + 20, 26, 44), l.Accent, y - 24, y + 64, 6);
                    Ball(c, x, y, r, l.Skin, 7);
                    var fringe = new VectorPath().MoveTo(x - r - 4, y + 4).CubicTo(x - r, y - r - 24, x + r, y - r - 24, x + r + 4, y + 4)
                        .QuadTo(x + r - 10, y - 40, x + 10, y - 40).QuadTo(x - 10, y - 26, x - r + 4, y - 20).Close();
                    Blob(c, fringe, l.Accent, y - r - 24, y);
                    Heart(c, x + r - 18, y - r + 10, 14, Hex("#ffe14d"), 4);
                    break;
                case "rooster":
                    // The comb's base at y 50 lies below the head's top edge, so the head painted
                    // next hides the flat bottom.
                    var comb = new VectorPath().MoveTo(x - 34, y - r + 14).QuadTo(x - 44, y - r - 30, x - 14, y - r - 10)
                        .QuadTo(x - 6, y - r - 44, x + 14, y - r - 10).QuadTo(x + 40, y - r - 34, x + 36, y - r + 14).Close();
                    Blob(c, comb, l.Accent, y - r - 44, y - r + 14);
                    Ball(c, x, y, r, l.Skin, 7);
                    break;
                case "cat":
                    // Both ears are closed outlines in a single path, so one call paints the pair.
                    // The pink insets follow, and then the head covers the lower ends of both.
                    var ears = new VectorPath().MoveTo(x - r + 6, y - 20).LineTo(x - r + 10, y - r - 30).LineTo(x - 18, y - r + 6).Close()
                        .MoveTo(x + r - 6, y - 20).LineTo(x + r - 10, y - r - 30).LineTo(x + 18, y - r + 6).Close();
                    Blob(c, ears, l.Main, y - r - 30, y - 20);
                    c.Fill(new VectorPath().MoveTo(x - r + 18, y - 30).LineTo(x - r + 18, y - r - 8).LineTo(x - 30, y - r + 14).Close()
                        .MoveTo(x + r - 18, y - 30).LineTo(x + r - 18, y - r - 8).LineTo(x + 30, y - r + 14).Close(), Hex("#ffb3c7"));
                    Ball(c, x, y, r, l.Main, 7);
                    // The outer stripes lean inwards, from 20 pixels off centre at the top to 16
                    // at the bottom; the middle one has dx 0 and stays upright.
                    foreach (var dx in new[] { -20f, 0f, 20f }) c.Stroke(new VectorPath().MoveTo(x + dx, y - r + 6).LineTo(x + dx * 0.8f, y - r + 26), l.Accent, 7);
                    // Three whiskers a side fan out: they start 8 pixels apart near the face and
                    // end 14 apart, 10 pixels beyond the head's edge.
                    foreach (var side in new[] { -1f, 1f })
                        for (var i = -1; i <= 1; i++)
                            c.StrokeLine(x + side * 44, y + 26 + i * 8, x + side * 86, y + 22 + i * 14, Ink, 3);
                    break;
                default: // bear
                    Ball(c, x - r + 12, y - r + 16, 26, l.Main, 6);
                    Ball(c, x + r - 12, y - r + 16, 26, l.Main, 6);
                    c.FillCircle(x - r + 12, y - r + 16, 12, Hex("#e8b48f"));
                    c.FillCircle(x + r - 12, y - r + 16, 12, Hex("#e8b48f"));
                    Ball(c, x, y, r, l.Main, 7);
                    Blob(c, new VectorPath().AddEllipse(x, y + 32, 40, 30), Hex("#e8c39e"), y + 2, y + 62, 4);
                    c.FillEllipse(x, y + 16, 12, 8, Ink);
                    break;
            }
            return bmp;
        }

        public static Bitmap Face(Look l, Expression e)
        {
            var bmp = NewBitmap(Width, Height);
            var c = new Canvas(bmp);
            // The features sit a little below the head's centre, at y 120, or 116 for the bear.
            var cy = HeadY + (l.Kind == "bear" ? 4 : 8);
            FaceArt.Draw(c, HeadX, cy, 60, e, l.Kind == "rooster" ? 0.9f : 1f);
            if (l.Kind == "rooster")
            {
                // Expressions outside this list, such as Idle and Sad, keep the beak closed.
                var open = e is Expression.Happy or Expression.Laugh or Expression.Wow or Expression.Angry or Expression.Hey;
                var beakY = cy + 20;
                Blob(c, new VectorPath().MoveTo(HeadX - 22, beakY).LineTo(HeadX + 22, beakY).LineTo(HeadX, beakY + 22).Close(), Hex("#ffc21a"), beakY, beakY + 22, 5);
                // The lower beak is painted over the upper one, which starts at y 140. Closed, it
                // starts at 144 and leaves a 4 pixel strip of the upper beak; open, it starts at
                // 152, leaves 12 and reaches down to 178.
                Blob(c, new VectorPath().MoveTo(HeadX - 20, beakY + (open ? 12 : 4)).LineTo(HeadX + 20, beakY + (open ? 12 : 4)).LineTo(HeadX, beakY + (open ? 38 : 28)).Close(),
                    Hex("#f5a300"), beakY, beakY + 38, 5);
                Blob(c, new VectorPath().AddEllipse(HeadX + 8, beakY + 46, 12, 16), l.Accent, beakY + 30, beakY + 62, 4);
            }
            return bmp;
        }

        /// <summary>The whole figure in one expression.</summary>
        public static Bitmap Figure(Look l, Expression e)
        {
            var bmp = NewBitmap(Width, Height);
            var c = new Canvas(bmp);
            // Body, head, face is the same order as the bundle's layers 0, 1 and 2; the face must
            // come last or the head would cover it.
            c.DrawBitmap(Body(l), 0, 0, Width, Height);
            c.DrawBitmap(Head(l), 0, 0, Width, Height);
            c.DrawBitmap(Face(l, e), 0, 0, Width, Height);
            return bmp;
        }

        /// <summary>The menu portrait: the smiling figure from the chest up on a round badge.</summary>
        public static Bitmap Portrait(Look l)
        {
            var bmp = NewBitmap(256, 256);
            var c = new Canvas(bmp);
            ArtKit.Badge(c, 128, 128, 122, l.Badge);
            // The figure from the chest up, cut to the badge's circle.
            var layer = NewBitmap(256, 256);
            // The figure gets a canvas of its own because the erase step below would otherwise cut
            // into the badge as well.
            var lc = new Canvas(layer);
            // Scaled to about nine tenths, the figure runs from y 18 to 306, so its lowest 50
            // pixels fall off the 256 pixel canvas.
            lc.DrawBitmap(Figure(l, Expression.Happy), 128 - 115, 18, 230, 288);
            lc.Blend = BlendMode.Erase;
            // With the even-odd rule the circle becomes a hole in the rectangle, so only the area
            // outside the circle is erased. Without that rule the figure itself could be erased
            // too.
            lc.Fill(new VectorPath().AddRect(0, 0, 256, 256).AddCircle(128, 128, 119), Color.white, FillRule.EvenOdd);
            c.DrawBitmap(layer, 0, 0, 256, 256);
            // The ring is 6 wide on radius 122 and so covers radii 119 to 125. Painted last, it
            // hides the cut edge at 119.
            c.StrokeCircle(128, 128, 122, Ink, 6);
            return bmp;
        }
    }
}
