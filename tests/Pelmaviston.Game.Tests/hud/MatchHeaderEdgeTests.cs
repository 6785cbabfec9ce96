using Pelmaviston.Runtime;

/// <summary>In a window taller than the design the match's header keeps to the top edge and the booster row to
/// the bottom one, the countdown stays on the board, and a window resized back puts everything where it was.</summary>
public class MatchHeaderEdgeTests : BoardEngineTest
{
    [Fact]
    public void HeaderAndBoosterRowFollowTheWindowsEdgesAndTheBoardDoesNot()
    {
        using var f = HudFixture.Start();
        var card = f.hud.playerInfo.transform;
        var score = f.scene.playerScore.transform;
        var button = f.boosters.playerButton.transform;
        var timer = f.scene.timer.transform;
        var name = ((Views.HudText)f.hud.playerInfo._nameLabel).label.transform;
        var designed = new[] { card, score, button, timer, name }.Select(t => t.position.Y).ToArray();

        // 720 × 1600 shows 16 world units where the design has 12.8: 1.6 more at each edge (160 UI pixels).
        Screen.SetSize(720, 1600);
        Engine.RunSteps(2);
        Assert.Equal(designed[0] + 1.6f, card.position.Y, 3);
        Assert.Equal(designed[1] + 1.6f, score.position.Y, 3);
        Assert.Equal(designed[2] - 1.6f, button.position.Y, 3);
        Assert.Equal(designed[3], timer.position.Y, 3);
        Assert.Equal(designed[4] + 160f, name.localPosition.Y, 1);

        Screen.SetSize(720, 1280);
        Engine.RunSteps(2);
        Assert.Equal(designed, new[] { card, score, button, timer, name }.Select(t => t.position.Y).ToArray());
    }
}
