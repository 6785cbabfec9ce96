/*
 * Turns polygon outlines into per-row pixel coverage. Callers gather edges with AddPolygon or
 * AddEdge, then call Render, which sorts them, finds their crossings on sub-scanlines and passes
 * finished rows to a SpanSink. Render keeps the edges, so Clear must come before an unrelated
 * shape. The scratch arrays are reused between rows and calls, so a sink must not start another
 * Render on the same instance.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// For two nested squares drawn in the same direction, NonZero fills the inner one (winding 2),
    /// while EvenOdd leaves it as a hole.
    /// </summary>
    public enum FillRule { NonZero, EvenOdd }

    /// <summary>
    /// Scan converter with anti-aliasing: each pixel row is cut into sub-scanlines, and on each the spans inside
    /// the outline are accumulated with exact fractional coverage at both ends. Handles any polygon set,
    /// self-intersecting or with holes, under the non-zero or even-odd rule.
    /// </summary>
    internal sealed class Rasterizer
    {
        /// <summary>
        /// Vertical coverage therefore comes in steps of 1/16 for upright edges, while horizontal
        /// coverage is exact on each sub-scanline.
        /// </summary>
        const int SubSamples = 16;
        const float SubWeight = 1f / SubSamples;

        /// <summary>
        /// Stored with y0 &lt; y1 whichever way it was given; dir remembers the given direction for
        /// the winding sum, and slope is the change of x per unit of y.
        /// </summary>
        struct Edge
        {
            public float x0, y0, x1, y1, slope;
            public int dir;
        }

        readonly List<Edge> _edges = new();
        /// <summary>
        /// _cover takes partly covered pixels directly; _delta marks where runs of whole pixels
        /// begin and end. Both must be all zero when a row starts.
        /// </summary>
        float[] _cover = Array.Empty<float>();
        float[] _delta = Array.Empty<float>();
        /// <summary>
        /// Parallel arrays: index k in both describes the same crossing.
        /// </summary>
        float[] _crossX = new float[64];
        int[] _crossW = new int[64];

        public void Clear() => _edges.Clear();

        /// <summary>
        /// The modulo joins the last point to the first, so outlines need not repeat their starting
        /// point.
        /// </summary>
        public void AddPolygon(IReadOnlyList<Vector2> pts)
        {
            int n = pts.Count;
            if (n < 2) return;
            for (int i = 0; i < n; i++)
                AddEdge(pts[i], pts[(i + 1) % n]);
        }

        public void AddEdge(Vector2 a, Vector2 b)
        {
            // A horizontal edge crosses no sub-scanline, and its slope would divide by zero.
            if (a.Y == b.Y) return;
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return;
            var e = new Edge();
            if (a.Y < b.Y) { e.x0 = a.X; e.y0 = a.Y; e.x1 = b.X; e.y1 = b.Y; e.dir = 1; }
            else { e.x0 = b.X; e.y0 = b.Y; e.x1 = a.X; e.y1 = a.Y; e.dir = -1; }
            e.slope = (e.x1 - e.x0) / (e.y1 - e.y0);
            _edges.Add(e);
        }

        /// <summary>
        /// Runs the scan and calls <paramref name="span"/> once per row with the coverage of pixels
        /// [x0, x1) of that row (coverage array indexed by x, values 0..1).
        /// </summary>
        public void Render(int clipX0, int clipY0, int clipX1, int clipY1, FillRule rule, SpanSink span)
        {
            // The clip is half-open, and clipX0 must not be negative because x indexes the
            // coverage arrays directly.
            if (_edges.Count == 0 || clipX1 <= clipX0 || clipY1 <= clipY0) return;
            // Sorting by top lets one index feed the active list as the rows advance.
            _edges.Sort((a, b) => a.y0.CompareTo(b.y0));
            float minY = float.MaxValue, maxY = float.MinValue;
            foreach (var e in _edges) { minY = MathF.Min(minY, e.y0); maxY = MathF.Max(maxY, e.y1); }
            int rowStart = Math.Max(clipY0, (int)MathF.Floor(minY));
            int rowEnd = Math.Min(clipY1, (int)MathF.Ceiling(maxY));
            // The arrays are indexed by absolute x, so the clip's right edge sets their size; the
            // spare room takes the end mark of a run that reaches it.
            int width = clipX1;
            if (_cover.Length < width + 2) { _cover = new float[width + 2]; _delta = new float[width + 2]; }

            var active = new List<int>();
            int next = 0;
            for (int row = rowStart; row < rowEnd; row++)
            {
                float rowTop = row, rowBottom = row + 1;
                while (next < _edges.Count && _edges[next].y0 < rowBottom) active.Add(next++);
                for (int a = active.Count - 1; a >= 0; a--)
                    if (_edges[active[a]].y1 <= rowTop) active.RemoveAt(a);
                if (active.Count == 0) continue;

                int minX = int.MaxValue, maxX = int.MinValue;
                for (int s = 0; s < SubSamples; s++)
                {
                    // Samples the middle of each sub-scanline: for row 5 from 5.03125 to 5.96875.
                    float y = row + (s + 0.5f) * SubWeight;
                    int count = 0;
                    foreach (int i in active)
                    {
                        var e = _edges[i];
                        // Half-open, so a vertex shared by two stacked edges counts as one
                        // crossing, not two.
                        if (y < e.y0 || y >= e.y1) continue;
                        if (count == _crossX.Length)
                        {
                            Array.Resize(ref _crossX, count * 2);
                            Array.Resize(ref _crossW, count * 2);
                        }
                        _crossX[count] = e.x0 + (y - e.y0) * e.slope;
                        _crossW[count] = e.dir;
                        count++;
                    }
                    if (count < 2) continue;
                    SortCrossings(count);
                    int winding = 0;
                    for (int k = 0; k < count - 1; k++)
                    {
                        // The sum after crossing k holds for the stretch up to crossing k + 1. As
                        // each step is 1 or -1, its lowest bit also gives the parity of the
                        // crossings so far.
                        winding += _crossW[k];
                        bool inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                        if (!inside) continue;
                        float xa = MathF.Max(_crossX[k], clipX0);
                        float xb = MathF.Min(_crossX[k + 1], clipX1);
                        if (xb <= xa) continue;
                        AddSpan(xa, xb, ref minX, ref maxX);
                    }
                }
                if (minX > maxX) continue;
                maxX = Math.Min(maxX, clipX1 - 1);
                float run = 0;
                // The running sum turns the marks into whole-pixel coverage. The cap absorbs
                // rounding and _delta is zeroed on the way.
                for (int x = minX; x <= maxX; x++)
                {
                    run += _delta[x];
                    _cover[x] = MathF.Min(1f, _cover[x] + run);
                    _delta[x] = 0;
                }
                // A run ending at the last pixel leaves its end mark one further, outside the
                // loop; it would leak into the next row.
                _delta[maxX + 1] = 0;
                span(row, minX, maxX + 1, _cover);
                Array.Clear(_cover, minX, maxX - minX + 1);
            }
        }

        /// <summary>
        /// A span from 2.25 to 5.5 gives pixel 2 a share of 0.75, pixels 3 and 4 a full share
        /// through marks at 3 and 5, and pixel 5 a share of 0.5, all times SubWeight.
        /// </summary>
        void AddSpan(float xa, float xb, ref int minX, ref int maxX)
        {
            int ia = (int)xa, ib = (int)xb;
            if (ia < minX) minX = ia;
            // When xb is a whole number, pixel ib itself gets nothing, so the row ends one
            // earlier.
            int last = xb > ib ? ib : ib - 1;
            if (last > maxX) maxX = last;
            if (ia == ib)
            {
                _cover[ia] += (xb - xa) * SubWeight;
                return;
            }
            _cover[ia] += (ia + 1 - xa) * SubWeight;
            if (ib > ia + 1)
            {
                _delta[ia + 1] += SubWeight;
                _delta[ib] -= SubWeight;
            }
            if (xb > ib) _cover[ib] += (xb - ib) * SubWeight;
        }

        /// <summary>
        /// Insertion sort that moves both arrays together. It suits short lists, as its cost can
        /// grow with the square of the crossings.
        /// </summary>
        void SortCrossings(int n)
        {
            for (int i = 1; i < n; i++)
            {
                float x = _crossX[i];
                int w = _crossW[i];
                int j = i - 1;
                while (j >= 0 && _crossX[j] > x)
                {
                    _crossX[j + 1] = _crossX[j];
                    _crossW[j + 1] = _crossW[j];
                    j--;
                }
                _crossX[j + 1] = x;
                _crossW[j + 1] = w;
            }
        }
    }

    /// <summary>
    /// x1 is exclusive. The array is zeroed once the call returns, so a sink must use or copy the
    /// values before then.
    /// </summary>
    internal delegate void SpanSink(int row, int x0, int x1, float[] coverage);
}
