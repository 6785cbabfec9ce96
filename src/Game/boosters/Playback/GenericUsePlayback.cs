using System.Collections;
using Controllers;
using Views;

/// <summary>Plays a use's events with the board's own animations: a run of events of one kind at once (a blast's
/// destructions, a shuffle's moves), a swap on its own.</summary>
public sealed class GenericUsePlayback : IUsePlayback
{
    public IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board)
    {
        var script = new UseScript(use, board, MatchBoosterManager.Instance);
        int i = 0;
        while (i < use.Count)
        {
            int j = i + 1;
            while (j < use.Count && use[j].kind == use[i].kind && use[i].kind != BoardEventKind.Swapped) j++;
            var run = new List<BoardEvent>();
            for (int k = i; k < j; k++) run.Add(use[k]);
            yield return script.PlayTogether(run);
            i = j;
        }
    }
}
