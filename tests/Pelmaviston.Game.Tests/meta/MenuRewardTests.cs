/*
 * Loads the main scene for a user who owns one character and one emoji, then gives out rewards and
 * checks that the character page, the emoji page and the gold label follow. The catalogue and the
 * user are set before the scene loads, so the pages have them when they are built. An offer is
 * tried first and a chest second in the same run, so the second part starts from what the first
 * one credited.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Flow;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>Rewards in the whole menu: the pages that show what the player owns follow what was credited.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class MenuRewardTests : IDisposable
    {
        public void Dispose() => Engine.ResetForTests();

        [Fact]
        public void A_character_and_an_emoji_from_an_offer_show_as_owned_on_their_pages_and_the_gold_in_the_header()
        {
            FlowFixture.Reset("http://127.0.0.1:9", "salt");
            GameConstants.Characters = new List<Character> { new Character { ID = 1, name = "boy" }, new Character { ID = 2, name = "rooster", price = 250 } };
            GameConstants.Emojis = new List<Emoji> { new Emoji { ID = 1, name = "happy" }, new Emoji { ID = 7, name = "love", price = 80 } };
            GameConstants.Boosters = new List<Booster>();
            new User { ID = 3, gold = 100, selectedCharacter = 1, userCharacters = new List<UserCharacter> { new UserCharacter { ID = 1, characterId = 1 } },
                userEmojis = new List<UserEmoji> { new UserEmoji { ID = 1, emojiId = 1 } } };
            PreloadManager.FirstLogin = true;
            SceneManager.LoadScene(Scenes.Main.MainScene.Name);
            Engine.RunSteps(5);
            var rooster = GameObject.FindFirst<CharacterController>(true)._characters.Single(b => b.Caracter.ID == 2);
            var love = EmojiManager.Instance.cards.Single(c => c.Emoji.ID == 7);
            // Both must start as not owned, otherwise the checks after the reward would pass
            // without anything being credited.
            Assert.True(love.Locked);
            Assert.False(rooster._ownedGo.activeSelf);

            // baseId names the catalogue entry, here rooster 2 and love 7, while objectId is the
            // ID of the new ownership record.
            RewardCollector.Instance.GetRewards("BUNDLE", "CHARACTER EMOJI GOLD ", "Offer", "offer_x", new List<PurchaseReward>
            {
                MetaFixture.Reward(0, BundleType.CHARACTER, 1, baseId: 2, objectId: 9),
                MetaFixture.Reward(0, BundleType.EMOJI, 1, baseId: 7, objectId: 10),
                MetaFixture.Reward(0, BundleType.GOLD, 25),
            });
            Assert.True(rooster._ownedGo.activeSelf);
            Assert.False(love.Locked);
            // The user began with 100 gold and the reward adds 25.
            Assert.Equal("125", MainManager.Instance._goldLabel.text);

            // A character out of a chest too.
            GameConstants.Characters.Add(new Character { ID = 3, name = "girl", price = 300 });
            var girl = GameObject.FindFirst<CharacterController>(true);
            // Character 3 joined the catalogue after the page was filled, so the list is set again
            // before its button can be looked up.
            girl.Set(GameConstants.Characters);
            var button = girl._characters.Single(b => b.Caracter.ID == 3);
            ChestManager.Instance.ShowChestRewards(new List<PurchaseReward> { MetaFixture.Reward(1, BundleType.CHARACTER, 1, baseId: 3, objectId: 11) }, "chest_wooden");
            // No engine step runs in between, so the page must be updated within the call itself,
            // not when the card is revealed.
            Assert.True(button._ownedGo.activeSelf);
        }
    }
}
