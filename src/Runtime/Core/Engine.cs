namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The process-wide loop. One <see cref="Step"/> is one fixed step of 1/60 s, in this order:
    /// time advances → input events → main-thread queue → pending Starts → FixedUpdate → Update →
    /// routines → tweens → animators → LateUpdate → end-of-step destruction → scene load.
    /// </summary>
    public static partial class Engine
    {
        static readonly List<Action> _tickers = new();

        public static IPlatform Platform { get; private set; }
        public static bool IsInitialized => Platform != null;
        /// <summary>True while a step runs.</summary>
        public static bool InStep { get; private set; }

        /// <summary>
        /// When true, an exception thrown by a component callback, routine or tween callback propagates out of
        /// <see cref="Step"/> instead of being logged and skipped. Tests turn it on so faults fail loudly.
        /// </summary>
        public static bool StrictExceptions { get; set; }

        /// <summary>Runs after the animators and before LateUpdate each step; other runtime parts hook in here.</summary>
        public static event Action afterAnimation;
        /// <summary>Runs at the very end of each step, after destruction and scene loading.</summary>
        public static event Action stepEnded;
        /// <summary>Raised by <see cref="ResetForTests"/> so other runtime parts can clear their statics. Survives the reset.</summary>
        public static event Action resetting;

        public static void Init(IPlatform platform)
        {
            ArgumentNullException.ThrowIfNull(platform);
            if (Platform != null && !ReferenceEquals(Platform, platform))
                throw new InvalidOperationException("Engine.Init was already called; use ResetForTests between runs");
            Platform = platform;
            AttachServices(platform);
        }

        /// <summary>Forgets every object, routine, tween, scene and setting, so the next run starts from nothing.</summary>
        public static void ResetForTests()
        {
            InStep = false;
            Platform = null;
            StrictExceptions = false;
            afterAnimation = null;
            stepEnded = null;
            Routines.Reset();
            World.Reset();
            Time.Reset();
            SceneManager.Reset();
            MainThreadQueue.Reset();
            ResetServices();
            resetting?.Invoke();
        }

        static partial void ResetServices();
        static partial void AttachServices(IPlatform platform);

        public static void Step()
        {
            if (InStep) throw new InvalidOperationException("Engine.Step called from inside a step");
            InStep = true;
            try
            {
                Time.Advance();
                BeforeStarts();
                MainThreadQueue.RunPending();
                World.RunStarts();
                World.RunPhase(World.Callback.FixedUpdate);
                World.RunPhase(World.Callback.Update);
                Routines.Tick();
                Tweens();
                Animators();
                afterAnimation?.Invoke();
                World.RunPhase(World.Callback.LateUpdate);
                World.RunDestroyQueue();
                SceneManager.RunPendingLoad();
                AfterStep();
                stepEnded?.Invoke();
            }
            finally
            {
                InStep = false;
            }
        }

        static partial void BeforeStarts();
        static partial void Tweens();
        static partial void Animators();
        static partial void AfterStep();

        public static void RunSteps(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }

        /// <summary>Steps until <paramref name="condition"/> holds (checked before each step); false if it never did within <paramref name="maxSteps"/>.</summary>
        public static bool RunUntil(Func<bool> condition, int maxSteps)
        {
            for (int i = 0; i < maxSteps; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        internal static void Invoke(Action a, string what)
        {
            try { a(); }
            catch (Exception e) when (!StrictExceptions) { Log.Error(e, what); }
        }
    }
}
