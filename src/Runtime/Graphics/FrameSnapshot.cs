using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// What the last presented frame drew: its batches (textures at the version they had) with their vertices
    /// and screen boxes, the clear colour and the window size. A window compares each new frame with it and
    /// draws only where the frame would look different, so a still screen costs no drawing and a small motion
    /// costs a few small boxes.
    /// </summary>
    internal sealed class FrameSnapshot
    {
        /// <summary>Changed boxes are merged down to this many; each costs the GPU one more pass over the frame.</summary>
        public const int MaxBoxes = 4;

        readonly record struct BatchKey(Texture texture, int version, ScissorRect? scissor, bool additive, int vertexCount)
        {
            /// <summary>What every triangle of the batch is drawn with, whatever their number.</summary>
            public (Texture, int, ScissorRect?, bool) Look => (texture, version, scissor, additive);
        }

        DrawVertex[] _vertices = new DrawVertex[4096];
        readonly List<(BatchKey key, int first, ScissorRect box)> _batches = new();
        Color _background;
        int _width, _height;
        bool _taken;

        readonly List<ScissorRect> _scratch = new();

        /// <summary>True when <paramref name="list"/> would draw exactly what the snapshot holds.</summary>
        public bool Matches(DrawList list, Color background, int width, int height)
        {
            Changed(list, background, width, height, _scratch);
            return _scratch.Count == 0;
        }

        /// <summary>
        /// Fills <paramref name="boxes"/> with at most <see cref="MaxBoxes"/> screen boxes outside which
        /// <paramref name="list"/> draws the same pixels as the snapshot: none when nothing changed, the whole
        /// screen after a change of size or clear colour, otherwise the boxes of what differs, as it was and as it
        /// is. Batches drawn with the same texture, scissor and blend are paired from the front and from the back,
        /// so a batch that comes or goes (an effect starting) marks only itself and what lies between the pairs;
        /// paired batches are compared triangle by triangle.
        /// </summary>
        public void Changed(DrawList list, Color background, int width, int height, List<ScissorRect> boxes)
        {
            boxes.Clear();
            var screen = new ScissorRect(0, 0, width, height);
            if (!_taken || width != _width || height != _height || background != _background)
            {
                boxes.Add(screen);
                return;
            }
            var now = list.Vertices;
            var before = _vertices.AsSpan();
            int count = list.DrawCalls, countWas = _batches.Count;
            int front = 0;
            while (front < count && front < countWas && _batches[front].key.Look == Key(list.Batches[front]).Look) front++;
            int back = 0;
            while (back < count - front && back < countWas - front
                   && _batches[countWas - 1 - back].key.Look == Key(list.Batches[count - 1 - back]).Look) back++;
            for (int i = 0; i < count; i++)
            {
                var b = list.Batches[i];
                var span = now.Slice(b.firstVertex, b.vertexCount);
                int paired = i < front ? i : i >= count - back ? i - count + countWas : -1;
                if (paired < 0)
                {
                    AddBox(boxes, Box(b, span, screen));
                    continue;
                }
                var (key, first, _) = _batches[paired];
                var was = before.Slice(first, key.vertexCount);
                if (key == Key(b) && MemoryMarshal.AsBytes(span).SequenceEqual(MemoryMarshal.AsBytes(was)))
                    continue;
                ChangedTriangles(b, was, span, screen, boxes);
            }
            for (int i = front; i < countWas - back; i++) AddBox(boxes, _batches[i].box);
            Merge(boxes);
        }

        /// <summary>
        /// The boxes of the triangles that differ between two draws of one batch (same texture, scissor and blend):
        /// the shared triangles at both ends are skipped, and each run of differing triangles in between counts as
        /// it was and as it is. Pixels outside them are covered by the same triangles in the same order as before,
        /// so a batch that spans the screen (the board's pieces, every label of one face) costs only what moved
        /// in it. Too many runs fall back to the run's whole extent.
        /// </summary>
        static void ChangedTriangles(in DrawList.Batch b, ReadOnlySpan<DrawVertex> was, ReadOnlySpan<DrawVertex> now, ScissorRect screen, List<ScissorRect> boxes)
        {
            const int Triangle = 3;
            const int MaxRuns = 16;
            int start = 0, endWas = was.Length, endNow = now.Length;
            while (start + Triangle <= endWas && start + Triangle <= endNow && Same(was.Slice(start, Triangle), now.Slice(start, Triangle)))
                start += Triangle;
            while (endWas - Triangle >= start && endNow - Triangle >= start && Same(was.Slice(endWas - Triangle, Triangle), now.Slice(endNow - Triangle, Triangle)))
            {
                endWas -= Triangle;
                endNow -= Triangle;
            }
            var wasMiddle = was[start..endWas];
            var nowMiddle = now[start..endNow];
            if (wasMiddle.Length != nowMiddle.Length)
            {
                // Triangles came or went: what lies between the shared ends is compared as a whole.
                AddRun(b, wasMiddle, screen, boxes);
                AddRun(b, nowMiddle, screen, boxes);
                return;
            }
            int runs = 0;
            for (int t = 0; t < nowMiddle.Length;)
            {
                if (Same(wasMiddle.Slice(t, Triangle), nowMiddle.Slice(t, Triangle))) { t += Triangle; continue; }
                int runStart = t;
                if (++runs > MaxRuns)
                {
                    AddRun(b, wasMiddle[runStart..], screen, boxes);
                    AddRun(b, nowMiddle[runStart..], screen, boxes);
                    return;
                }
                while (t < nowMiddle.Length && !Same(wasMiddle.Slice(t, Triangle), nowMiddle.Slice(t, Triangle))) t += Triangle;
                AddRun(b, wasMiddle[runStart..t], screen, boxes);
                AddRun(b, nowMiddle[runStart..t], screen, boxes);
            }
        }

        /// <summary>Boxes one run of triangles may mark; the rest of a longer run joins the last.</summary>
        const int MaxRunBoxes = 4;

        /// <summary>
        /// The boxes of a run of triangles: triangles in a row whose boxes touch share one, so a run that changes in
        /// places far apart (a shade of four strips around the board, fading) marks those places and not the
        /// screen between them.
        /// </summary>
        static void AddRun(in DrawList.Batch b, ReadOnlySpan<DrawVertex> run, ScissorRect screen, List<ScissorRect> boxes)
        {
            const int Triangle = 3;
            ScissorRect current = default;
            int marked = 0;
            for (int t = 0; t + Triangle <= run.Length; t += Triangle)
            {
                var box = Box(b, run.Slice(t, Triangle), screen);
                if (box.width <= 0 || box.height <= 0) continue;
                if (current.width <= 0 || current.height <= 0) { current = box; continue; }
                var joint = Union(current, box);
                if (Area(joint) <= Area(current) + Area(box) || marked == MaxRunBoxes - 1)
                {
                    current = joint;
                    continue;
                }
                AddBox(boxes, current);
                marked++;
                current = box;
            }
            AddBox(boxes, current);
        }

        static bool Same(ReadOnlySpan<DrawVertex> a, ReadOnlySpan<DrawVertex> b) =>
            MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

        /// <summary>Boxes kept before they are merged down: merging costs the square of their number.</summary>
        const int MaxPendingBoxes = 48;

        static void AddBox(List<ScissorRect> boxes, ScissorRect r)
        {
            if (r.width <= 0 || r.height <= 0) return;
            boxes.Add(r);
            if (boxes.Count > MaxPendingBoxes) Merge(boxes);
        }

        /// <summary>
        /// Joins boxes that overlap, then the pairs whose joint box adds the least area, until at most
        /// <see cref="MaxBoxes"/> remain. Drawing a pixel again is harmless, only slower.
        /// </summary>
        static void Merge(List<ScissorRect> boxes)
        {
            while (boxes.Count > 1)
            {
                int bi = -1, bj = -1;
                long best = long.MaxValue;
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        long growth = Area(Union(boxes[i], boxes[j])) - Area(boxes[i]) - Area(boxes[j]);
                        if (growth < best) (best, bi, bj) = (growth, i, j);
                    }
                if (best > 0 && boxes.Count <= MaxBoxes) return;
                boxes[bi] = Union(boxes[bi], boxes[bj]);
                boxes.RemoveAt(bj);
            }
        }

        static long Area(ScissorRect r) => (long)r.width * r.height;

        static ScissorRect Union(ScissorRect a, ScissorRect b)
        {
            int x = Math.Min(a.x, b.x), y = Math.Min(a.y, b.y);
            return new ScissorRect(x, y, Math.Max(a.x + a.width, b.x + b.width) - x, Math.Max(a.y + a.height, b.y + b.height) - y);
        }

        /// <summary>Remembers <paramref name="list"/> as the frame now on screen.</summary>
        public void Take(DrawList list, Color background, int width, int height)
        {
            var screen = new ScissorRect(0, 0, width, height);
            var v = list.Vertices;
            if (_vertices.Length < v.Length) _vertices = new DrawVertex[Math.Max(v.Length, _vertices.Length * 2)];
            v.CopyTo(_vertices);
            _batches.Clear();
            foreach (var b in list.Batches) _batches.Add((Key(b), b.firstVertex, Box(b, v.Slice(b.firstVertex, b.vertexCount), screen)));
            _background = background;
            (_width, _height) = (width, height);
            _taken = true;
        }

        /// <summary>The next frame is drawn whole whatever it holds (the window's pixels may have been lost).</summary>
        public void Forget() => _taken = false;

        static BatchKey Key(in DrawList.Batch b) => new(b.texture, b.texture?.version ?? 0, b.scissor, b.additive, b.vertexCount);

        /// <summary>The whole pixels a batch can touch (a pixel of margin for filtering), within its scissor and the screen.</summary>
        static ScissorRect Box(in DrawList.Batch b, ReadOnlySpan<DrawVertex> vertices, ScissorRect screen)
        {
            if (vertices.IsEmpty) return default;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, v.position);
                max = Vector2.Max(max, v.position);
            }
            // Degenerate or non-finite geometry: count it as covering the screen rather than guess.
            if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return screen;
            int x = (int)MathF.Floor(Math.Max(min.X, -1)) - 1, y = (int)MathF.Floor(Math.Max(min.Y, -1)) - 1;
            int xe = (int)MathF.Ceiling(Math.Min(max.X, screen.width + 1)) + 1, ye = (int)MathF.Ceiling(Math.Min(max.Y, screen.height + 1)) + 1;
            var box = new ScissorRect(x, y, Math.Max(0, xe - x), Math.Max(0, ye - y)).Intersect(screen);
            return b.scissor is { } s ? box.Intersect(s) : box;
        }
    }
}
