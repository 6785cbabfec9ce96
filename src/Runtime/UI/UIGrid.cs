using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Lays its active children out in fixed cells, row by row (or column by column), from the
    /// <see cref="pivot"/> corner (default top-left). Runs at start and when <see cref="repositionNow"/> is set.
    /// </summary>
    public class UIGrid : Component
    {
        public enum Arrangement { Horizontal, Vertical }
        public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

        public Arrangement arrangement = Arrangement.Horizontal;
        public Sorting sorting = Sorting.None;
        public float cellWidth = 200, cellHeight = 200;
        /// <summary>Cells per row (horizontal) or column (vertical); 0 means one line.</summary>
        public int maxPerLine;
        /// <summary>Where the block sits relative to the grid: (0, 1) top-left … (0.5, 0.5) centred.</summary>
        public Vector2 pivot = new(0, 1);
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
            switch (sorting)
            {
                case Sorting.Alphabetic: Stable(list, (a, b) => string.CompareOrdinal(a.name, b.name)); break;
                case Sorting.Horizontal: Stable(list, (a, b) => a.localPosition.X.CompareTo(b.localPosition.X)); break;
                case Sorting.Vertical: Stable(list, (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y)); break;
                case Sorting.Custom when onCustomSort != null: Stable(list, onCustomSort); break;
            }
            return list;
        }

        internal static void Stable(List<Transform> list, Comparison<Transform> cmp)
        {
            var indexed = list.Select((t, i) => (t, i)).ToList();
            indexed.Sort((a, b) => { int c = cmp(a.t, b.t); return c != 0 ? c : a.i.CompareTo(b.i); });
            for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
        }

        public void Reposition()
        {
            repositionNow = false;
            var list = GetChildList();
            int maxX = 0, maxY = 0;
            for (int i = 0; i < list.Count; i++)
            {
                int x, y;
                if (maxPerLine <= 0) { x = arrangement == Arrangement.Horizontal ? i : 0; y = arrangement == Arrangement.Horizontal ? 0 : i; }
                else if (arrangement == Arrangement.Horizontal) { x = i % maxPerLine; y = i / maxPerLine; }
                else { x = i / maxPerLine; y = i % maxPerLine; }
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
                var z = list[i].localPosition.Z;
                list[i].localPosition = new Vector3(x * cellWidth, -y * cellHeight, z);
            }
            // Shift the block so its pivot corner sits on the grid's origin.
            float fx = maxX * cellWidth * pivot.X;
            float fy = -maxY * cellHeight * (1 - pivot.Y);
            if (fx != 0 || fy != 0)
                foreach (var t in list) t.localPosition -= new Vector3(fx, fy, 0);
            onReposition?.Invoke();
        }
    }
}
