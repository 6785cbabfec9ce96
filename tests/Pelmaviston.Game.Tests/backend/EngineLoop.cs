using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>
    /// A headless engine for tests that wait on real network work: steps the engine (which drains the
    /// main-thread queue) with short sleeps until a condition holds or a wall-clock limit passes.
    /// </summary>
    public static class EngineLoop
    {
        public static void Reset()
        {
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
        }

        public static bool PumpUntil(Func<bool> condition, double seconds = 10)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < deadline)
            {
                Engine.Step();
                if (condition())
                    return true;
                Thread.Sleep(1);
            }
            return condition();
        }

        /// <summary>Keeps stepping for a while (to show that something does not happen).</summary>
        public static void PumpFor(double seconds) => PumpUntil(() => false, seconds);
    }
}
