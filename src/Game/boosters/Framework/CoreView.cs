using Controllers;
using Scenes.Match;
using Views;

/// <summary>
/// Makes a match scene with its booster part the view of a board core: the board lays the core's pieces and
/// plays its events from then on, each use through its kind's playback, the board's own reshuffle through the
/// shuffle's flight, and the booster overlay closes when a use has played.
/// </summary>
public static class CoreView
{
    public static BoardEventPlayer Attach(MatchSceneHandles h, BoosterSceneHandles b, BoardState core, string localDeviceId)
    {
        var ids = core.setup.deviceIds;
        int seat = ids != null && ids.Length == 2 && ids[1] == localDeviceId ? 1 : 0;
        var player = BoardEventPlayer.Attach(h.grid, h.movement, h.match, core, seat);
        player.playbackFor = e => e.kind == BoardEventKind.AssistUsed ? UsePlaybacks.For(e.assist) : UsePlaybacks.For(e.booster);
        player.reshuffle = UsePlaybacks.Reshuffle;
        player.onUseEnd = () => b?.manager?.End();
        return player;
    }
}
