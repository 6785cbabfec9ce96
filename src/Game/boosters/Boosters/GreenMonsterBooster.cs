using System.Collections;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>A poison patch spreads at random from a chosen piece and then dissolves.</summary>
public class GreenMonsterBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _poisonGo;

    public GreenMonsterBooster() => BoosterType = Models.BoosterType.GREEN_MONSTER;

    public override void ShowSelector(System.Action callback) => SelectFlow.Start(this, callback);

    /// <summary>The poison spreads over the patch in the order it grew, then the patch dissolves at once.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var monster = CreateEffect(_effectGo);
        var hits = use.Hits;
        var poison = new List<GameObject>();
        for (int i = 0; i < hits.Count; i++)
        {
            poison.Add(CreateEffectAt(_poisonGo, use.PositionOf(hits[i])));
            PlaySfx(SoundBank.Poison, 0.9f + 0.05f * (i % 6));
            yield return Wait(0.25f);
        }
        yield return Wait(0.25f);
        if (hits.Count > 0) PlaySfx(SoundBank.Splat, 0.8f);
        yield return use.PlayTogether(hits);
        foreach (var p in poison) Remove(p);
        Remove(monster);
    }
}
