using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>The effects showcase on the game's own board and art: every booster and both assists are applied to the
/// board core and played through their playbacks, each finishes, and the board then shows exactly the core.</summary>
public class EffectsShowcaseTests : BoardEngineTest
{
    [Fact]
    public void Every_use_plays_to_its_end_and_leaves_the_board_showing_the_core()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var m = EffectsShowcase.Build();
        var runner = m.scene.root.GetComponent<ShowcaseRunner>();
        var played = new List<string>();
        string pending = null;
        for (int step = 0; !played.Contains("SHUFFLE"); step++)
        {
            Assert.True(step < 60 * 60 * 4, "the showcase stalled after " + string.Join(", ", played));
            Engine.Step();
            if (runner.Current != "" && runner.Current != pending && !played.Contains(runner.Current)) pending = runner.Current;
            if (pending == null || !m.scene.movement.IsSettled) continue;
            var difference = m.scene.grid.Player.Difference(MatchContext.Current.Board);
            Assert.True(difference == null, pending + ": " + difference);
            Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
            played.Add(pending);
            pending = null;
        }
        var expected = Enum.GetNames<BoosterType>().Concat(new[] { "HAMMER", "SHUFFLE" });
        Assert.Empty(expected.Except(played));
    }
}
