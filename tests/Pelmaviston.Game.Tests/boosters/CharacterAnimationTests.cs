/*
 * Checks how CharacterAnimation drives an Animator and the sound recorder, on a fresh headless
 * engine for each test. Drawn builds a figure with one mood line and one booster line, while the
 * bundle test assembles a figure with its own controller. Each test calls Init first, builds its
 * figure, steps the engine so the components start, and then requests moods. IsPlayingMood tells
 * when a mood has ended and the next request can be taken.
 */
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The character's moods play on the engine's animator: a drawn figure's own mood controller, or the
/// states a downloaded figure brings; a request while one plays is dropped; booster call-outs always play.</summary>
public class CharacterAnimationTests : BoardEngineTest
{
    /// <summary>
    /// A silent mono clip of 64 samples at 8000 per second, so 8 ms long. The tests recognise it by
    /// name in the recorder.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 1, 8000);

    static CharacterAnimation Drawn()
    {
        var go = new GameObject("figure");
        // A rest position away from the origin shows whether moods move the figure relative to its
        // rest or to zero.
        go.transform.localPosition = new Vector3(-2, 5, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<CharacterAnimator>();
        var c = go.AddComponent<CharacterAnimation>();
        c._audioClips.Add(new AnimationsSound { state = Views.AnimationState.Happy, clips = { Clip("happy_line") } });
        c._boosterClips.Add(new BoosterSound { type = BoosterType.GOLDEN_WOOD, clips = { Clip("wood_line") } });
        return c;
    }

    static void Init()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
    }

    [Fact]
    public void DrawnFigurePlaysTheMoodOnItsAnimatorThenReturnsToIdle()
    {
        Init();
        var c = Drawn();
        Engine.Step();
        // Drawn adds no Animator itself, so finding one here shows that the figure's components
        // supplied it.
        var animator = c.GetComponent<Animator>();
        Assert.NotNull(animator);
        Assert.Equal("Idle", animator.CurrentState.name);
        // Vector3 is a value type, so this copy keeps the rest position while the transform moves.
        var rest = c.transform.localPosition;

        c.SetAnimation(Views.AnimationState.Happy);
        Assert.Equal("Happy", animator.CurrentState.name);
        Assert.Contains(Audio.Recorder.Played, p => p.clip.name == "happy_line");
        Engine.RunSteps(10);
        Assert.True(c.transform.localPosition.Y > rest.Y, "the happy bounce lifts the figure");

        c.SetAnimation(Views.AnimationState.Angry); // dropped: the happy mood is still playing
        Assert.Equal("Happy", animator.CurrentState.name);

        Assert.True(Engine.RunUntil(() => !c.IsPlayingMood, 200));
        Assert.Equal("Idle", animator.CurrentState.name);
        // A time near zero shows that Idle was entered afresh when the mood ended.
        Assert.InRange(animator.CurrentState.normalizedTime, 0f, 0.1f);
        Assert.Equal(rest.Y, c.transform.localPosition.Y, 2);
        // The same request that was dropped during the happy mood is accepted now that no mood is
        // playing.
        c.SetAnimation(Views.AnimationState.Angry);
        Assert.Equal("Angry", animator.CurrentState.name);
    }

    [Fact]
    public void MovingTheDrawnFigureMovesItsRestAndTheMoodsFollow()
    {
        Init();
        var c = Drawn();
        // The figure must have started before it is moved, otherwise the new position would simply
        // be its first rest.
        Engine.RunSteps(3);
        var moved = new Vector3(1.5f, -3f, 0);
        c.transform.localPosition = moved; // a layout places the figure after it has started
        c.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        Engine.RunSteps(5);
        // Exact equality after idle steps shows that nothing writes the old rest position back
        // over the layout's.
        Assert.Equal(moved, c.transform.localPosition);
        Assert.Equal(0.9f, c.transform.localScale.X, 3);

        c.SetAnimation(Views.AnimationState.Happy);
        Engine.RunSteps(10);
        Assert.True(c.transform.localPosition.Y > moved.Y);
        // The bounce is vertical only, so x must stay at the moved position and not return to the
        // starting -2.
        Assert.Equal(moved.X, c.transform.localPosition.X, 3);
        Assert.True(Engine.RunUntil(() => !c.IsPlayingMood, 200));
        Assert.Equal(moved.Y, c.transform.localPosition.Y, 2);
    }

    [Fact]
    public void FigureWithItsOwnStatesKeepsThemAndSkipsAMissingState()
    {
        Init();
        var go = new GameObject("bundle figure");
        var face = new GameObject("face", go.transform);
        face.AddComponent<SpriteRenderer>();
        var controller = new AnimatorController("bundle");
        // The clips address the child by its name, "face". Idle is a looping one-second state,
        // while Happy lasts half a second and does not loop, so the mood can end.
        controller.AddState("Idle", new AnimationClip("Idle", 1f, true).Position("face", (0, Vector3.Zero), (1, Vector3.Zero)), 1f, true);
        controller.AddState("Happy", new AnimationClip("Happy", 0.5f).Position("face", (0, Vector3.Zero), (0.5f, new Vector3(0, 1, 0))));
        controller.defaultState = "Idle";
        go.AddComponent<Animator>().controller = controller;
        // As the match screen places a downloaded figure: the drawn figure's parts are added on top.
        go.AddComponent<CharacterAnimator>().figure = go.transform;
        var c = go.AddComponent<CharacterAnimation>();
        Engine.Step();
        // The same instance must remain: adding the drawn figure's parts may not replace a
        // controller that the figure already has.
        Assert.Same(controller, go.GetComponent<Animator>().controller);

        c.SetAnimation(Views.AnimationState.Happy);
        Assert.True(Engine.RunUntil(() => !c.IsPlayingMood, 100));
        Assert.Equal("Idle", go.GetComponent<Animator>().CurrentState.name);

        c.SetAnimation(Views.AnimationState.Sad); // the bundle has no such state: nothing to wait for
        Engine.RunSteps(2);
        // If a missing state still counted as a playing mood, later requests would be dropped
        // while it waited.
        Assert.False(c.IsPlayingMood);
        Assert.Equal("Idle", go.GetComponent<Animator>().CurrentState.name);
    }

    [Theory]
    [InlineData(BoosterType.COLOR, "wood_line")]    // the repaint and the golden wood swap their lines
    [InlineData(BoosterType.DUCK, null)]            // no entry: nothing plays
    public void BoosterCallOutPlaysEvenDuringAMood(BoosterType type, string expected)
    {
        Init();
        var c = Drawn();
        Engine.Step();
        c.SetAnimation(Views.AnimationState.Happy);
        // Counted after the mood has started, so that its own happy line is skipped and only clips
        // from the call-out are compared.
        int before = Audio.Recorder.Played.Count;
        c.PlayBoosterSound(type);
        var played = Audio.Recorder.Played.Skip(before).Select(p => p.clip.name).ToList();
        // Comparing whole lists also catches an extra clip; a null expectation becomes an empty
        // list, meaning that no sound was added.
        Assert.Equal(expected == null ? new List<string>() : new List<string> { expected }, played);
    }
}
