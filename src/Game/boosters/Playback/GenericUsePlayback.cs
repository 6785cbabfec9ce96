using System.Collections;
using Views;

/// <summary>Plays a use's events one after another with the board's own animations.</summary>
public sealed class GenericUsePlayback : IUsePlayback
{
    public IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board)
    {
        foreach (var e in use) yield return board.PlayPlain(e);
    }
}
