using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A bob on the waiting page: down to a local height and back, forever, at an even pace.</summary>
    public class RollingMatchMaking : Component
    {
        public float _minValue = -18f;
        public float _duration = 0.8f;

        protected override void Start()
        {
            Tween.LocalMoveY(transform, _minValue, _duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
