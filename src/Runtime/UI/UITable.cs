using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Lays out children of different sizes (measured from their widgets) in columns: each column as wide as
    /// its widest cell, each row as tall as its tallest, with <see cref="padding"/> around every cell.
    /// </summary>
    public class UITable : Component
    {
        public enum Direction { Down, Up }

        /// <summary>Cells per row; 0 puts everything in one row.</summary>
        public int columns;
        public Direction direction = Direction.Down;
        public UIGrid.Sorting sorting = UIGrid.Sorting.None;
        public Vector2 padding;
        public bool hideInactive = true;
        public bool repositionNow;
        public Comparison<Transform> onCustomSort;
        public Action onReposition;

        protected internal override void Start() => Reposition();

        protected internal override void Update()
        {
            if (repositionNow) Reposition();
        }

        public List<Transform> GetChildList()
        {
            var list = new List<Transform>();
            foreach (var c in transform.Children)
                if (!hideInactive || c.gameObject.activeSelf) list.Add(c);
            if (sorting == UIGrid.Sorting.Alphabetic) UIGrid.Stable(list, (a, b) => string.CompareOrdinal(a.name, b.name));
            else if (sorting == UIGrid.Sorting.Custom && onCustomSort != null) UIGrid.Stable(list, onCustomSort);
            return list;
        }

        public void Reposition()
        {
            repositionNow = false;
            var list = GetChildList();
            int cols = columns > 0 ? columns : Math.Max(1, list.Count);
            int rows = (list.Count + cols - 1) / cols;
            var b = new (Vector2 min, Vector2 max)[list.Count];
            var colW = new float[cols];
            var rowH = new float[Math.Max(1, rows)];
            for (int i = 0; i < list.Count; i++)
            {
                // Bounds relative to the child's own position, so moving it does not change them.
                var (min, max) = UIMath.CalculateRelativeWidgetBounds(transform, list[i]);
                var p = list[i].localPosition;
                b[i] = (min - new Vector2(p.X, p.Y), max - new Vector2(p.X, p.Y));
                colW[i % cols] = MathF.Max(colW[i % cols], max.X - min.X);
                rowH[i / cols] = MathF.Max(rowH[i / cols], max.Y - min.Y);
            }
            for (int i = 0; i < list.Count; i++)
            {
                int c = i % cols, r = i / cols;
                float x = padding.X, y = padding.Y;
                for (int k = 0; k < c; k++) x += colW[k] + 2 * padding.X;
                for (int k = 0; k < r; k++) y += rowH[k] + 2 * padding.Y;
                var z = list[i].localPosition.Z;
                list[i].localPosition = direction == Direction.Down
                    ? new Vector3(x - b[i].min.X, -y - b[i].max.Y, z)
                    : new Vector3(x - b[i].min.X, y - b[i].min.Y, z);
            }
            onReposition?.Invoke();
        }
    }
}
