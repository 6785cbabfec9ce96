using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Pelmaviston.Server;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>
    /// The menu tour's purchases as a new player meets them, on a server with its own starting gold: a booster is
    /// within reach, no character is, so the characters step is the refusal and the one the player wears.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class NewPlayerTourTests : IDisposable
    {
        readonly string _data = Directory.CreateTempSubdirectory("pelmaviston-newtour-").FullName;
        readonly ServerHost _host;

        public NewPlayerTourTests()
        {
            _host = ServerHost.Start(new ServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = _data });
            FlowFixture.Reset(_host.Url, _host.Salt);
        }

        public void Dispose()
        {
            Engine.ResetForTests();
            _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(_data, true); } catch (IOException) { /* a file still open on a slow machine: the temp folder is cleaned later */ }
        }

        [Fact]
        public void A_new_player_passes_the_booster_and_character_steps_without_buying_a_character()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60), "never reached the menu");
            var user = User.Instance;
            uint wearing = user.selectedCharacter;
            Assert.True(GameConstants.Characters.Where(c => !user.userCharacters.Any(o => o.characterId == c.ID)).All(c => c.price > user.gold),
                "a new player can afford a character: the refusal path is not what this shows");

            var tour = new GameObject("Tour").AddComponent<MenuTour>();
            tour.steps = new List<TourStep> { MenuTourSteps.Boosters, MenuTourSteps.Characters };
            Assert.True(EngineLoop.PumpUntil(() => tour.Done, 120), "the tour did not finish: " + string.Join(" / ", tour.lines));
            Assert.False(tour.Failed, tour.Failure);
            Assert.Equal(new[] { "tour boosters ok", "tour characters ok" }, tour.lines);
            Assert.Equal(0u, tour.boughtCharacterId);
            Assert.Equal(wearing, User.Instance.selectedCharacter);
            Assert.False(Views.DialogBox.Instance.errorPanelGo.activeSelf);
        }
    }
}
