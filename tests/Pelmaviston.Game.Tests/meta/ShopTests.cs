/*
 * Checks which row each offer goes to, and how buying an offer or an emoji changes the gold, the
 * ownership and what is shown. The cards' purchase, refresh and buy delegates are replaced with
 * local functions, so a test decides when and how the server answers and can look at the state in
 * between. A purchase runs from the tap through the verify dialog to taking the gold, and then to
 * a success or failure callback. The user and catalogue come from MetaFixture.Start.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>The shop's rows, buying an offer (and a refused purchase), and buying an emoji for the next match.</summary>
    [Collection(BoardEngineCollection.Name)]
    public sealed class ShopTests : IDisposable
    {
        public void Dispose() => Engine.ResetForTests();

        /// <summary>
        /// property is the catalogue ID of a character, emoji, booster or chest, and 0 for gold.
        /// Without bundles the offer gets an empty list, not null.
        /// </summary>
        static UserShop Offer(uint id, string sku, int price, params (BundleType type, uint property, int amount)[] bundles) => new UserShop
        {
            ID = id, sku = sku, price = price,
            bundles = bundles.Select(b => new Bundle { bundleType = b.type, property = b.property, amount = b.amount }).ToList(),
        };

        /// <summary>
        /// The bundles decide the row. Two or more go to Bundle, even two alike; one chest goes to
        /// Chest; another single item goes to Single. A null row means the offer is not shown,
        /// because its item is owned already or because it has no bundles.
        /// </summary>
        public static IEnumerable<object[]> Routes => new[]
        {
            new object[] { Offer(1, "pack", 90, (BundleType.GOLD, 0, 60), (BundleType.BOOSTER, 6, 2)), ShopRow.Bundle },
            new object[] { Offer(2, "two chests", 90, (BundleType.CHEST, 1, 1), (BundleType.CHEST, 1, 1)), ShopRow.Bundle },
            new object[] { Offer(3, "chest_wooden", 60, (BundleType.CHEST, 1, 1)), ShopRow.Chest },
            new object[] { Offer(4, "offer_rooster", 250, (BundleType.CHARACTER, 2, 1)), ShopRow.Single },
            new object[] { Offer(5, "offer_boy", 250, (BundleType.CHARACTER, 1, 1)), null }, // owned already
            new object[] { Offer(6, "offer_love_emoji", 60, (BundleType.EMOJI, 7, 1)), ShopRow.Single },
            new object[] { Offer(7, "offer_hat", 80, (BundleType.BOOSTER, 9, 1)), ShopRow.Single },
            new object[] { Offer(8, "empty", 80), null },
        };

        [Theory]
        [MemberData(nameof(Routes))]
        public void Each_offer_goes_to_its_row_or_is_not_shown(UserShop offer, ShopRow? row)
        {
            // Routing depends on what the user owns, so the user has to be signed in first.
            MetaFixture.Start();
            Assert.Equal(row, ShopRows.Route(offer, User.Instance));
        }

        /// <summary>
        /// Builds a shop page for a user with 150 gold. Start comes first because it signs in the
        /// user whose offers are replaced, and the offers must be in place before Build makes cards
        /// from them.
        /// </summary>
        static ShopCoinManager Shop(params UserShop[] offers)
        {
            var ui = MetaFixture.Start(gold: 150);
            User.Instance.userShops = offers.ToList();
            var page = new GameObject("Shop", ui);
            var shop = Scenes.Main.ShopPageScene.Build(page.transform, ui, 10);
            shop.Build();
            Engine.RunSteps(1);
            return shop;
        }

        [Fact]
        public void With_no_single_offer_left_the_single_row_is_hidden_and_amounts_show_above_one()
        {
            // The second offer holds character 1, which the user owns, so it is left out and the
            // single row has nothing to show.
            var shop = Shop(Offer(1, "pack", 90, (BundleType.GOLD, 0, 60), (BundleType.BOOSTER, 6, 1)), Offer(5, "offer_boy", 250, (BundleType.CHARACTER, 1, 1)));
            Assert.False(shop._dailyOfferRow.activeSelf);
            var card = Assert.Single(shop.offers);
            Assert.Equal(2, card._bundlesParent.childCount);
            var amounts = card._bundlesParent.Children.Select(c => c.GetComponent<BundleObject>()._amount.text).ToList();
            // An amount of 60 is shown, while the booster's amount of 1 leaves the label empty.
            Assert.Equal(new[] { Localization.Format("shop_amount", 60), "" }, amounts);
            Assert.Equal(Localization.Format("shop_gold_price", 90), card._priceLabel.text);
        }

        [Theory]
        [InlineData(150, true)]
        [InlineData(149, false)]
        public void Buying_takes_the_gold_and_shows_the_marker_before_the_answer_and_the_answer_brings_the_rewards(int price, bool enough)
        {
            var shop = Shop(Offer(3, "chest_wooden", price, (BundleType.CHEST, 1, 1)));
            var rewards = Scenes.Main.RewardScene.Build(shop.transform, 500);
            var seen = RecordingAnalytics.Install();
            var card = Assert.Single(shop.offers);
            // Tests the boundary: 150 gold for a price of 150 is enough, and 148 for 149 is one
            // short.
            User.Instance.gold = enough ? price : price - 1;
            var calls = new List<(string sku, string token, uint id, Action<List<PurchaseReward>> ok)>();
            // Records the call but holds back the success callback, so the state between payment
            // and answer can be checked.
            card.purchase = (sku, token, id, ok, _) => calls.Add((sku, token, id, ok));
            card.OnClick();
            // The tap only opens the dialog; the purchase starts when OnVerify is called.
            Assert.True(DialogBox.Instance.VerifyShown);
            DialogBox.Instance.OnVerify();
            if (!enough)
            {
                // Too little gold is noticed before any request is made, and the marker stays off.
                Assert.Empty(calls);
                Assert.True(DialogBox.Instance.errorPanelGo.activeSelf);
                Assert.Equal(Localization.Get("low_gold"), DialogBox.Instance.errorLabel.text);
                Assert.False(card._isPurchasedGo.activeSelf);
                return;
            }
            Assert.Equal(0, User.Instance.gold);
            Assert.True(card._isPurchasedGo.activeSelf);
            var call = Assert.Single(calls);
            Assert.Equal(("chest_wooden", 3u), (call.sku, call.id));
            // The token is not known to the test, so only its form is checked: it must parse as a
            // GUID.
            Assert.True(Guid.TryParse(call.token, out _));
            Assert.Contains($"Sink GOLD {price} CHEST|CHEST |Offer", seen.flows);
            // The sale is reported before the answer arrives. The verify event has an empty value,
            // so its id ends in a colon.
            Assert.Equal(new[] { "Dialogue:Verify:", "Shop:Purchase:Succeed:Sku:chest_wooden" }, seen.events);

            call.ok(new List<PurchaseReward> { MetaFixture.Reward(1, BundleType.GOLD, 30) });
            // The price took the gold to 0, so the balance is exactly the 30 from the chest.
            Assert.Equal(30, User.Instance.gold);
            Assert.True(rewards.chest._chestPanel.activeSelf);

            // A second tap asks again: the server decides whether it sells twice.
            card.OnClick();
            Assert.True(DialogBox.Instance.VerifyShown);
        }

        [Fact]
        public void A_refused_purchase_puts_back_the_gold_and_the_marker_and_then_shows_the_servers_balance()
        {
            var shop = Shop(Offer(7, "offer_hat", 80, (BundleType.BOOSTER, 9, 1)));
            var card = Assert.Single(shop.offers);
            Action refuse = null;
            Action<User> answer = null;
            // The failure callback is kept and called by hand later, after the state following
            // payment has been checked.
            card.purchase = (_, _, _, _, fail) => refuse = fail;
            card.refresh = onUser => answer = onUser;
            card.OnClick();
            DialogBox.Instance.OnVerify();
            // The price is taken at once, 150 - 80 = 70, before any answer.
            Assert.Equal(70, User.Instance.gold);
            Assert.True(card._isPurchasedGo.activeSelf);

            refuse();
            // The 80 is put back by the failure callback itself, before the server's record
            // arrives.
            Assert.Equal(150, User.Instance.gold);
            Assert.False(card._isPurchasedGo.activeSelf);
            // The flag in the offer's data is cleared along with the marker, so the two do not
            // disagree.
            Assert.False(card.UserShop.isPurchased);
            Assert.Equal(Localization.Get("purchase_unsure"), DialogBox.Instance.errorLabel.text);

            // The server's own record then has the last word (here: spent elsewhere meanwhile).
            var server = new User { ID = 42, gold = 120, userShops = new List<UserShop> { new UserShop { ID = 7, isPurchased = false } } };
            answer(server);
            // The server's 120 replaces the restored 150; the two are not combined.
            Assert.Equal(120, User.Instance.gold);
            Assert.False(card._isPurchasedGo.activeSelf);
        }

        [Fact]
        public void An_offer_refused_because_its_day_is_over_gives_way_to_the_new_days_offers()
        {
            var shop = Shop(Offer(7, "offer_hat", 80, (BundleType.BOOSTER, 9, 1)));
            var card = Assert.Single(shop.offers);
            Action refuse = null;
            Action<User> answer = null;
            card.purchase = (_, _, _, _, fail) => refuse = fail;
            card.refresh = onUser => answer = onUser;
            card.OnClick();
            DialogBox.Instance.OnVerify();
            refuse();

            // Past midnight the server deals a new day: yesterday's card would only be refused again.
            answer(new User { ID = 42, gold = 150, userShops = new List<UserShop> { Offer(9, "chest_wooden", 60, (BundleType.CHEST, 1, 1)) } });
            Engine.RunSteps(1);
            // The answer lists offer 9 and no longer 7, so the old card goes and a new one takes
            // its place.
            Assert.Equal(new uint[] { 9 }, shop.offers.Select(o => o.UserShop.ID));
            Assert.Equal(150, User.Instance.gold);
        }

        [Fact]
        public void A_bought_emoji_unlocks_its_card_and_is_in_the_next_matchs_emoji_panel()
        {
            var ui = MetaFixture.Start(gold: 100);
            var page = new GameObject("Emoji", ui);
            var emojiPage = Scenes.Main.EmojiPageScene.Build(page.transform, 10);
            emojiPage.Set(GameConstants.Emojis);
            // The user owns emoji 1 alone. Cards keep the catalogue's order, so index 1 is sad and
            // index 2 is love.
            Assert.Equal(new[] { false, true, true }, emojiPage.cards.Select(c => c.Locked));
            var love = emojiPage.cards[2];
            // Answers at once with a record for the emoji asked for, so the result is there as
            // soon as OnVerify returns.
            love.buy = (id, ok, _) => ok(new UserEmoji { ID = 77, emojiId = id });
            love._button.Click();
            Assert.True(DialogBox.Instance.VerifyShown);
            Assert.Equal(Localization.Get("love"), DialogBox.Instance._verifyDescriptionLabel.text);
            DialogBox.Instance.OnVerify();
            Assert.False(love.Locked);
            Assert.Contains(User.Instance.userEmojis, e => e.ID == 77 && e.emojiId == 7);
            // 100 gold less the price of 80.
            Assert.Equal(20, User.Instance.gold); // what the server now holds

            GameConstants.RandomSeed = 3;
            // The first player carries the signed-in user's deviceId, so the emojis expected in
            // the panel below are that user's.
            GameConstants.CurrentMatchUsers = HudFixture.Users(User.Instance.deviceId, "device-b");
            GameConstants.Arenas = new List<Arena> { new Arena { ID = 1, turnNumber = 3 } };
            var scene = Scenes.Match.MatchScene.Build();
            var hud = MatchHud.Attach(scene, BoosterScene.Attach(scene));
            Engine.RunSteps(2);
            // The bought emoji follows the one owned from the start, and sad, which was not
            // bought, is missing.
            Assert.Equal(new[] { "happy", "love" }, hud.emoji.buttons.Select(b => b.Description));
        }

        [Fact]
        public void An_emoji_out_of_a_chest_is_no_longer_for_sale_on_the_emoji_page()
        {
            var ui = MetaFixture.Start(gold: 100);
            var page = Scenes.Main.EmojiPageScene.Build(new GameObject("Emoji", ui).transform, 10);
            page.Set(GameConstants.Emojis);
            var rewards = Scenes.Main.RewardScene.Build(ui, 100);
            rewards.collector.GetRewards("CHEST", "CHEST ", "Offer", "chest_wooden",
                new List<PurchaseReward> { MetaFixture.Reward(1, BundleType.EMOJI, 1, baseId: 3, objectId: 60) });
            // Emoji 3 is the card at index 1. It opens without the page being set again, and love
            // stays locked, so only the rewarded card changes.
            Assert.False(page.cards[1].Locked);
            Assert.True(page.cards[2].Locked);
        }

        [Fact]
        public void A_refused_emoji_purchase_says_why_in_persian_and_keeps_the_lock()
        {
            var ui = MetaFixture.Start(gold: 100);
            var page = Scenes.Main.EmojiPageScene.Build(new GameObject("Emoji", ui).transform, 10);
            page.Set(GameConstants.Emojis);
            var sad = page.cards[1];
            // 409 means refused and 402 too little gold; 500 and 0 leave it unsure whether the
            // purchase went through. Each round needs the 40 gold for sad. If failures kept it,
            // 100 would cover only two rounds and the third would show low_gold instead.
            foreach (var (status, key) in new[] { (409L, "purchase_refused"), (402L, "low_gold"), (500L, "purchase_unsure"), (0L, "purchase_unsure") })
            {
                sad.buy = (_, _, fail) => fail(status, "conflict");
                // Called directly, without the tap and the verify dialog.
                sad.Purchase();
                Assert.Equal(Localization.Get(key), DialogBox.Instance.errorLabel.text);
                Assert.True(sad.Locked);
            }

            User.Instance.gold = 10;
            // With 10 gold against a price of 40 the card must stop before the request; a call
            // would throw and fail the test.
            sad.buy = (_, _, _) => throw new InvalidOperationException("no call with too little gold");
            sad.Purchase();
            Assert.Equal(Localization.Get("low_gold"), DialogBox.Instance.errorLabel.text);
        }
    }
}
