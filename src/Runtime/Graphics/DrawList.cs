using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>One vertex as the GPU gets it: screen pixels (y down), texture coordinates (v down), 8-bit colour.</summary>
    public struct DrawVertex
    {
        public Vector2 position;
        public Vector2 uv;
        public byte r, g, b, a;

        public DrawVertex(Vector2 position, Vector2 uv, Color c)
        {
            this.position = position;
            this.uv = uv;
            (r, g, b, a) = c.ToBytes();
        }
    }

    /// <summary>Screen-pixel rectangle for scissor clipping.</summary>
    public readonly record struct ScissorRect(int x, int y, int width, int height)
    {
        public ScissorRect Intersect(ScissorRect o)
        {
            int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
            int x1 = Math.Min(x + width, o.x + o.width), y1 = Math.Min(y + height, o.y + o.height);
            return new ScissorRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    }

    /// <summary>
    /// One frame's geometry in drawing order: triangles grouped into batches that share a texture and a
    /// scissor. A new batch is what costs the GPU a draw call, so the count is the frame's draw calls.
    /// </summary>
    public sealed class DrawList
    {
        public struct Batch
        {
            public Texture texture;      // null: untextured (white)
            public ScissorRect? scissor;
            public bool additive;
            public int firstVertex, vertexCount; // triangles: multiples of 3
        }

        readonly List<Batch> _batches = new();
        DrawVertex[] _vertices = new DrawVertex[4096];
        int _count;
        ScissorRect? _scissor;

        public IReadOnlyList<Batch> Batches => _batches;
        public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _count);
        public int VertexCount => _count;
        public int DrawCalls => _batches.Count;

        public void Clear()
        {
            _batches.Clear();
            _count = 0;
            _scissor = null;
            Additive = false;
        }

        /// <summary>Adds light instead of covering (glows, sparks).</summary>
        public bool Additive { get; set; }

        public ScissorRect? Scissor
        {
            get => _scissor;
            set => _scissor = value;
        }

        public void AddQuad(Texture texture, DrawVertex a, DrawVertex b, DrawVertex c, DrawVertex d)
        {
            Reserve(texture, 6);
            _vertices[_count++] = a; _vertices[_count++] = b; _vertices[_count++] = c;
            _vertices[_count++] = a; _vertices[_count++] = c; _vertices[_count++] = d;
            Extend(6);
        }

        public void AddTriangle(Texture texture, DrawVertex a, DrawVertex b, DrawVertex c)
        {
            Reserve(texture, 3);
            _vertices[_count++] = a; _vertices[_count++] = b; _vertices[_count++] = c;
            Extend(3);
        }

        void Reserve(Texture texture, int n)
        {
            if (_count + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + n));
            if (_batches.Count == 0 || !ReferenceEquals(_batches[^1].texture, texture) || !Nullable.Equals(_batches[^1].scissor, _scissor)
                || _batches[^1].additive != Additive)
                _batches.Add(new Batch { texture = texture, scissor = _scissor, additive = Additive, firstVertex = _count, vertexCount = 0 });
        }

        void Extend(int n)
        {
            var b = _batches[^1];
            b.vertexCount += n;
            _batches[^1] = b;
        }
    }
}
