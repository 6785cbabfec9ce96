/*
 * Draws the menu's icons and a few helper pictures into bitmaps at run time, as part of the
 * MenuArt class. Each public method gives Cached a key and a drawing function, so the drawing runs
 * on the first call and later calls get the same object. Most go through Icon, which supplies a
 * 128 by 128 canvas; those that need another size, a nine-slice border or a plain Texture make
 * their own bitmap. Shapes are painted back to front with y growing downwards, so the order of the
 * calls matters. Because results are shared, colour the widget and leave the returned object
 * unchanged.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    // The menu's icons: the footer's page icons, the header's controls, and the marks on cards (tick, lock, plus).
    public static partial class MenuArt
    {
        /// <summary>
        /// The pale colour fills the gear and the power sign; the dark one below gives other icons
        /// their rims and details.
        /// </summary>
        static readonly Color IconInk = Color.FromHex("#fff7e0");
        static readonly Color IconEdge = Color.FromHex("#3a2470");

        /// <summary>
        /// Draws a new bitmap on every call and does no caching itself, so callers wrap it in
        /// Cached. The name goes only to the sprite; the cache key is passed separately.
        /// </summary>
        static Sprite Icon(string name, Action<Canvas> draw)
        {
            var b = new Bitmap(128, 128);
            var c = new Canvas(b);
            draw(c);
            return Sprite.FromBitmap(b, 100, name);
        }

        /// <summary>The footer's tab: a rounded top on a bar that reaches below the screen.</summary>
        public static Sprite FooterTab() => Cached("footer-tab", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            // Only the top corners have a radius. The shape runs from y 2 to 2 + 94 = 96, the
            // bitmap's last row, so the square bottom leaves no gap.
            c.Fill(new VectorPath().AddRoundedRect(2, 2, 92, 94, 28, 28, 0, 0), Paint.Linear(0, 0, 0, 96, Color.white, new Color(0.8f, 0.8f, 0.88f, 1)));
            // This outline ends at 3 + 94 = 97, past the bitmap, so its bottom edge is not drawn
            // as a line across the tab.
            c.Stroke(new VectorPath().AddRoundedRect(3, 3, 90, 94, 27, 27, 0, 0), new Color(1, 1, 1, 0.8f), 2);
            var s = Sprite.FromBitmap(b, 100, "footer-tab");
            // The 32-pixel sides reach past the end of the corner curve at 2 + 28 = 30, so the
            // corners keep their shape when the tab is widened.
            s.border = new Vector4(32, 8, 32, 34);
            return s;
        });

        /// <summary>The selected tab: the same shape with a bright inner glow along its top.</summary>
        public static Sprite FooterTabSelected() => Cached("footer-tab-selected", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.Fill(new VectorPath().AddRoundedRect(2, 2, 92, 94, 28, 28, 0, 0), Paint.Linear(0, 0, 0, 96, Color.white, new Color(0.9f, 0.9f, 0.95f, 1)));
            c.FillRoundedRect(10, 8, 76, 18, 9, new Color(1, 1, 1, 0.7f));
            c.Stroke(new VectorPath().AddRoundedRect(3, 3, 90, 94, 27, 27, 0, 0), Gold, 3);
            var s = Sprite.FromBitmap(b, 100, "footer-tab-selected");
            // Kept equal to the border of the unselected tab, so swapping one sprite for the other
            // does not change how the tab stretches.
            s.border = new Vector4(32, 8, 32, 34);
            return s;
        });

        public static Sprite HomeIcon() => Cached("icon-home", () => Icon("icon-home", c =>
        {
            // The dark silhouette goes first and a smaller bright one over it; what remains
            // uncovered is the rim.
            var roof = new VectorPath().MoveTo(64, 14).LineTo(118, 62).LineTo(104, 62).LineTo(104, 112).LineTo(24, 112).LineTo(24, 62).LineTo(10, 62).Close();
            c.Fill(roof, IconEdge);
            var inner = new VectorPath().MoveTo(64, 22).LineTo(108, 60).LineTo(98, 60).LineTo(98, 106).LineTo(30, 106).LineTo(30, 60).LineTo(20, 60).Close();
            c.Fill(inner, Paint.Linear(0, 20, 0, 106, Color.FromHex("#ffe27a"), Color.FromHex("#ff9d2e")));
            c.FillRoundedRect(52, 72, 24, 34, 8, IconEdge);
            // The chimney rises to y 30, while the roof's outer slope is at about y 42 at x 96, so
            // it stands out above the roof.
            c.FillRect(84, 30, 12, 22, IconEdge);
        }));

        public static Sprite BoosterIcon() => Cached("icon-booster", () => Icon("icon-booster", c =>
        {
            var bolt = new VectorPath().MoveTo(74, 8).LineTo(26, 72).LineTo(58, 72).LineTo(46, 120).LineTo(102, 50).LineTo(68, 50).LineTo(84, 8).Close();
            // A stroke is centred on its path, so the fill that follows hides the inner half and
            // leaves a rim about 5 pixels wide.
            c.Stroke(bolt, IconEdge, 10);
            c.Fill(bolt, Paint.Linear(0, 8, 0, 120, Color.FromHex("#fff3a6"), Color.FromHex("#ff8a1e")));
        }));

        public static Sprite CharacterIcon() => Cached("icon-character", () => Icon("icon-character", c =>
        {
            // Radius 32 under radius 26 leaves a 6-pixel rim; the body below is drawn in the same
            // two layers.
            c.FillCircle(64, 44, 32, IconEdge);
            c.FillCircle(64, 44, 26, Paint.Radial(56, 36, 34, Color.FromHex("#ffe0c2"), Color.FromHex("#f0a878")));
            c.Fill(new VectorPath().AddRoundedRect(18, 78, 92, 44, 22, 22, 6, 6), IconEdge);
            c.Fill(new VectorPath().AddRoundedRect(24, 84, 80, 34, 18, 18, 4, 4), Paint.Linear(0, 84, 0, 118, Color.FromHex("#7fd0ff"), Color.FromHex("#3a7fe0")));
            c.FillCircle(54, 44, 4, IconEdge);
            c.FillCircle(74, 44, 4, IconEdge);
            // With y downwards, 20 to 160 degrees passes through 90 at the bottom of the circle,
            // which makes a smile.
            c.StrokeArc(64, 50, 10, 20, 160, IconEdge, 4);
        }));

        public static Sprite GearIcon() => Cached("icon-gear", () => Icon("icon-gear", c =>
        {
            var teeth = new VectorPath();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                var (s, k) = (MathF.Sin(a), MathF.Cos(a));
                // A tooth is a quad along the direction (k, s), with half width 12 at radius 30
                // and 10 at radius 56. For i = 0 its corners are (94, 76), (120, 74), (120, 54)
                // and (94, 52). The inner end starts inside the ring drawn next in the same
                // colour, so the two merge.
                teeth.AddPolygon(new[]
                {
                    new Vector2(64 + k * 30 - s * 12, 64 + s * 30 + k * 12), new Vector2(64 + k * 56 - s * 10, 64 + s * 56 + k * 10),
                    new Vector2(64 + k * 56 + s * 10, 64 + s * 56 - k * 10), new Vector2(64 + k * 30 + s * 12, 64 + s * 30 - k * 12),
                });
            }
            c.Fill(teeth, IconInk);
            c.FillRing(64, 64, 44, 18, IconInk);
            c.StrokeCircle(64, 64, 44, new Color(0, 0, 0, 0.15f), 2);
        }));

        /// <summary>The quit control: the power sign.</summary>
        public static Sprite QuitIcon() => Cached("icon-quit", () => Icon("icon-quit", c =>
        {
            // The arc leaves open the 60 degrees from 240 to 300, centred on the top, and the
            // upright line passes through that gap.
            c.StrokeArc(64, 68, 40, -60, 240, IconInk, 14);
            c.StrokeLine(64, 14, 64, 62, IconInk, 14);
        }));

        /// <summary>The tick on the character in use.</summary>
        public static Sprite Tick() => Cached("icon-tick", () => Icon("icon-tick", c =>
        {
            c.FillCircle(64, 66, 54, new Color(0, 0, 0, 0.3f));
            // The gradient's centre is up and left of the disc's, which makes the disc look lit
            // from that side. The shadow beneath shows because it sits 4 pixels lower.
            c.FillCircle(64, 62, 54, Paint.Radial(50, 44, 70, Color.FromHex("#8affb8"), Color.FromHex("#1fa85a")));
            c.StrokeCircle(64, 62, 52, Color.white, 6);
            c.StrokePolyline(new[] { new Vector2(36, 64), new Vector2(56, 84), new Vector2(94, 44) }, Color.white, 14);
        }));

        public static Sprite Plus() => Cached("icon-plus", () => Icon("icon-plus", c =>
        {
            c.FillCircle(64, 64, 56, Paint.Radial(50, 44, 70, Color.FromHex("#8affb8"), Color.FromHex("#1fa85a")));
            c.StrokeCircle(64, 64, 54, Color.white, 6);
            // Butt caps end each bar exactly at 34 and 94, giving the plus flat ends and equal
            // arms.
            c.StrokeLine(64, 34, 64, 94, Color.white, 16, LineCap.Butt);
            c.StrokeLine(34, 64, 94, 64, Color.white, 16, LineCap.Butt);
        }));

        /// <summary>The refill clock on an empty free booster.</summary>
        public static Sprite Clock() => Cached("icon-clock", () => Icon("icon-clock", c =>
        {
            c.FillCircle(64, 64, 56, Color.white);
            c.StrokeCircle(64, 64, 52, IconEdge, 8);
            // The hand pointing straight up is 34 long and the other about 27, so they read as
            // minute and hour hands near four o'clock.
            c.StrokeLine(64, 64, 64, 30, IconEdge, 9);
            c.StrokeLine(64, 64, 88, 76, IconEdge, 9);
        }));

        /// <summary>The knob of a switch: a white disc with a soft shadow.</summary>
        public static Sprite Knob() => Cached("knob", () => Icon("knob", c =>
        {
            c.FillCircle(64, 70, 54, new Color(0, 0, 0, 0.3f));
            // Blur works on what is already drawn, so it must come after the shadow and before the
            // disc, which stays sharp.
            c.Blur(3);
            c.FillCircle(64, 62, 54, Paint.Radial(50, 44, 70, Color.white, Color.FromHex("#dcd8ee")));
        }));

        /// <summary>A soft round glow behind pictures (tinted by the widget).</summary>
        public static Sprite Glow() => Cached("glow", () =>
        {
            var b = new Bitmap(64, 64);
            // The gradient reaches zero alpha at radius 31, the circle's own radius, so no edge is
            // visible.
            new Canvas(b).FillCircle(32, 32, 31, Paint.Radial(32, 32, 31, new Color(1, 1, 1, 1), new Color(1, 1, 1, 0)));
            return Sprite.FromBitmap(b, 100, "glow");
        });

        /// <summary>A confetti scrap (tinted per particle).</summary>
        public static Texture Confetti() => Cached("confetti", () =>
        {
            var b = new Bitmap(24, 16);
            // Plain white, so a particle's tint comes out as its exact colour.
            new Canvas(b).FillRoundedRect(1, 1, 22, 14, 4, Color.white);
            return new Texture(b, "confetti");
        });
    }
}
