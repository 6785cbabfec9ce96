using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum UIClipping { None, Clip }

    /// <summary>
    /// Groups widgets: panels draw in <see cref="depth"/> order (then hierarchy order), each widget inside
    /// its nearest panel; a clipping panel cuts its widgets to <see cref="baseClipRegion"/> (centre x, y and
    /// size w, h in the panel's space, moved by <see cref="clipOffset"/>). Panel alpha multiplies into every
    /// widget below it, nested panels included.
    /// </summary>
    public class UIPanel : Component
    {
        public int depth;
        public float alpha = 1;
        public UIClipping clipping = UIClipping.None;
        public Vector4 baseClipRegion = new(0, 0, 300, 200);
        public Vector2 clipOffset;

        /// <summary>The clip rectangle in the panel's own space (y up).</summary>
        public Rect clipRect
        {
            get
            {
                var r = baseClipRegion;
                return new Rect(r.X + clipOffset.X - r.Z / 2, r.Y + clipOffset.Y - r.W / 2, r.Z, r.W);
            }
        }

        /// <summary>Visible size: the clip region when clipping, else the design canvas.</summary>
        public Vector2 GetViewSize() =>
            clipping == UIClipping.Clip ? new Vector2(baseClipRegion.Z, baseClipRegion.W) : UICamera.virtualSize;

        /// <summary>Product of this panel's alpha and every panel's above it.</summary>
        public float finalAlpha
        {
            get
            {
                float a = alpha;
                for (var p = transform.parent; p != null; p = p.parent)
                    if (p.gameObject.TryGetComponent<UIPanel>(out var up)) a *= up.alpha;
                return a;
            }
        }

        /// <summary>The panel that encloses this one, or null.</summary>
        public UIPanel parentPanel => transform.parent?.gameObject.GetComponentInParent<UIPanel>();

        /// <summary>Whether a world point lies inside this panel's clip and its parents'.</summary>
        public bool IsVisible(Vector3 worldPoint)
        {
            for (var p = this; p != null; p = p.parentPanel)
            {
                if (p.clipping != UIClipping.Clip) continue;
                var local = p.transform.InverseTransformPoint(worldPoint);
                if (!p.clipRect.Contains(new Vector2(local.X, local.Y))) return false;
            }
            return true;
        }

        /// <summary>Whether a widget is (at least partly) inside the clip: lets lists skip off-screen rows.</summary>
        public bool IsVisible(UIWidget w)
        {
            if (clipping != UIClipping.Clip) return true;
            var clip = clipRect;
            var corners = w.worldCorners;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var l = transform.InverseTransformPoint(c);
                x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
            }
            return clip.Overlaps(Rect.MinMax(x0, y0, x1, y1));
        }
    }
}
