using Utils;
using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Base of every booster component. All of them sit on the booster manager's object; their temporary effect
/// objects are its children. A component starts its kind's local use (its selection, then the send) and is its
/// kind's playback: it draws the effect around the events the board core produced for a use, and the board plays
/// the events themselves.
/// </summary>
public abstract class BoosterBase : Component, IBooster, IUsePlayback
{
    public BoosterType BoosterType;

    public IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board)
    {
        var script = new UseScript(use, board, this);
        yield return script.Begin();
        yield return Playback(script);
        yield return script.Rest();
    }

    /// <summary>This kind's effect over a use's events; what it does not hand to the board goes after it, in order.</summary>
    protected virtual IEnumerator Playback(UseScript use)
    {
        yield break;
    }

    public virtual bool IsReady => true;

    /// <summary>The direct flow: mark the use and send it; the core applies it and this kind's playback shows it.</summary>
    public virtual void ShowSelector(System.Action callback)
    {
        var message = new BoosterMessage { boosterType = BoosterType, deviceId = LocalDeviceId, payload = null };
        if (Manager != null && Manager.RefusesOwn(WireInputs.Of(TickType.BOOSTER, message))) return;
        MovementManager.BoosterMode = BoosterState.START;
        Manager?.Send(message);
        callback?.Invoke();
    }

    // ---- shared helpers of the effects ----

    protected static MatchBoosterManager Manager => MatchBoosterManager.Instance;
    protected static GridNormal Grid => GridNormal.Instance;
    protected static MovementManager Movement => MovementManager.Instance;
    protected static string LocalDeviceId => User.Instance?.deviceId;

    protected static IEnumerator Wait(float seconds) => BoardClock.Wait(seconds);

    protected static bool Exists(Component c) => IsAlive(c) && IsAlive(c.gameObject);

    protected static Vector3 WorldOf(Cell c) => Grid != null ? Grid.GridToWorld(c.x, c.y) : Vector3.Zero;

    /// <summary>A temporary effect object under this booster, or nothing when the scene has no template for it.</summary>
    protected GameObject CreateEffect(GameObject template)
    {
        if (template == null) return null;
        var go = GameObject.Instantiate(template, transform);
        if (!go.activeSelf) go.SetActive(true);
        return go;
    }

    protected GameObject CreateEffectAt(GameObject template, Vector3 world)
    {
        var go = CreateEffect(template);
        if (go != null) go.transform.position = world;
        return go;
    }

    protected static void Remove(GameObject go)
    {
        if (go != null && IsAlive(go)) GameObject.Destroy(go);
    }

    /// <summary>Removes every temporary child of the booster object (markers and effects).</summary>
    protected void RemoveAllChildren()
    {
        var owner = transform;
        for (int i = owner.childCount - 1; i >= 0; i--) GameObject.Destroy(owner.GetChild(i).gameObject);
    }

    protected static void PlaySfx(string name, float pitch = 1f) => GameSounds.PlaySfx(name, pitch);
}
