using System.Collections;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>
/// Makes up to eight matching swaps by itself, never moving a piece twice or a piece of a match it has made, and
/// lets the board destroy the matches. The whole plan (its swaps and draws) is taken from the board at the start:
/// only the owl's own swaps change the board while it works.
/// </summary>
public class OwlBooster : BoosterBase
{
    public GameObject _effectGo;
    public GameObject _selectedGo;

    List<OwlMoves> _owlMoves = new List<OwlMoves>();
    List<Piece> _fixedPiece = new List<Piece>();

    public OwlBooster() => BoosterType = Models.BoosterType.OWL;

    /// <summary>The owl makes its swaps one by one, marking the pieces it moved; the board then finds the matches.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var owl = CreateEffect(_effectGo);
        PlaySfx(SoundBank.Hoot);
        yield return Wait(1.2f);
        var marks = new List<GameObject>();
        foreach (var swap in use.Of(BoardEventKind.Swapped))
        {
            PlaySfx(SoundBank.Whoosh, 1.4f);
            // The board's swap takes most of the quarter second the owl waits before marking it.
            yield return use.Play(swap);
            yield return Wait(0.05f);
            marks.Add(CreateEffectAt(_selectedGo, use.WorldOf(swap.from)));
            marks.Add(CreateEffectAt(_selectedGo, use.WorldOf(swap.to)));
            PlaySfx(SoundBank.Sparkle);
            yield return Wait(0.5f);
        }
        yield return Wait(0.1f);
        foreach (var m in marks) Remove(m);
        Remove(owl);
    }
}
