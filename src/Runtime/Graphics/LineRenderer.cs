using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A strip through points with widths and colours interpolated from start to end (or along
    /// <see cref="colorKeys"/>), with mitred corners. Points are world positions unless
    /// <see cref="useWorldSpace"/> is off.
    /// </summary>
    public class LineRenderer : Renderer
    {
        readonly List<Vector3> _points = new();
        public float startWidth = 0.1f, endWidth = 0.1f, widthMultiplier = 1;
        public Color startColor = Color.white, endColor = Color.white;
        /// <summary>When set, colours along the line (position 0..1 → colour) instead of start/end.</summary>
        public GradientStop[] colorKeys;
        public bool useWorldSpace = true;
        public bool loop;
        public Texture texture;

        public int positionCount
        {
            get => _points.Count;
            set
            {
                value = Math.Max(0, value);
                while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
                while (_points.Count < value) _points.Add(Vector3.Zero);
            }
        }

        public void SetPosition(int index, Vector3 p) => _points[index] = p;
        public Vector3 GetPosition(int index) => _points[index];

        public void SetPositions(IEnumerable<Vector3> points)
        {
            _points.Clear();
            _points.AddRange(points);
        }

        public Color ColorAt(float t)
        {
            if (colorKeys == null || colorKeys.Length == 0) return Color.Lerp(startColor, endColor, t);
            var keys = colorKeys;
            if (t <= keys[0].position) return keys[0].color;
            for (int i = 1; i < keys.Length; i++)
                if (t <= keys[i].position)
                {
                    float span = keys[i].position - keys[i - 1].position;
                    return Color.Lerp(keys[i - 1].color, keys[i].color, span <= 0 ? 1 : (t - keys[i - 1].position) / span);
                }
            return keys[^1].color;
        }

        /// <summary>
        /// The strip this line draws, in its own space: the left and right edge of every point (mitred corners,
        /// width along the line) and the distance along the line at each point. Returns the point count (a loop
        /// repeats its first point), 0 when there is nothing to draw.
        /// </summary>
        public int BuildStrip(out Vector2[] left, out Vector2[] right, out float[] along, out float total)
        {
            left = right = null; along = null; total = 0;
            int n = _points.Count;
            if (n < 2) return 0;
            var pts = new List<Vector2>(n + 1);
            foreach (var p in _points) pts.Add(new Vector2(p.X, p.Y));
            if (loop) pts.Add(pts[0]);
            int count = pts.Count;
            along = new float[count];
            for (int i = 1; i < count; i++) along[i] = along[i - 1] + Vector2.Distance(pts[i], pts[i - 1]);
            total = MathF.Max(along[^1], 1e-6f);
            left = new Vector2[count];
            right = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                Vector2 dPrev = i > 0 ? pts[i] - pts[i - 1] : Vector2.Zero;
                Vector2 dNext = i < count - 1 ? pts[i + 1] - pts[i] : Vector2.Zero;
                if (loop && i == 0) dPrev = pts[count - 1] - pts[count - 2];
                if (loop && i == count - 1) dNext = pts[1] - pts[0];
                var n0 = Normal(dPrev);
                var n1 = Normal(dNext);
                Vector2 nrm;
                float scale = 1;
                if (dPrev == Vector2.Zero) nrm = n1;
                else if (dNext == Vector2.Zero) nrm = n0;
                else
                {
                    nrm = n0 + n1;
                    nrm = nrm.LengthSquared() < 1e-8f ? n0 : Vector2.Normalize(nrm);
                    float cos = Vector2.Dot(nrm, n0);
                    scale = cos > 0.25f ? 1 / cos : 4; // limit mitres on sharp turns
                }
                float t = along[i] / total;
                float w = (startWidth + (endWidth - startWidth) * t) * widthMultiplier / 2 * scale;
                left[i] = pts[i] + nrm * w;
                right[i] = pts[i] - nrm * w;
            }
            return count;
        }

        protected internal override void Draw(DrawContext ctx)
        {
            int count = BuildStrip(out var left, out var right, out var along, out float total);
            if (count == 0) return;
            if (useWorldSpace) ctx.toScreen = ctx.worldToScreen;
            for (int i = 0; i < count - 1; i++)
            {
                var c0 = ColorAt(along[i] / total);
                var c1 = ColorAt(along[i + 1] / total);
                float u0 = along[i] / total, u1 = along[i + 1] / total;
                ctx.Triangle(texture, left[i], new Vector2(u0, 0), c0, left[i + 1], new Vector2(u1, 0), c1, right[i + 1], new Vector2(u1, 1), c1);
                ctx.Triangle(texture, left[i], new Vector2(u0, 0), c0, right[i + 1], new Vector2(u1, 1), c1, right[i], new Vector2(u0, 1), c0);
            }
        }

        static Vector2 Normal(Vector2 d)
        {
            if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
            d = Vector2.Normalize(d);
            return new Vector2(-d.Y, d.X);
        }
    }
}
