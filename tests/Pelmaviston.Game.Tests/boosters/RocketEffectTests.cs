using System.Numerics;
using Models;
using Pelmaviston.Runtime;

/// <summary>The rocket flies on its animator's "Fly" state and bursts when the effect sets "Explosion", before the
/// booster's blast at 3 s, then removes itself.</summary>
public class RocketEffectTests : BoardEngineTest
{
    [Fact]
    public void RocketExplodesThroughItsAnimatorAt295SecondsAndRemovesItself()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var template = new Art.Effects.BoosterArt().Template(BoosterType.SIMPLE_ROCKET, "_effect");
        var holder = new GameObject("boosters");
        var go = GameObject.Instantiate(template, holder.transform);
        go.SetActive(true);
        var fx = go.GetComponent<SimpleRocketEffect>();
        var animator = fx._muffinAnimator;
        Assert.NotNull(animator);
        Assert.Same(fx._muffin.gameObject, animator.gameObject); // the copy's own animator, not the template's
        var look = fx._muffin.GetComponent<RocketLook>();
        Engine.Step();
        fx.Set(new Vector3(1, -2, 0));

        Engine.RunSteps(176); // 2.35 s + 0.6 s is 177 steps
        Assert.Equal("Fly", animator.CurrentState.name);
        Assert.True(look.body.activeSelf);
        Assert.Equal(0, look.burst.transform.childCount);

        Engine.Step();
        Assert.Equal("Explosion", animator.CurrentState.name);
        Assert.False(look.body.activeSelf);
        Assert.False(look.flame.activeSelf);
        Assert.True(look.burst.transform.childCount > 0);

        Engine.RunSteps(31);
        Assert.True(go.IsDestroyed);
    }
}
