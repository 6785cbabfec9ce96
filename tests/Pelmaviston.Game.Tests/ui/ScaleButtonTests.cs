/*
 * Checks that ScaleButton keeps swinging an object's scale, with scaleMulty 0.2 peaking near 1 +
 * 0.2 = 1.2, for as long as the object lives.
 */
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class ScaleButtonTests : UiEngineTest
{
    [Fact]
    public void ThrobsAroundItsOwnScaleForever()
    {
        var go = new GameObject("play");
        go.AddComponent<ScaleButton>().scaleMulty = 0.2f;
        Engine.Step();

        // Over a few seconds (several 0.7 s loops) the scale keeps swinging out to about 1.2 and back.
        float most = 1, least = 1;
        for (int i = 0; i < 60 * 3; i++)
        {
            Engine.Step();
            most = MathF.Max(most, go.transform.localScale.X);
            least = MathF.Min(least, go.transform.localScale.X);
        }
        Assert.InRange(most, 1.1f, 1.21f);
        Assert.True(least > 0.75f, $"shrank to {least}");
        Assert.True(Tween.IsTweening(go.transform));

        // The tween targets the transform, so it has to end with the object; Destroy is followed
        // by a step before this is checked.
        GameObject.Destroy(go);
        Engine.Step();
        Assert.False(Tween.IsTweening(go.transform));
    }
}
