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

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        _owlMoves.Clear();
        _fixedPiece.Clear();
        var grid = Grid;
        var rules = BoardMatcher.Sorted(Movement?.MatchingRules ?? new List<Models.Match>());
        var plan = grid != null ? OwlPlan.Make(rand, grid.ToGrid(), rules) : new OwlPlan();
        _owlMoves.AddRange(plan.swaps);
        StartRoutine(Effect(plan));
    }

    IEnumerator Effect(OwlPlan plan)
    {
        CreateEffect(_effectGo);
        PlaySfx(SoundBank.Hoot);
        yield return Wait(1.2f);
        var grid = Grid;
        var marked = new HashSet<int>();
        foreach (var swap in plan.swaps)
        {
            var a = grid?.GetPiece(swap.move.peiceCell.x, swap.move.peiceCell.y);
            var b = grid?.GetPiece(swap.move.targetCell.x, swap.move.targetCell.y);
            if (a != null && b != null)
            {
                a.Move(swap.move.targetCell);
                b.Move(swap.move.peiceCell);
                _fixedPiece.Add(a);
                _fixedPiece.Add(b);
                PlaySfx(SoundBank.Whoosh, 1.4f);
            }
            yield return Wait(0.25f);
            foreach (var c in swap.mpr)
            {
                var p = grid?.GetPiece(c.x, c.y);
                if (p == null) continue;
                if (marked.Add(p.gameObject.GetInstanceID())) CreateEffectAt(_selectedGo, p.transform.position);
                if (!_fixedPiece.Contains(p)) _fixedPiece.Add(p);
            }
            PlaySfx(SoundBank.Sparkle);
            yield return Wait(0.5f);
        }
        yield return Wait(0.1f);
        BoardMatchCheck();
        RemoveAllChildren();
        OnEnd();
    }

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
