/*
 * Holds the menu's palette and draws its shared pictures into bitmaps at run time. Each picture
 * method passes a key and a drawing function to Cached, which draws on the first request and
 * returns the stored object afterwards; nothing here removes an entry. The cache serves the whole
 * partial class, icons included, so a key must be unique across it. Panels and buttons are drawn
 * in white and grey for the widget to tint, while pictures such as the coin and the logo carry
 * their own colours. Within a drawing, later calls paint over earlier ones and y grows downwards.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The pictures of the menu, the dialogs and the start-up screen, drawn in code: panels, buttons, the gold
    /// and trophy icons, the connection indicator and the logo. Each is drawn once and shared.
    /// </summary>
    public static partial class MenuArt
    {
        public static readonly Color Night = Color.FromHex("#1a1433");
        /// <summary>
        /// A near-white used for text, slightly stronger in blue than in red and green.
        /// </summary>
        public static readonly Color Ink = new(0.97f, 0.96f, 1f, 1);
        public static readonly Color Gold = Color.FromHex("#ffd24a");
        /// <summary>
        /// This colour and the next two are given to buttons as tints; the button picture is white
        /// to grey, so the tint sets the hue and the picture adds the shading.
        /// </summary>
        public static readonly Color Play = Color.FromHex("#35d07f");
        public static readonly Color Danger = Color.FromHex("#ff5a6a");
        public static readonly Color Sky = Color.FromHex("#4aa8ff");
        public static readonly Color Violet = Color.FromHex("#8f6bff");

        /// <summary>
        /// Values are stored as object because sprites and textures share the dictionary. Asking
        /// for one key with two different types would make the cast in Cached throw.
        /// </summary>
        static readonly Dictionary<string, object> _cache = new();

        static T Cached<T>(string key, Func<T> make) where T : class
        {
            // The lock is held while the picture is drawn, so two threads cannot draw the same one
            // twice. It can be re-entered on the same thread, so a drawing function may ask for
            // another picture. If drawing throws, nothing is stored and the next call tries again.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var v)) return (T)v;
                var made = make();
                _cache[key] = made;
                return made;
            }
        }

        /// <summary>
        /// Darkens by multiplying and keeps alpha: 0.8 with k 0.5 gives 0.4. The clamp matters when
        /// k is above 1.
        /// </summary>
        static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
        /// <summary>
        /// Moves each channel towards white by the share k and keeps alpha: 0.2 with k 0.6 gives
        /// 0.2 + 0.8 * 0.6 = 0.68. There is no clamp, so k has to stay between 0 and 1.
        /// </summary>
        static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

        /// <summary>The screen's background: a deep gradient with soft glows and a faint tile lattice.</summary>
        public static Texture Background() => Cached("background", () =>
        {
            var b = new Bitmap(360, 640);
            var c = new Canvas(b);
            c.FillRect(0, 0, 360, 640, Paint.Linear(0, 0, 0, 640,
                new GradientStop(0, Color.FromHex("#2a2363")), new GradientStop(0.5f, Color.FromHex("#251a4f")), new GradientStop(1, Color.FromHex("#120d26"))));
            // Each glow fades to the same colour at zero alpha, exactly at the circle's radius, so
            // the hue holds to the end and no rim shows.
            c.FillCircle(60, 150, 230, Paint.Radial(60, 150, 230, new Color(0.3f, 0.7f, 1f, 0.16f), new Color(0.3f, 0.7f, 1f, 0)));
            c.FillCircle(320, 470, 250, Paint.Radial(320, 470, 250, new Color(1f, 0.35f, 0.7f, 0.14f), new Color(1f, 0.35f, 0.7f, 0)));
            var line = new Color(1, 1, 1, 0.03f);
            // Every line moves 640 sideways over the height of 640, so the first starts at -640 to
            // reach the bottom left corner. The two calls lean opposite ways and cross into
            // diamonds.
            for (int i = -640; i < 1000; i += 36)
            {
                c.StrokeLine(i, 0, i + 640, 640, line, 1);
                c.StrokeLine(i, 640, i + 640, 0, line, 1);
            }
            return new Texture(b, "menu-background");
        });

        /// <summary>A white rounded panel (tinted by the widget), nine-sliced.</summary>
        public static Sprite Panel() => Cached("panel", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillRoundedRect(2, 4, 92, 90, 26, new Color(0, 0, 0, 0.35f));
            // Must run between the shadow and the face: only what is already drawn gets softened.
            // The shadow's bottom is at 94 and the face's at 90, so 4 pixels of it show below.
            c.Blur(2);
            c.FillRoundedRect(2, 2, 92, 88, 26, Paint.Linear(0, 0, 0, 90, Color.white, new Color(0.86f, 0.86f, 0.92f, 1)));
            c.StrokeRoundedRect(3, 3, 90, 86, 25, new Color(1, 1, 1, 0.9f), 2);
            var s = Sprite.FromBitmap(b, 100, "menu-panel");
            // The corner curve ends at 2 + 26 = 28, inside the 32-pixel border, so corners are not
            // stretched at any panel size.
            s.border = new Vector4(32, 32, 32, 32);
            return s;
        });

        /// <summary>A glossy pill button (tinted by the widget), nine-sliced.</summary>
        public static Sprite Button() => Cached("button", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            // Left unblurred, so the 6 pixels between the face's bottom at 86 and this shape's at
            // 92 read as a solid lower lip.
            c.FillRoundedRect(2, 8, 92, 84, 30, new Color(0, 0, 0, 0.45f));
            c.FillRoundedRect(2, 2, 92, 84, 30, Paint.Linear(0, 0, 0, 86, new Color(1, 1, 1, 1), new Color(0.78f, 0.78f, 0.78f, 1)));
            c.FillRoundedRect(10, 8, 76, 30, 15, new Color(1, 1, 1, 0.45f));
            var s = Sprite.FromBitmap(b, 100, "menu-button");
            // Larger than the 2 + 30 = 32 where the curve ends. It leaves a middle of 96 - 72 = 24
            // pixels to stretch.
            s.border = new Vector4(36, 36, 36, 36);
            return s;
        });

        /// <summary>A plain white square for fills and overlays.</summary>
        public static Sprite White() => Cached("white", () =>
        {
            var b = new Bitmap(8, 8);
            new Canvas(b).FillRect(0, 0, 8, 8, Color.white);
            var s = Sprite.FromBitmap(b, 100, "white");
            // The picture is one flat colour, so slicing does not alter its look; the border lets
            // it be used by widgets drawn as sliced.
            s.border = new Vector4(2, 2, 2, 2);
            return s;
        });

        public static Sprite BarBack() => Cached("bar-back", () =>
        {
            var b = new Bitmap(64, 40);
            var c = new Canvas(b);
            // The radius of 19 is half the height of 38, which makes both ends full half circles.
            c.FillRoundedRect(1, 1, 62, 38, 19, new Color(0.05f, 0.03f, 0.12f, 0.85f));
            c.StrokeRoundedRect(1.5f, 1.5f, 61, 37, 18.5f, new Color(1, 1, 1, 0.35f), 2);
            var s = Sprite.FromBitmap(b, 100, "bar-back");
            // The 20-pixel sides take in the round ends, leaving 64 - 40 = 24 columns to stretch
            // as the bar gets longer.
            s.border = new Vector4(20, 19, 20, 19);
            return s;
        });

        public static Sprite BarFill() => Cached("bar-fill", () =>
        {
            var b = new Bitmap(64, 28);
            var c = new Canvas(b);
            c.FillRoundedRect(0, 0, 64, 28, 14, Paint.Linear(0, 0, 0, 28, Color.FromHex("#ffe680"), Color.FromHex("#ff9d2e")));
            c.FillRoundedRect(6, 3, 52, 8, 4, new Color(1, 1, 1, 0.5f));
            var s = Sprite.FromBitmap(b, 100, "bar-fill");
            // Top and bottom borders add up to the full height of 28, so there are no middle rows;
            // the 36 columns between the round ends take the stretching.
            s.border = new Vector4(14, 14, 14, 14);
            return s;
        });

        public static Sprite Coin() => Cached("coin", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillCircle(48, 52, 40, new Color(0, 0, 0, 0.3f));
            // The bright centre of the gradient is up and left of the coin's middle, as if lit
            // from there; the shadow drawn before it shows 4 pixels below.
            c.FillCircle(48, 48, 40, Paint.Radial(38, 36, 48, Color.FromHex("#fff3a6"), Color.FromHex("#e89b12")));
            c.StrokeCircle(48, 48, 38, Color.FromHex("#a86406"), 4);
            c.StrokeCircle(48, 48, 28, new Color(0.66f, 0.4f, 0.02f, 0.6f), 3);
            // Starting at -90 degrees puts the first of the five points straight up.
            c.Fill(new VectorPath().AddStar(48, 48, 5, 16, 7, -90), Color.FromHex("#fff7c8"));
            return Sprite.FromBitmap(b, 100, "coin");
        });

        public static Sprite Trophy() => Cached("trophy", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            var cup = new VectorPath().MoveTo(22, 14).LineTo(74, 14).LineTo(70, 46).CubicTo(66, 60, 56, 64, 48, 64).CubicTo(40, 64, 30, 60, 26, 46).Close();
            // The handles are whole ellipses centred on the cup's upper corners. They must be
            // drawn before the cup, which then hides their inner halves.
            c.StrokeEllipse(22, 30, 12, 14, Color.FromHex("#e8a21a"), 6);
            c.StrokeEllipse(74, 30, 12, 14, Color.FromHex("#e8a21a"), 6);
            c.Fill(cup, Paint.Linear(22, 0, 74, 0, Color.FromHex("#fff0a0"), Color.FromHex("#f0a010")));
            // The stem starts at 62, above the cup's lowest point at 64, so the overlap leaves no
            // gap.
            c.FillRect(42, 62, 12, 12, Color.FromHex("#d88a10"));
            c.FillRoundedRect(28, 74, 40, 12, 4, Color.FromHex("#b86d08"));
            c.FillRoundedRect(32, 20, 8, 30, 4, new Color(1, 1, 1, 0.55f));
            return Sprite.FromBitmap(b, 100, "trophy");
        });

        /// <summary>The no-connection indicator: a crossed signal fan.</summary>
        public static Sprite Wifi() => Cached("wifi", () =>
        {
            var b = new Bitmap(96, 96);
            var c = new Canvas(b);
            c.FillCircle(48, 48, 46, new Color(0.1f, 0.05f, 0.15f, 0.85f));
            var arc = Color.FromHex("#ffd24a");
            // With y downwards 270 degrees is straight up, so 220 to 320 is a fan of 100 degrees
            // centred on the top. Both arcs share their centre with the dot.
            c.StrokeArc(48, 66, 36, 220, 320, arc, 7);
            c.StrokeArc(48, 66, 24, 220, 320, arc, 7);
            c.FillCircle(48, 66, 6, arc);
            // Drawn last so the stroke crosses out the whole fan.
            c.StrokeLine(24, 24, 72, 72, Color.FromHex("#ff5a6a"), 8);
            return Sprite.FromBitmap(b, 100, "wifi");
        });

        /// <summary>The game's logo: a ring of six coloured pieces around a glowing star.</summary>
        public static Sprite Logo() => Cached("logo", () =>
        {
            var b = new Bitmap(320, 320);
            var c = new Canvas(b);
            c.FillCircle(160, 160, 150, Paint.Radial(160, 160, 150, new Color(1f, 0.85f, 0.4f, 0.45f), new Color(1f, 0.6f, 0.3f, 0)));
            // The loop below takes one colour per piece by index, so the array needs at least as
            // many entries as the loop has passes.
            Color[] colors = { Color.FromHex("#ff4d5e"), Color.FromHex("#3ddc84"), Color.FromHex("#4aa8ff"), Color.FromHex("#ffd23f"), Color.FromHex("#b56cff"), Color.FromHex("#ff8a3d") };
            for (int i = 0; i < 6; i++)
            {
                // Pieces stand 60 degrees apart, starting from the top: i = 0 lands at (160, 64)
                // and i = 3 at (160, 256).
                float a = (i * 60 - 90) * MathF.PI / 180;
                float x = 160 + MathF.Cos(a) * 96, y = 160 + MathF.Sin(a) * 96;
                var col = colors[i];
                c.FillCircle(x, y + 4, 34, new Color(0, 0, 0, 0.3f));
                // One base colour supplies the whole ball: lightened at the off-centre highlight,
                // darkened towards the edge, and darker still for the outline.
                c.FillCircle(x, y, 34, Paint.Radial(x - 10, y - 12, 44, Tint(col, 0.6f), Shade(col, 0.7f)));
                c.StrokeCircle(x, y, 33, Shade(col, 0.5f), 3);
                c.FillEllipse(x - 10, y - 14, 13, 8, new Color(1, 1, 1, 0.55f));
            }
            c.Fill(new VectorPath().AddStar(160, 160, 5, 58, 24, -90), Paint.Radial(160, 150, 60, Color.FromHex("#fffbe0"), Color.FromHex("#ffb020")));
            c.Stroke(new VectorPath().AddStar(160, 160, 5, 58, 24, -90), Color.FromHex("#b86d08"), 4);
            return Sprite.FromBitmap(b, 100, "logo");
        });

        /// <summary>A soft round spark for particles.</summary>
        public static Texture Spark() => Cached("spark", () =>
        {
            var b = new Bitmap(32, 32);
            // Alpha falls to zero at the circle's own radius, so the spark has no hard edge.
            new Canvas(b).FillCircle(16, 16, 15, Paint.Radial(16, 16, 15, new Color(1, 1, 1, 1), new Color(1, 1, 1, 0)));
            return new Texture(b, "spark");
        });

        /// <summary>A round frame for a player's picture.</summary>
        public static Sprite Frame() => Cached("frame", () =>
        {
            var b = new Bitmap(160, 160);
            var c = new Canvas(b);
            // Centred 4 pixels lower than the disc of equal radius, so only a thin crescent of
            // shadow shows underneath.
            c.FillCircle(80, 84, 74, new Color(0, 0, 0, 0.35f));
            c.FillCircle(80, 80, 74, Paint.Linear(0, 0, 0, 160, Color.FromHex("#6b5cff"), Color.FromHex("#3a2a9a")));
            c.StrokeCircle(80, 80, 72, Color.FromHex("#ffd24a"), 5);
            return Sprite.FromBitmap(b, 100, "frame");
        });

        /// <summary>A question mark in the frame: the opponent not yet found.</summary>
        public static Sprite Unknown() => Cached("unknown", () =>
        {
            var b = new Bitmap(120, 120);
            var c = new Canvas(b);
            var ink = new Color(1, 1, 1, 0.85f);
            // Sweeps 220 degrees from the left, over the top, and ends 40 degrees past the right
            // side at about (75, 57). The stem then starts at (60, 64), the lowest point of the
            // same circle, which completes the hook.
            c.StrokeArc(60, 44, 20, 180, 400, ink, 12);
            c.StrokeLine(60, 64, 60, 76, ink, 12);
            c.FillCircle(60, 98, 8, ink);
            return Sprite.FromBitmap(b, 100, "unknown");
        });
    }
}
