using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Springs a clipping panel (a scroll view's) to a local position, moving its clip the other way so the
    /// window stays put while the content slides. Used for "spring to position" and centring on a child.
    /// </summary>
    public class SpringPanel : Component
    {
        public Vector3 target;
        public float strength = 10;
        public Action onFinished;

        public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
        {
            var sp = go.TryGetComponent<SpringPanel>(out var s) ? s : go.AddComponent<SpringPanel>();
            sp.target = pos;
            sp.strength = strength;
            sp.onFinished = null;
            sp.enabled = true;
            return sp;
        }

        protected internal override void Update()
        {
            var panel = GetComponent<UIPanel>();
            var before = transform.localPosition;
            var after = Vector3.Lerp(before, target, UIMath.SpringLerp(strength, Time.unscaledDeltaTime));
            bool done = Vector3.DistanceSquared(after, target) < 0.01f;
            if (done) after = target;
            var d = after - before;
            transform.localPosition = after;
            if (panel != null) panel.clipOffset -= new Vector2(d.X, d.Y);
            GetComponent<UIScrollView>()?.NotifyMoved();
            if (!done) return;
            enabled = false;
            var f = onFinished;
            onFinished = null;
            f?.Invoke();
        }
    }
}
