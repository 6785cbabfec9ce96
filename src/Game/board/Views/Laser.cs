/*
 * Spawns a beam object that carries its end points, colour and width as data, counts its age each
 * frame and destroys itself once its lifetime has passed.
 */
using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A short-lived straight beam from a blowing special (a five, or a combined pair's) to one of its targets.</summary>
    public class Laser : Component
    {
        public Vector3 from, to;
        public Color color;
        public float startWidth;
        public float lifetime;
        public float age;

        public static Func<Laser, bool> decorate;

        public static Laser Draw(Transform parent, Vector3 from, Vector3 to, Color color, float width, float lifetime)
        {
            var go = new GameObject("Laser", parent);
            var l = go.AddComponent<Laser>();
            l.from = from;
            l.to = to;
            l.color = color;
            l.startWidth = width;
            l.lifetime = lifetime;
            // The hook sees a fully filled beam, and its bool result is ignored. It runs before
            // the expiry routine starts, so a lifetime it changes still takes effect.
            decorate?.Invoke(l);
            l.StartRoutine(l.Expire());
            return l;
        }

        IEnumerator Expire()
        {
            yield return BoardClock.Wait(lifetime);
            GameObject.Destroy(gameObject);
        }

        protected override void Update() => age += Time.deltaTime;
    }
}
