using System.Collections;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Repaints six random neutral pieces with one random neutral colour and lets the board find the matches.</summary>
public class ColorBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _colorBoosterEffect;

    public ColorBooster() => BoosterType = Models.BoosterType.COLOR;

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        int colour = BoosterPlans.ColorDrawColour(rand);
        var pieces = PieceSet();
        var candidates = BoosterPlans.ColorCandidates(View(pieces)).ConvertAll(i => pieces[i]);
        StartRoutine(Effect(rand, colour, candidates));
    }

    IEnumerator Effect(SeededRandom rand, int colour, List<Piece> candidates)
    {
        var effect = CreateEffect(_effectGo);
        var shooter = effect?.GetComponentInChildren<CreamBoosterVFX>();
        yield return Wait(1.2f);
        var chosen = BoosterPlans.ColorChoose(rand, candidates.Count);
        yield return Wait(0.5f);
        foreach (int index in chosen)
        {
            var piece = candidates[index];
            shooter?.Do();
            PlaySfx(SoundBank.Shot, 0.9f + 0.04f * index % 5);
            if (Exists(piece))
            {
                var from = effect != null ? effect.transform.position : WorldOf(piece.Cell) + new System.Numerics.Vector3(0, 4, 0);
                var shot = CreateEffectAt(_colorBoosterEffect, from);
                if (shot != null)
                {
                    shot.GetComponent<PaintShot>()?.SetColour(colour);
                    Tween.Move(shot.transform, piece.transform.position, 0.15f).SetEase(Ease.InQuad);
                    Lifetime.DestroyAfter(shot, 0.3f);
                }
            }
            yield return Wait(0.3f);
            if (Exists(piece))
            {
                piece.ChangPiece((PieceType)colour);
                PlaySfx(SoundBank.Splat);
            }
        }
        Remove(effect);
        BoardMatchCheck();
        OnEnd();
    }
}
