using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Presentation-only motion of a board object and its children, on the runtime's tweens: at most one move,
    /// one scale, one punch and one scale punch per transform, a new one replacing the last. Board logic never
    /// waits on it; cells change before the motion starts.
    /// </summary>
    public class BoardMotion : Component
    {
        enum Kind { Move, Scale, Punch, PunchScale }

        readonly Dictionary<(Transform, Kind), Tweener> _running = new();

        public bool IsMoving(Transform t)
        {
            foreach (var ((target, _), tween) in _running)
                if (target == t && tween.IsActive) return true;
            return false;
        }

        public void MoveTo(Transform t, Vector3 to, float duration, bool world, Ease ease = Ease.OutQuad) =>
            Start(t, Kind.Move, false, () => world ? Tween.Move(t, to, duration) : Tween.LocalMove(t, to, duration), ease);

        public void ScaleTo(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
            Start(t, Kind.Scale, false, () => Tween.Scale(t, to, duration), ease);

        /// <summary>
        /// A shake of the local position that returns to where it started: <paramref name="vibrato"/> + 1 half
        /// swings dying out as (1 − t)^(1 + <paramref name="elasticity"/>).
        /// </summary>
        public void Punch(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
            Start(t, Kind.Punch, true, () => Tween.PunchPosition(t, punch, duration, Math.Max(1, vibrato) + 1, 1f, 1 + elasticity), Ease.Linear);

        /// <summary>A pulse of the scale by <paramref name="amount"/> of its size that returns to where it started.</summary>
        public void PunchScale(Transform t, float amount, float duration, int vibrato = 10, float elasticity = 1) =>
            Start(t, Kind.PunchScale, true, () => Tween.PunchScale(t, t.localScale * amount, duration, Math.Max(1, vibrato) + 1, 1f, 1 + elasticity), Ease.Linear);

        /// <summary>Finish every running motion of <paramref name="t"/> at once.</summary>
        public void Complete(Transform t)
        {
            foreach (var kind in Enum.GetValues<Kind>()) Stop(t, kind, complete: true);
        }

        /// <summary>
        /// Replaces the running motion of this kind: a move or scale stops where it is (the new one starts from
        /// there), a punch is finished first so its swing does not become the new rest position.
        /// </summary>
        void Start(Transform t, Kind kind, bool completeLast, Func<Tweener> make, Ease ease)
        {
            Stop(t, kind, completeLast);
            Forget(finished: true);
            var tween = make().SetEase(ease);
            _running[(t, kind)] = tween;
            if (tween.Duration <= 0) tween.Complete();
        }

        void Stop(Transform t, Kind kind, bool complete)
        {
            if (!_running.Remove((t, kind), out var last)) return;
            last.Kill(complete);
        }

        /// <summary>Drops finished motions (or, when the component goes, stops all) so gone transforms are not held.</summary>
        void Forget(bool finished)
        {
            foreach (var (key, tween) in _running.ToArray())
            {
                if (finished && tween.IsActive) continue;
                tween.Kill();
                _running.Remove(key);
            }
        }

        protected override void OnDestroy() => Forget(finished: false);
    }
}
