using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>Launches a rocket at a random cell and blasts the diamond around it.</summary>
public class SimpoleRocketBooster : BoosterBase
{
    public GameObject _effect;

    public SimpoleRocketBooster() => BoosterType = Models.BoosterType.SIMPLE_ROCKET;

    /// <summary>The rocket flies up to the centre the core drew, bursts there, and blasts the diamond around it.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effect);
        effect?.GetComponentInChildren<SimpleRocketEffect>()?.Set(use.WorldOf(use.Aim));
        yield return Wait(3f);
        PlaySfx(SoundBank.BigExplosion);
        yield return use.PlayTogether(use.Hits);
        if (effect != null) Lifetime.DestroyAfter(effect, 1f);
    }
}
