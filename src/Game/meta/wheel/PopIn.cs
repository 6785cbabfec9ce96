using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Pops its object in from small, with an overshoot, every time it is shown.</summary>
    public class PopIn : Component
    {
        public float seconds = 0.35f;

        protected override void OnEnable()
        {
            Tween.Kill(transform);
            transform.localScale = new Vector3(0.3f, 0.3f, 1);
            Tween.Scale(transform, 1f, seconds).SetEase(Ease.OutBack);
        }
    }
}
