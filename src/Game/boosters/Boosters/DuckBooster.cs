using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>A duck waddles along the bottom row from the left, eating one piece every quarter second.</summary>
public class DuckBooster : BoosterBase
{
    public GameObject _duckEffect;

    public DuckBooster() => BoosterType = Models.BoosterType.DUCK;

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        StartRoutine(Effect());
    }

    IEnumerator Effect()
    {
        var effect = CreateEffect(_duckEffect);
        effect?.GetComponentInChildren<DuckWalk>()?.Walk(WorldOf(new Cell(0, 1)), WorldOf(new Cell((Grid?.totalCol ?? 7) + 1, 1)), 0.1f + 0.25f * (Grid?.totalCol ?? 7));
        PlaySfx(SoundBank.Quack);
        yield return Wait(0.1f);
        // The board holds still until the duck is through: the bottom row goes as one, as the core takes it,
        // and no column refills and matches while the next one still waits to be eaten.
        var grid = Grid;
        int holdId = gameObject.GetInstanceID();
        grid?.SetWaitForAnimation(true, holdId);
        int cols = grid?.totalCol ?? 7;
        for (int col = 1; col <= cols; col++)
        {
            var piece = Grid?.GetPiece(col, 1);
            if (piece != null)
            {
                Explode(piece);
                PlaySfx(SoundBank.Bite, 1.1f);
            }
            if (col == 4) PlaySfx(SoundBank.Quack, 1.1f);
            yield return Wait(0.25f);
        }
        grid?.SetWaitForAnimation(false, holdId);
        Remove(effect);
        OnEnd();
    }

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
