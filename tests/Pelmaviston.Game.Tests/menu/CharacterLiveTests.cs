using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Game.Tests.Flow;
using Pelmaviston.Runtime;
using Pelmaviston.Server;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>
    /// The characters page and the booster purchase against the real server: a new guest starts with 400 gold,
    /// buys the rooster (300) and two golden woods (50 each), selects the rooster, and the next login brings
    /// exactly that back from the server.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class CharacterLiveTests : IDisposable
    {
        const uint Rooster = 2, Boy = 1, GoldenWood = 5;
        readonly LiveServer _server = new(startingGold: 400);

        public CharacterLiveTests()
        {
            FlowFixture.Reset(_server.Url, _server.Salt);
        }

        public void Dispose()
        {
            Engine.ResetForTests();
            _server.Dispose();
        }

        static void ReachMenu()
        {
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60), "never reached the menu");
            EngineLoop.PumpFor(0.3);
        }

        [Fact]
        public void Buying_does_not_select_selecting_moves_the_tick_and_the_next_login_brings_both_back()
        {
            SceneManager.LoadScene(0);
            ReachMenu();
            Assert.Equal(400, User.Instance.gold);
            var page = GameObject.FindFirst<CharacterController>();
            var rooster = page._characters.Single(b => b.Caracter.ID == Rooster);
            var boy = page._characters.Single(b => b.Caracter.ID == Boy);
            Assert.True(boy._tikGo.activeSelf);

            rooster.OnClick();
            var panel = page._verifyCharacter;
            Assert.True(panel._panel.activeSelf);
            Assert.True(panel._buyButton.gameObject.activeSelf);
            Assert.False(panel._selectButton.gameObject.activeSelf);
            // A second tap before the answer is not a second purchase (which the server would only refuse).
            panel._buyButton.Click();
            panel._buyButton.Click();
            Assert.True(EngineLoop.PumpUntil(() => VerifyCharacter.Owns(User.Instance, rooster.Caracter), 10), "the purchase never came back");
            Assert.Equal(100, User.Instance.gold);
            Assert.Equal(Boy, User.Instance.selectedCharacter); // buying does not select
            Assert.True(boy._tikGo.activeSelf);
            Assert.False(rooster._tikGo.activeSelf);
            Assert.True(panel._selectButton.gameObject.activeSelf);
            Assert.True(panel._confetti.All(c => c.gameObject.activeSelf && c.particleCount > 0));
            EngineLoop.PumpFor(0.5);
            Assert.False(DialogBox.Instance.errorPanelGo.activeSelf);

            panel._selectButton.Click();
            Assert.True(EngineLoop.PumpUntil(() => User.Instance.selectedCharacter == Rooster, 10), "the selection never came back");
            Assert.True(rooster._tikGo.activeSelf);
            Assert.False(boy._tikGo.activeSelf);
            Assert.True(panel._selectedGo.activeSelf);

            // Two golden woods: the second takes the last 50 gold; a third is refused before any request.
            var wood = GameObject.FindFirst<BoosterManager>()._boosters.Single(c => c.BoosterModel.ID == GoldenWood);
            for (int i = 1; i <= 2; i++)
            {
                wood.BuyButton.Click();
                int want = i;
                Assert.True(EngineLoop.PumpUntil(() => wood.Owned.amount == want, 10), "golden wood " + i + " never came back");
            }
            Assert.Equal(0, User.Instance.gold);
            wood.BuyButton.Click();
            Assert.Equal(Localization.Get("low_gold"), DialogBox.Instance.errorLabel.text);

            // The next entry into the menu logs in again: the server's record says the same.
            SceneManager.LoadScene("Main");
            ReachMenu();
            var me = User.Instance;
            Assert.Equal(Rooster, me.selectedCharacter);
            Assert.Contains(me.userCharacters, c => c.characterId == Rooster);
            Assert.Equal(0, me.gold);
            Assert.Equal(2, me.userBoosters.Single(b => b.boosterId == GoldenWood).amount);
            Assert.Equal("0", MainManager.Instance._goldLabel.text);
            Assert.True(GameObject.FindFirst<CharacterController>()._characters.Single(b => b.Caracter.ID == Rooster)._tikGo.activeSelf);
        }
    }
}
