using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Repaints six random neutral pieces with one random neutral colour and lets the board find the matches.</summary>
public class ColorBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _colorBoosterEffect;

    public ColorBooster() => BoosterType = Models.BoosterType.COLOR;

    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        var shooter = effect?.GetComponentInChildren<CreamBoosterVFX>();
        yield return Wait(1.7f);
        int n = 0;
        foreach (var e in use.Of(BoardEventKind.Repainted))
        {
            shooter?.Do();
            PlaySfx(SoundBank.Shot, 0.9f + 0.04f * (n++ % 5));
            Shoot(effect, use.PositionOf(e), e.colour);
            yield return Wait(0.3f);
            yield return use.Play(e);
            PlaySfx(SoundBank.Splat);
        }
        Remove(effect);
    }

    /// <summary>A paint ball from the shooter (or from above the target) onto a piece.</summary>
    void Shoot(GameObject shooter, Vector3 target, int colour)
    {
        var from = shooter != null ? shooter.transform.position : target + new Vector3(0, 4, 0);
        var shot = CreateEffectAt(_colorBoosterEffect, from);
        if (shot == null) return;
        shot.GetComponent<PaintShot>()?.SetColour(colour);
        Tween.Move(shot.transform, target, 0.15f).SetEase(Ease.InQuad);
        Lifetime.DestroyAfter(shot, 0.3f);
    }
}
