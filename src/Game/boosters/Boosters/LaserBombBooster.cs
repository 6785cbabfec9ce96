/*
 * Runs after the player picks a piece through SelectFlow: Playback centres the beams on use.Aim,
 * waits out the charge, then plays all hits together.
 */
using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>Burns the whole row and column through a chosen piece.</summary>
public class LaserBombBooster : BoosterBase
{
    public GameObject _laserEffect;

    public LaserBombBooster() => BoosterType = Models.BoosterType.LASER_BOMB;

    public override void ShowSelector(System.Action callback) => SelectFlow.Start(this, callback);

    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_laserEffect);
        effect?.GetComponentInChildren<LaserEffect>()?.Set(use.WorldOf(use.Aim));
        PlaySfx(SoundBank.LaserCharge);
        yield return Wait(1f);
        PlaySfx(SoundBank.Laser);
        yield return use.PlayTogether(use.Hits);
        // The beams stay up for another second after the hits have played, and only then is the
        // effect removed.
        yield return Wait(1f);
        Remove(effect);
    }
}
