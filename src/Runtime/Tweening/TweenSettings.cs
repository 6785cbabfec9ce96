namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Fluent settings for tweens and sequences; each returns the same tween typed as it came in, so a
    /// sequence stays a sequence. Set them before the tween starts (the step after it was made).
    /// Each callback setter replaces the previous callback of that kind.
    /// </summary>
    public static class TweenSettings
    {
        public static T SetEase<T>(this T t, Ease ease) where T : Tweener
        {
            t.ease = ease;
            t.customEase = null;
            return t;
        }

        /// <summary>A custom curve from progress 0..1 to eased progress (0 and 1 map to the start and end values exactly).</summary>
        public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tweener
        {
            t.customEase = curve ?? throw new ArgumentNullException(nameof(curve));
            return t;
        }

        public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tweener
        {
            ArgumentNullException.ThrowIfNull(curve);
            return t.SetEase(curve.Evaluate);
        }

        public static T SetDelay<T>(this T t, float seconds) where T : Tweener
        {
            t.delay = Math.Max(0f, seconds);
            return t;
        }

        /// <summary>Plays <paramref name="loops"/> times (−1: forever).</summary>
        public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tweener
        {
            if (t.parent != null && loops < 0) throw new InvalidOperationException("a tween inside a sequence cannot loop forever");
            t.loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.loopType = type;
            return t;
        }

        public static T SetTarget<T>(this T t, object target) where T : Tweener
        {
            t.target = target;
            return t;
        }

        /// <summary>The end value is taken as an offset from the start value.</summary>
        public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener
        {
            t.relative = relative;
            return t;
        }

        /// <summary>Runs on unscaled step time, so it keeps going while the game is paused.</summary>
        public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tweener
        {
            t.unscaled = unscaled;
            return t;
        }

        public static T OnStart<T>(this T t, Action a) where T : Tweener { t.onStart = a; return t; }
        public static T OnUpdate<T>(this T t, Action a) where T : Tweener { t.onUpdate = a; return t; }
        public static T OnComplete<T>(this T t, Action a) where T : Tweener { t.onComplete = a; return t; }
        public static T OnKill<T>(this T t, Action a) where T : Tweener { t.onKill = a; return t; }
    }
}
