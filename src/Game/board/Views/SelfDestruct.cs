using System.Collections;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Removes its object after a while: destruction effects clean up after themselves.</summary>
    public class SelfDestruct : Component
    {
        public float lifetime = 0.6f;

        protected override void Start() => StartRoutine(Expire());

        IEnumerator Expire()
        {
            yield return BoardClock.Wait(lifetime);
            GameObject.Destroy(gameObject);
        }
    }
}
