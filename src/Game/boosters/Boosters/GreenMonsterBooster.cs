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

    public override void ShowSelector(SeededRandom rand, System.Action callback) => SelectFlow.Start(this, callback);

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        StartRoutine(Effect(rand, payload));
    }

    IEnumerator Effect(SeededRandom rand, object payload)
    {
        CreateEffect(_effectGo);
        var cell = BoosterPayload.ReadCell(payload);
        var pieces = PieceSet();
        // Without a start piece the patch is empty: the first draw is still made, nothing is destroyed.
        var patch = cell.HasValue
            ? BoosterPlans.GreenMonsterPatch(rand, View(pieces), cell.Value).ConvertAll(i => pieces[i])
            : BoosterPlans.GreenMonsterPatch(rand, View(pieces), new Cell(-100, -100)).ConvertAll(i => pieces[i]);
        foreach (var p in patch)
        {
            if (Exists(p)) CreateEffectAt(_poisonGo, p.transform.position);
            PlaySfx(SoundBank.Poison, 0.9f + 0.05f * (patch.IndexOf(p) % 6));
            yield return Wait(0.25f);
        }
        yield return Wait(0.25f);
        if (patch.Count > 0) PlaySfx(SoundBank.Splat, 0.8f);
        foreach (var p in patch) Explode(p);
        RemoveAllChildren();
        OnEnd();
    }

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
