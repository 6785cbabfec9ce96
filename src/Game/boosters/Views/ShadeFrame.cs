using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The booster overlay's shade drawn as four strips around the board's cells, in the colour the overlay's
    /// animator gives the shade (which draws nothing itself). The shade lies under the board, so the middle was
    /// never seen; with a hole there, a frame of the fade redraws the strips alone rather than every tile and piece.
    /// </summary>
    public class ShadeFrame : Component
    {
        /// <summary>The renderer the overlay fades: its colour is the strips' colour.</summary>
        public SpriteRenderer shade;
        /// <summary>Top, left, right, bottom: drawn in this order, so the strips of one frame mark four boxes.</summary>
        public SpriteRenderer[] strips = Array.Empty<SpriteRenderer>();
        /// <summary>How far the strips reach from the board, in world units: past any window's edge.</summary>
        public float reach = 50f;

        protected override void OnEnable() => Lay();

        protected override void LateUpdate()
        {
            if (shade == null) return;
            foreach (var s in strips)
                if (s != null && s.color != shade.color) s.color = shade.color;
        }

        /// <summary>Places the strips around the board's cells as the board stands now (or one over all, with none).</summary>
        void Lay()
        {
            if (strips.Length != 4) return;
            var grid = GridNormal.Instance;
            Vector2 min, max;
            if (grid != null && IsAlive(grid))
            {
                var a = grid.NodeToWorld(new Cell(0, 0));
                var b = grid.NodeToWorld(new Cell(grid.totalCol, grid.totalRow));
                (min, max) = (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
            }
            else min = max = Vector2.Zero;
            var centre = (min + max) / 2;
            float left = centre.X - reach, right = centre.X + reach, bottom = centre.Y - reach, top = centre.Y + reach;
            Place(strips[0], left, max.Y, right, top);
            Place(strips[1], left, min.Y, min.X, max.Y);
            Place(strips[2], max.X, min.Y, right, max.Y);
            Place(strips[3], left, bottom, right, min.Y);
            LateUpdate();
        }

        /// <summary>Stretches a one-unit square over a world rectangle.</summary>
        static void Place(SpriteRenderer strip, float x0, float y0, float x1, float y1)
        {
            if (strip == null) return;
            var t = strip.transform;
            t.position = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0);
            var parent = t.parent != null ? t.parent.lossyScale : Vector3.One;
            t.localScale = new Vector3(Math.Max(0, x1 - x0) / parent.X, Math.Max(0, y1 - y0) / parent.Y, 1);
        }
    }
}
