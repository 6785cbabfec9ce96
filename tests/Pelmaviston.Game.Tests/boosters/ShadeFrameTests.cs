/*
 * Builds a booster match on a seeded board, shows its overlay and checks the shade's strips once
 * the fade has ended. Colour is compared strip by strip with the overlay's own shade, and coverage
 * is measured by counting how many strip bounds contain a chosen world point.
 */
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The booster overlay's shade is four strips around the board: it dims all around the board, once, in
/// the colour the overlay fades, and leaves the board's cells to the board.</summary>
public class ShadeFrameTests : BoardEngineTest
{
    [Fact]
    public void TheShownShadeDimsEverythingButTheBoardsCellsOnceInTheFadedColour()
    {
        var users = BoosterMatch.Users(BoosterType.DYNAMITE, BoosterType.OWL);
        users[1].isBot = false;
        var board = BoardSession.Start(777, users, BoosterMatch.LocalDevice);
        var m = BoosterMatch.Setup(board.handles, BoosterType.DYNAMITE, BoosterType.OWL, new Art.Effects.BoosterArt(), robotLevel: 0, readyCount: 3);
        Engine.Step();
        var overlay = m.boosters.overlay;
        overlay.Show();
        // FadeIn is in seconds and is turned into steps at 60 a second; two spare steps carry the
        // overlay past the end of the fade.
        Engine.RunSteps((int)(BoosterOverlay.FadeIn * 60) + 2);

        var strips = overlay.GetComponent<ShadeFrame>().strips;
        Assert.Equal(4, strips.Length);
        Assert.All(strips, s => Assert.Equal(overlay._shade.color, s.color));
        Assert.Equal(overlay.shownAlpha, strips[0].color.a, 3);

        var grid = board.Grid;
        var inside = new[] { grid.GridToWorld(1, 1), grid.GridToWorld(4, 4), grid.GridToWorld(7, 7), grid.GridToWorld(1, 7) };
        var outside = new[] { grid.GridToWorld(0, 4), grid.GridToWorld(8, 4), grid.GridToWorld(4, 0), grid.GridToWorld(4, 8), grid.GridToWorld(0, 0), grid.GridToWorld(4, 4) + new Vector3(0, 6, 0) };
        int Covering(Vector3 p) => strips.Count(s => s.bounds.Contains(new Vector2(p.X, p.Y)));
        Assert.All(inside, p => Assert.Equal(0, Covering(p)));
        // Exactly one strip matters at the corner (0, 0): two overlapping translucent strips would
        // dim it twice.
        Assert.All(outside, p => Assert.Equal(1, Covering(p)));
    }
}
