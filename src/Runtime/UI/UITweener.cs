using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Base of the tween components: animates from <c>from</c> to <c>to</c> over <see cref="duration"/>
    /// once, looping or ping-ponging, forwards or backwards (<see cref="PlayForward"/>,
    /// <see cref="PlayReverse"/>). A component starts playing forwards when enabled, like any behaviour;
    /// add it disabled to play it later. Runs on unscaled time unless <see cref="ignoreTimeScale"/> is off.
    /// </summary>
    public abstract class UITweener : Component
    {
        public enum Style { Once, Loop, PingPong }

        /// <summary>The tweener whose <see cref="onFinished"/> is running.</summary>
        public static UITweener current;

        public Style style = Style.Once;
        public Ease ease = Ease.Linear;
        /// <summary>Custom curve over 0..1; replaces <see cref="ease"/> when set.</summary>
        public Func<float, float> curve;
        public float duration = 1;
        public float delay;
        public bool ignoreTimeScale = true;
        /// <summary>Lets one call play a set of tweens on an object (see <see cref="Play(GameObject, bool, int)"/>).</summary>
        public int tweenGroup;
        public readonly List<Action> onFinished = new();

        float _factor;
        float _direction = 1;
        float _delayLeft;
        bool _begun;

        /// <summary>Where the tween is, 0 (from) .. 1 (to), before easing.</summary>
        public float tweenFactor
        {
            get => _factor;
            set { _factor = Math.Clamp(value, 0, 1); Sample(_factor, false); }
        }

        public bool isForward => _direction > 0;

        float AmountPerDelta => duration > 0 ? 1 / duration : 1000;

        protected internal override void OnEnable()
        {
            if (!_begun) { _begun = true; _delayLeft = delay; }
        }

        public void PlayForward() => Play(true);
        public void PlayReverse() => Play(false);

        public void Play(bool forward)
        {
            _direction = forward ? 1 : -1;
            _delayLeft = delay;
            _begun = true;
            enabled = true;
        }

        /// <summary>Plays every tweener of a group on an object (and its children) in one direction.</summary>
        public static void Play(GameObject go, bool forward, int group = 0)
        {
            foreach (var t in go.GetComponentsInChildren<UITweener>(true))
                if (t.tweenGroup == group) t.Play(forward);
        }

        /// <summary>Rewinds to the start of the present direction and applies it.</summary>
        public void ResetToBeginning()
        {
            _factor = _direction > 0 ? 0 : 1;
            Sample(_factor, false);
        }

        public void Toggle() => Play(_direction < 0);

        /// <summary>Applies the end of the present direction at once and stops.</summary>
        public void Finish()
        {
            _factor = _direction > 0 ? 1 : 0;
            Sample(_factor, true);
            enabled = false;
        }

        protected internal override void Update()
        {
            float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            if (_delayLeft > 0)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0) return;
                dt = -_delayLeft;
            }
            _factor += AmountPerDelta * dt * _direction;
            bool finished = false;
            switch (style)
            {
                case Style.Loop:
                    if (_factor > 1) _factor -= MathF.Floor(_factor);
                    else if (_factor < 0) _factor += MathF.Ceiling(-_factor);
                    break;
                case Style.PingPong:
                    if (_factor > 1) { _factor = 2 - _factor; _direction = -1; }
                    else if (_factor < 0) { _factor = -_factor; _direction = 1; }
                    break;
                default:
                    if (_factor >= 1 || _factor <= 0) { _factor = Math.Clamp(_factor, 0, 1); finished = true; }
                    break;
            }
            Sample(_factor, finished);
            if (!finished) return;
            enabled = false;
            var prev = current;
            current = this;
            try { foreach (var a in onFinished.ToArray()) a(); }
            finally { current = prev; }
        }

        void Sample(float factor, bool isFinished)
        {
            float v = curve != null ? curve(factor) : Easing.Evaluate(ease, factor);
            OnUpdate(v, isFinished);
        }

        /// <summary>Applies the eased value (0 = from, 1 = to; back/elastic curves overshoot).</summary>
        protected abstract void OnUpdate(float factor, bool isFinished);

        /// <summary>Adds (or reuses) a tweener on an object and starts it forwards over <paramref name="seconds"/>.</summary>
        public static T Begin<T>(GameObject go, float seconds) where T : UITweener, new()
        {
            var t = go.GetComponent<T>() ?? go.AddComponent<T>();
            t.duration = seconds;
            t._factor = 0;
            t.style = Style.Once;
            t.Play(true);
            return t;
        }
    }

    public class TweenPosition : UITweener
    {
        public Vector3 from, to;
        public bool worldSpace;

        public Vector3 value
        {
            get => worldSpace ? transform.position : transform.localPosition;
            set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
        }

        protected override void OnUpdate(float f, bool done) => value = from + (to - from) * f;

        public static TweenPosition Begin(GameObject go, float seconds, Vector3 pos)
        {
            var t = Begin<TweenPosition>(go, seconds);
            t.from = t.value;
            t.to = pos;
            return t;
        }
    }

    public class TweenScale : UITweener
    {
        public Vector3 from = Vector3.One, to = Vector3.One;

        protected override void OnUpdate(float f, bool done) => transform.localScale = from + (to - from) * f;

        public static TweenScale Begin(GameObject go, float seconds, Vector3 scale)
        {
            var t = Begin<TweenScale>(go, seconds);
            t.from = go.transform.localScale;
            t.to = scale;
            return t;
        }
    }

    /// <summary>Rotation about the view axis in degrees.</summary>
    public class TweenRotation : UITweener
    {
        public float from, to;

        protected override void OnUpdate(float f, bool done) => transform.localRotation = from + (to - from) * f;
    }

    /// <summary>Fades the object's panel (whole subtree) if it has one, else its colourable component.</summary>
    public class TweenAlpha : UITweener
    {
        public float from = 1, to = 1;

        public float value
        {
            get => TryGetComponent<UIPanel>(out var p) ? p.alpha : GetComponent<IColorable>() is { } c ? c.color.a : 1;
            set
            {
                if (TryGetComponent<UIPanel>(out var p)) { p.alpha = value; return; }
                foreach (var c in GetComponents<IColorable>()) c.color = c.color.WithAlpha(value);
            }
        }

        protected override void OnUpdate(float f, bool done) => value = from + (to - from) * f;

        public static TweenAlpha Begin(GameObject go, float seconds, float alpha)
        {
            var t = Begin<TweenAlpha>(go, seconds);
            t.from = t.value;
            t.to = alpha;
            return t;
        }
    }

    public class TweenColor : UITweener
    {
        public Color from = Color.white, to = Color.white;

        protected override void OnUpdate(float f, bool done)
        {
            var c = Color.LerpUnclamped(from, to, f);
            foreach (var target in GetComponents<IColorable>()) target.color = c;
        }
    }
}
