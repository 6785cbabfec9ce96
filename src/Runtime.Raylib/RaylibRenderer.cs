using Raylib_cs;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Executes a <see cref="DrawList"/> with rlgl: textures are uploaded on first use (and again after
    /// <see cref="Texture.Apply"/>), each batch becomes one textured triangle run, scissors and additive
    /// blending switch between batches.
    /// </summary>
    internal sealed unsafe class RaylibRenderer
    {
        // rlgl's own drawing runs in quad mode, and rlBegin resets the texture whenever the mode changes; staying
        // in quad mode (a triangle is a quad with its last corner repeated) keeps the texture bound.
        const int Quads = 0x0007; // RL_QUADS

        /// <summary>Textures drawn from their own pixels, with the frame they were last drawn in.</summary>
        readonly Dictionary<Texture, int> _uploaded = new(ReferenceEqualityComparer.Instance);
        int _frame;

        /// <summary>GPU copies not drawn for this many frames are released; the pixels stay, so they upload again if needed.</summary>
        public int evictAfterFrames = 600;

        /// <summary>Draws the list; with <paramref name="clip"/>, only inside that screen box (every batch's scissor is cut to it).</summary>
        public void Execute(DrawList list, ScissorRect? clip = null)
        {
            _frame++;
            if (_frame % 120 == 0) Evict();
            Rlgl.DisableBackfaceCulling();
            var verts = list.Vertices;
            ScissorRect? scissor = clip;
            if (clip is { } whole) Scissor(whole);
            bool additive = false;
            foreach (var b in list.Batches)
            {
                var wanted = clip is { } c ? (b.scissor is { } bs ? bs.Intersect(c) : c) : b.scissor;
                if (!Nullable.Equals(wanted, scissor))
                {
                    scissor = wanted;
                    if (scissor is { } s) Scissor(s);
                    else Raylib.EndScissorMode();
                }
                if (b.additive != additive)
                {
                    if (additive) Raylib.EndBlendMode();
                    additive = b.additive;
                    if (additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                }
                bool begun = false;
                int end = b.firstVertex + b.vertexCount;
                for (int i = b.firstVertex; i + 2 < end; i += 3)
                {
                    // Under a clip, triangles wholly outside it are not sent: each box of a partly drawn frame
                    // would otherwise pay for the whole frame's vertices and texture switches.
                    if (clip is { } box && !Touches(box, verts[i].position, verts[i + 1].position, verts[i + 2].position)) continue;
                    if (!begun)
                    {
                        Rlgl.SetTexture(b.texture == null ? Rlgl.GetTextureIdDefault() : Upload(b.texture));
                        Rlgl.Begin(Quads);
                        begun = true;
                    }
                    Rlgl.CheckRenderBatchLimit(4);
                    Emit(verts[i]);
                    Emit(verts[i + 1]);
                    Emit(verts[i + 2]);
                    Emit(verts[i + 2]);
                }
                if (!begun) continue;
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            if (scissor != null) Raylib.EndScissorMode();
            if (additive) Raylib.EndBlendMode();
        }

        /// <summary>Whether a triangle's bounding box, with a pixel of margin for filtering, meets the box.</summary>
        static bool Touches(ScissorRect box, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c)
        {
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1;
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1, maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1;
            // NaN fails every comparison below, so broken geometry is sent and the scissor decides.
            return !(maxX < box.x || minX > box.x + box.width || maxY < box.y || minY > box.y + box.height);
        }

        static void Scissor(ScissorRect s) => Raylib.BeginScissorMode(s.x, s.y, Math.Max(0, s.width), Math.Max(0, s.height));

        static void Emit(in DrawVertex v)
        {
            Rlgl.Color4ub(v.r, v.g, v.b, v.a);
            Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
            Rlgl.Vertex2f(v.position.X, v.position.Y);
        }

        uint Upload(Texture t)
        {
            if (t.nativeHandle is Texture2D existing && !t.NeedsUpload)
            {
                if (_uploaded.ContainsKey(t)) _uploaded[t] = _frame;
                return existing.Id;
            }
            var src = t.Source ?? new Bitmap(Math.Max(1, t.Width), Math.Max(1, t.Height));
            if (t.nativeHandle is Texture2D old)
            {
                if (old.Width == src.Width && old.Height == src.Height)
                {
                    fixed (byte* p = src.Pixels) Raylib.UpdateTexture(old, p);
                    t.uploadedVersion = t.version;
                    _uploaded[t] = _frame;
                    return old.Id;
                }
                Raylib.UnloadTexture(old);
            }
            Texture2D tex;
            fixed (byte* p = src.Pixels)
            {
                var img = new Image { Data = p, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            t.nativeHandle = tex;
            t.uploadedVersion = t.version;
            _uploaded[t] = _frame;
            return tex.Id;
        }

        void Evict()
        {
            foreach (var (t, last) in _uploaded.ToArray())
                if (_frame - last > evictAfterFrames) Release(t);
        }

        void Release(Texture t)
        {
            if (t.nativeHandle is Texture2D tex) Raylib.UnloadTexture(tex);
            t.nativeHandle = null;
            t.uploadedVersion = -1;
            _uploaded.Remove(t);
        }

        public void UnloadAll()
        {
            foreach (var t in _uploaded.Keys.ToArray()) Release(t);
        }
    }
}
