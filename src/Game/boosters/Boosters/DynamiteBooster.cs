using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>Throws a dynamite at a random cell and blasts the plus around it.</summary>
public class DynamiteBooster : BoosterBase
{
    public GameObject _prfab;

    public DynamiteBooster() => BoosterType = Models.BoosterType.DYNAMITE;

    /// <summary>The dynamite is thrown at the centre the core drew and blows the plus around it.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_prfab);
        effect?.GetComponentInChildren<DynamiteBoosterVFX>()?.Action(use.WorldOf(use.Aim));
        PlaySfx(SoundBank.Fuse);
        yield return Wait(1.9f);
        if (effect != null) Lifetime.DestroyAfter(effect, 1f);
        PlaySfx(SoundBank.Explosion);
        yield return use.PlayTogether(use.Hits);
    }
}
