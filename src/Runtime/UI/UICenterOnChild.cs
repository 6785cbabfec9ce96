using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Put on the content of a scroll view (e.g. its grid): when a drag ends, springs the nearest child to the
    /// centre of the clip and reports it through <see cref="onCenter"/>. A fast flick moves one page on.
    /// </summary>
    public class UICenterOnChild : Component
    {
        public float springStrength = 8;
        /// <summary>Drag momentum (virtual px/s) past which a flick moves to the next child.</summary>
        public float nextPageThreshold = 600;
        public Action<GameObject> onCenter;
        public Action onFinished;

        UIScrollView _scrollView;
        public GameObject centeredObject { get; private set; }

        UIScrollView ScrollView => _scrollView ??= GetComponentInParent<UIScrollView>();

        protected internal override void Start()
        {
            var sv = ScrollView;
            if (sv != null) sv.onDragFinished += Recenter;
        }

        protected internal override void OnDestroy()
        {
            if (_scrollView != null) _scrollView.onDragFinished -= Recenter;
        }

        /// <summary>Centres on the child closest to the clip centre (one further after a quick flick).</summary>
        public void Recenter()
        {
            var sv = ScrollView;
            if (sv?.panel == null) return;
            bool horizontal = sv.movement == UIScrollView.Movement.Horizontal;
            var centre = ClipCentreWorld(sv);
            var children = ActiveChildren();
            if (children.Count == 0) return;
            // Order along the scrolling axis: left to right, or top to bottom.
            children.Sort((a, b) => horizontal ? a.position.X.CompareTo(b.position.X) : b.position.Y.CompareTo(a.position.Y));
            int closest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < children.Count; i++)
            {
                float d = Vector3.DistanceSquared(children[i].position, centre);
                if (d < best) { best = d; closest = i; }
            }
            var v = sv.currentMomentum;
            float along = horizontal ? -v.X : v.Y; // positive: content moving towards later children
            if (MathF.Abs(along) > nextPageThreshold)
            {
                var rel = horizontal ? children[closest].position.X - centre.X : centre.Y - children[closest].position.Y;
                // Only step on when the flick has not already carried the closest child past the centre.
                if (along > 0 && rel <= 0) closest = Math.Min(children.Count - 1, closest + 1);
                if (along < 0 && rel >= 0) closest = Math.Max(0, closest - 1);
            }
            CenterOn(children[closest]);
        }

        /// <summary>Springs the scroll view so <paramref name="target"/> sits at the clip centre.</summary>
        public void CenterOn(Transform target)
        {
            var sv = ScrollView;
            if (sv?.panel == null || target == null) return;
            var panelT = sv.transform;
            var targetLocal = panelT.InverseTransformPoint(target.position);
            var centreLocal = sv.panel.clipRect.center;
            var offset = new Vector3(centreLocal.X - targetLocal.X, centreLocal.Y - targetLocal.Y, 0);
            if (sv.movement == UIScrollView.Movement.Horizontal) offset.Y = 0;
            if (sv.movement == UIScrollView.Movement.Vertical) offset.X = 0;
            // The panel moves in its parent's space; the offset is in its own.
            var s = panelT.localScale;
            offset = new Vector3(offset.X * s.X, offset.Y * s.Y, 0);
            centeredObject = target.gameObject;
            var sp = SpringPanel.Begin(sv.gameObject, panelT.localPosition + offset, springStrength);
            sp.onFinished = onFinished;
            onCenter?.Invoke(centeredObject);
        }

        List<Transform> ActiveChildren()
        {
            var list = new List<Transform>();
            foreach (var c in transform.Children)
                if (c.gameObject.activeInHierarchy) list.Add(c);
            return list;
        }

        static Vector3 ClipCentreWorld(UIScrollView sv)
        {
            var c = sv.panel.clipRect.center;
            return sv.transform.TransformPoint(new Vector3(c, 0));
        }
    }
}
