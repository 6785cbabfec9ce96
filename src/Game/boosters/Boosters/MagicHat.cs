using System.Collections;
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>
/// Pulls three special pieces out of a hat onto three random plain pieces. They are the current player's for the
/// rest of the turn: at the next change of turn any that are left become plain pieces of their colour again.
/// </summary>
public class MagicHat : BoosterBase
{
    public GameObject _effectGo;
    public GameObject[] _4Dyn = new GameObject[2];
    public GameObject _5Dyn;
    public GameObject _l5Dyn;

    public MagicHat() => BoosterType = Models.BoosterType.MAGIC_HAT;

    /// <summary>
    /// Copies of the three specials rise out of the hat and fly onto their pieces; as each lands the board swaps the
    /// plain piece for the special the core made. The specials' return to plain pieces is the board's own event.
    /// </summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        PlaySfx(SoundBank.Magic);
        yield return Wait(1.5f);
        var made = use.Of(BoardEventKind.SpecialMade);
        var anchor = effect != null && effect.transform.childCount > 0 ? effect.transform.GetChild(0) : transform;
        var copies = new List<GameObject>();
        foreach (var e in made)
        {
            var copy = CreateEffect(Template(e.special));
            copies.Add(copy);
            if (copy == null) continue;
            // The piece it lands on shows the colour as this client sees it (each client sees its own as PIECE_1).
            var colour = use.ViewOf(e.other) is Piece target ? target.PieceType : (PieceType)e.colour;
            copy.GetComponent<Piece>()?.ChangPiece(colour, 1);
            copy.transform.localPosition = new Vector3(0, 800, 0);
            copy.transform.localScale = Vector3.Zero;
            var seq = Tween.Sequence();
            seq.Append(Tween.Scale(copy.transform, 3f, 0.5f).SetEase(Ease.OutBack));
            seq.Append(Tween.Move(copy.transform, use.WorldOf(e.to), 0.5f).SetEase(Ease.InOutQuad));
            seq.Join(Tween.Scale(copy.transform, 1f, 0.5f));
        }
        yield return Wait(1.2f);
        for (int i = 0; i < made.Count; i++)
        {
            Remove(copies[i]);
            yield return use.Play(made[i]);
            PlaySfx(SoundBank.Pop, 1.2f);
            yield return Wait(0.5f);
        }
        Remove(effect);
    }

    GameObject Template(DynamiteType? kind) => kind switch
    {
        DynamiteType.FOUR_PIECE_HORIZONTAL => _4Dyn != null && _4Dyn.Length > 0 ? _4Dyn[0] : null,
        DynamiteType.FOUR_PIECE_VERTICAL => _4Dyn != null && _4Dyn.Length > 1 ? _4Dyn[1] : null,
        DynamiteType.FIVE_PIECE => _5Dyn,
        DynamiteType.FIVE_PIECE_LIKE_L => _l5Dyn,
        _ => null,
    };
}
