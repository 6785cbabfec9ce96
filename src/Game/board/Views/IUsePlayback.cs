using System.Collections;

namespace Views
{
    /// <summary>
    /// Plays one booster or assist use from the board core's events. <c>use</c> runs from the use's
    /// <see cref="BoardEventKind.BoosterFired"/> (or <see cref="BoardEventKind.AssistUsed"/>) up to and including the
    /// closing <see cref="BoardEventKind.BoosterFired"/> with <c>flag</c> set (an assist has none: its events run up
    /// to the cascade that follows). The board plays the cascade after the use itself. The core has already moved
    /// on: a playback only animates, it never decides what happens to the board.
    /// </summary>
    public interface IUsePlayback
    {
        IEnumerator Play(IReadOnlyList<BoardEvent> use, IBoardEventView board);
    }
}
