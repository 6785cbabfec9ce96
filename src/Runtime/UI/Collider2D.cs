using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>Makes a world object (or a UI object without a widget) receive pointer events in its shape.</summary>
    public abstract class Collider2D : Component
    {
        public Vector2 offset;

        /// <summary>Whether a point in world space (the object's root space for UI objects) is inside.</summary>
        public bool OverlapPoint(Vector2 world)
        {
            var local = transform.InverseTransformPoint(new Vector3(world, 0));
            return ContainsLocal(new Vector2(local.X, local.Y) - offset);
        }

        protected abstract bool ContainsLocal(Vector2 local);
    }

    public class BoxCollider2D : Collider2D
    {
        public Vector2 size = Vector2.One;

        protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
    }

    public class CircleCollider2D : Collider2D
    {
        public float radius = 0.5f;

        protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
    }

    public static class Physics2D
    {
        /// <summary>
        /// The front-most world collider under a world point: the one whose object (or child) draws last,
        /// ties to the later one in the hierarchy. UI objects are not considered.
        /// </summary>
        public static Collider2D OverlapPoint(Vector2 world)
        {
            Collider2D best = null;
            (int layer, int order) bestKey = (int.MinValue, int.MinValue);
            foreach (var c in GameObject.FindAll<Collider2D>())
            {
                if (UIRoot.Of(c.transform) != null || !c.OverlapPoint(world)) continue;
                var r = c.GetComponentInChildren<Renderer>();
                var key = r == null ? (int.MinValue + 1, 0) : (SortingLayers.IndexOf(r.sortingLayer), r.sortingOrder);
                if (best == null || key.CompareTo(bestKey) >= 0) { best = c; bestKey = key; }
            }
            return best;
        }
    }
}
