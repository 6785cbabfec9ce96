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

    public override void ShowSelector(SeededRandom rand, System.Action callback) => SelectFlow.StartDrag(this, callback);

    public override void Run(SeededRandom rand, object payload)
    {
        Simulate();
        StartRoutine(Effect(payload));
    }

    IEnumerator Effect(object payload)
    {
        var effect = CreateEffect(_effectGo);
        var move = BoosterPayload.ReadMove(payload);
        var grid = Grid;
        Piece p1 = null, p2 = null;
        if (move != null && grid != null)
        {
            p1 = grid.GetPiece(move.peiceCell.x, move.peiceCell.y);
            p2 = grid.GetPiece(move.targetCell.x, move.targetCell.y);
            // A move naming an empty cell can only come from boards that have drifted; the swap is then skipped.
            if (p1 != null && p2 != null)
            {
                p1.Move(move.targetCell);
                p2.Move(move.peiceCell);
                PlaySfx(SoundBank.Whoosh, 1.2f);
            }
        }
        yield return Wait(1.5f);
        var result = new MatchPieceResult();
        var movement = Movement;
        if (movement != null && p1 != null && p2 != null && Exists(p1) && Exists(p2))
        {
            movement.CheckMatching(p1, ref result, true);
            movement.CheckMatching(p2, ref result, true);
        }
        var matched = new List<Cell>();
        foreach (var p in result.pieces) matched.Add(p.Cell);
        var tooth = CreateEffectAt(_toothGo, WorldOf(BoosterPlans.DevilMeanCell(matched)));
        var blast = new List<Cell>();
        if (!result.isMatched)
        {
            yield return Wait(0.5f);
        }
        else
        {
            bool horizontal = BoosterPlans.DevilBitesHorizontally(result.rule?.name);
            if (horizontal && tooth != null) tooth.transform.localRotation = 90f;
            tooth?.GetComponent<BiteMarker>()?.Bite();
            yield return Wait(0.39f);
            PlaySfx(SoundBank.Bite);
            blast = BoosterPlans.DevilBlastCells(matched, result.rule?.name);
            yield return Wait(0.5f);
        }
        Remove(effect);
        Remove(tooth);
        if (blast.Count > 0) PlaySfx(SoundBank.Explosion, 0.9f);
        foreach (var c in blast)
        {
            var piece = grid?.GetPiece(c.x, c.y);
            if (piece != null) Explode(piece);
        }
        BoardMatchCheck();
        OnEnd();
    }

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
