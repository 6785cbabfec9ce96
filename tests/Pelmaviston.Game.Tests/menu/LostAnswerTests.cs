using Controllers;
using Microsoft.Extensions.DependencyInjection;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Game.Tests.Flow;
using Pelmaviston.Runtime;
using Pelmaviston.Server;
using Pelmaviston.Server.Storage;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>
    /// Purchases whose answer is lost on the way back: the real server does the work (takes the gold, gives the
    /// item), and a gateway between it and the game answers 502 instead. The game must say so in Persian and then
    /// show what the server holds, not keep the item locked and the gold untouched until the next login.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class LostAnswerTests : IDisposable
    {
        const uint Rooster = 2, GoldenWood = 5;
        static readonly HttpClient Forward = new HttpClient();

        readonly LiveServer _server = new(startingGold: 400);
        readonly FakeHttpServer _gateway;
        volatile string _lost;

        public LostAnswerTests()
        {
            _gateway = new FakeHttpServer(Relay);
            FlowFixture.Reset(_gateway.Url, _server.Salt);
        }

        public void Dispose()
        {
            Engine.ResetForTests();
            _gateway.Dispose();
            _server.Dispose();
        }

        /// <summary>Passes each request on to the server; for the path being lost, drops the server's answer.</summary>
        (int, byte[], string) Relay(System.Net.HttpListenerRequest request, string body)
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.HttpMethod), _server.Url + request.Url.PathAndQuery);
            var auth = request.Headers["AUTHORIZATION"];
            if (auth != null) message.Headers.TryAddWithoutValidation("AUTHORIZATION", auth);
            if (request.HttpMethod != "GET") message.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
            using var answer = Forward.Send(message);
            var bytes = answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            return request.Url.AbsolutePath == _lost ? (502, Array.Empty<byte>(), null) : ((int)answer.StatusCode, bytes, null);
        }

        public static TheoryData<string> Purchases => new() { "/emoji/buy", "/booster/buy", "/character/buy", "/fortune/prize" };

        /// <summary>Starts the purchase on its page; answers whether the page now shows it as the server holds it.</summary>
        static Func<bool> Buy(string path)
        {
            switch (path)
            {
                case "/emoji/buy":
                    var card = GameObject.FindFirst<EmojiManager>().cards.First(c => c.Locked && c.Emoji.price > 0);
                    card.Purchase();
                    return () => !card.Locked;
                case "/booster/buy":
                    var wood = GameObject.FindFirst<BoosterManager>()._boosters.Single(c => c.BoosterModel.ID == GoldenWood);
                    wood.BuyButton.Click();
                    return () => wood.Owned?.amount == 1 && wood._boosterAmountLabel.text == Localization.Format("shop_amount", 1);
                case "/character/buy":
                    var page = GameObject.FindFirst<CharacterController>();
                    var rooster = page._characters.Single(b => b.Caracter.ID == Rooster);
                    rooster.OnClick();
                    page._verifyCharacter._buyButton.Click();
                    return () => VerifyCharacter.Owns(User.Instance, rooster.Caracter) && page._verifyCharacter._selectButton.gameObject.activeSelf;
                default:
                    var shop = GameObject.FindFirst<ShopCoinManager>();
                    var wheel = shop._fortuneWheelPanel.GetComponent<FortuneWheelManager>();
                    FortuneWheelManager.Countdown = -1;
                    shop.OpenFortuneWheelPanel();
                    Engine.RunSteps(1);
                    wheel.Spin();
                    // The spin went through on the server: its wait has restarted, and the button is back for later.
                    return () => FortuneWheelManager.Countdown > 1000 && wheel._spinGo.activeSelf;
            }
        }

        [Theory]
        [MemberData(nameof(Purchases))]
        public void A_purchase_whose_answer_is_lost_says_so_in_persian_and_then_shows_what_the_server_holds(string path)
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60), "never reached the menu");
            EngineLoop.PumpFor(0.3);
            var store = _server.Host.Services.GetRequiredService<SqlGameStore>();
            int Held() => store.FindUserByDeviceAsync(User.Instance.deviceId).GetAwaiter().GetResult().gold;
            Assert.Equal(400, Held());

            _lost = path;
            var shown = Buy(path);
            Assert.True(EngineLoop.PumpUntil(() => DialogBox.Instance.errorPanelGo.activeSelf, 10), "no message for the lost answer");
            Assert.Equal(Localization.Get("purchase_unsure"), DialogBox.Instance.errorLabel.text);
            _lost = null;

            var gold = Held();
            Assert.True(EngineLoop.PumpUntil(() => User.Instance.gold == gold && shown(), 10),
                $"the page still shows {User.Instance.gold} gold and the old item; the server holds {gold}");
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), MainManager.Instance._goldLabel.text);
        }
    }
}
