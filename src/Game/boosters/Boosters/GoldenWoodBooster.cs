using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Destroys every piece of the colour of a piece the player chooses, marking each one first.</summary>
public class GoldenWoodBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _creamGo;

    public GoldenWoodBooster() => BoosterType = BoosterType.GOLDEN_WOOD;

    public override void ShowSelector(System.Action callback) => SelectFlow.Start(this, callback);

    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        yield return Wait(1.5f);
        var hits = use.Hits;
        var markers = new List<GameObject>();
        foreach (var e in hits)
        {
            var marker = Mark(use.PositionOf(e), markers.Count);
            markers.Add(marker);
            yield return Wait(0.5f);
            if (marker != null) Tween.Scale(marker.transform, 1f, 0.5f).SetEase(Ease.OutBack);
        }
        foreach (var m in markers) Remove(m);
        if (hits.Count > 0) PlaySfx(SoundBank.Explosion);
        yield return use.PlayTogether(hits);
        Remove(effect);
    }

    /// <summary>A cream marker drops from above the board onto a piece.</summary>
    GameObject Mark(Vector3 target, int index)
    {
        PlaySfx(SoundBank.Marker, 0.9f + 0.03f * index);
        var marker = CreateEffect(_creamGo);
        if (marker == null) return null;
        marker.transform.localScale = Vector3.Zero;
        marker.transform.localPosition = new Vector3(0, 620, 0);
        Tween.Move(marker.transform, target, 0.3f).SetEase(Ease.OutQuad);
        return marker;
    }
}

/// <summary>The select flow shared by the boosters that ask for a piece: the selector opens, and the chosen piece's
/// cell is sent first and then run.</summary>
public static class SelectFlow
{
    public static void Start(BoosterBase booster, System.Action callback)
    {
        MovementManager.BoosterMode = BoosterState.START;
        var manager = MatchBoosterManager.Instance;
        var selector = manager?.PieceSelector;
        if (selector == null)
        {
            MovementManager.BoosterMode = BoosterState.NONE;
            return;
        }
        selector.Set(BoosterTexts.Get("select_piece"), (Piece piece) =>
        {
            var message = new BoosterMessage { boosterType = booster.BoosterType, deviceId = User.Instance?.deviceId, payload = piece.Cell };
            // What the receiver would refuse is not sent: the selector stays open for another pick.
            if (!InputChecks.Booster(message, "sender")) return;
            // The board may have moved on while the selector was open (the turn ran out): then the use is withdrawn.
            if (manager.RefusesOwn(OwnUse(message))) return;
            selector.Hide();
            // Run first: it is judged on a full gauge, and the send applies the use on the core.
            manager.Run(message);
            manager.Send(message);
            callback?.Invoke();
        });
        selector.Show();
    }

    static MatchInput OwnUse(BoosterMessage m) => WireInputs.Of(TickType.BOOSTER, m);

    public static void StartDrag(BoosterBase booster, System.Action callback)
    {
        MovementManager.BoosterMode = BoosterState.START;
        var manager = MatchBoosterManager.Instance;
        var selector = manager?.PieceSelector;
        if (selector == null)
        {
            MovementManager.BoosterMode = BoosterState.NONE;
            return;
        }
        selector.Set(BoosterTexts.Get("drag_piece"), (Move move) =>
        {
            var message = new BoosterMessage { boosterType = booster.BoosterType, deviceId = User.Instance?.deviceId, payload = move };
            // What the receiver would refuse is not sent: the selector stays open for another pick.
            if (!InputChecks.Booster(message, "sender")) return;
            // The board may have moved on while the selector was open (the turn ran out): then the use is withdrawn.
            if (manager.RefusesOwn(OwnUse(message))) return;
            selector.Hide();
            // Run first: it is judged on a full gauge, and the send applies the use on the core.
            manager.Run(message);
            manager.Send(message);
            callback?.Invoke();
        });
        selector.Show();
    }
}
