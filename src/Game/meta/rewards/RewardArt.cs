/*
 * Paints sprites with canvas calls the first time they are asked for and keeps them by key, so
 * later calls hand back the same instance. The drawing methods go through Cached, which runs their
 * code only on a miss; BoosterIcon bypasses that store and asks the effect art instead. Canvas y
 * runs down, so angles grow clockwise on screen. Paint order matters: later shapes cover earlier
 * ones, and a blur comes right after the layers it should soften.
 */
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>The pictures of rewards drawn as code: booster icons by catalogue booster, the light behind a prize.</summary>
    public static class RewardArt
    {
        /// <summary>
        /// Values are held as object, so a key must stay tied to one type: asking for it as another
        /// makes the cast in Cached throw.
        /// </summary>
        static readonly Dictionary<string, object> _cache = new();

        static T Cached<T>(string key, Func<T> make) where T : class
        {
            // Held while make runs, so two threads asking for one key draw it once. If make
            // throws, nothing is stored and the next call draws again.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var v)) return (T)v;
                var made = make();
                _cache[key] = made;
                return made;
            }
        }

        /// <summary>The icon of a catalogue booster (named after the booster).</summary>
        public static Sprite BoosterIcon(Booster booster) => Art.Effects.EffectArt.Icon(booster.boosterType);

        /// <summary>Sunbeams fanning out from the centre, soft at the ends; turned slowly behind a prize.</summary>
        public static Sprite Rays() => Cached("reward-rays", () =>
        {
            const int S = 512;
            var b = new Bitmap(S, S);
            var c = new Canvas(b);
            const int beams = 14;
            var beam = Paint.Radial(S / 2, S / 2, S / 2, new Color(1, 0.95f, 0.7f, 0.75f), new Color(1, 0.9f, 0.5f, 0));
            for (int i = 0; i < beams; i++)
            {
                // A beam fills 45% of its step and the rest stays clear: 14 beams give steps of
                // 25.7°, so beam 1 spans about 25.7° to 37.3°.
                float a0 = i * 360f / beams, a1 = a0 + 360f / beams * 0.45f;
                c.FillPie(S / 2, S / 2, S / 2, a0, a1, beam);
            }
            c.Blur(3);
            return Sprite.FromBitmap(b, 100, "reward-rays");
        });

        /// <summary>A round glow, white at the heart (tinted by the widget).</summary>
        public static Sprite Glow() => Cached("reward-glow", () =>
        {
            const int S = 256;
            var b = new Bitmap(S, S);
            var c = new Canvas(b);
            c.FillCircle(S / 2, S / 2, S / 2, Paint.Radial(S / 2, S / 2, S / 2,
                new GradientStop(0, new Color(1, 1, 1, 1)), new GradientStop(0.35f, new Color(1, 1, 1, 0.55f)), new GradientStop(1, new Color(1, 1, 1, 0))));
            return Sprite.FromBitmap(b, 100, "reward-glow");
        });

        /// <summary>A reward card's face: a jewel-like rounded card with a bright rim (tinted by the widget).</summary>
        public static Sprite Card() => Cached("reward-card", () =>
        {
            var b = new Bitmap(120, 150);
            var c = new Canvas(b);
            // The shadow lies 4 pixels lower than the face and is blurred before the face is
            // painted, which keeps the face's edges sharp.
            c.FillRoundedRect(4, 8, 112, 138, 22, new Color(0, 0, 0, 0.35f));
            c.Blur(3);
            c.FillRoundedRect(4, 4, 112, 138, 22, Paint.Linear(0, 4, 0, 142,
                new GradientStop(0, new Color(1, 1, 1, 1)), new GradientStop(1, new Color(0.62f, 0.62f, 0.7f, 1))));
            c.StrokeRoundedRect(8, 8, 104, 130, 18, new Color(1, 1, 1, 0.8f), 3);
            c.FillRoundedRect(14, 12, 92, 40, 14, new Color(1, 1, 1, 0.22f));
            return Sprite.FromBitmap(b, 100, "reward-card");
        });

        /// <summary>The wheel's face: <paramref name="slices"/> sectors in alternating colours with gold rim and studs.
        /// Sector i is centred at i turns of a slice counter-clockwise from the right, where the ring puts slice i.</summary>
        public static Sprite WheelDisc(int slices) => Cached("wheel-disc-" + slices, () =>
        {
            const int S = 600, C = S / 2, R = 280;
            var b = new Bitmap(S, S);
            var c = new Canvas(b);
            c.FillCircle(C, C + 8, R + 16, new Color(0, 0, 0, 0.4f));
            c.Blur(4);
            c.FillCircle(C, C, R + 14, Paint.Radial(C, C - 40, R + 20, Color.FromHex("#ffe58a"), Color.FromHex("#c77d12")));
            var colours = new[] { Color.FromHex("#ff5a6a"), Color.FromHex("#7b61ff"), Color.FromHex("#35d07f"), Color.FromHex("#4aa8ff") };
            // With zero slices the step is 360 and both loops are skipped, leaving the gold disc
            // and its hub.
            float step = 360f / Math.Max(1, slices);
            for (int i = 0; i < slices; i++)
            {
                // The bitmap's y runs down, so counter-clockwise on screen is a negative angle here.
                float mid = -i * step;
                var col = colours[i % colours.Length];
                // With 8 slices the step is 45°, so sector 0 spans -22.5° to 22.5° and sector 1
                // spans -67.5° to -22.5°, up and to the right.
                c.FillPie(C, C, R, mid - step / 2, mid + step / 2, Paint.Radial(C, C, R, Tint(col, 0.35f), col));
                // One divider per sector, on its lower-angle edge, is enough because the neighbour
                // supplies the other. Cos and Sin take radians, FillPie degrees.
                float a = (mid - step / 2) * MathF.PI / 180;
                c.StrokeLine(C, C, C + MathF.Cos(a) * R, C + MathF.Sin(a) * R, new Color(1, 0.95f, 0.8f, 0.9f), 4);
            }
            for (int i = 0; i < slices * 2; i++)
            {
                // Two studs per slice, half a step apart from -step/2, fall in turn on a divider
                // and on a sector's middle: -22.5°, 0°, 22.5° with 8 slices. R + 7 is the middle
                // of the 14-pixel rim.
                float a = (i * step / 2 - step / 2) * MathF.PI / 180;
                c.FillCircle(C + MathF.Cos(a) * (R + 7), C + MathF.Sin(a) * (R + 7), 6, Color.FromHex("#fff7d6"));
            }
            // Painted after the sectors so that the hub hides the point where the dividers meet.
            c.FillCircle(C, C, 58, Paint.Radial(C - 10, C - 14, 60, Color.FromHex("#fff3a6"), Color.FromHex("#e89b12")));
            c.StrokeCircle(C, C, 56, Color.FromHex("#a86406"), 5);
            return Sprite.FromBitmap(b, 100, "wheel-disc-" + slices);
        });

        /// <summary>The pointer at the top of the wheel, tip down.</summary>
        public static Sprite Pointer() => Cached("wheel-pointer", () =>
        {
            var b = new Bitmap(100, 120);
            var c = new Canvas(b);
            // The control point at y -6 lies outside the bitmap, but the curve only rises to y 12
            // at its middle, so the top is not cut off.
            var path = new VectorPath().MoveTo(50, 112).LineTo(12, 30).QuadTo(50, -6, 88, 30).Close();
            c.Fill(path, new Color(0, 0, 0, 0.35f));
            c.Blur(2);
            c.Fill(new VectorPath().MoveTo(50, 106).LineTo(14, 28).QuadTo(50, -6, 86, 28).Close(), Paint.Linear(0, 0, 0, 110, Color.FromHex("#fff1a8"), Color.FromHex("#e0382f")));
            c.FillCircle(50, 34, 12, Color.FromHex("#fff7d6"));
            return Sprite.FromBitmap(b, 100, "wheel-pointer");
        });

        /// <summary>A small golden padlock.</summary>
        public static Sprite Lock() => Cached("reward-lock", () =>
        {
            var b = new Bitmap(60, 70);
            var c = new Canvas(b);
            // From 180° to 360° the arc passes over the top. Its ends at y 30 are covered by the
            // body, which starts at y 28 and is painted next.
            c.StrokeArc(30, 30, 15, 180, 360, Color.FromHex("#d8dde8"), 7);
            c.FillRoundedRect(8, 28, 44, 36, 8, Paint.Linear(0, 28, 0, 64, Color.FromHex("#ffe07a"), Color.FromHex("#d08a12")));
            c.FillCircle(30, 44, 5, Color.FromHex("#5a3a08"));
            c.FillRect(28, 44, 4, 10, Color.FromHex("#5a3a08"));
            return Sprite.FromBitmap(b, 100, "reward-lock");
        });

        static readonly Color IconEdge = Color.FromHex("#3a2470");

        /// <summary>The shop page's footer icon: a little treasure chest.</summary>
        public static Sprite ShopIcon() => Cached("icon-shop", () =>
        {
            var b = new Bitmap(128, 128);
            var c = new Canvas(b);
            // The chest's silhouette goes down first in the edge colour; the body painted over it
            // is 6 pixels smaller on each side, which leaves the outline.
            c.FillRoundedRect(12, 50, 104, 66, 12, IconEdge);
            c.Fill(new VectorPath().MoveTo(12, 58).LineTo(116, 58).LineTo(108, 22).QuadTo(64, 2, 20, 22).Close(), IconEdge);
            c.FillRoundedRect(18, 56, 92, 54, 8, Paint.Linear(0, 56, 0, 110, Color.FromHex("#c77dff"), Color.FromHex("#7b3fc4")));
            c.Fill(new VectorPath().MoveTo(18, 52).LineTo(110, 52).LineTo(103, 26).QuadTo(64, 10, 25, 26).Close(),
                Paint.Linear(0, 12, 0, 52, Color.FromHex("#e0a8ff"), Color.FromHex("#9b55e0")));
            foreach (float x in new[] { 38f, 90f }) c.FillRect(x - 5, 20, 10, 90, Color.FromHex("#ffd24a"));
            // Covers y 50 to 59, hiding the gap between the lid's bottom at 52 and the body's top
            // at 56.
            c.FillRect(18, 50, 92, 9, Color.FromHex("#ffd24a"));
            c.FillRoundedRect(52, 58, 24, 28, 6, Color.FromHex("#ffe27a"));
            c.StrokeRoundedRect(52, 58, 24, 28, 6, IconEdge, 3);
            return Sprite.FromBitmap(b, 100, "icon-shop");
        });

        /// <summary>The emoji page's footer icon: a winking face.</summary>
        public static Sprite EmojiIcon() => Cached("icon-emoji", () =>
        {
            var b = new Bitmap(128, 128);
            var c = new Canvas(b);
            c.FillCircle(64, 64, 56, IconEdge);
            c.FillCircle(64, 64, 49, Paint.Radial(52, 46, 60, Color.FromHex("#fff3a6"), Color.FromHex("#ffb21e")));
            c.FillEllipse(46, 52, 7, 10, IconEdge);
            // Passing through 270°, this arc bulges upward as the closed eye; the next passes
            // through 90° and bulges downward as the smile.
            c.StrokeArc(84, 56, 9, 200, 340, IconEdge, 6);
            c.StrokeArc(64, 70, 26, 20, 160, IconEdge, 7);
            c.FillCircle(36, 76, 8, new Color(1, 0.45f, 0.5f, 0.5f));
            c.FillCircle(92, 76, 8, new Color(1, 0.45f, 0.5f, 0.5f));
            return Sprite.FromBitmap(b, 100, "icon-emoji");
        });

        /// <summary>
        /// Moves each colour channel the fraction k of its way to white and keeps alpha: 0.2 with k
        /// 0.35 becomes 0.48. A k from 0 to 1 keeps channels in range.
        /// </summary>
        static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    }
}
