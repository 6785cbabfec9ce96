using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>
/// An assist button: one use per match, in the player's own turn, while no booster or assist runs. A use,
/// local or received, locks the button for the rest of the match. The button is also its kind's playback.
/// </summary>
public abstract class AssistBase : Component, IUsePlayback
{
    public Assist assist = new Assist();
    public bool _isLock;
    public SpriteRenderer _panelSprite;
    public Color usedTint = Color.white;

    public bool IsLock => _isLock;

    /// <summary>Plays a use's events (the button may be hidden: the assist manager runs what plays together). The
    /// button shows the use: it is tinted and locked.</summary>
    public IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board)
    {
        TintUsed();
        _isLock = true;
        var script = new UseScript(use, board, isActiveAndEnabled ? this : MatchAsssitManager.Instance);
        yield return script.Begin();
        yield return Playback(script);
        yield return script.Rest();
    }

    protected virtual IEnumerator Playback(UseScript use)
    {
        yield break;
    }

    public void OnClick()
    {
        var movement = MovementManager.Instance;
        if (movement == null) return;
        if (!BoosterRules.CanPressAssist(_isLock, movement.TurnType, MovementManager.BoosterMode)) return;
        if (MovementManager.InputsWaiting) return; // a received input goes first
        GameSounds.PlayUI(SoundBank.Click);
        ShowSelector();
    }

    /// <summary>The default start: mark the use and send it; the core applies it and its playback shows it.</summary>
    public virtual void ShowSelector()
    {
        var message = new AssistMessage { assistType = assist.assistType, deviceId = User.Instance?.deviceId, payload = null };
        if (MatchBoosterManager.Instance?.RefusesOwn(WireInputs.Of(TickType.ASSIST, message)) == true) return;
        MovementManager.BoosterMode = BoosterState.START;
        var manager = MatchAsssitManager.Instance;
        manager?.Send(message);
        if (manager != null) manager.Begin(this);
        else MarkUsed();
    }

    /// <summary>The use is made (its effect played elsewhere): the button is locked for the rest of the match.</summary>
    public void MarkUsed()
    {
        TintUsed();
        _isLock = true;
    }

    protected void TintUsed()
    {
        if (_panelSprite != null) _panelSprite.color = usedTint;
    }
}

/// <summary>Destroys one piece the player picks.</summary>
public class HammerAssist : AssistBase
{
    public HammerAssist() => assist.assistType = FeatureType.HAMMER;

    /// <summary>The blow played on the struck piece; none on a bare board.</summary>
    public GameObject _strikeGo;

    /// <summary>The look of the button while it waits for a piece: lit and raised.</summary>
    public Color selectedTint = new Color(1f, 0.86f, 0.42f, 1f);
    public float selectedScale = 1.25f;

    /// <summary>Whether the hammer is waiting for the player to pick a piece.</summary>
    public bool IsSelecting { get; private set; }
    Color _restTint;
    System.Numerics.Vector3 _restScale;

    void Select(bool on)
    {
        if (on == IsSelecting) return;
        IsSelecting = on;
        if (on)
        {
            _restScale = transform.localScale;
            if (_panelSprite != null) { _restTint = _panelSprite.color; _panelSprite.color = selectedTint; }
            transform.localScale = _restScale * selectedScale;
        }
        else
        {
            transform.localScale = _restScale;
            if (_panelSprite != null) _panelSprite.color = _restTint;
        }
    }

    // The selector can also be closed from outside (a turn that runs out): the button follows it.
    protected override void Update()
    {
        if (IsSelecting && MatchBoosterManager.Instance?.PieceSelector?.IsShown != true) Select(false);
    }

    /// <summary>The hammer runs first and sends second.</summary>
    public override void ShowSelector()
    {
        MovementManager.BoosterMode = BoosterState.START;
        var selector = MatchBoosterManager.Instance?.PieceSelector;
        if (selector == null)
        {
            MovementManager.BoosterMode = BoosterState.NONE;
            return;
        }
        selector.Set(BoosterTexts.Get("select_piece"), (Piece piece) =>
        {
            var message = new AssistMessage { assistType = assist.assistType, deviceId = User.Instance?.deviceId, payload = piece.Cell };
            // The board may have moved on while the selector was open (the turn ran out): then the blow is withdrawn.
            if (MatchBoosterManager.Instance?.RefusesOwn(WireInputs.Of(TickType.ASSIST, message)) == true) return;
            selector.Hide();
            Select(false);
            MatchAsssitManager.Instance?.Run(message);
            MatchAsssitManager.Instance?.Send(message);
        });
        selector.Show();
        Select(true);
    }

    /// <summary>The hammer swings down on the piece, which squashes under the blow and goes.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var hits = use.Hits;
        var strike = Strike(use.WorldOf(use.Aim));
        if (strike != null) yield return BoardClock.Wait(HammerStrike.WindUp + HammerStrike.Swing);
        GameSounds.PlaySfx(SoundBank.Hammer);
        foreach (var e in hits)
        {
            var view = use.ViewOf(e);
            if (view != null && IsAlive(view.gameObject)) view.Motion.PunchScale(view.transform, -0.3f, 0.15f, 2, 0.5f);
        }
        yield return BoardClock.Wait(0.12f);
        yield return use.PlayTogether(hits);
    }

    HammerStrike Strike(System.Numerics.Vector3 at)
    {
        var parent = MatchBoosterManager.Instance;
        if (_strikeGo == null || parent == null) return null;
        var go = GameObject.Instantiate(_strikeGo, parent.transform);
        if (!go.activeSelf) go.SetActive(true);
        go.transform.position = at;
        return go.GetComponent<HammerStrike>();
    }
}

/// <summary>Rearranges the whole board with the move generator's shuffle.</summary>
public class ShuffleAssist : AssistBase
{
    public ShuffleAssist() => assist.assistType = FeatureType.SHUFFLE;

    protected override IEnumerator Playback(UseScript use) => ShuffleFlight.Play(use);
}
