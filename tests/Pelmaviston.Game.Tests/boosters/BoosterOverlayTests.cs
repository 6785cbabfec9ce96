using Pelmaviston.Runtime;
using Views;

/// <summary>The booster overlay fades in on its animator, plays its exit when "end" is set and then hides itself,
/// unless a new use shows it again during the exit.</summary>
public class BoosterOverlayTests : BoardEngineTest
{
    static BoosterOverlay Overlay()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var go = new GameObject("BoosterOverlay");
        var overlay = go.AddComponent<BoosterOverlay>();
        var shade = new GameObject("Shade", go.transform).AddComponent<SpriteRenderer>();
        shade.color = new Color(0, 0, 0, 0);
        overlay._shade = shade;
        go.SetActive(false);
        return overlay;
    }

    [Fact]
    public void ShowFadesInEndFadesOutAndHides()
    {
        var overlay = Overlay();
        overlay.Show();
        Engine.RunSteps(16); // 0.25 s
        var animator = overlay.GetComponent<Animator>();
        Assert.Equal("Show", animator.CurrentState.name);
        Assert.Equal(overlay.shownAlpha, overlay._shade.color.a, 3);

        overlay.End();
        Assert.True(animator.GetBool("end"));
        Engine.RunSteps(2);
        Assert.Equal("End", animator.CurrentState.name);
        Assert.True(overlay.gameObject.activeSelf);
        Engine.RunSteps(21);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Equal(0f, overlay._shade.color.a, 3);
    }

    [Fact]
    public void ShowDuringTheExitKeepsTheOverlayUp()
    {
        var overlay = Overlay();
        overlay.Show();
        Engine.RunSteps(20);
        overlay.End();
        Engine.RunSteps(5);
        overlay.Show(); // the next use starts before the exit has finished
        Engine.RunSteps(60);
        Assert.True(overlay.gameObject.activeSelf);
        Assert.Equal("Show", overlay.GetComponent<Animator>().CurrentState.name);
        Assert.Equal(overlay.shownAlpha, overlay._shade.color.a, 3);
    }
}
