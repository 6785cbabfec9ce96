namespace Pelmaviston.Runtime
{
    /// <summary>
    /// One running value animation. Settings are fluent (see <see cref="TweenSettings"/>). A tween made in
    /// step k first advances in step k + 1 and a tween of d seconds (after its delay) completes in the step at
    /// which its summed step time reaches d: at time scale 1, step k + ceil(d × 60). Start values are read when
    /// it starts, after the delay. A finished or killed tween is inactive for good.
    /// </summary>
    public class Tweener
    {
        // Absorbs float rounding in the summed step lengths, far below one step.
        internal const double Epsilon = 1e-6;

        internal float duration;
        internal float delay;
        internal int loops = 1;
        internal LoopType loopType;
        internal Ease ease = Ease.OutQuad;
        internal Func<float, float> customEase;
        internal bool relative;
        internal bool unscaled;
        internal object target;
        internal RuntimeObject driven; // the object whose destruction kills this tween
        internal Action onStart, onUpdate, onComplete, onKill;
        internal Sequence parent;
        internal int createdFrame;

        internal double position; // own timeline, delay included
        internal bool started, completed, killed;
        int _lastLoop = -1;

        internal Tweener(float duration)
        {
            this.duration = Math.Max(0f, duration);
            createdFrame = Time.frameCount;
        }

        public bool IsActive => !killed && !(completed && parent == null);
        public bool IsComplete => completed;
        public bool IsPlaying => IsActive && started;
        /// <summary>Seconds played since it started (its delay not counted), over all loops.</summary>
        public float Elapsed => (float)Math.Max(0, position - delay);
        /// <summary>Length of one loop in seconds.</summary>
        public float Duration => duration;
        public int Loops => loops;
        public object Target => target;

        /// <summary>Delay plus all loops; infinity for endless loops.</summary>
        internal double Span => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

        /// <summary>Jumps to the end (for endless loops: the end of the current loop), runs the completion callbacks and ends it.</summary>
        public void Complete()
        {
            if (killed || completed) return;
            if (loops >= 0) GoTo(Span);
            else
            {
                EnsureStarted();
                if (killed) return;
                int loop = duration > 0 ? (int)Math.Floor(Math.Max(0, position - delay) / duration) : 0;
                Apply(EaseAt(loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f), loop);
                Invoke(onUpdate, "OnUpdate");
                completed = true;
                Invoke(onComplete, "OnComplete");
            }
            if (parent == null) End();
        }

        /// <summary>Stops it where it is (or, with <paramref name="complete"/>, at its end).</summary>
        public void Kill(bool complete = false)
        {
            if (killed) return;
            if (complete && !completed) Complete();
            End();
        }

        /// <summary>Lets a routine wait for the tween: <c>yield return tween.WaitForCompletion();</c></summary>
        public CustomYieldInstruction WaitForCompletion() => new WaitForTween(this);

        sealed class WaitForTween : CustomYieldInstruction
        {
            readonly Tweener _t;
            public WaitForTween(Tweener t) { _t = t; }
            public override bool keepWaiting => _t.IsActive;
        }

        internal void End()
        {
            if (killed) return;
            killed = true;
            if (this is Sequence seq) seq.KillChildren();
            Invoke(onKill, "OnKill");
        }

        void EnsureStarted()
        {
            if (started) return;
            started = true;
            try { Capture(); }
            catch (Exception e) when (!Engine.StrictExceptions)
            {
                Log.Error(e, "tween start");
                End();
                return;
            }
            Invoke(onStart, "OnStart");
        }

        internal float EaseAt(float t)
        {
            if (customEase != null)
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return customEase(t);
            }
            return Easing.Evaluate(ease, t);
        }

        /// <summary>Moves to <paramref name="pos"/> on its own timeline (delay included) and applies the value there.</summary>
        internal void GoTo(double pos)
        {
            if (killed) return;
            if (driven is not null && driven._destroyed) { End(); return; }
            double prev = position;
            position = pos;
            if (!started)
            {
                if (pos < delay - Epsilon) return;
                EnsureStarted();
                if (killed) return;
            }
            double p = Math.Max(0, pos - delay);
            bool finished = loops >= 0 && p >= (double)duration * loops - Epsilon;
            int loop;
            float frac;
            if (finished)
            {
                loop = Math.Max(0, loops - 1);
                frac = 1f;
            }
            else if (duration <= 0f)
            {
                loop = 0;
                frac = 1f;
            }
            else
            {
                loop = (int)Math.Floor(p / duration);
                frac = (float)((p - (double)loop * duration) / duration);
                // Landing exactly on a loop boundary shows the end of the loop just played.
                if (frac < Epsilon && loop > 0 && pos > prev) { loop--; frac = 1f; }
            }
            float t = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - frac : frac;
            if (loop != _lastLoop) { OnLoop(loop); _lastLoop = loop; }
            try { Apply(EaseAt(t), loop); }
            catch (Exception e) when (!Engine.StrictExceptions)
            {
                Log.Error(e, "tween update");
                End();
                return;
            }
            Invoke(onUpdate, "OnUpdate");
            if (finished)
            {
                if (!completed)
                {
                    completed = true;
                    Invoke(onComplete, "OnComplete");
                }
            }
            else completed = false; // a sequence rewinding its children lets them complete again
        }

        /// <summary>Reads start values; runs once, when the tween starts.</summary>
        internal virtual void Capture() { }

        /// <summary>Sets the animated value for eased progress <paramref name="t"/> of loop <paramref name="loop"/>.</summary>
        internal virtual void Apply(float t, int loop) { }

        internal virtual void OnLoop(int loop) { }

        internal static void Invoke(Action a, string what)
        {
            if (a == null) return;
            try { a(); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "tween " + what); }
        }
    }
}
