using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>Burns the whole row and column through a chosen piece.</summary>
public class LaserBombBooster : BoosterBase
{
    public GameObject _laserEffect;

    public LaserBombBooster() => BoosterType = Models.BoosterType.LASER_BOMB;

    public override void ShowSelector(SeededRandom rand, System.Action callback) => SelectFlow.Start(this, callback);

    public override void Run(SeededRandom rand, object payload) => StartRoutine(Effect(payload));

    IEnumerator Effect(object payload)
    {
        Simulate();
        var cell = BoosterPayload.ReadCell(payload);
        var effect = CreateEffect(_laserEffect);
        if (cell.HasValue) effect?.GetComponentInChildren<LaserEffect>()?.Set(WorldOf(cell.Value));
        PlaySfx(SoundBank.LaserCharge);
        yield return Wait(1f);
        if (cell.HasValue)
        {
            PlaySfx(SoundBank.Laser);
            var pieces = PieceSet();
            foreach (int i in BoosterPlans.LaserTargets(View(pieces), cell.Value)) Explode(pieces[i]);
        }
        yield return Wait(1.5f);
        Remove(effect);
        OnEnd();
    }

    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_laserEffect);
        effect?.GetComponentInChildren<LaserEffect>()?.Set(use.WorldOf(use.Aim));
        PlaySfx(SoundBank.LaserCharge);
        yield return Wait(1f);
        PlaySfx(SoundBank.Laser);
        yield return use.PlayTogether(use.Hits);
        yield return Wait(1f);
        Remove(effect);
    }
}
