using System.Collections;
using Controllers;
using Views;

/// <summary>The board's own reshuffle: the pieces fly to their new cells as they do for the shuffle assist.</summary>
public sealed class ReshufflePlayback : IUsePlayback
{
    public IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board)
    {
        var script = new UseScript(use, board, MatchBoosterManager.Instance);
        yield return ShuffleFlight.Play(script);
        yield return script.Rest();
    }
}
