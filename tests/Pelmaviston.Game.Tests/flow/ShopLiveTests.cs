using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Pelmaviston.Server;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>
    /// Spending against the real server, through the menu tour's shop steps (taps only): an offer, a chest opened
    /// card by card, a spin and an emoji; what the client shows then is what the next login brings back.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class ShopLiveTests : IDisposable
    {
        readonly LiveServer _server = new(startingGold: 3000);

        public ShopLiveTests()
        {
            FlowFixture.Reset(_server.Url, _server.Salt);
        }

        public void Dispose()
        {
            Engine.ResetForTests();
            _server.Dispose();
        }

        /// <summary>What the menu shows of the user: gold, boosters, characters, emoji and bought offers.</summary>
        static string Shown(User u) =>
            $"gold {u.gold}; boosters {string.Join(",", u.userBoosters.Where(b => b.amount > 0).OrderBy(b => b.boosterId).Select(b => b.boosterId + "x" + b.amount))}; " +
            $"characters {string.Join(",", u.userCharacters.Select(c => c.characterId).OrderBy(x => x))}; " +
            $"emoji {string.Join(",", u.userEmojis.Select(e => e.emojiId).OrderBy(x => x))}; " +
            $"bought {string.Join(",", u.userShops.Where(s => s.isPurchased).Select(s => s.ID).OrderBy(x => x))}";

        [Fact]
        public void The_tours_offer_chest_spin_and_emoji_leave_the_server_as_the_client_showed_them()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60), "never reached the menu");

            // The row builds its pages before they are shown: every offer's picture still arrives.
            var shop = ShopCoinManager.Instance;
            var pictures = shop.offers.SelectMany(o => o._bundlesParent.Children).Select(t => t.GetComponent<BundleObject>())
                .Where(b => b._bundle.bundleType != BundleType.GOLD).ToList();
            Assert.NotEmpty(pictures);
            Assert.True(EngineLoop.PumpUntil(() => pictures.All(b => b._picTexture.mainTexture != null), 20), "the offers' pictures never arrived");

            var tour = new GameObject("Tour").AddComponent<MenuTour>();
            tour.steps = new List<TourStep> { ShopTourSteps.Shop, ShopTourSteps.Offer, ShopTourSteps.Chest, ShopTourSteps.Wheel, ShopTourSteps.Emoji };
            Assert.True(EngineLoop.PumpUntil(() => tour.Done, 120), "the tour did not finish: " + string.Join(" / ", tour.lines));
            Assert.False(tour.Failed, tour.Failure);
            Assert.Equal(new[] { "tour shop ok", "tour offer ok", "tour chest ok", "tour wheel ok", "tour emoji ok" }, tour.lines);

            var user = User.Instance;
            Assert.Equal(2, user.userShops.Count(s => s.isPurchased));
            Assert.Equal(user.gold.ToString(), MainManager.Instance._goldLabel.text);
            var shown = Shown(user);
            LoadSceneManager.Instance.GoToMain();
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count >= 4 && MainManager.LoginCompelete, 30), "the next login never finished");
            Assert.Equal(shown, Shown(User.Instance));
        }
    }
}
