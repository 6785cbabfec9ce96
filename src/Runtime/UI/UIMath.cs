using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>Layout sums shared by grids, tables and scroll views.</summary>
    public static class UIMath
    {
        /// <summary>
        /// Bounds (min, max) of every active widget under <paramref name="content"/>, in the space of
        /// <paramref name="relativeTo"/>. Empty content gives a zero box at the content's position.
        /// </summary>
        public static (Vector2 min, Vector2 max) CalculateRelativeWidgetBounds(Transform relativeTo, Transform content)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            bool any = false;
            foreach (var w in content.GetComponentsInChildren<UIWidget>())
            {
                if (!w.isActiveAndEnabled) continue;
                foreach (var c in w.worldCorners)
                {
                    var l = relativeTo.InverseTransformPoint(c);
                    min = Vector2.Min(min, new Vector2(l.X, l.Y));
                    max = Vector2.Max(max, new Vector2(l.X, l.Y));
                    any = true;
                }
            }
            if (any) return (min, max);
            var p = relativeTo.InverseTransformPoint(content.position);
            return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }

        /// <summary>Offset that moves a box of content so it covers the clip (or sits at its top-left when smaller).</summary>
        public static Vector2 ConstrainOffset(Vector2 min, Vector2 max, Rect clip)
        {
            var offset = Vector2.Zero;
            float cw = max.X - min.X, ch = max.Y - min.Y;
            if (cw <= clip.width) offset.X = clip.xMin - min.X;
            else if (min.X > clip.xMin) offset.X = clip.xMin - min.X;
            else if (max.X < clip.xMax) offset.X = clip.xMax - max.X;
            if (ch <= clip.height) offset.Y = clip.yMax - max.Y;
            else if (max.Y < clip.yMax) offset.Y = clip.yMax - max.Y;
            else if (min.Y > clip.yMin) offset.Y = clip.yMin - min.Y;
            return offset;
        }

        /// <summary>Fraction of the distance to cover this step for an exponential approach at <paramref name="strength"/>.</summary>
        public static float SpringLerp(float strength, float dt) => 1 - MathF.Exp(-strength * dt);
    }
}
