using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Makes and runs tweens. Every tween runs in the tween phase of the fixed step, on scaled time unless
    /// set unscaled. Transform tweens have their transform as target; colour tweens their <see cref="IColorable"/>.
    /// A tween whose transform (or colourable component) is destroyed is killed.
    /// </summary>
    public static class Tween
    {
        static List<Tweener> _active = new();
        static List<Tweener> _spare = new();

        /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
        public static int ActiveCount
        {
            get
            {
                int n = 0;
                foreach (var t in _active) if (t.IsActive && t.parent == null) n++;
                return n;
            }
        }

        static T Register<T>(T t, object target, RuntimeObject driven) where T : Tweener
        {
            t.target = target;
            t.driven = driven;
            if (driven is not null && driven._destroyed)
            {
                // A tween of an object that is already gone does nothing; it still chains and keeps its place in a sequence.
                Log.Warning("tween of a destroyed object ignored");
                t.killed = true;
                return t;
            }
            _active.Add(t);
            return t;
        }

        /// <summary>Null is refused; a destroyed transform gives an inert tween (see <see cref="Register{T}"/>).</summary>
        static Transform Check(Transform t) => t ?? throw new ArgumentNullException(nameof(t));

        // ---- transforms ----

        /// <summary>World position.</summary>
        public static Tweener Move(Transform t, Vector3 to, float duration) =>
            Register(new VectorTween(() => t.position, v => t.position = v, to, duration), Check(t), t);

        public static Tweener LocalMove(Transform t, Vector3 to, float duration) =>
            Register(new VectorTween(() => t.localPosition, v => t.localPosition = v, to, duration), Check(t), t);

        public static Tweener MoveX(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.position, v => t.position = v, new Vector3(to, 0, 0), duration, y: false, z: false), Check(t), t);

        public static Tweener MoveY(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.position, v => t.position = v, new Vector3(0, to, 0), duration, x: false, z: false), Check(t), t);

        public static Tweener LocalMoveX(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.localPosition, v => t.localPosition = v, new Vector3(to, 0, 0), duration, y: false, z: false), Check(t), t);

        public static Tweener LocalMoveY(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.localPosition, v => t.localPosition = v, new Vector3(0, to, 0), duration, x: false, z: false), Check(t), t);

        /// <summary>Local scale.</summary>
        public static Tweener Scale(Transform t, Vector3 to, float duration) =>
            Register(new VectorTween(() => t.localScale, v => t.localScale = v, to, duration), Check(t), t);

        /// <summary>Uniform local scale (all three axes).</summary>
        public static Tweener Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

        public static Tweener ScaleX(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.localScale, v => t.localScale = v, new Vector3(to, 0, 0), duration, y: false, z: false), Check(t), t);

        public static Tweener ScaleY(Transform t, float to, float duration) =>
            Register(new VectorTween(() => t.localScale, v => t.localScale = v, new Vector3(0, to, 0), duration, x: false, z: false), Check(t), t);

        /// <summary>World rotation in degrees (counter-clockwise); the value is reached by the shortest sum of degrees given, not wrapped.</summary>
        public static Tweener Rotate(Transform t, float degrees, float duration) =>
            Register(new FloatTween(() => t.rotation, v => t.rotation = v, degrees, duration), Check(t), t);

        public static Tweener LocalRotate(Transform t, float degrees, float duration) =>
            Register(new FloatTween(() => t.localRotation, v => t.localRotation = v, degrees, duration), Check(t), t);

        /// <summary>Local position punch; ends exactly where it started. The swings die out as (1 − t)^<paramref name="decay"/>.</summary>
        public static Tweener PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, float decay = 1f) =>
            Register(new PunchTween(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity, decay), Check(t), t);

        /// <summary>Local scale punch; ends exactly at the scale it started from.</summary>
        public static Tweener PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, float decay = 1f) =>
            Register(new PunchTween(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity, decay), Check(t), t);

        public static Tweener PunchScale(Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
            PunchScale(t, new Vector3(punch, punch, punch), duration, vibrato, elasticity);

        /// <summary>Local rotation punch in degrees.</summary>
        public static Tweener PunchRotation(Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
            Register(new PunchTween(() => new Vector3(t.localRotation, 0, 0), v => t.localRotation = v.X, new Vector3(degrees, 0, 0), duration, vibrato, elasticity, 1f), Check(t), t);

        // ---- colours ----

        public static Tweener Color(IColorable c, Color to, float duration)
        {
            ArgumentNullException.ThrowIfNull(c);
            return Register(new ColorTween(() => c.color, v => c.color = v, to, duration, alphaOnly: false), c, c as RuntimeObject);
        }

        /// <summary>Alpha only; the other channels keep whatever they are.</summary>
        public static Tweener Fade(IColorable c, float alpha, float duration)
        {
            ArgumentNullException.ThrowIfNull(c);
            return Register(new ColorTween(() => c.color, v => c.color = v, new Color(0, 0, 0, alpha), duration, alphaOnly: true), c, c as RuntimeObject);
        }

        // ---- plain values ----

        public static Tweener Value(float from, float to, float duration, Action<float> setter)
        {
            ArgumentNullException.ThrowIfNull(setter);
            return Register(new FloatTween(from, to, duration, setter), null, null);
        }

        public static Tweener Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
        {
            ArgumentNullException.ThrowIfNull(setter);
            return Register(new VectorTween(from, to, duration, setter), null, null);
        }

        public static Tweener Value(Color from, Color to, float duration, Action<Color> setter)
        {
            ArgumentNullException.ThrowIfNull(setter);
            return Register(new ColorTween(from, to, duration, setter), null, null);
        }

        /// <summary>A tween over any value read and written through accessors (start value read when it starts).</summary>
        public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
        {
            ArgumentNullException.ThrowIfNull(getter);
            ArgumentNullException.ThrowIfNull(setter);
            return Register(new FloatTween(getter, setter, to, duration), null, null);
        }

        /// <summary>Does nothing for <paramref name="seconds"/>, then completes: a timer with callbacks.</summary>
        public static Tweener Delay(float seconds) => Register(new Tweener(seconds) { ease = Ease.Linear }, null, null);

        public static Sequence Sequence() => Register(new Sequence(), null, null);

        // ---- by target ----

        /// <summary>Kills every running tween (not inside a sequence) with this target; returns how many.</summary>
        public static int Kill(object target, bool complete = false)
        {
            if (target == null) return 0;
            int n = 0;
            foreach (var t in Snapshot())
                if (t.parent == null && t.IsActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
            return n;
        }

        /// <summary>Completes every running tween (not inside a sequence) with this target; returns how many.</summary>
        public static int Complete(object target)
        {
            if (target == null) return 0;
            int n = 0;
            foreach (var t in Snapshot())
                if (t.parent == null && t.IsActive && ReferenceEquals(t.target, target)) { t.Complete(); n++; }
            return n;
        }

        public static bool IsTweening(object target)
        {
            foreach (var t in _active)
                if (t.parent == null && t.IsActive && ReferenceEquals(t.target, target)) return true;
            return false;
        }

        public static void KillAll(bool complete = false)
        {
            foreach (var t in Snapshot()) if (t.parent == null) t.Kill(complete);
        }

        static Tweener[] Snapshot() => _active.ToArray();

        // ---- the tween phase ----

        internal static void Tick()
        {
            int n = _active.Count;
            int frame = Time.frameCount;
            float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t.killed || t.parent != null || t.createdFrame == frame) continue;
                t.GoTo(t.position + (t.unscaled ? unscaled : scaled));
                if (t.completed) t.End();
            }
            // Compact into the spare list so the step allocates nothing.
            _spare.Clear();
            foreach (var t in _active)
                if (!t.killed && t.parent == null) _spare.Add(t);
            (_active, _spare) = (_spare, _active);
            _spare.Clear();
        }

        internal static void Reset()
        {
            _active.Clear();
            _spare.Clear();
        }
    }
}
