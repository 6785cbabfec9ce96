using System.Collections;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Makes the swap the player drags, then bites whole lines through the pieces of the match it forms.</summary>
public class DevilBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _toothGo;

    public DevilBooster() => BoosterType = Models.BoosterType.DEVIL;

    public override void ShowSelector(System.Action callback) => SelectFlow.StartDrag(this, callback);

    /// <summary>The dragged swap is made, then the devil bites whole lines through the match it formed.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        var swap = use.Of(BoardEventKind.Swapped);
        if (swap.Count > 0) PlaySfx(SoundBank.Whoosh, 1.2f);
        yield return use.PlayTogether(swap);
        yield return Wait(1.5f);
        var hits = use.Hits;
        var bitten = hits.ConvertAll(e => e.to);
        var tooth = CreateEffectAt(_toothGo, use.WorldOf(BoosterPlans.DevilMeanCell(bitten)));
        if (hits.Count == 0) yield return Wait(0.5f);
        else
        {
            if (BitesAlongRows(bitten) && tooth != null) tooth.transform.localRotation = 90f;
            tooth?.GetComponent<BiteMarker>()?.Bite();
            yield return Wait(0.39f);
            PlaySfx(SoundBank.Bite);
            yield return Wait(0.5f);
        }
        Remove(effect);
        Remove(tooth);
        if (hits.Count > 0) PlaySfx(SoundBank.Explosion, 0.9f);
        yield return use.PlayTogether(hits);
    }

    /// <summary>A bite along rows spreads wider than it is tall.</summary>
    static bool BitesAlongRows(List<Cell> cells)
    {
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        foreach (var c in cells)
        {
            minX = Math.Min(minX, c.x); maxX = Math.Max(maxX, c.x);
            minY = Math.Min(minY, c.y); maxY = Math.Max(maxY, c.y);
        }
        return maxX - minX > maxY - minY;
    }
}
