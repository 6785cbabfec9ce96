using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>A duck waddles along the bottom row from the left, eating one piece every quarter second.</summary>
public class DuckBooster : BoosterBase
{
    public GameObject _duckEffect;

    public DuckBooster() => BoosterType = Models.BoosterType.DUCK;

    /// <summary>The duck eats the bottom row column by column as it passes.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        int cols = BoardState.Cols;
        var effect = CreateEffect(_duckEffect);
        effect?.GetComponentInChildren<DuckWalk>()?.Walk(use.WorldOf(new Cell(0, 1)), use.WorldOf(new Cell(cols + 1, 1)), 0.1f + 0.25f * cols);
        PlaySfx(SoundBank.Quack);
        yield return Wait(0.1f);
        var hits = use.Hits;
        for (int col = 1; col <= cols; col++)
        {
            var eaten = hits.FindAll(e => e.to.x == col);
            if (eaten.Count > 0) PlaySfx(SoundBank.Bite, 1.1f);
            if (col == 4) PlaySfx(SoundBank.Quack, 1.1f);
            yield return use.PlayTogether(eaten);
            yield return Wait(0.25f);
        }
        Remove(effect);
    }
}
