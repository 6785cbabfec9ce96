/*
 * Draws the match's sprites in code and hands out one shared copy of each. The public picture
 * methods go through Cached, which looks in _cache under a text key and calls the drawing callback
 * on a fresh bitmap only when the key is new. Piece builds on Shape for the outline and DrawMark
 * for the inner sign, and SpecialMark uses Arrow and Spark. Canvas coordinates run downward from
 * the top left, so a larger y is lower in the picture. As sprites are shared, a colour change for
 * one object belongs on its renderer.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Art.Board
{
    /// <summary>
    /// The board's pictures, drawn as code. Each colour also has its own silhouette (heart, leaf, diamond, star,
    /// hexagon, pearl) so that players who cannot tell the colours apart can still tell the pieces apart.
    /// Pictures are drawn once per process and shared.
    /// </summary>
    public static class PieceArt
    {
        /// <summary>
        /// Side in pixels of the piece and mark pictures; many coordinates below, such as the
        /// centre 64, are written out for this value and would not follow a change.
        /// </summary>
        public const int Size = 128;

        /// <summary>
        /// Indexed by the number of a PieceType, so the order must follow the enum, and a number
        /// outside 0 to 5 throws. BoosterArt.PieceColours repeats these values; change both
        /// together.
        /// </summary>
        public static readonly Color[] Body =
        {
            new Color(0.90f, 0.16f, 0.22f), // PIECE_1 red heart
            new Color(0.20f, 0.74f, 0.30f), // PIECE_2 green leaf
            new Color(0.16f, 0.48f, 0.95f), // PIECE_3 blue diamond
            new Color(1.00f, 0.80f, 0.12f), // PIECE_4 yellow star
            new Color(0.62f, 0.28f, 0.90f), // PIECE_5 purple hexagon
            new Color(0.92f, 0.93f, 0.97f), // PIECE_6 pearl
        };

        static readonly Dictionary<string, Sprite> _cache = new();

        /// <summary>
        /// Linear blend of all four channels, alpha included: t 0 gives a and t 1 gives b. There is
        /// no clamp, so t should stay between 0 and 1.
        /// </summary>
        static Color Mix(Color a, Color b, float t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        static Color Alpha(Color c, float a) => new Color(c.r, c.g, c.b, a);

        /// <summary>
        /// The key must name all that changes the drawing apart from ppu. Width and height are not
        /// added to it, so two callers with the same key and ppu share the first one's picture
        /// whatever size they ask for; Pill and Dot put their size in the key for this reason.
        /// </summary>
        public static Sprite Cached(string key, int w, int h, float ppu, Action<Canvas> draw)
        {
            key += "@" + ppu.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            // Held while drawing too, so two threads asking for one picture cannot both draw it.
            // The lock is re-entrant, so a callback may itself call Cached on the same thread.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var s)) return s;
                var bmp = new Bitmap(w, h);
                draw(new Canvas(bmp));
                s = Sprite.FromBitmap(bmp, ppu, key);
                _cache[key] = s;
                return s;
            }
        }

        /// <summary>The silhouette of a colour, centred in a 128 box.</summary>
        public static VectorPath Shape(PieceType type, float inset = 0)
        {
            // A negative inset grows the shape: -3 gives a radius of 53, 1 gives 49.
            float c = Size / 2f, r = 50 - inset;
            var p = new VectorPath();
            switch (type)
            {
                case PieceType.PIECE_1:
                {
                    // Heart: two lobes and a point.
                    float s = r / 50f;
                    // The curve offsets are written for a radius of 50, and s scales them about
                    // the centre; the first and last point are the tip at the bottom.
                    p.MoveTo(c, c + 44 * s)
                        .CubicTo(c - 10 * s, c + 34 * s, c - 50 * s, c + 12 * s, c - 48 * s, c - 14 * s)
                        .CubicTo(c - 46 * s, c - 38 * s, c - 16 * s, c - 48 * s, c, c - 26 * s)
                        .CubicTo(c + 16 * s, c - 48 * s, c + 46 * s, c - 38 * s, c + 48 * s, c - 14 * s)
                        .CubicTo(c + 50 * s, c + 12 * s, c + 10 * s, c + 34 * s, c, c + 44 * s)
                        .Close();
                    break;
                }
                case PieceType.PIECE_2:
                {
                    // Leaf: a pointed oval leaning to the right.
                    float s = r / 50f;
                    p.MoveTo(c - 40 * s, c + 40 * s)
                        .CubicTo(c - 52 * s, c - 10 * s, c - 10 * s, c - 50 * s, c + 44 * s, c - 44 * s)
                        .CubicTo(c + 50 * s, c + 10 * s, c + 10 * s, c + 52 * s, c - 40 * s, c + 40 * s)
                        .Close();
                    break;
                }
                case PieceType.PIECE_3:
                    p.AddPolygon(new[] { new Vector2(c, c - r), new Vector2(c + r * 0.86f, c), new Vector2(c, c + r), new Vector2(c - r * 0.86f, c) });
                    break;
                case PieceType.PIECE_4:
                {
                    var pts = new List<Vector2>();
                    for (int i = 0; i < 10; i++)
                    {
                        // Starts straight up and steps 36 degrees, so even points are tips and odd
                        // points are the notches between them.
                        float a = -MathF.PI / 2 + i * MathF.PI / 5;
                        float rr = i % 2 == 0 ? r * 1.04f : r * 0.47f;
                        // The 3 pixels downward centre the star better, as its lower tips reach
                        // less far than its top one: with r 50 it spans about 15 to 109.
                        pts.Add(new Vector2(c + rr * MathF.Cos(a), c + 3 + rr * MathF.Sin(a)));
                    }
                    p.AddPolygon(pts);
                    break;
                }
                case PieceType.PIECE_5:
                {
                    var pts = new List<Vector2>();
                    for (int i = 0; i < 6; i++)
                    {
                        // Starting at angle 0 puts corners at the far left and right and leaves
                        // the top and bottom edges flat.
                        float a = i * MathF.PI / 3;
                        pts.Add(new Vector2(c + r * 0.98f * MathF.Cos(a), c + r * 0.98f * MathF.Sin(a)));
                    }
                    p.AddPolygon(pts);
                    break;
                }
                default:
                    // Takes PIECE_6 and any value without a case of its own.
                    p.AddCircle(c, c, r * 0.9f);
                    break;
            }
            return p;
        }

        /// <summary>A piece picture: shadow, outline, shaded body, inner mark and gloss. The opponent's-turn look
        /// is the same piece a little dimmer and cooler, so the board shows whose turn it is.</summary>
        public static Sprite Piece(PieceType type, bool opponentLook, float ppu)
        {
            // Drawn from back to front. The key holds the type and the look, the two things
            // besides ppu that the callback depends on.
            return Cached("piece" + (int)type + (opponentLook ? "o" : "p"), Size, Size, ppu, cv =>
            {
                var body = Body[(int)type];
                // Tints before dark and light are derived, so outline, body and mark all shift
                // together; the red heart's 0.90 becomes about 0.75.
                if (opponentLook) body = Mix(body, new Color(0.35f, 0.42f, 0.62f), 0.28f);
                var dark = Mix(body, Color.black, 0.55f);
                var light = Mix(body, Color.white, 0.45f);
                // Soft drop shadow.
                cv.Save();
                cv.Translate(0, 5);
                cv.Fill(Shape(type, -2), new Color(0, 0, 0, 0.35f));
                cv.Restore();
                // Blurs what is on the canvas so far, so it must stay between the shadow and the
                // body.
                cv.Blur(3);
                // Radius 53 against the body's 49 leaves a dark rim of about 4 pixels at the tips.
                cv.Fill(Shape(type, -3), dark);
                cv.Fill(Shape(type, 1), Paint.Radial(52, 44, 70, new GradientStop(0, light), new GradientStop(0.55f, body), new GradientStop(1, Mix(body, Color.black, 0.3f))));
                DrawMark(cv, type, dark, light);
                // Gloss.
                cv.FillEllipse(48, 40, 16, 9, Paint.Linear(0, 31, 0, 49, new Color(1, 1, 1, 0.85f), new Color(1, 1, 1, 0.05f)));
            });
        }

        /// <summary>An inner mark per colour, so the shapes read even when small or dim.</summary>
        static void DrawMark(Canvas cv, PieceType type, Color dark, Color light)
        {
            var ink = Alpha(dark, 0.55f);
            // The heart and the star have no case and so carry no mark.
            switch (type)
            {
                case PieceType.PIECE_2:
                    cv.StrokeLine(42, 86, 86, 42, ink, 4);
                    break;
                case PieceType.PIECE_3:
                    cv.Stroke(new VectorPath().AddPolygon(new[] { new Vector2(64, 34), new Vector2(90, 64), new Vector2(64, 94), new Vector2(38, 64) }), Alpha(light, 0.6f), 3);
                    break;
                case PieceType.PIECE_5:
                    cv.FillCircle(64, 64, 13, Alpha(light, 0.5f));
                    break;
                case PieceType.PIECE_6:
                    cv.StrokeCircle(64, 64, 24, Alpha(new Color(0.55f, 0.6f, 0.75f), 0.7f), 4);
                    break;
            }
        }

        /// <summary>The overlay that marks a special piece's kind; combined kinds glow stronger.</summary>
        public static Sprite SpecialMark(DynamiteType kind, bool combined, float ppu)
        {
            return Cached("mark" + (int)kind + (combined ? "c" : ""), Size, Size, ppu, cv =>
            {
                var white = new Color(1, 1, 1, 0.95f);
                var glow = combined ? new Color(1f, 0.9f, 0.35f, 0.9f) : new Color(1, 1, 1, 0.6f);
                switch (kind)
                {
                    case DynamiteType.FOUR_PIECE_HORIZONTAL:
                    case DynamiteType.FOUR_PIECE_VERTICAL:
                    {
                        cv.Save();
                        // The vertical kind is the horizontal drawing turned a quarter about the
                        // centre; Save and Restore keep the turn from reaching later drawing.
                        if (kind == DynamiteType.FOUR_PIECE_VERTICAL) cv.RotateAround(90, 64, 64);
                        for (int i = -1; i <= 1; i += 2)
                        {
                            float y = 64 + i * 11;
                            // Three strokes lie on one another, widest first, so the narrower ones
                            // leave the dark and the glow showing as rims: 12, 8 and 4 wide, or
                            // 15, 10 and 4 when combined.
                            cv.StrokeLine(22, y, 106, y, new Color(0.1f, 0.05f, 0.15f, 0.75f), combined ? 15 : 12);
                            cv.StrokeLine(22, y, 106, y, glow, combined ? 10 : 8);
                            cv.StrokeLine(22, y, 106, y, white, 4);
                        }
                        Arrow(cv, 14, 64, -1, white);
                        Arrow(cv, 114, 64, 1, white);
                        cv.Restore();
                        break;
                    }
                    case DynamiteType.FIVE_PIECE_LIKE_L:
                    {
                        // A bomb: dark core, ring and a lit fuse.
                        cv.FillCircle(62, 72, 32, new Color(0.12f, 0.12f, 0.16f, 0.95f));
                        cv.StrokeCircle(62, 72, 32, glow, combined ? 8 : 6);
                        cv.StrokeArc(62, 72, 22, 200, 250, new Color(1, 1, 1, 0.65f), 5);
                        cv.FillRoundedRect(76, 38, 16, 14, 3, new Color(0.3f, 0.3f, 0.36f, 1));
                        cv.Stroke(new VectorPath().MoveTo(84, 40).QuadTo(92, 24, 104, 22), white, 5);
                        Spark(cv, 106, 20, combined ? 16 : 13, new Color(1f, 0.75f, 0.2f));
                        break;
                    }
                    default:
                    {
                        // Five in a line: a rainbow orb.
                        for (int i = 0; i < 6; i++)
                            cv.FillPie(64, 64, 40, i * 60 - 90, i * 60 - 30, Alpha(Body[i], 0.95f));
                        cv.FillCircle(64, 64, 20, new Color(1, 1, 1, 0.95f));
                        cv.StrokeCircle(64, 64, 40, new Color(1, 1, 1, 0.9f), 4);
                        Spark(cv, 64, 64, 14, new Color(1f, 0.95f, 0.6f));
                        break;
                    }
                }
            });
        }

        static void Arrow(Canvas cv, float x, float y, int dir, Color c)
        {
            // dir is 1 for an arrow to the right and -1 for one to the left; the base lies 14
            // behind the tip. The outline goes first and the fill covers its inner half.
            cv.Stroke(new VectorPath().AddPolygon(new[] { new Vector2(x, y), new Vector2(x - dir * 14, y - 13), new Vector2(x - dir * 14, y + 13) }), new Color(0.1f, 0.05f, 0.15f, 0.75f), 5);
            cv.FillPolygon(new[] { new Vector2(x, y), new Vector2(x - dir * 14, y - 13), new Vector2(x - dir * 14, y + 13) }, c);
        }

        static void Spark(Canvas cv, float x, float y, float r, Color c)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Long and short points alternate every 45 degrees, which makes a star with four
                // arms along the axes.
                float rr = i % 2 == 0 ? r : r * 0.35f;
                pts.Add(new Vector2(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a)));
            }
            cv.FillPolygon(pts, c);
            cv.FillCircle(x, y, r * 0.3f, Color.white);
        }

        /// <summary>One background tile: a rounded square, lit from the top.</summary>
        public static Sprite Tile(float ppu)
        {
            return Cached("tile", 150, 150, ppu, cv =>
            {
                cv.FillRoundedRect(3, 3, 144, 144, 22, Paint.Linear(0, 0, 0, 150, new Color(1, 1, 1, 1), new Color(0.86f, 0.86f, 0.86f, 1)));
                cv.StrokeRoundedRect(5, 5, 140, 140, 20, new Color(1, 1, 1, 0.35f), 3);
            });
        }

        /// <summary>The board's frame: a deep rounded panel behind the tiles.</summary>
        public static Sprite Frame(float ppu)
        {
            return Cached("frame", 540, 540, ppu, cv =>
            {
                cv.FillRoundedRect(4, 10, 532, 526, 40, new Color(0, 0, 0, 0.35f));
                // Softens only the shadow, which lies 6 pixels lower than the panel and so shows
                // below it.
                cv.Blur(5);
                cv.FillRoundedRect(4, 4, 532, 526, 38, Paint.Linear(0, 0, 0, 530, new Color(0.36f, 0.22f, 0.45f), new Color(0.20f, 0.11f, 0.28f)));
                cv.StrokeRoundedRect(8, 8, 524, 518, 34, new Color(1, 0.85f, 0.55f, 0.55f), 5);
            });
        }

        /// <summary>A soft round glow (trails, bursts, the laser's ends).</summary>
        public static Sprite Glow(float ppu) => Cached("glow", 64, 64, ppu, cv =>
            cv.FillCircle(32, 32, 31, Paint.Radial(32, 32, 31, new GradientStop(0, new Color(1, 1, 1, 1)), new GradientStop(0.4f, new Color(1, 1, 1, 0.6f)), new GradientStop(1, new Color(1, 1, 1, 0)))));

        /// <summary>A small shard of a broken piece.</summary>
        public static Sprite Shard(float ppu) => Cached("shard", 24, 24, ppu, cv =>
            cv.FillPolygon(new[] { new Vector2(12, 1), new Vector2(23, 12), new Vector2(12, 23), new Vector2(1, 12) }, Color.white));

        /// <summary>A white beam, stretched along its length for lasers.</summary>
        public static Sprite Beam(float ppu) => Cached("beam", 64, 16, ppu, cv =>
            cv.FillRect(0, 0, 64, 16, Paint.Linear(0, 0, 0, 16, new GradientStop(0, new Color(1, 1, 1, 0)), new GradientStop(0.5f, new Color(1, 1, 1, 1)), new GradientStop(1, new Color(1, 1, 1, 0)))));

        /// <summary>Plain rounded bar, for the timer and the markers.</summary>
        public static Sprite Pill(int w, int h, float ppu) => Cached("pill" + w + "x" + h, w, h, ppu, cv =>
            cv.FillRoundedRect(1, 1, w - 2, h - 2, (h - 2) / 2f, Color.white));

        /// <summary>
        /// d is the diameter in pixels; the radius is one less than half of it, so 16 gives 7 and
        /// the edge stays inside the bitmap.
        /// </summary>
        public static Sprite Dot(int d, float ppu) => Cached("dot" + d, d, d, ppu, cv => cv.FillCircle(d / 2f, d / 2f, d / 2f - 1, Color.white));
    }
}
