/*
 * Checks that the HUD gives each header card the right player's figure by replacing the loaders of
 * both cards and delivering the figures by hand. Calling Set with the users makes each card ask
 * for its character; the requests are queued with their callbacks, answered in either order, and
 * the names of the resulting figures are compared with the users' characters.
 */
using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The match header's two cards: each shows its own player's character, whoever moves first and in
/// whatever order the two figures arrive.</summary>
public class MatchHeaderFigureTests : BoardEngineTest
{
    [Theory]
    [InlineData("device-a", false)]
    [InlineData("device-a", true)]
    [InlineData("device-b", false)]
    [InlineData("device-b", true)]
    public void EachCardShowsItsOwnPlayersCharacter(string own, bool opponentArrivesFirst)
    {
        // Start has already built the HUD, so the loaders are replaced afterwards and Set is
        // called again to send the requests through them.
        using var f = HudFixture.Start(own);
        var users = HudFixture.Users("device-a", "device-b");
        var pending = new List<(string card, string character, Action<GameObject> done)>();
        foreach (var (card, label) in new[] { (f.hud.playerInfo, "player"), (f.hud.opponentInfo, "opponent") })
            card.loadFigure = (character, done) =>
            {
                // Holding the callback back keeps both requests open at once, which lets the test
                // choose which figure arrives first.
                pending.Add((label, character.name, done));
                return Empty();
            };

        f.Hud.Set(users);
        Assert.Equal(2, pending.Count);
        if (opponentArrivesFirst) pending.Reverse();
        // Both bundles come from one importer; the figure it hands back is the one asked for.
        foreach (var (_, character, done) in pending) done(Figure(character));
        Engine.RunSteps(2);

        var mine = users.Single(u => u.deviceId == own);
        var theirs = users.Single(u => u.deviceId != own);
        // With own as device-b the player's card must show character 2, "two", and the opponent's
        // character 1, "one".
        Assert.Equal(Name(mine.characterId), f.Hud.PlayerCharacter?.gameObject.name);
        Assert.Equal(Name(theirs.characterId), f.Hud.OpponentCharacter?.gameObject.name);
        Assert.Equal(mine.name, ((HudText)f.hud.playerInfo._nameLabel).text);
        Assert.Equal(theirs.name, ((HudText)f.hud.opponentInfo._nameLabel).text);
        // Exactly one child means that no second figure was left under the card.
        Assert.Equal(1, f.hud.playerInfo._characterParent.childCount);
        Assert.Equal(1, f.hud.opponentInfo._characterParent.childCount);
    }

    static string Name(uint characterId) => GameConstants.Characters.Single(c => c.ID == characterId).name;

    static GameObject Figure(string name)
    {
        var t = GameObject.CreateTemplate(name);
        new GameObject("Body", t.transform).AddComponent<SpriteRenderer>();
        return t;
    }

    static IEnumerator Empty() { yield break; }
}
