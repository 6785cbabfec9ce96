namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Game time. It advances only by fixed steps of <see cref="fixedDeltaTime"/>, at the start of each
    /// <see cref="Engine.Step"/>; nothing here reads the wall clock.
    /// </summary>
    public static class Time
    {
        public const float FixedStep = 1f / 60f;

        static float _timeScale = 1f;

        public static float fixedDeltaTime => FixedStep;
        /// <summary>Scaled length of the current step.</summary>
        public static float deltaTime => FixedStep * _timeScale;
        public static float unscaledDeltaTime => FixedStep;
        /// <summary>Scaled seconds since the first step, summed step by step.</summary>
        public static double time { get; private set; }
        public static double unscaledTime { get; private set; }
        /// <summary>Steps run so far; during a step, that step's number (the first step is 1).</summary>
        public static int frameCount { get; private set; }

        /// <summary>Multiplies game time; 0 stops it. Negative values are taken as 0.</summary>
        public static float timeScale
        {
            get => _timeScale;
            set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
        }

        static float _pace = 1f;

        /// <summary>
        /// How many fixed steps the window's loop runs per 1/60 s of wall time (a viewer's fast-forward). Game time
        /// still advances by whole steps only, so nothing that happens depends on it; only its wall-clock speed does.
        /// Kept within 0.25 … 8. Headless runs step at their own rate and ignore it.
        /// </summary>
        public static float pace
        {
            get => _pace;
            set => _pace = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 8f) : 1f;
        }

        internal static void Advance()
        {
            frameCount++;
            unscaledTime += FixedStep;
            time += deltaTime;
        }

        internal static void Reset()
        {
            _timeScale = 1f;
            _pace = 1f;
            time = 0;
            unscaledTime = 0;
            frameCount = 0;
        }
    }
}
