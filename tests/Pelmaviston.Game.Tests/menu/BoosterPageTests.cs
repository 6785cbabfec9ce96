/*
 * Drives the booster page in a headless menu against a small fake HTTP server. Load starts the
 * server, loads the menu for a given user, installs a four-booster catalogue and refreshes the
 * page, so each test begins with cards built and the preselection done. Tests then click a card's
 * buttons or advance the clock, and compare the card, the user's record, the labels and the
 * dialogs. The purchase answer depends on _status, which a test may set after Load. Dispose resets
 * the engine before it closes the server.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The booster page: the cards, the preselection, buying with gold and the free boosters' refill countdown.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class BoosterPageTests : IDisposable
    {
        /// <summary>
        /// Listed out of order on purpose of the sorting test: IDs 5, 1, 3, 11 here must come out
        /// as 1, 3, 5, 11. The price of 50 on golden wood is the limit that the purchase rows test
        /// from both sides.
        /// </summary>
        static List<Booster> Catalogue() => new()
        {
            new Booster { ID = 5, name = "golden_wood_booster", boosterType = BoosterType.GOLDEN_WOOD, rarity = 1, productType = ProductType.PREMIUM, price = 50 },
            new Booster { ID = 1, name = "dynamite_booster", boosterType = BoosterType.DYNAMITE, rarity = 0, productType = ProductType.FREEMIUM },
            new Booster { ID = 3, name = "duck_booster", boosterType = BoosterType.DUCK, rarity = 0, productType = ProductType.FREEMIUM },
            new Booster { ID = 11, name = "devil_booster", boosterType = BoosterType.DEVIL, rarity = 2, productType = ProductType.OTHER },
        };

        FakeHttpServer _server;
        int _status = 200;

        public void Dispose()
        {
            Engine.ResetForTests();
            // The server exists only once Load has run, hence the null check.
            _server?.Dispose();
        }

        BoosterManager Load(Func<User> user)
        {
            // The handler reads _status at each request and not when it is created, so a change
            // after Load still decides the next answer. A 200 carries the bought booster as JSON,
            // any other status the text low_gold, and other paths get a 404.
            _server = new FakeHttpServer((request, body) => request.Url.AbsolutePath == "/booster/buy"
                ? FakeHttpServer.Text(_status, _status == 200 ? "{\"ID\":77,\"boosterId\":5,\"amount\":1,\"remainingTime\":0}" : "low_gold")
                : FakeHttpServer.Text(404, ""));
            MenuFixture.Load(user, origin: _server.Url);
            // The catalogue must be in place before Refresh, which builds the cards from it.
            GameConstants.Boosters = Catalogue();
            var page = GameObject.FindFirst<BoosterManager>();
            page.Refresh();
            Engine.RunSteps(30); // the preselection waits 0.3 s
            return page;
        }

        /// <summary>
        /// Single fails the test if the page has no card for the booster, or more than one.
        /// </summary>
        static BoosterCard Card(BoosterManager page, uint id) => page._boosters.Single(c => c.BoosterModel.ID == id);

        [Fact]
        public void The_catalogue_is_sorted_by_kind_and_kept_so_and_the_first_common_booster_held_is_preselected()
        {
            // Only booster 3 is held, with an amount of 2. Dynamite, ID 1, comes first in the
            // sorted list but is not held, so the preselection has to pass over it.
            var page = Load(() => new User { ID = 5, userBoosters = new() { new UserBooster(1, 3, 2, 0) } });
            Assert.Equal(new uint[] { 1, 3, 5, 11 }, GameConstants.Boosters.Select(b => b.ID));
            // The free grid holds the two FREEMIUM boosters in sorted order; golden wood and devil
            // are each alone in their own grid.
            Assert.Equal(new[] { BoosterType.DYNAMITE, BoosterType.DUCK }, page._freeGrid.GetChildList().Select(t => t.gameObject.GetComponent<BoosterCard>().BoosterModel.boosterType));
            Assert.Single(page._premiumGrid.GetChildList());
            Assert.Single(page._specialGrid.GetChildList());
            // The first rarity-0 card (dynamite) is not held: the first held one is selected and stored instead.
            Assert.Equal(1, Prefs.GetInt(BoosterManager.LastBoosterKey));
            Assert.Same(Card(page, 3), page.Selected);
            Assert.True(Card(page, 3).PlayButton.gameObject.activeSelf);
        }

        [Theory]
        [InlineData(49, 200, false, 49, 0)]   // too little gold: "low_gold", no request
        [InlineData(50, 200, true, 0, 1)]     // exactly enough: bought, gold 0
        [InlineData(50, 402, true, 50, 0)]    // the server refuses: said so, nothing changed
        public void Buying_a_gold_booster(int gold, int status, bool asked, int goldAfter, int amountAfter)
        {
            var page = Load(() => new User { ID = 5, gold = gold, userBoosters = new() });
            _status = status;
            var card = Card(page, 5);
            card.BuyButton.Click();
            // The request runs over a real local connection, so the test pumps the loop until it
            // arrives instead of counting steps. The further 0.3 s lets the answer reach the page,
            // or, with 49 gold, gives an unwanted request time to show up.
            if (asked) Assert.True(EngineLoop.PumpUntil(() => _server.Requests.Any(r => r.Path == "/booster/buy"), 5));
            EngineLoop.PumpFor(0.3);

            var dialogs = DialogBox.Instance;
            Assert.Equal(asked, _server.Requests.Any(r => r.Path == "/booster/buy"));
            Assert.Equal(goldAfter, User.Instance.gold);
            Assert.Equal(goldAfter.ToString(), MainManager.Instance._goldLabel.text);
            Assert.Equal(amountAfter, card.Owned.amount);
            // A refused purchase may leave no record at all for booster 5, which counts as an
            // amount of 0.
            Assert.Equal(amountAfter, User.Instance.userBoosters.SingleOrDefault(b => b.boosterId == 5)?.amount ?? 0);
            Assert.Equal(Localization.Format("shop_amount", amountAfter), card._boosterAmountLabel.text);
            // The error panel is open in two of the three rows: with 49 gold, where nothing is
            // asked, and with status 402. Only the row with 50 gold and status 200 leaves it
            // closed.
            Assert.Equal(!asked || status != 200, dialogs.errorPanelGo.activeSelf);
            // The two failures differ in text: the page's own gold check says low_gold, while a
            // refused request says purchase_unsure, although the server's body reads low_gold.
            if (!asked) Assert.Equal(Localization.Get("low_gold"), dialogs.errorLabel.text);
            else if (status != 200) Assert.Equal(Localization.Get("purchase_unsure"), dialogs.errorLabel.text);
        }

        [Fact]
        public void An_empty_free_boosters_countdown_runs_while_it_is_zero_or_more_and_hides_below()
        {
            var page = Load(() => new User { ID = 5, userBoosters = new() { new UserBooster(1, 1, 0, 2.5f) } });
            var clock = TimeManager.Instance;
            // Replaces the running countdowns with a single one of 1.5 s for booster 1, so the
            // values below do not depend on time spent in Load. Set is then called again to make
            // the card take up the new entry.
            clock.BoostersTimer = new Dictionary<uint, float> { [1] = 1.5f };
            var card = Card(page, 1);
            card.Set(card.BoosterModel, null, null);
            Engine.RunSteps(1);
            Assert.True(card._timerGo.activeSelf);
            // The label shows whole seconds rounded down, so 1.5 reads 00:01.
            Assert.Equal("00:01", card._timerLabel.text);

            // The test calls Tick itself, followed by one engine step for the card to redraw.
            // 00:00 stays visible after the first two ticks, and the third hides the countdown
            // while its label keeps the last text.
            foreach (var (tick, shown, text) in new[] { (1, true, "00:00"), (2, true, "00:00"), (3, false, "00:00") })
            {
                clock.Tick();
                Engine.RunSteps(1);
                Assert.True(shown == card._timerGo.activeSelf, "after tick " + tick);
                Assert.Equal(text, card._timerLabel.text);
            }
            Assert.False(card.TimerShown);
            Assert.Equal(0, card.Owned.amount); // the refill comes with the next login
            // Playing it says there is none left.
            card.PlayButton.gameObject.SetActive(true);
            // With an amount of 0 the click must end in the low_booster message.
            card.PlayButton.Click();
            Assert.Equal(Localization.Get("low_booster"), DialogBox.Instance.errorLabel.text);
        }

        [Fact]
        public void A_free_booster_without_a_countdown_entry_hides_its_countdown_at_once()
        {
            // The user holds no boosters, so card 3 has no countdown to show and one step must be
            // enough to hide it.
            var page = Load(() => new User { ID = 5, userBoosters = new() });
            Engine.RunSteps(1);
            Assert.False(Card(page, 3)._timerGo.activeSelf);
        }
    }
}
