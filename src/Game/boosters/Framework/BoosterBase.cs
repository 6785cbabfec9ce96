using Utils;
using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Base of every booster component. All of them sit on the booster manager's object; their temporary effect
/// objects are its children. Waits are counted in fixed steps, so a use lasts the same number of steps on both
/// clients. A component is also its kind's playback: it draws the effect around the events the board core
/// produced for a use, and the board plays the events themselves.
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

    public abstract void Run(SeededRandom rand, object payload);

    public virtual bool IsReady => true;

    /// <summary>The direct flow: mark the use, send it, run it, report back.</summary>
    public virtual void ShowSelector(SeededRandom rand, System.Action callback)
    {
        var message = new BoosterMessage { boosterType = BoosterType, deviceId = LocalDeviceId, payload = null };
        if (Manager != null && Manager.RefusesOwn(WireInputs.Of(TickType.BOOSTER, message))) return;
        MovementManager.BoosterMode = BoosterState.START;
        Manager?.Send(message);
        if (Manager != null) Manager.Begin(this, null);
        else Run(rand, null);
        callback?.Invoke();
    }

    public virtual void OnEnd()
    {
        MovementManager.BoosterMode = BoosterState.NONE;
        Manager?.End();
    }

    // ---- shared helpers of the effects ----

    protected static MatchBoosterManager Manager => MatchBoosterManager.Instance;
    protected static GridNormal Grid => GridNormal.Instance;
    protected static MovementManager Movement => MovementManager.Instance;
    protected static string LocalDeviceId => User.Instance?.deviceId;

    /// <summary>
    /// Starts the board match check. The board is marked unsettled first: the check walks the board over several
    /// steps, and a board left looking stable meanwhile would let the next input in before the matches it finds
    /// are destroyed — earlier on a receiver that applies inputs at once than on a sender who waits.
    /// </summary>
    protected static void BoardMatchCheck()
    {
        var grid = Grid;
        if (grid == null) return;
        grid.IsStable = false;
        grid.CheckMatchingDelay();
    }

    protected static void Simulate() => MovementManager.BoosterMode = BoosterState.SIMULATE;

    protected static IEnumerator Wait(float seconds) => BoardClock.Wait(seconds);

    /// <summary>The piece set in its enumeration order, as the boosters' logic reads it.</summary>
    protected static BoardView View(List<Piece> pieces)
    {
        var grid = Grid;
        var list = new List<PieceInfo>(pieces.Count);
        foreach (var p in pieces) list.Add(new PieceInfo(p.Cell, (int)p.PieceType, p is Dynamite));
        return new BoardView(list, grid?.totalCol ?? 7, grid?.totalRow ?? 7);
    }

    protected static List<Piece> PieceSet() => Grid?.PiecesList ?? new List<Piece>();

    protected static bool Exists(Component c) => IsAlive(c) && IsAlive(c.gameObject);

    /// <summary>A destruction by a booster: the piece shakes its neighbours away and, if special, blasts.</summary>
    protected static void Explode(Piece piece)
    {
        if (Exists(piece)) piece.Explosion(true);
    }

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
