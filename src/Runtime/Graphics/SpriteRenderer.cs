using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum SpriteDrawMode { Simple, Sliced }

    /// <summary>Draws a sprite in the world at its pixels-per-unit size (or <see cref="size"/> when sliced).</summary>
    public class SpriteRenderer : Renderer, IColorable, ISpriteTarget
    {
        public Sprite sprite { get; set; }
        public Color color { get; set; } = Color.white;
        public bool flipX, flipY;
        public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
        Vector2 _size;
        bool _sizeSet;
        /// <summary>0..1 of the sprite shown, cut by <see cref="fillMethod"/>.</summary>
        public float fillAmount = 1;
        public FillMethod fillMethod = FillMethod.Horizontal;
        public int fillOrigin;
        public bool fillClockwise = true;

        /// <summary>Drawn size in world units; the sprite's own size unless set.</summary>
        public Vector2 size
        {
            get => _sizeSet || sprite == null ? _size : sprite.worldSize;
            set { _size = value; _sizeSet = true; }
        }

        Rect LocalRect()
        {
            var s = size;
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }

        protected internal override void Draw(DrawContext ctx)
        {
            if (sprite == null) return;
            var local = LocalRect();
            if (drawMode == SpriteDrawMode.Sliced && sprite.hasBorder)
            {
                // Borders are in texture pixels; draw in sprite-pixel space so they keep their size.
                float ppu = sprite.pixelsPerUnit;
                var saved = ctx.toScreen;
                ctx.toScreen = Matrix3x2.CreateScale(1 / ppu) * saved;
                ctx.Sprite(sprite, new Rect(local.x * ppu, local.y * ppu, local.width * ppu, local.height * ppu), color,
                    flipX, flipY, true, fillAmount, fillMethod, fillOrigin, fillClockwise);
                ctx.toScreen = saved;
                return;
            }
            ctx.Sprite(sprite, local, color, flipX, flipY, false, fillAmount, fillMethod, fillOrigin, fillClockwise);
        }

        public override Rect bounds
        {
            get
            {
                var r = LocalRect();
                return WorldBounds.Of(transform, r);
            }
        }
    }

    internal static class WorldBounds
    {
        /// <summary>Axis-aligned world bounds of a local rectangle of a transform.</summary>
        public static Rect Of(Transform t, Rect local)
        {
            var m = t.localToWorldMatrix;
            var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
            var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
            var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
            var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
            return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }
}
