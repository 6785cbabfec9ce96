/*
 * Checks the in-match emoji from the press of a panel button to the message sent, the character's
 * mood and the bubble over the board. Most tests start a HudFixture, act on its emoji manager and
 * read back the sent messages, the log or the animator state. In the fixture "device-a" is the
 * local player and "device-b" the opponent, so the device in a message decides whose side it
 * belongs to. The layout tests turn widgets and sprites into boxes in one shared screen space, so
 * that they can be compared.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>In-match emoji: the panel of owned emoji, sending with the own character's mood, receiving.</summary>
public class EmojiTests : BoardEngineTest
{
    /// <summary>
    /// Builds a bare character for the tests to hand to the emoji manager; the mood it was told to
    /// play is read from the animator's CurrentState.
    /// </summary>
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
        // Single also fails on a second message, so one press must send exactly one.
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
        // The lambda captures the variable, not its value: it gives null now and the figure once
        // rival is assigned below, as if the character had finished loading.
        f.hud.emoji.opponentCharacter = () => rival;
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 });
        Assert.Contains("RIVAL IS NUULLLL:: 9", f.log);
        rival = Figure("rival");
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-a", emojiId = 9 }); // own echo
        Assert.Equal("Idle", rival.GetComponent<CharacterAnimator>().CurrentState);
        f.hud.emoji.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 });
        Assert.Contains("GET EMOJI:: 9", f.log);
        // The same emoji id was lost on the figure while it was missing; it is not replayed later,
        // so only this new message moves it.
        Assert.Equal("Angry", rival.GetComponent<CharacterAnimator>().CurrentState);
    }

    [Fact]
    public void SentAndReceivedEmojiStayInABubbleBySenderLongEnoughToRead()
    {
        using var f = HudFixture.Start();
        var m = f.hud.emoji;
        var mine = m._playerBubble;
        var theirs = m._opponentBubble;
        Assert.False(mine.IsShown || theirs.IsShown);

        m.ShowEmojiPanel();
        m.buttons[0].Press();
        m.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 }); // before the rival's figure has loaded
        Assert.Equal(("happy", "Angry"), (mine.Shown.name, theirs.Shown.name));
        Assert.Equal(Localization.Get("happy"), ((HudText)mine._label).text);
        // On the sender's own side: under the card each belongs to.
        Assert.True(mine.transform.position.X < 0 && theirs.transform.position.X > 0);

        // At 60 steps a second each run is two seconds. Both bubbles outlast the first run. After
        // the second, the player's is gone at four seconds, while the opponent's, renewed at two,
        // is still up; it goes in the third.
        Engine.RunSteps(120);
        Assert.True(mine.IsShown && theirs.IsShown);
        m.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 7 }); // a newer one takes the bubble over
        Engine.RunSteps(120);
        Assert.False(mine.IsShown);
        Assert.True(theirs.IsShown);
        Assert.Equal("happy", theirs.Shown.name);
        Engine.RunSteps(120);
        Assert.False(theirs.IsShown);
    }

    /// <summary>A UI widget's box on the screen, y down.</summary>
    static Rect OnScreen(UIWidget w)
    {
        // Corners are taken into the UI root's space, whose origin is the screen's centre with y
        // up, then scaled to pixels. On a 720 by 1280 screen with a scale of 1, the point (0, 100)
        // lands at (360, 540).
        var root = UIRoot.Of(w.transform);
        float k = UICamera.Scale;
        var points = w.worldCorners.Select(c => root.transform.InverseTransformPoint(c)).Select(v => new Vector2(Screen.width / 2f + v.X * k, Screen.height / 2f - v.Y * k)).ToList();
        return Box(points);
    }

    /// <summary>A world sprite's box on the screen, y down.</summary>
    static Rect OnScreen(SpriteRenderer r)
    {
        // Two opposite corners are enough for an upright box. Screen points count y from the
        // bottom, so it is turned over: at a height of 1280, a y of 1200 becomes 80.
        var b = r.bounds;
        var points = new[] { new Vector3(b.xMin, b.yMin, 0), new Vector3(b.xMax, b.yMax, 0) }
            .Select(p => Camera.main.WorldToScreenPoint(p)).Select(s => new Vector2(s.X, Screen.height - s.Y)).ToList();
        return Box(points);
    }

    static Rect Box(List<Vector2> points)
    {
        // Takes the least and greatest of each axis, so the order of the points does not matter,
        // even after the flip of y has swapped top and bottom. The list must not be empty, as Min
        // throws on one.
        float x0 = points.Min(p => p.X), y0 = points.Min(p => p.Y);
        return new Rect(x0, y0, points.Max(p => p.X) - x0, points.Max(p => p.Y) - y0);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void EachBubbleSitsOnItsSendersSideClearOfBothScoresAndTheCountdown(int width, int height)
    {
        using var f = HudFixture.Start(art: new Art.Board.BoardArt());
        Screen.SetSize(width, height);
        Engine.RunSteps(2);
        var m = f.hud.emoji;
        m.ShowEmojiPanel();
        m.buttons[0].Press();
        m.ShowEmoji(new EmojiMessage { deviceId = "device-b", emojiId = 9 });
        Engine.RunSteps(30); // popped in to full size
        var scores = new[] { f.scene.playerScore, f.scene.opponentScore }.Select(s => OnScreen(s.GetComponent<SpriteRenderer>())).ToArray();
        var countdown = OnScreen(f.scene.timer.GetComponentInChildren<SpriteRenderer>());
        // The side is an index into scores: 0 is the player's, 1 the opponent's, and 1 - side
        // gives the other one.
        foreach (var (bubble, side) in new[] { (m._playerBubble, 0), (m._opponentBubble, 1) })
        {
            // Only the bubble's background and its tail are measured; the count of two catches a
            // renamed or missing part, which would otherwise pass unchecked.
            var parts = bubble.GetComponentsInChildren<UIWidget>().Where(w => w.name is "Back" or "Tail").Select(OnScreen).ToList();
            Assert.Equal(2, parts.Count);
            foreach (var part in parts)
            {
                foreach (var score in scores) Assert.False(part.Overlaps(score), $"{bubble.name} {part} covers a score at {score}");
                Assert.False(part.Overlaps(countdown), $"{bubble.name} {part} covers the countdown at {countdown}");
            }
            // Under its sender's pill, not the other's.
            var back = parts[0];
            Assert.True(Math.Abs(back.center.X - scores[side].center.X) < Math.Abs(back.center.X - scores[1 - side].center.X), bubble.name + " is nearer the other player");
        }
    }

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -90f, 90f })]
    [InlineData(4, new[] { -180f, 0f, 180f, 0f })]
    public void PanelButtonsSitCentredRowByRow(int count, float[] xs)
    {
        var grid = new GameObject("Grid").transform;
        for (int i = 0; i < count; i++) new GameObject("B" + i, grid);
        // Three to a row, 180 apart. Four buttons fill one row at -180, 0 and 180 and leave the
        // fourth alone at 0; two sit half a step either side, at -90 and 90.
        EmojiGrid.Lay(grid, 3, 180, 75);
        Assert.Equal(xs, Enumerable.Range(0, count).Select(i => grid.GetChild(i).localPosition.X));
        float top = grid.GetChild(0).localPosition.Y, bottom = grid.GetChild(count - 1).localPosition.Y;
        // First and last rows must lie equally far above and below the grid's origin. With a
        // single row both heights are the same, so it has to sit at 0.
        Assert.Equal(0f, top + bottom, 3);
    }

    [Fact]
    public void NoOwnedEmojiBuildsNoPanelButtons()
    {
        using var f = HudFixture.Start();
        // The fixture's own panel was built while the user still had emoji, so a second manager is
        // set up by hand and builds its panel from the emptied list.
        User.Instance.userEmojis.Clear();
        var m = new GameObject("Emoji2").AddComponent<MatchEmojiManager>();
        m._grid = new GameObject("Grid").transform;
        m._emojiPrefab = f.hud.emoji._emojiPrefab;
        m.BuildPanel();
        Assert.Empty(m.buttons);
    }
}
