/*
 * Draws the social pages' icons in code and hands them out as shared sprites. Each public method
 * gives Get a key, a pixel size and a drawing routine; Get runs the routine on the first request
 * and returns the stored sprite afterwards. Callers share one instance per key, so a change made
 * to a returned sprite shows wherever it is used.
 */
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>The small pictures of the social pages, drawn as code and cached for the process.</summary>
    public static class SocialArt
    {
        static readonly Dictionary<string, Sprite> _cache = new();

        /// <summary>
        /// Only the key identifies a picture: on a hit, size and draw are ignored, so two pictures
        /// must not share a key.
        /// </summary>
        static Sprite Get(string key, int size, Action<Canvas> draw)
        {
            // Held through the drawing too, so simultaneous first requests produce one sprite
            // rather than two.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var s)) return s;
                var b = new Bitmap(size, size);
                draw(new Canvas(b));
                // Stored only after drawing succeeds; if draw throws, nothing is cached and the
                // next call tries again.
                return _cache[key] = Sprite.FromBitmap(b, 100, key);
            }
        }

        /// <summary>A soft white dot (tinted by the widget): the presence marks.</summary>
        public static Sprite Dot() => Get("social-dot", 48, c =>
        {
            c.FillCircle(24, 24, 21, Paint.Radial(18, 16, 26, Color.white, new Color(0.82f, 0.82f, 0.86f, 1)));
            c.StrokeCircle(24, 24, 21, new Color(1, 1, 1, 0.9f), 3);
        });

        /// <summary>A player's head and shoulders in a round frame.</summary>
        public static Sprite Person() => Get("social-person", 128, c =>
        {
            c.FillCircle(64, 64, 62, Paint.Radial(50, 40, 80, Color.FromHex("#7e6bff"), Color.FromHex("#3a2a90")));
            c.FillCircle(64, 50, 22, Color.FromHex("#f3eaff"));
            // The shoulders peak at y 74, just under the head, whose lower edge is at 50 + 22 =
            // 72.
            c.Fill(new VectorPath().MoveTo(24, 112).CubicTo(28, 80, 44, 74, 64, 74).CubicTo(84, 74, 100, 80, 104, 112).Close(), Color.FromHex("#f3eaff"));
            c.StrokeCircle(64, 64, 60, Color.FromHex("#ffd24a"), 5);
        });

        /// <summary>Two overlapping sheets: the copy control.</summary>
        public static Sprite Copy() => Get("social-copy", 64, c =>
        {
            c.FillRoundedRect(20, 8, 34, 40, 6, new Color(1, 1, 1, 0.55f));
            // Drawn second so the opaque sheet covers the faint one where they overlap.
            c.FillRoundedRect(10, 18, 34, 40, 6, Color.white);
        });

        /// <summary>A padlock: arenas not reached yet.</summary>
        public static Sprite Lock() => Get("social-lock", 96, c =>
        {
            // Radius 18 is half the width of 36, which rounds the top into a full arch.
            c.StrokeRoundedRect(30, 12, 36, 48, 18, Color.FromHex("#e6e0ff"), 9);
            // Must follow the shackle: the body starts at y 40 and hides the shackle's lower end,
            // which reaches y 60.
            c.FillRoundedRect(18, 40, 60, 48, 10, Paint.Linear(0, 40, 0, 88, Color.FromHex("#ffe680"), Color.FromHex("#e89b12")));
            c.FillCircle(48, 60, 7, Color.FromHex("#6b3d00"));
            c.FillRect(45, 60, 6, 16, Color.FromHex("#6b3d00"));
        });

        /// <summary>A ribboned medal: the leaderboard.</summary>
        public static Sprite Medal() => Get("social-medal", 96, c =>
        {
            c.Fill(new VectorPath().MoveTo(26, 4).LineTo(44, 4).LineTo(56, 44).LineTo(38, 44).Close(), Color.FromHex("#ff5a6a"));
            // Mirrors the first ribbon about x = 48, so 26 becomes 70 and 56 becomes 40.
            c.Fill(new VectorPath().MoveTo(70, 4).LineTo(52, 4).LineTo(40, 44).LineTo(58, 44).Close(), Color.FromHex("#4aa8ff"));
            // The disc's top is at 62 - 28 = 34, covering the ribbon ends at y 44.
            c.FillCircle(48, 62, 28, Paint.Radial(40, 52, 34, Color.FromHex("#fff3a6"), Color.FromHex("#e89b12")));
            c.StrokeCircle(48, 62, 26, Color.FromHex("#a86406"), 4);
            c.Fill(new VectorPath().AddStar(48, 62, 5, 14, 6, -90), Color.FromHex("#fff7c8"));
        });

        /// <summary>A green badge with a tick: matches won.</summary>
        public static Sprite Win() => Get("social-win", 96, c =>
        {
            // The shadow has the badge's radius but sits 4 pixels lower, so only a crescent shows
            // beneath it.
            c.FillCircle(48, 50, 40, new Color(0, 0, 0, 0.3f));
            c.FillCircle(48, 46, 40, Paint.Radial(38, 34, 50, Color.FromHex("#8ff0b8"), Color.FromHex("#1f9e6e")));
            c.Stroke(new VectorPath().MoveTo(28, 48).LineTo(42, 62).LineTo(68, 32), Color.white, 10, LineJoin.Round, LineCap.Round);
        });

        /// <summary>A red badge with a cross: matches lost.</summary>
        public static Sprite Lose() => Get("social-lose", 96, c =>
        {
            c.FillCircle(48, 50, 40, new Color(0, 0, 0, 0.3f));
            c.FillCircle(48, 46, 40, Paint.Radial(38, 34, 50, Color.FromHex("#ffa0a8"), Color.FromHex("#d6354a")));
            c.Stroke(new VectorPath().MoveTo(33, 31).LineTo(63, 61), Color.white, 10, LineJoin.Round, LineCap.Round);
            // Both strokes cross at (48, 46), the badge's centre.
            c.Stroke(new VectorPath().MoveTo(63, 31).LineTo(33, 61), Color.white, 10, LineJoin.Round, LineCap.Round);
        });
    }
}
