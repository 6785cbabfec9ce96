using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A spark flying from a destroyed piece to a score; the score gains its point when it lands.</summary>
    public class ScoreSpark : Component
    {
        MatchScore _score;
        Tweener _flight;
        Action<ScoreSpark> _done;
        bool _landed;

        public void Fly(Vector3 scatter, float delay, Transform target, MatchScore score, Action<ScoreSpark> done)
        {
            _score = score;
            _done = done;
            var end = target.position;
            var seq = Tween.Sequence();
            seq.Append(Tween.Move(transform, scatter, 0.2f));
            seq.AppendInterval(delay);
            seq.Append(Tween.Move(transform, end, 0.3f).SetEase(Ease.InQuad));
            seq.OnComplete(Land);
            seq.SetTarget(this);
            _flight = seq;
        }

        /// <summary>Arrives now: the point is credited once and the spark goes.</summary>
        public void Land()
        {
            if (_landed) return;
            _landed = true;
            if (_flight != null && _flight.IsActive) _flight.Kill();
            if (_score != null && IsAlive(_score)) _score.Add();
            _done?.Invoke(this);
            if (IsAlive(gameObject)) GameObject.Destroy(gameObject);
        }
    }
}
