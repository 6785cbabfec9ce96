using Controllers;
using Models;
using Views;

/// <summary>
/// Which playback animates a use. A booster or assist is played by its component in the match scene, which holds
/// the effect's templates; a scene without one (a bare tool board) has none, and the board plays the events with
/// its own animations. The board's own "no moves left" reshuffle has a playback of its own, the shuffle's flight.
/// </summary>
public static class UsePlaybacks
{
    /// <summary>The events from <see cref="BoardEventKind.Moved"/> to <see cref="BoardEventKind.Shuffled"/> of a
    /// reshuffle the board made by itself.</summary>
    public static readonly IUsePlayback Reshuffle = new ReshufflePlayback();

    public static IUsePlayback For(BoosterType type) => MatchBoosterManager.Instance?.Find(type);

    public static IUsePlayback For(FeatureType type) => MatchAsssitManager.Instance?.Find(type);
}
