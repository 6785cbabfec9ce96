/*
 * Records an outline as a compact command list and later replays it as straight-edged polylines.
 * Builder calls append a verb to one list and its coordinates to another, and return the same path
 * so that calls chain. Shapes are composed from these calls, and arcs are stored as cubic curves.
 * The pen position and an open flag decide when a sub-path has to be started implicitly.
 * Flattening walks the verbs in order, transforms their points and splits curves finely enough for
 * a given tolerance.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A vector outline for <see cref="Canvas"/>: sub-paths of lines, quadratic and cubic curves and arcs.
    /// Coordinates are canvas units (pixels before the canvas transform), y down as in pictures.
    /// </summary>
    public sealed class VectorPath
    {
        /// <summary>
        /// The verb alone tells how many entries of the point list belong to it: Move and Line one,
        /// Quad two, Cubic three, Close none. The builder methods and Flatten must agree on these
        /// counts, or every later verb reads the wrong points.
        /// </summary>
        internal enum Verb : byte { Move, Line, Quad, Cubic, Close }

        internal readonly List<Verb> verbs = new();
        internal readonly List<Vector2> points = new();
        Vector2 _start, _current;
        /// <summary>
        /// True from a Move until Close. While false, the next drawing call has to begin a sub-path
        /// first.
        /// </summary>
        bool _open;

        public bool IsEmpty => verbs.Count == 0;
        public Vector2 CurrentPoint => _current;

        public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

        public VectorPath MoveTo(Vector2 p)
        {
            verbs.Add(Verb.Move);
            points.Add(p);
            _start = _current = p;
            _open = true;
            return this;
        }

        public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

        public VectorPath LineTo(Vector2 p)
        {
            // Must run before the verb is added, because it may insert a Move. On an empty path
            // that Move lands on p itself, so the first LineTo has no length and only sets the
            // starting point.
            EnsureStarted(p);
            verbs.Add(Verb.Line);
            points.Add(p);
            _current = p;
            return this;
        }

        public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

        public VectorPath QuadTo(Vector2 c, Vector2 p)
        {
            EnsureStarted(c);
            verbs.Add(Verb.Quad);
            points.Add(c);
            points.Add(p);
            _current = p;
            return this;
        }

        public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
            CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

        public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
        {
            EnsureStarted(c1);
            verbs.Add(Verb.Cubic);
            points.Add(c1);
            points.Add(c2);
            points.Add(p);
            _current = p;
            return this;
        }

        /// <summary>
        /// Circular arc around (cx, cy) from <paramref name="startDeg"/> to <paramref name="endDeg"/> (degrees,
        /// clockwise on screen because y points down). Joins the current point with a line when a sub-path is open.
        /// </summary>
        public VectorPath Arc(float cx, float cy, float radius, float startDeg, float endDeg) =>
            EllipticArc(cx, cy, radius, radius, startDeg, endDeg);

        public VectorPath EllipticArc(float cx, float cy, float rx, float ry, float startDeg, float endDeg)
        {
            float a0 = startDeg * MathF.PI / 180f, a1 = endDeg * MathF.PI / 180f;
            var first = new Vector2(cx + rx * MathF.Cos(a0), cy + ry * MathF.Sin(a0));
            if (_open) LineTo(first); else MoveTo(first);
            // The sweep is signed and not wrapped: 350 to 10 runs backwards through 340 degrees,
            // and 0 to 720 goes round twice.
            float sweep = a1 - a0;
            if (sweep == 0) return this;
            // At most about a quarter turn per cubic keeps the approximation close. The small
            // slack stops rounding from turning an exact 360 degrees into five parts instead of
            // four, and the minimum of one covers tiny sweeps. A sweep of 100 degrees gives two
            // parts of 50.
            int parts = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2) - 1e-4f));
            float step = sweep / parts;
            // Cubic approximation of a circular arc of angle `step`.
            float k = 4f / 3f * MathF.Tan(step / 4);
            float a = a0;
            for (int i = 0; i < parts; i++)
            {
                float b = a + step;
                float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
                var p0 = new Vector2(cx + rx * ca, cy + ry * sa);
                var p3 = new Vector2(cx + rx * cb, cy + ry * sb);
                // The arms follow the ellipse's tangent at each end. For a unit circle from 0 to
                // 90 degrees: (1, 0), (1, 0.5523), (0.5523, 1), (0, 1).
                var c1 = p0 + new Vector2(-rx * sa, ry * ca) * k;
                var c2 = p3 - new Vector2(-rx * sb, ry * cb) * k;
                CubicTo(c1, c2, p3);
                a = b;
            }
            return this;
        }

        public VectorPath Close()
        {
            if (!_open) return this;
            verbs.Add(Verb.Close);
            // The pen returns to the sub-path's start, so a LineTo straight after Close opens a
            // new sub-path there.
            _current = _start;
            _open = false;
            return this;
        }

        // ---- shapes ----

        public VectorPath AddRect(float x, float y, float w, float h) =>
            MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

        public VectorPath AddRoundedRect(float x, float y, float w, float h, float radius) =>
            AddRoundedRect(x, y, w, h, radius, radius, radius, radius);

        /// <summary>Rounded rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
        public VectorPath AddRoundedRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
        {
            // Half the shorter side keeps neighbouring corners from overlapping: a 100 by 40
            // rectangle limits a radius of 30 to 20. A negative width or height makes Math.Clamp
            // throw before anything is added.
            float max = MathF.Min(w, h) / 2;
            tl = Math.Clamp(tl, 0, max); tr = Math.Clamp(tr, 0, max);
            br = Math.Clamp(br, 0, max); bl = Math.Clamp(bl, 0, max);
            MoveTo(x + tl, y);
            LineTo(x + w - tr, y);
            if (tr > 0) EllipticArc(x + w - tr, y + tr, tr, tr, -90, 0);
            LineTo(x + w, y + h - br);
            if (br > 0) EllipticArc(x + w - br, y + h - br, br, br, 0, 90);
            LineTo(x + bl, y + h);
            if (bl > 0) EllipticArc(x + bl, y + h - bl, bl, bl, 90, 180);
            LineTo(x, y + tl);
            if (tl > 0) EllipticArc(x + tl, y + tl, tl, tl, 180, 270);
            return Close();
        }

        public VectorPath AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

        public VectorPath AddEllipse(float cx, float cy, float rx, float ry)
        {
            // Makes the arc begin with a Move; otherwise a line would join the ellipse to a
            // sub-path still open.
            _open = false;
            EllipticArc(cx, cy, rx, ry, 0, 360);
            return Close();
        }

        public VectorPath AddPolygon(IReadOnlyList<Vector2> pts, bool close = true)
        {
            if (pts.Count == 0) return this;
            MoveTo(pts[0]);
            for (int i = 1; i < pts.Count; i++) LineTo(pts[i]);
            return close ? Close() : this;
        }

        /// <summary>Regular star or polygon: <paramref name="points"/> tips alternating with an inner radius.</summary>
        public VectorPath AddStar(float cx, float cy, int points, float outer, float inner, float rotationDeg = -90)
        {
            for (int i = 0; i < points * 2; i++)
            {
                float r = (i & 1) == 0 ? outer : inner;
                // Tips and inner corners alternate every 180 / points degrees. Five points give
                // ten vertices 36 degrees apart, the first at -90, straight up.
                float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
                var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                if (i == 0) MoveTo(p); else LineTo(p);
            }
            return Close();
        }

        void EnsureStarted(Vector2 p)
        {
            if (!_open) MoveTo(verbs.Count == 0 ? p : _current);
        }

        // ---- flattening ----

        /// <summary>Flattens the path through <paramref name="m"/> into polylines of device points.</summary>
        internal List<Polyline> Flatten(Matrix3x2 m, float tolerance = 0.2f)
        {
            var result = new List<Polyline>();
            Polyline cur = null;
            int pi = 0;
            // End of the previous segment, already transformed; the curves below start from it.
            Vector2 last = default;
            foreach (var v in verbs)
            {
                switch (v)
                {
                    case Verb.Move:
                        cur = new Polyline();
                        result.Add(cur);
                        last = Vector2.Transform(points[pi++], m);
                        cur.points.Add(last);
                        break;
                    case Verb.Line:
                        last = Vector2.Transform(points[pi++], m);
                        cur.Add(last);
                        break;
                    case Verb.Quad:
                    {
                        // Transforming the control points before splitting is exact for an affine
                        // matrix, and lets the tolerance be measured in device units.
                        var c = Vector2.Transform(points[pi++], m);
                        var p = Vector2.Transform(points[pi++], m);
                        float dd = (last - 2 * c + p).Length();
                        // With n equal steps a quadratic strays from its chords by at most dd /
                        // (4n²), solved here for n. At tolerance 0.2, dd = 80 gives 10 segments; a
                        // curve with dd = 0 needs one.
                        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4 * tolerance))), 1, 200);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1 - t;
                            cur.Add(u * u * last + 2 * u * t * c + t * t * p);
                        }
                        last = p;
                        break;
                    }
                    case Verb.Cubic:
                    {
                        var c1 = Vector2.Transform(points[pi++], m);
                        var c2 = Vector2.Transform(points[pi++], m);
                        var p = Vector2.Transform(points[pi++], m);
                        float dd = MathF.Max((last - 2 * c1 + c2).Length(), (c1 - 2 * c2 + p).Length());
                        // The same bound for a cubic is 3·dd / (4n²), using the larger of its two
                        // second differences.
                        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(3 * dd / (4 * tolerance))), 1, 300);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1 - t;
                            cur.Add(u * u * u * last + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
                        }
                        last = p;
                        break;
                    }
                    case Verb.Close:
                        // Only the flag is set; the start point is not repeated. Any later drawing
                        // begins with its own Move, so last can stay as it is.
                        if (cur != null) cur.closed = true;
                        break;
                }
            }
            return result;
        }
    }

    internal sealed class Polyline
    {
        public readonly List<Vector2> points = new();
        public bool closed;

        public void Add(Vector2 p)
        {
            // Drops a point within 0.00001 of the previous one, so a polyline can end up with a
            // single point. The first point is not compared, so a closed outline may still end
            // where it began.
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 1e-10f) return;
            points.Add(p);
        }
    }
}
