using System.Runtime.InteropServices;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// What the last presented frame drew: its geometry, the textures (at the version they had), the clear colour
    /// and the window size. A window compares each new frame with it and presents only frames that would look
    /// different, so a screen that does not change costs no drawing.
    /// </summary>
    internal sealed class FrameSnapshot
    {
        readonly record struct BatchKey(Texture texture, int version, ScissorRect? scissor, bool additive, int firstVertex, int vertexCount);

        DrawVertex[] _vertices = new DrawVertex[4096];
        int _vertexCount;
        readonly List<BatchKey> _batches = new();
        Color _background;
        int _width, _height;
        bool _taken;

        /// <summary>True when <paramref name="list"/> would draw exactly what the snapshot holds.</summary>
        public bool Matches(DrawList list, Color background, int width, int height)
        {
            if (!_taken || width != _width || height != _height || background != _background) return false;
            if (list.DrawCalls != _batches.Count || list.VertexCount != _vertexCount) return false;
            for (int i = 0; i < _batches.Count; i++)
                if (Key(list.Batches[i]) != _batches[i]) return false;
            return MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount)));
        }

        /// <summary>Remembers <paramref name="list"/> as the frame now on screen.</summary>
        public void Take(DrawList list, Color background, int width, int height)
        {
            _batches.Clear();
            foreach (var b in list.Batches) _batches.Add(Key(b));
            var v = list.Vertices;
            if (_vertices.Length < v.Length) _vertices = new DrawVertex[Math.Max(v.Length, _vertices.Length * 2)];
            v.CopyTo(_vertices);
            _vertexCount = v.Length;
            _background = background;
            (_width, _height) = (width, height);
            _taken = true;
        }

        /// <summary>The next frame is presented whatever it holds (the window's pixels may have been lost).</summary>
        public void Forget() => _taken = false;

        static BatchKey Key(in DrawList.Batch b) =>
            new(b.texture, b.texture?.version ?? 0, b.scissor, b.additive, b.firstVertex, b.vertexCount);
    }
}
