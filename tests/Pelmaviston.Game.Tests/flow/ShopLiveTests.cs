using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>Spending against the real server: what the client shows after each purchase is what the next login brings.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class ShopLiveTests : IClassFixture<LiveServer>, IDisposable
    {
        readonly LiveServer _server;

        public ShopLiveTests(LiveServer server)
        {
            _server = server;
            FlowFixture.Reset(server.Url, server.Salt);
        }

        public void Dispose() => Engine.ResetForTests();

        /// <summary>What the menu shows of the user: gold, boosters, characters, emoji and bought offers.</summary>
        static string Shown(User u) =>
            $"gold {u.gold}; boosters {string.Join(",", u.userBoosters.Where(b => b.amount > 0).OrderBy(b => b.boosterId).Select(b => b.boosterId + "x" + b.amount))}; " +
            $"characters {string.Join(",", u.userCharacters.Select(c => c.characterId).OrderBy(x => x))}; " +
            $"emoji {string.Join(",", u.userEmojis.Select(e => e.emojiId).OrderBy(x => x))}; " +
            $"bought {string.Join(",", u.userShops.Where(s => s.isPurchased).Select(s => s.ID).OrderBy(x => x))}";

        [Fact]
        public void An_offer_a_spin_and_an_emoji_leave_the_server_as_the_client_showed_them()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60));
            var ui = MainManager.Instance.GetComponentInChildren<UIRoot>().transform;
            var shopPage = new GameObject("ShopPage", ui);
            var shop = Scenes.Main.ShopPageScene.Build(shopPage.transform, ui, 100);
            // Built while its page is hidden, as the menu's row does: the pictures come once it is shown.
            shopPage.SetActive(false);
            shop.Build();
            shopPage.SetActive(true);
            var pictures = shop.offers.SelectMany(o => o._bundlesParent.Children).Select(t => t.GetComponent<BundleObject>())
                .Where(b => b._bundle.bundleType != BundleType.GOLD).ToList();
            Assert.NotEmpty(pictures);
            Assert.True(EngineLoop.PumpUntil(() => pictures.All(b => b._picTexture.mainTexture != null), 20), "the offers' pictures never arrived");
            var rewards = GameObject.FindFirst<RewardCollector>();
            var chest = ChestManager.Instance;
            chest._introSeconds = 0.2f;

            // The cheapest offer of the day, bought through the confirmation dialog.
            var offer = shop.offers.Where(o => !o.UserShop.isPurchased).OrderBy(o => o.UserShop.price).First();
            int before = User.Instance.gold;
            Assert.True(before >= offer.UserShop.price, "a new guest affords the cheapest offer");
            offer.OnClick();
            DialogBox.Instance.OnVerify();
            Assert.Equal(before - offer.UserShop.price, User.Instance.gold);
            Assert.True(EngineLoop.PumpUntil(() => chest._chestPanel.activeSelf || PrizeManager.Instance._panel.activeSelf, 20), "no rewards arrived");
            for (int taps = 0; chest._chestPanel.activeSelf && taps < 50; taps++)
            {
                EngineLoop.PumpUntil(() => chest.LastContent == null || chest.LastContent.IsEnd, 5);
                chest.Next();
            }
            Assert.False(chest._chestPanel.activeSelf);

            // The wheel: a new guest may spin once the wait has run below zero.
            Assert.True(EngineLoop.PumpUntil(() => FortuneWheelManager.Countdown < 0, 5));
            shop.OpenFortuneWheelPanel();
            var wheel = FortuneWheelManager.Instance;
            Engine.Step();
            wheel.Spin();
            Assert.True(EngineLoop.PumpUntil(() => wheel._prizeGo.activeSelf, 30), "the wheel never stopped on a prize");

            // An emoji the guest does not own yet and can afford.
            var emojiPage = Scenes.Main.EmojiPageScene.Build(new GameObject("EmojiPage", ui).transform, 100);
            emojiPage.Set(GameConstants.Emojis);
            var card = emojiPage.cards.Where(c => c.Locked && c.Emoji.price <= User.Instance.gold).OrderBy(c => c.Emoji.price).First();
            card._button.Click();
            DialogBox.Instance.OnVerify();
            Assert.True(EngineLoop.PumpUntil(() => !card.Locked, 20), "the emoji was never unlocked");

            var shown = Shown(User.Instance);
            Assert.Equal(User.Instance.gold.ToString(), MainManager.Instance._goldLabel.text);
            LoadSceneManager.Instance.GoToMain();
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count >= 4 && MainManager.LoginCompelete, 30));
            Assert.Equal(shown, Shown(User.Instance));
        }
    }
}
