/*
 * Tests one player card on its own, from the request for its figure to the tint and the moods of
 * the figure that arrives. The card's loader is replaced by one that keeps the callback, so the
 * test can act on the card while its figure is still missing and deliver it later. An unknown
 * character id must set the name without starting a load.
 */
using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>A player card: the figure from the character's bundle under the card, its tint, its moods.</summary>
public class MatchUserInfoTests : BoardEngineTest
{
    /// <summary>
    /// Builds a stand-alone figure with its own Animator, whose Idle and Happy states are what the
    /// mood check at the end of the test relies on.
    /// </summary>
    static GameObject Figure(string name)
    {
        var t = GameObject.CreateTemplate(name);
        new GameObject("Body", t.transform).AddComponent<SpriteRenderer>();
        var c = new AnimatorController(name);
        c.AddState("Idle", new AnimationClip("Idle", 1, true));
        c.AddState("Happy", new AnimationClip("Happy", 0.5f));
        c.defaultState = "Idle";
        t.AddComponent<Animator>().controller = c;
        return t;
    }

    [Fact]
    public void FigureArrivesUnderTheCardTakesTheLatestTintAndPlaysItsOwnMoods()
    {
        using var f = HudFixture.Start();
        var card = f.hud.playerInfo;
        Action<GameObject> deliver = null;
        string asked = null;
        card.loadFigure = (character, done) => { asked = character.name; deliver = done; return Empty(); };
        card.Set(new TinyUser { deviceId = "device-a", name = "Sara", characterId = 2 });
        Assert.Equal("two", asked);
        Assert.Null(card.GetCharacter());
        card.ChangeColor(Color.white);
        card.ChangeColor(new Color(0.5f, 0.5f, 0.5f, 1)); // the later request wins once the figure is there
        // These steps pass with no figure present, so the card has to remember the tint and apply
        // it on arrival.
        Engine.RunSteps(3);

        deliver(Figure("two"));
        Engine.RunSteps(2);
        var character = card.GetCharacter();
        Assert.NotNull(character);
        Assert.Equal("two", character.gameObject.name);
        Assert.Same(card._characterParent, character.transform.parent);
        // Passing true includes inactive renderers, so a hidden part with the old tint would fail
        // as well.
        Assert.All(character.gameObject.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), r.color));
        Assert.Same(character, f.Hud.PlayerCharacter);
        // Without a CharacterAnimator, the mood has to reach the Animator the figure brought with
        // it.
        Assert.Null(character.GetComponent<CharacterAnimator>());

        character.SetAnimation(AnimationState.Happy);
        Engine.RunSteps(1);
        Assert.True(character.GetComponent<Animator>().CurrentState.IsName("Happy"));
    }

    [Fact]
    public void UnknownCharacterLeavesTheCardWithItsNameOnly()
    {
        using var f = HudFixture.Start();
        var card = f.hud.opponentInfo;
        bool loaded = false;
        card.loadFigure = (_, _) => { loaded = true; return Empty(); };
        // The fixture's characters have ids 1 and 2, so 99 finds none.
        card.Set(new TinyUser { deviceId = "device-b", name = "Omid", characterId = 99 });
        Assert.False(loaded);
        Assert.Equal("Omid", ((HudText)card._nameLabel).text);
        Assert.Null(card.GetCharacter());
    }

    static IEnumerator Empty() { yield break; }
}
