using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Presentation-only animation of a board object and its children: moves, scales and punches on fixed steps.
    /// Board logic never waits on it; cells change before the motion starts.
    /// </summary>
    public class BoardMotion : Component
    {
        enum Kind { World, Local, Scale, Punch, PunchScale }

        sealed class Track
        {
            public Kind kind;
            public Transform target;
            public Vector3 from, to, punch;
            public float duration, elapsed, elasticity;
            public int vibrato;
            public Func<float, float> ease;
        }

        List<Track> _tracks;

        public static Func<float, float> OutQuad = t => 1 - (1 - t) * (1 - t);
        public static Func<float, float> InQuad = t => t * t;
        public static Func<float, float> OutBack = t => { const float c1 = 1.70158f, c3 = c1 + 1; float u = t - 1; return 1 + c3 * u * u * u + c1 * u * u; };
        public static Func<float, float> Linear = t => t;

        protected override void Awake() => _tracks ??= new List<Track>();

        public bool IsMoving(Transform t)
        {
            if (_tracks == null) return false;
            foreach (var k in _tracks) if (k.target == t) return true;
            return false;
        }

        public void MoveTo(Transform t, Vector3 to, float duration, bool world, Func<float, float> ease = null)
        {
            Remove(t, world ? Kind.World : Kind.Local, false);
            Add(new Track { kind = world ? Kind.World : Kind.Local, target = t, from = world ? t.position : t.localPosition, to = to, duration = duration, ease = ease ?? OutQuad });
        }

        public void ScaleTo(Transform t, Vector3 to, float duration, Func<float, float> ease = null)
        {
            Remove(t, Kind.Scale, false);
            Add(new Track { kind = Kind.Scale, target = t, from = t.localScale, to = to, duration = duration, ease = ease ?? OutQuad });
        }

        /// <summary>A shake of the local position that returns to where it started.</summary>
        public void Punch(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
        {
            Remove(t, Kind.Punch, true);
            Add(new Track { kind = Kind.Punch, target = t, from = t.localPosition, punch = punch, duration = duration, vibrato = Math.Max(1, vibrato), elasticity = elasticity });
        }

        /// <summary>A pulse of the scale by <paramref name="amount"/> of its size that returns to where it started.</summary>
        public void PunchScale(Transform t, float amount, float duration, int vibrato = 10, float elasticity = 1)
        {
            Remove(t, Kind.PunchScale, true);
            Add(new Track { kind = Kind.PunchScale, target = t, from = t.localScale, punch = t.localScale * amount, duration = duration, vibrato = Math.Max(1, vibrato), elasticity = elasticity });
        }

        /// <summary>Finish every running motion of <paramref name="t"/> at once.</summary>
        public void Complete(Transform t)
        {
            if (_tracks == null) return;
            for (int i = _tracks.Count - 1; i >= 0; i--)
            {
                if (_tracks[i].target != t) continue;
                Apply(_tracks[i], 1);
                _tracks.RemoveAt(i);
            }
        }

        void Remove(Transform t, Kind kind, bool complete)
        {
            if (_tracks == null) Awake();
            for (int i = _tracks.Count - 1; i >= 0; i--)
            {
                if (_tracks[i].target != t || _tracks[i].kind != kind) continue;
                if (complete) Apply(_tracks[i], 1);
                _tracks.RemoveAt(i);
            }
        }

        void Add(Track k)
        {
            if (_tracks == null) Awake();
            _tracks.Add(k);
            if (k.duration <= 0) Complete(k.target);
        }

        protected override void Update()
        {
            if (_tracks == null || _tracks.Count == 0) return;
            float dt = Time.deltaTime;
            for (int i = 0; i < _tracks.Count; i++)
            {
                var k = _tracks[i];
                if (!IsAlive(k.target)) { _tracks.RemoveAt(i--); continue; }
                k.elapsed += dt;
                float t = Math.Min(1, k.elapsed / k.duration);
                Apply(k, t);
                if (t >= 1) _tracks.RemoveAt(i--);
            }
        }

        static void Apply(Track k, float t)
        {
            switch (k.kind)
            {
                case Kind.World: k.target.position = Vector3.Lerp(k.from, k.to, k.ease(t)); break;
                case Kind.Local: k.target.localPosition = Vector3.Lerp(k.from, k.to, k.ease(t)); break;
                case Kind.Scale: k.target.localScale = Vector3.Lerp(k.from, k.to, k.ease(t)); break;
                case Kind.Punch:
                    float decay = MathF.Pow(1 - t, 1 + k.elasticity);
                    float wave = MathF.Sin(t * MathF.PI * (1 + k.vibrato));
                    k.target.localPosition = k.from + k.punch * (wave * decay);
                    break;
                case Kind.PunchScale:
                    k.target.localScale = k.from + k.punch * (MathF.Sin(t * MathF.PI * (1 + k.vibrato)) * MathF.Pow(1 - t, 1 + k.elasticity));
                    break;
            }
        }
    }
}
