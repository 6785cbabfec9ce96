/// <summary>The operations of every booster, local or received.</summary>
public interface IBooster
{
    /// <summary>Begins a use started by the local player: gathers the selection if one is needed and sends the use
    /// (the core applies it and the kind's playback shows it), then calls <paramref name="callback"/>.</summary>
    void ShowSelector(System.Action callback);

    /// <summary>Whether the booster can be used on the present board.</summary>
    bool IsReady { get; }
}
