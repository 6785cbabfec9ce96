/*
 * Checks how rewards change the signed-in user and what the prize list and the chest then show. A
 * table tests the ledger's crediting rules on their own. The other tests build the reward scene
 * and pass rewards through its collector, or straight to the chest. Crediting is done within the
 * collector's call, while the cards appear one at a time through taps or engine steps, so holdings
 * can be checked before the reveal is over.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;
using static Pelmaviston.Game.Tests.Meta.MetaFixture;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>Crediting rewards, the prize list and the chest opening card by card.</summary>
    [Collection(BoardEngineCollection.Name)]
    public sealed class RewardTests : IDisposable
    {
        public void Dispose() => Engine.ResetForTests();

        /// <summary>
        /// Puts the user's holdings into one string, so a single comparison also catches a change
        /// where none was expected. Entries read record ID, then catalogue ID: "30:6x2" is record
        /// 30 holding two of booster 6.
        /// </summary>
        static string Owned(User u) =>
            $"gold {u.gold}; characters {string.Join(",", u.userCharacters.Select(c => c.ID + ":" + c.characterId))}; " +
            $"emoji {string.Join(",", u.userEmojis.Select(e => e.ID + ":" + e.emojiId))}; " +
            $"boosters {string.Join(",", u.userBoosters.Select(b => b.ID + ":" + b.boosterId + "x" + b.amount))}";

        /// <summary>
        /// Each row starts from the fixture's user. Gold is added, 500 + 75 = 575. A new character
        /// or emoji gets a record under its objectId, and one already owned changes nothing. A
        /// chest by itself credits nothing. A held booster grows, 2 + 3 = 5, and a new one gets its
        /// own record. The last value is what Credit returns: true for the newly added character,
        /// but false for a new emoji.
        /// </summary>
        public static IEnumerable<object[]> Table => new[]
        {
            new object[] { Reward(0, BundleType.GOLD, 75), "gold 575; characters 10:1; emoji 20:1; boosters 30:6x2", false },
            new object[] { Reward(0, BundleType.CHARACTER, 1, baseId: 2, objectId: 11), "gold 500; characters 10:1,11:2; emoji 20:1; boosters 30:6x2", true },
            new object[] { Reward(0, BundleType.CHARACTER, 1, baseId: 1, objectId: 12), "gold 500; characters 10:1; emoji 20:1; boosters 30:6x2", false },
            new object[] { Reward(0, BundleType.EMOJI, 1, baseId: 7, objectId: 21), "gold 500; characters 10:1; emoji 20:1,21:7; boosters 30:6x2", false },
            new object[] { Reward(0, BundleType.EMOJI, 1, baseId: 1, objectId: 22), "gold 500; characters 10:1; emoji 20:1; boosters 30:6x2", false },
            new object[] { Reward(0, BundleType.CHEST, 1, baseId: 1), "gold 500; characters 10:1; emoji 20:1; boosters 30:6x2", false },
            new object[] { Reward(0, BundleType.BOOSTER, 3, baseId: 6, objectId: 30), "gold 500; characters 10:1; emoji 20:1; boosters 30:6x5", false },
            new object[] { Reward(0, BundleType.BOOSTER, 2, baseId: 9, objectId: 31), "gold 500; characters 10:1; emoji 20:1; boosters 30:6x2,31:9x2", false },
        };

        [Theory]
        [MemberData(nameof(Table))]
        public void Each_kind_of_reward_is_credited_by_its_own_rule(PurchaseReward reward, string expected, bool charactersChanged)
        {
            // Signs in a fresh user for each row, so no row sees what another has credited.
            Start();
            Assert.Equal(charactersChanged, RewardLedger.Credit(User.Instance, reward));
            Assert.Equal(expected, Owned(User.Instance));
        }

        [Fact]
        public void A_mixed_answer_lists_everything_credits_the_direct_rewards_and_opens_the_chest_for_its_contents()
        {
            var ui = Start();
            var h = Scenes.Main.RewardScene.Build(ui, 100);
            // With no intro the chest opens within the call, so the first card can be checked
            // below without running the engine.
            h.chest._introSeconds = 0;
            // Installed after Start, whose engine reset would remove the recorder.
            var seen = RecordingAnalytics.Install();
            var rewards = new List<PurchaseReward>
            {
                Reward(0, BundleType.GOLD, 60),
                Reward(0, BundleType.BOOSTER, 2, baseId: 6, objectId: 30),
                Reward(1, BundleType.GOLD, 30),
                Reward(1, BundleType.CHARACTER, 1, baseId: 1, objectId: 40), // already owned
                Reward(1, BundleType.EMOJI, 1, baseId: 7, objectId: 41),
                Reward(2, BundleType.GOLD, 999),
            };
            // Gold becomes 500 + 60 + 30 = 590, without the 999 of kind 2. Booster 6 grows from 2
            // to 4, and the owned character adds nothing.
            h.collector.GetRewards("BUNDLE", "GOLD BOOSTER ", "Offer", "chest_wooden", rewards);

            // Everything is credited before the first card shows; the unknown kind of reward is not.
            Assert.Equal("gold 590; characters 10:1; emoji 20:1,41:7; boosters 30:6x4", Owned(User.Instance));
            Assert.Equal(6, h.prizes._grid.childCount); // every entry of a known kind, chest contents included
            Assert.True(h.prizes._panel.activeSelf);
            // Only the two direct rewards are reported; what came out of the chest adds neither an
            // event nor a flow.
            Assert.Equal(new[] { "Prize:GOLD:60:ItemType:BUNDLE", "Prize:BOOSTER:2:ItemType:BUNDLE" }, seen.events);
            Assert.Equal(new[] { "Source GOLD 60 BUNDLE|GOLD BOOSTER |Offer", "Source BOOSTER 2 BUNDLE|GOLD BOOSTER |Offer" }, seen.flows);
            Assert.True(h.chest._chestPanel.activeSelf);
            // The ending _o marks the open chest's sprite; the closed one has the plain name.
            Assert.Equal("chest_wooden_o", h.chest.SpriteName);
            Assert.IsType<GoldContent>(h.chest.LastContent);
        }

        [Fact]
        public void Only_chest_contents_leave_the_prize_list_alone_and_show_the_closed_chest_first()
        {
            var ui = Start();
            var h = Scenes.Main.RewardScene.Build(ui, 100);
            h.collector.GetRewards("CHEST", "CHEST ", "Offer", "chest_wooden", new List<PurchaseReward> { Reward(1, BundleType.GOLD, 30) });
            Assert.False(h.prizes._panel.activeSelf);
            Assert.Equal(0, h.prizes._grid.childCount);
            // The 30 gold is already credited while the chest is still closed and no card has been
            // shown.
            Assert.Equal(530, User.Instance.gold);
            Assert.Equal("chest_wooden", h.chest.SpriteName);
            Assert.Null(h.chest.LastContent);
            // The intro keeps its normal length here, so the engine must run before the first card
            // appears, within 120 steps at most.
            Assert.True(Engine.RunUntil(() => h.chest.LastContent != null, 120));
            Assert.Equal("chest_wooden_o", h.chest.SpriteName);
        }

        [Fact]
        public void A_tap_during_a_reveal_hurries_it_and_the_next_tap_shows_the_next_card_until_the_panel_closes()
        {
            var ui = Start();
            var h = Scenes.Main.RewardScene.Build(ui, 100);
            var chest = h.chest;
            // Goes straight to the chest, past the collector. Two of the three entries give a
            // card, gold first and then the booster.
            chest.ShowChestRewards(new List<PurchaseReward>
            {
                Reward(1, BundleType.GOLD, 30),
                Reward(1, BundleType.CHEST, 1, baseId: 1), // no card for a chest inside a chest
                Reward(1, BundleType.BOOSTER, 1, baseId: 9, objectId: 50),
            }, "chest_wooden");
            chest.Next(); // a tap while the closed chest trembles opens it at once
            var first = Assert.IsType<GoldContent>(chest.LastContent);
            // A few steps put the reveal under way, so that the next tap falls in the middle of
            // it.
            Engine.RunSteps(3);
            chest.Next();
            Assert.Same(first, chest.LastContent);
            Assert.Equal(Views.ChestContent.FastSpeed, first._animator.speed);
            // The limit keeps a reveal that never ends from hanging the test: the counter then
            // stops at 121 and fails the range check. The lower bound of 1 shows that the tap
            // speeds the reveal up without finishing it at once.
            int steps = 0;
            while (!first.IsEnd && steps++ < 120) Engine.Step();
            Assert.InRange(steps, 1, 15); // 0.6 s of reveal at three times the speed, less the few steps already run

            chest.Next();
            var second = Assert.IsType<BoosterContent>(chest.LastContent);
            // The gold card is gone from the parent by now, leaving the new card alone.
            Assert.Equal(1, chest._cardParent.childCount);
            Assert.True(Engine.RunUntil(() => second.IsEnd, 120));
            // The reveal had to end first, since a tap during it would only hurry the card. With
            // no card left, this tap closes the panel.
            chest.Next();
            Assert.False(chest._chestPanel.activeSelf);
        }
    }
}
