using Pelmaviston.Runtime;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardEngineCollection
{
    public const string Name = "Board engine";
}

/// <summary>Base of tests that run the board on the real runtime, headless.</summary>
[Collection(BoardEngineCollection.Name)]
public abstract class BoardEngineTest : IDisposable
{
    protected BoardEngineTest()
    {
        Log.WriteToStderr = false;
    }

    public void Dispose()
    {
        Engine.ResetForTests();
        Log.WriteToStderr = true;
    }

    protected static BoardSession NewSession(int seed, string local = "device-a") =>
        BoardSession.Start(seed, BoardSession.DefaultUsers(), local);
}
