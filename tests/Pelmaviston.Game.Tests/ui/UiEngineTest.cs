using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.ui;

/// <summary>The runtime is process-wide state: these tests run one at a time, never beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiEngineCollection
{
    public const string Name = "ui engine";
}

/// <summary>Each test starts from a freshly reset headless engine; callback exceptions fail the test.</summary>
[Collection(UiEngineCollection.Name)]
public abstract class UiEngineTest : IDisposable
{
    protected readonly HeadlessPlatform Platform;

    protected UiEngineTest()
    {
        Engine.ResetForTests();
        Platform = new HeadlessPlatform();
        Engine.Init(Platform);
        Engine.StrictExceptions = true;
    }

    public virtual void Dispose() => Engine.ResetForTests();
}
