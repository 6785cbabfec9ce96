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

        internal static void Advance()
        {
            frameCount++;
            unscaledTime += FixedStep;
            time += deltaTime;
        }

        internal static void Reset()
        {
            _timeScale = 1f;
            time = 0;
            unscaledTime = 0;
            frameCount = 0;
        }
    }
}
