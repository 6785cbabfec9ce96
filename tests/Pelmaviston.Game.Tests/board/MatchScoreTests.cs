/*
 * Follows MatchScore through three points added 18 steps apart: the total rises at once, while the
 * shown counter waits for a quiet second.
 */
using Pelmaviston.Runtime;
using Views;

public class MatchScoreTests : BoardEngineTest
{
    [Fact]
    public void Points_close_together_gather_in_one_gain_and_the_counter_rolls_a_second_after_the_last()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var score = new GameObject("Score").AddComponent<MatchScore>();
        score.newScoreGo = new GameObject("Gain", score.transform);
        Engine.Step();
        var gains = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            score.Add();
            gains.Add(score.NewScore);
            Engine.RunSteps(18);
        }
        Assert.Equal(new[] { 1, 2, 3 }, gains);
        Assert.Equal(3, score.GetScore);
        Assert.Equal(0, score.ShownScore);
        // 18 steps have passed since the last point, so this stops at step 59, just before the
        // counter may roll.
        Engine.RunSteps(60 - 18 - 1);
        Assert.Equal(0, score.ShownScore);
        Engine.RunSteps(2 + 18);
        Assert.Equal(3, score.ShownScore);
        Assert.Equal(0, score.NewScore);
    }
}
