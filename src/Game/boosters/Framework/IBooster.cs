/// <summary>The operations of every booster, local or received.</summary>
public interface IBooster
{
    /// <summary>Starts the effect with the shared booster generator and the use's payload (nothing, a cell or a move).</summary>
    void Run(SeededRandom rand, object payload);

    /// <summary>Begins a use started by the local player: gathers the selection if one is needed, sends the use, runs it,
    /// then calls <paramref name="callback"/>.</summary>
    void ShowSelector(SeededRandom rand, System.Action callback);

    /// <summary>Called by the effect, exactly once, when it has finished.</summary>
    void OnEnd();

    /// <summary>Whether the booster can be used on the present board.</summary>
    bool IsReady { get; }
}
