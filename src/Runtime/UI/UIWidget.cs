using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Base of everything drawn in the UI: a rectangle of <see cref="width"/> × <see cref="height"/> virtual
    /// pixels around its <see cref="pivot"/> (0..1; (0.5, 0.5) the centre), drawn by <see cref="depth"/> within
    /// its panel, tinted by <see cref="color"/>. A plain widget draws nothing and serves as a hit area.
    /// </summary>
    public class UIWidget : Component, IColorable
    {
        float _width = 100, _height = 100;
        Color _color = Color.white;
        int _depth;

        public Vector2 pivot = new(0.5f, 0.5f);
        /// <summary>Whether presses land on this widget (and stop there).</summary>
        public bool raycastTarget = true;

        public virtual float width { get => _width; set => _width = MathF.Max(0, value); }
        public virtual float height { get => _height; set => _height = MathF.Max(0, value); }
        public int depth { get => _depth; set => _depth = value; }
        public virtual Color color { get => _color; set => _color = value; }

        public float alpha
        {
            get => color.a;
            set => color = color.WithAlpha(value);
        }

        public Vector2 localSize => new(width, height);

        public void SetDimensions(float w, float h)
        {
            width = w;
            height = h;
        }

        /// <summary>The widget's rectangle in its own space (y up).</summary>
        public Rect localRect => new(-pivot.X * width, -pivot.Y * height, width, height);

        /// <summary>Corners in the UI root's space: bottom-left, top-left, top-right, bottom-right.</summary>
        public Vector3[] worldCorners
        {
            get
            {
                var r = localRect;
                return new[]
                {
                    transform.TransformPoint(r.xMin, r.yMin), transform.TransformPoint(r.xMin, r.yMax),
                    transform.TransformPoint(r.xMax, r.yMax), transform.TransformPoint(r.xMax, r.yMin),
                };
            }
        }

        /// <summary>The panel this widget is drawn and clipped by.</summary>
        public UIPanel panel => GetComponentInParent<UIPanel>();

        /// <summary>Whether a point in this widget's space counts as on it.</summary>
        public virtual bool HitTest(Vector2 local) => localRect.Contains(local);

        /// <summary>Draws the widget; the context's matrix is set to this object.</summary>
        protected internal virtual void OnFill(DrawContext ctx) { }

        /// <summary>Set when a layout (grid, table, label resize) should run again.</summary>
        public virtual void MarkAsChanged() { }
    }
}
