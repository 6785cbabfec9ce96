using System.Collections;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Finds each column's highest PIECE_3, turns everything above it into PIECE_3 and pops those runs.</summary>
public class VioletBalloonBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _butterflyGo;

    public VioletBalloonBooster() => BoosterType = Models.BoosterType.VIOLET_BALLOON;

    /// <summary>A butterfly settles under each column's run; the run turns violet piece by piece and pops as one.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        yield return Wait(3f);
        var repaints = use.Of(BoardEventKind.Repainted);
        foreach (var start in RunStarts(repaints))
        {
            var marker = CreateEffectAt(_butterflyGo, use.WorldOf(start));
            if (marker != null) Lifetime.DestroyAfter(marker, 3f);
        }
        for (int i = 0; i < repaints.Count; i++)
        {
            yield return use.Play(repaints[i]);
            PlaySfx(SoundBank.Squeak, 0.8f + 0.04f * ((i + 1) % 10));
            yield return Wait(0.1f);
        }
        yield return Wait(0.75f);
        var hits = use.Hits;
        if (hits.Count > 0) PlaySfx(SoundBank.Pop);
        yield return use.PlayTogether(hits);
        Remove(effect);
    }

    /// <summary>The cell under each column's lowest repainted piece: the violet piece the run grew from.</summary>
    static List<Cell> RunStarts(List<BoardEvent> repaints)
    {
        var lowest = new SortedDictionary<int, int>();
        foreach (var e in repaints)
            if (!lowest.TryGetValue(e.to.x, out int y) || e.to.y < y) lowest[e.to.x] = e.to.y;
        var starts = new List<Cell>();
        foreach (var (x, y) in lowest) starts.Add(new Cell(x, y - 1));
        return starts;
    }
}
