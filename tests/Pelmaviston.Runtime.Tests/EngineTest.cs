using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests
{
    /// <summary>
    /// Base of tests that need a world: each test starts from a freshly reset engine on the headless
    /// platform, with callback exceptions propagating so faults fail the test.
    /// </summary>
    public abstract class EngineTest : IDisposable
    {
        protected readonly HeadlessPlatform Headless;

        protected EngineTest()
        {
            Engine.ResetForTests();
            Headless = new HeadlessPlatform();
            Engine.Init(Headless);
            Engine.StrictExceptions = true;
        }

        public virtual void Dispose() => Engine.ResetForTests();
    }
}
