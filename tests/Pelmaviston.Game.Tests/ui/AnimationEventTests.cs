/*
 * Checks the two components that animation clips call by function name: AnimationEnd, which runs
 * actions, toggles or destroys objects, sets animator flags and stops time, and
 * PlaySoundInAnimation, which plays a clip by index. The tests mostly call the methods directly;
 * one goes the whole way, from an event in a clip through the Animator to OnEnd. Sounds are read
 * back from Audio.Recorder.
 */
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class AnimationEndTests : UiEngineTest
{
    [Fact]
    public void RunsTheIndexedActionList()
    {
        var end = new GameObject("fx").AddComponent<AnimationEnd>();
        var ran = new List<int>();
        end._events = [() => ran.Add(0), () => ran.Add(1)];
        end.OnEnd(1);
        end.OnEnd(0);
        end.OnEnd(5); // no such list: ignored
        Assert.Equal([1, 0], ran);
    }

    [Fact]
    public void ShowsHidesAndDestroysItsTargetOrItself()
    {
        var own = new GameObject("panel");
        var end = own.AddComponent<AnimationEnd>();
        var other = new GameObject("banner");

        end._deactiveGo = other;
        end.Deactive();
        Assert.False(other.activeSelf);
        end.Active();
        Assert.True(other.activeSelf);
        end.Destroy();
        // Destruction is checked after a step, once the engine has had a frame to carry it out.
        Engine.Step();
        Assert.True(other.IsDestroyed);

        // With the target gone it acts on its own object.
        end.Deactive();
        Assert.False(own.activeSelf);
    }

    [Fact]
    public void StopsAndRunsGameTime()
    {
        var end = new GameObject("pause").AddComponent<AnimationEnd>();
        end.StopGame();
        Assert.Equal(0, Time.timeScale);
        end.RunGame();
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void SetsAnimatorFlagsOnItsOwnAnimatorWhenNoneIsGiven()
    {
        var go = new GameObject("banner");
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController().AddBool("hide").AddBool("open");
        controller.AddState("idle");
        animator.controller = controller;
        // No animator is assigned, so the calls below must find the one on the same object.
        var end = go.AddComponent<AnimationEnd>();
        end.SetStateTrue("hide");
        Assert.True(animator.GetBool("hide"));
        end.SetStateFalse("hide");
        Assert.False(animator.GetBool("hide"));
        end.SetState("open", true);
        Assert.True(animator.GetBool("open"));
    }

    [Fact]
    public void AnimationEventsReachIt()
    {
        var go = new GameObject("intro");
        var animator = go.AddComponent<Animator>();
        var end = go.AddComponent<AnimationEnd>();
        int ended = 0;
        end._events = [() => ended++];
        var clip = new AnimationClip { length = 0.5f };
        clip.events.Add(new AnimationEvent { time = 0.25f, functionName = "OnEnd", argument = 0 });
        var controller = new AnimatorController();
        controller.AddState("play", clip);
        animator.controller = controller;
        // The event sits at 0.25 s of a 0.5 s clip. The steps run well past it, so a count of 1
        // shows that it fired and did not fire again on later frames.
        Engine.RunSteps(40);
        Assert.Equal(1, ended);
    }
}

public class PlaySoundInAnimationTests : UiEngineTest
{
    [Fact]
    public void PlaysTheIndexedClipAsAnInterfaceSound()
    {
        var clip = AudioClip.Create("whoosh", new float[100], 1, 44100);
        var player = new GameObject("chest").AddComponent<PlaySoundInAnimation>();
        player._clips = [null, clip];
        player.PlaySound(1);
        player.PlaySound(0);  // empty slot
        player.PlaySound(3);  // out of range
        // Single fails on zero or several sounds, so it also proves that the empty slot and the
        // index out of range played nothing.
        var played = Assert.Single(Audio.Recorder.Played);
        Assert.Same(clip, played.clip);
        Assert.Equal(AudioGroup.UI, played.group);
    }
}
