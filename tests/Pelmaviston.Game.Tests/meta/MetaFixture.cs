/*
 * Prepares the state that the reward and shop tests start from. Start resets the engine, brings it
 * up on a headless platform, loads the texts, fills the static catalogue, signs in a user and
 * returns the transform of a new UI root for the caller to build on. Reward makes a single reward
 * record and needs none of that, so test tables can use it before Start has run. Expected values
 * in the tests, such as 500 gold or record 30 for booster 6, come from here and change with it.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>A headless engine with the dialog layer, the countdown clock, a small catalogue and a signed-in user.</summary>
    public static class MetaFixture
    {
        public static Transform Start(int gold = 500)
        {
            // What follows is global state, so the reset has to come first or it would undo the
            // setup.
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
            Engine.StrictExceptions = true;
            GameTexts.Load(GameTexts.Persian);
            DialogBoxLayout.Ensure();
            new GameObject("Clock").AddComponent<TimeManager>();
            // The user below owns booster 6 but not 9, so tests can both add to a held booster and
            // create a new record.
            GameConstants.Boosters = new List<Booster>
            {
                new Booster { ID = 6, name = "tnt_booster", boosterType = BoosterType.TNT },
                new Booster { ID = 9, name = "magic_hat_booster", boosterType = BoosterType.MAGIC_HAT },
            };
            GameConstants.Characters = new List<Character> { new Character { ID = 1, name = "boy" }, new Character { ID = 2, name = "rooster" } };
            // The shop tests count on these prices: love at 80 leaves 20 of 100 gold.
            GameConstants.Emojis = new List<Emoji>
            {
                new Emoji { ID = 1, name = "happy", price = 0 },
                new Emoji { ID = 3, name = "sad", price = 40 },
                new Emoji { ID = 7, name = "love", price = 80 },
            };
            GameConstants.Chests = new List<Chest> { new Chest { ID = 1, name = "wooden_chest", sku = "chest_wooden" } };
            // Odd IDs are coins and even ones boosters: 1 is COIN with prize 10 and rarity 1, 2 is
            // BOOSTER with 20 and 2, 3 is COIN with 30 and 0.
            GameConstants.FortuneWheels = Enumerable.Range(1, 8).Select(i => new Models.FortuneWheel
            {
                ID = (uint)i, fortuneType = i % 2 == 0 ? FortuneType.BOOSTER : FortuneType.COIN, prize = i * 10, boosterRarity = (uint)(i % 3),
            }).ToList();
            GameConstants.FortuneWheelTime = 14400;
            // The object is not kept in a variable; tests reach the signed-in user through
            // User.Instance.
            new User
            {
                ID = 42, name = "Me", gold = gold,
                userCharacters = new List<UserCharacter> { new UserCharacter { ID = 10, characterId = 1 } },
                userEmojis = new List<UserEmoji> { new UserEmoji { ID = 20, emojiId = 1 } },
                userBoosters = new List<UserBooster> { new UserBooster(30, 6, 2, 0) },
            };
            var ui = UIRoot.Create("Test UI");
            Engine.RunSteps(1);
            return ui.transform;
        }

        /// <summary>
        /// Kind 0 is credited directly and kind 1 is the content of a chest. Gold has no catalogue
        /// entry or ownership record, so both IDs may stay 0.
        /// </summary>
        public static PurchaseReward Reward(uint rewardType, BundleType type, int amount, uint baseId = 0, uint objectId = 0)
            => new PurchaseReward { rewardType = rewardType, bundleType = type, amount = amount, baseId = baseId, objectId = objectId };
    }
}
