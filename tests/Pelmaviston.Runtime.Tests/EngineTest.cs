using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests
{
    /// <summary>
    /// Base of tests that need a world: each test starts from a freshly reset engine on the headless
    /// platform, with callback exceptions propagating so faults fail the test.
    /// </summary>
    public abstract class EngineTest : IDisposable
    {
        protected readonly HeadlessPlatform Platform;

        protected EngineTest()
        {
            Engine.ResetForTests();
            Platform = new HeadlessPlatform();
            Engine.Init(Platform);
            Engine.StrictExceptions = true;
        }

        public virtual void Dispose() => Engine.ResetForTests();
    }
}
