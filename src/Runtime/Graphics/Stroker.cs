/*
 * Turns each polyline into overlapping polygons and hands them to the rasterizer: a quad per
 * segment, a join per corner, and caps on open ends. Stroke walks the points, AddJoin shapes the
 * corners and CirclePoints supplies round joins and caps. All of them pass through AddOriented,
 * which gives the polygons one winding, so overlaps add up instead of cancelling.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum LineJoin { Miter, Round, Bevel }
    public enum LineCap { Butt, Round, Square }

    /// <summary>
    /// Turns polylines into the outline of their stroke as a set of same-orientation polygons (segment quads,
    /// joins, caps); filled under the non-zero rule they give the exact union without seams.
    /// </summary>
    internal static class Stroker
    {
        public static void Stroke(List<Polyline> lines, float width, LineJoin join, LineCap cap, float miterLimit, Rasterizer r)
        {
            float hw = width / 2;
            if (hw <= 0) return;
            foreach (var line in lines)
            {
                var p = line.points;
                // A repeated closing point would make a zero-length segment, whose normalised
                // direction is NaN. It is removed from the line's own point list.
                if (line.closed && p.Count > 2 && Vector2.DistanceSquared(p[0], p[^1]) < 1e-8f) p.RemoveAt(p.Count - 1);
                int n = p.Count;
                // A single point has no direction, so a round cap gives a dot, a square cap an
                // axis-aligned square, and a butt cap nothing.
                if (n == 1)
                {
                    if (cap == LineCap.Round) AddOriented(r, CirclePoints(p[0], hw));
                    else if (cap == LineCap.Square)
                        AddOriented(r, new[] { p[0] + new Vector2(-hw, -hw), p[0] + new Vector2(hw, -hw), p[0] + new Vector2(hw, hw), p[0] + new Vector2(-hw, hw) });
                    continue;
                }
                // A closed line of two points is stroked as an open one, with caps.
                bool closed = line.closed && n > 2;
                int segs = closed ? n : n - 1;
                for (int i = 0; i < segs; i++)
                {
                    var a = p[i];
                    var b = p[(i + 1) % n];
                    var d = Vector2.Normalize(b - a);
                    if (!closed && cap == LineCap.Square)
                    {
                        // Square caps lengthen the outer ends by half the width; a and b are
                        // copies, so the joins still use the real points.
                        if (i == 0) a -= d * hw;
                        if (i == segs - 1) b += d * hw;
                    }
                    var nrm = new Vector2(-d.Y, d.X) * hw;
                    AddOriented(r, new[] { a + nrm, b + nrm, b - nrm, a - nrm });
                }
                // With four points a closed line has joins at 0 to 3, an open one at 1 and 2.
                int firstJoin = closed ? 0 : 1, lastJoin = closed ? n - 1 : n - 2;
                for (int i = firstJoin; i <= lastJoin; i++)
                {
                    var prev = p[(i - 1 + n) % n];
                    var v = p[i];
                    var next = p[(i + 1) % n];
                    AddJoin(r, prev, v, next, hw, join, miterLimit);
                }
                if (!closed && cap == LineCap.Round)
                {
                    AddOriented(r, CirclePoints(p[0], hw));
                    AddOriented(r, CirclePoints(p[^1], hw));
                }
            }
        }

        static void AddJoin(Rasterizer r, Vector2 prev, Vector2 v, Vector2 next, float hw, LineJoin join, float miterLimit)
        {
            var d0 = Vector2.Normalize(v - prev);
            var d1 = Vector2.Normalize(next - v);
            float cross = d0.X * d1.Y - d0.Y * d1.X;
            // A full reversal also has a cross product near zero, but its dot product is negative,
            // so it still gets a join.
            if (MathF.Abs(cross) < 1e-6f && Vector2.Dot(d0, d1) > 0) return; // straight on
            if (join == LineJoin.Round)
            {
                AddOriented(r, CirclePoints(v, hw));
                return;
            }
            // The outer side of the turn is opposite to the turn direction.
            float side = cross > 0 ? -1 : 1;
            var n0 = new Vector2(-d0.Y, d0.X) * hw * side;
            var n1 = new Vector2(-d1.Y, d1.X) * hw * side;
            var o0 = v + n0;
            var o1 = v + n1;
            if (join == LineJoin.Miter)
            {
                var mid = Vector2.Normalize(n0 + n1);
                // For a right-angle turn cosHalf is about 0.707, so the miter ratio is 1.414 and
                // the tip lies 1.414 * hw from the corner. On a full reversal the normals cancel,
                // the test below fails and the bevel is used.
                float cosHalf = Vector2.Dot(mid, n0 / hw);
                if (cosHalf > 1e-4f && 1 / cosHalf <= miterLimit)
                {
                    var tip = v + mid * (hw / cosHalf);
                    AddOriented(r, new[] { v, o0, tip, o1 });
                    return;
                }
            }
            AddOriented(r, new[] { v, o0, o1 });
        }

        internal static Vector2[] CirclePoints(Vector2 c, float radius)
        {
            // The number of sides grows with the radius, within 8 to 256: radius 12 gives 26.4,
            // rounded up to 27.
            int n = Math.Clamp((int)MathF.Ceiling(radius * 2.2f), 8, 256);
            var pts = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
            return pts;
        }

        /// <summary>
        /// The sign of the summed cross products (twice the area) tells the winding; a negative one
        /// is reversed in place.
        /// </summary>
        static void AddOriented(Rasterizer r, Vector2[] pts)
        {
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                area += a.X * b.Y - b.X * a.Y;
            }
            if (area < 0) Array.Reverse(pts);
            r.AddPolygon(pts);
        }
    }
}
