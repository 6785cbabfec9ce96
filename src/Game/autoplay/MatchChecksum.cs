using Controllers;

namespace Autoplay
{
    /// <summary>
    /// A digest of one client's match that the other client of the same match reproduces: the board core's digest
    /// (pieces, refill queue, turn counters, generators, scores, gauges, assists used), marked when this client's
    /// board does not show the core exactly (after the end, its shape: the closing sweep repaints the board at its
    /// own pace), so a view that went its own way shows as a parting too.
    /// </summary>
    public static class MatchChecksum
    {
        const ulong Unshown = 0x9e3779b97f4a7c15UL;

        public static ulong Compute(MatchScreenHandles s)
        {
            if (MatchContext.Current.Board is not { } core) return 0;
            bool shown = s.board.grid.Player is { } player && player.IsIdle
                && player.Difference(core, colours: !s.hud.hud.IsEndGame) == null;
            return core.Checksum() ^ (shown ? 0UL : Unshown);
        }
    }
}
