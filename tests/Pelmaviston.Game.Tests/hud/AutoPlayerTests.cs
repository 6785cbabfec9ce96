/*
 * Builds a match screen without the menu or a server, then lets an AutoPlayer component play it to
 * the end. The test fills the static game data first, since the screen and the player read it, and
 * swaps the way back to the menu for a counter. One finished match with one counted return shows
 * that the result screen was reached and left.
 */
using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

/// <summary>The autoplayer drives a whole match through the pointer, against the computer opponent.</summary>
public class AutoPlayerTests : BoardEngineTest
{
    [Fact]
    public void PlaysARobotMatchThroughThePointerToTheResultAndPressesOk()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        GameTexts.Load("Persian");
        GameConstants.RandomSeed = 77;
        GameConstants.CurrentMatchUsers = HudFixture.Users("device-a", "robot", secondIsBot: true, firstBooster: 1, secondBooster: 2);
        GameConstants.Arenas = new List<Arena> { new Arena { turnNumber = 2, winTrophy = 30, loseTrophy = 20, winPrize = 50,
            unlockFeatures = new List<UnlockFreature> { new UnlockFreature { featureType = FeatureType.HAMMER }, new UnlockFreature { featureType = FeatureType.SHUFFLE } } } };
        GameConstants.Boosters = Enum.GetValues<BoosterType>().Select(t => BoosterScene.Record(t, 3)).ToList();
        GameConstants.Emojis = new List<Emoji> { new Emoji { ID = 7, name = "happy" } };
        new User { deviceId = "device-a", name = "local", userEmojis = new List<UserEmoji> { new UserEmoji { emojiId = 7 } } };
        int reloads = 0;
        // Counting the call instead of loading a scene keeps the finished screen in place for the
        // assertions below.
        EndGameManager.goToMain = () => reloads++;
        EndGameManager.matchName = () => "normal_1";

        var screen = MatchScreen.Build(null);
        screen.hud.hud.linkConnection = () => HudFixture.Link(screen.board, screen.boosters, "device-a");
        var player = new GameObject("Autoplay").AddComponent<AutoPlayer>();
        player.emojiChance = 0.2;
        player.assistChance = 0.5;

        player.driveMenu = () => { };
        // The limit is 60 * 60 * 10 = 36,000 steps, ten minutes of play at 60 steps a second.
        Assert.True(Engine.RunUntil(() => player.MatchesDone == 1, 60 * 60 * 10));
        Assert.True(reloads == 1, string.Join(",", player.used));
        Assert.True(screen.hud.hud.IsEndGame);
        Assert.True(player.used.GetValueOrDefault("move") > 0);
        // Every swap the autoplayer made went through the pointer to the turn engine: the turns were played out.
        Assert.True(screen.board.movement.TurnNumber >= 4);
    }
}
