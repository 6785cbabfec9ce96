using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>In-match emoji: the panel of owned emoji, sending with the own character's mood, receiving.</summary>
public class EmojiTests : BoardEngineTest
{
    static CharacterAnimation Figure(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<CharacterAnimator>();
        return go.AddComponent<CharacterAnimation>();
    }

    [Theory]
    [InlineData(0, 7u, "Happy")]  // "happy" in lower case is the Happy mood
    [InlineData(1, 8u, "Idle")]   // "thumbs" is no mood: it only goes over the wire
    public void PressSendsTheEmojiPlaysItsMoodOnTheOwnCharacterAndClosesThePanel(int button, uint id, string state)
    {
        using var f = HudFixture.Start();
        var own = Figure("own");
        f.hud.emoji.playerCharacter = () => own;
        Assert.Equal(new[] { "happy", "thumbs" }, f.hud.emoji.buttons.Select(b => b.Description));
        f.hud.emojiButton.Click();
        Assert.True(f.hud.emoji.IsPanelShown);
        f.hud.emoji.buttons[button].Press();
        var sent = Assert.IsType<EmojiMessage>(Assert.Single(f.Sent("emoji")));
        Assert.Equal(("device-a", id), (sent.deviceId, sent.emojiId));
        Assert.Equal(state, own.GetComponent<CharacterAnimator>().CurrentState);
        Assert.False(f.hud.emoji.IsPanelShown);
    }

    [Fact]
    public void ReceivedEmojiAnimatesTheOpponentOnlyOnceItsCharacterHasLoaded()
    {
        using var f = HudFixture.Start();
        CharacterAnimation rival = null;
        f.hud.emoji.opponentCharacter = () => rival;
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 });
        Assert.Contains("RIVAL IS NUULLLL:: 9", f.log);
        rival = Figure("rival");
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-a", emojiId = 9 }); // own echo
        Assert.Equal("Idle", rival.GetComponent<CharacterAnimator>().CurrentState);
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 });
        Assert.Contains("GET EMOJI:: 9", f.log);
        Assert.Equal("Angry", rival.GetComponent<CharacterAnimator>().CurrentState);
    }

    [Fact]
    public void NoOwnedEmojiBuildsNoPanelButtons()
    {
        using var f = HudFixture.Start();
        User.Instance.userEmojis.Clear();
        var m = new GameObject("Emoji2").AddComponent<MatchEmojiManager>();
        m._grid = new GameObject("Grid").transform;
        m._emojiPrefab = f.hud.emoji._emojiPrefab;
        m.BuildPanel();
        Assert.Empty(m.buttons);
    }
}
