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

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        StartRoutine(Effect());
    }

    IEnumerator Effect()
    {
        var effect = CreateEffect(_effectGo);
        yield return Wait(3f);
        var grid = Grid;
        var starts = BoosterPlans.VioletBalloonStarts(View(PieceSet()));
        foreach (var s in starts)
        {
            var marker = CreateEffectAt(_butterflyGo, WorldOf(s));
            if (marker != null) Lifetime.DestroyAfter(marker, 3f);
        }
        var collected = new List<Piece>();
        foreach (var cell in BoosterPlans.VioletBalloonRun(starts))
        {
            var piece = grid?.GetPiece(cell.x, cell.y);
            if (piece == null) continue;
            piece.ChangPiece(PieceType.PIECE_3);
            collected.Add(piece);
            PlaySfx(SoundBank.Squeak, 0.8f + 0.04f * (collected.Count % 10));
            yield return Wait(0.1f);
        }
        yield return Wait(0.75f);
        if (collected.Count > 0) PlaySfx(SoundBank.Pop);
        foreach (var piece in collected) Explode(piece);
        Remove(effect);
        Log.Info("END VioletBalloonBooster");
        OnEnd();
    }
}
