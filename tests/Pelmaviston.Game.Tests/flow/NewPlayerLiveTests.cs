/*
 * Drives the client's menu against a running server and checks what a player with no purchases and
 * no chosen name sees. The constructor points the client at the server's address and salt,
 * ReachMenu loads the first scene and waits for the login, and each test then acts through the
 * client's singletons. Server answers take time, so a test acts, pumps the engine until a
 * condition holds, and only then asserts. Dispose resets the engine before it stops the server.
 */
using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Pelmaviston.Server;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>
    /// The menu as a new player meets it, on a server with its own starting gold: the tour's purchases (a booster is
    /// within reach, no character is, so the characters step is the refusal and the one the player wears), and the
    /// name chosen after the practice match.
    /// </summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class NewPlayerLiveTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test, so each one talks to a server of
        /// its own and a rename in one is not seen by the next.
        /// </summary>
        readonly LiveServer _server = new();

        public NewPlayerLiveTests()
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
            SceneManager.LoadScene(0);
            // The scene name alone is not enough: the tests read User.Instance straight after
            // this, so the login must have finished too.
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60), "never reached the menu");
        }

        [Fact]
        public void The_name_chosen_after_the_practice_match_shows_in_the_menu_once_the_server_took_it()
        {
            ReachMenu();
            var home = GameObject.Find("PlayerName").GetComponent<UILabel>();
            var guest = User.Instance.name;
            Assert.Equal(guest, home.text);
            TutorialManager.Instance.Register();
            var box = Views.DialogBox.Instance;
            box._registerName.value = "Sara";
            box.OnRegisterPressed();
            // The wait is on the user's name, and the label is then compared with no further
            // pumping, so the menu text must have changed by the time the model has.
            Assert.True(EngineLoop.PumpUntil(() => User.Instance.name == "Sara", 20), "the menu still names the player " + User.Instance.name);
            Assert.Equal("Sara", home.text);
            Assert.False(box.RegisterShown);
        }

        [Fact]
        public void A_name_the_server_refuses_after_the_practice_match_is_said_and_asked_for_again()
        {
            ReachMenu();
            var guest = User.Instance.name;
            TutorialManager.Instance.Register();
            var box = Views.DialogBox.Instance;
            box._registerName.value = "12345"; // no letter: the server turns it away
            box.OnRegisterPressed();
            Assert.True(EngineLoop.PumpUntil(() => box.errorPanelGo.activeSelf, 20), "the refusal was not said");
            Assert.Equal(Localization.Get("name_refused"), box.errorLabel.text);
            // The box has to stay open on a refusal, because the second attempt below types into
            // it without calling Register again.
            Assert.True(box.RegisterShown);
            Assert.Equal(guest, User.Instance.name);
            box.CloseError();
            box._registerName.value = "Sara";
            box.OnRegisterPressed();
            Assert.True(EngineLoop.PumpUntil(() => User.Instance.name == "Sara", 20), "the second name was not taken");
            Assert.False(box.RegisterShown);
        }

        [Fact]
        public void The_leaderboard_asks_again_each_time_it_comes_into_view()
        {
            ReachMenu();
            var board = GameObject.FindFirst<LeaderboardManager>();
            Assert.True(EngineLoop.PumpUntil(() => board.rows.Count > 0, 20), "the leaderboard never filled");
            // Reads the rows afresh on each call and gives null while none carries the new name,
            // so it serves both as the check before the rename and as the wait after it.
            string Mine() => board.rows.Select(r => r._nameLabel.text).FirstOrDefault(n => n == "Nima");
            Assert.Null(Mine());
            bool renamed = false;
            // The rename goes straight to the server manager, past the dialog. The refusal
            // callback does nothing, so a refused name shows up as the wait below running out.
            ServerManager.Instance.ChangeName("Nima", () => renamed = true, () => { });
            Assert.True(EngineLoop.PumpUntil(() => renamed, 20), "the rename was not taken");
            var row = Views.PageController.Instance;
            row.GoToPage(row._pages.IndexOf(board.gameObject));
            Assert.True(EngineLoop.PumpUntil(() => Mine() != null, 20), "the leaderboard still shows the player's old name");
        }

        [Fact]
        public void The_opponents_figure_is_fetched_while_the_opponent_is_shown_before_the_match_opens()
        {
            ReachMenu();
            var cat = GameConstants.Characters.Single(c => c.name == "cat");
            var local = ImportObject.LocalPath(cat.prefabPath);
            // The file must be missing at the start, or finding it at the end would prove nothing
            // about the fetch.
            Assert.False(File.Exists(local));
            var own = User.Instance;
            MatchMakingManager.Instance.GoToMatch(new List<TinyUser>
            {
                new TinyUser { matchId = "m-1", deviceId = own.deviceId, name = own.name, boosterId = 1, characterId = own.selectedCharacter },
                new TinyUser { matchId = "m-1", deviceId = "other", name = "Omid", boosterId = 1, characterId = cat.ID },
            });
            var matchRoot = LoadSceneManager.Instance._matchRoot;
            Assert.True(EngineLoop.PumpUntil(() => matchRoot.activeSelf, 20), "the match never opened");
            // Fetched on the match screen only, the figure would not be there yet: the stand-in would show first.
            Assert.True(File.Exists(local), "the figure was not in the cache when the match opened");
        }

        [Fact]
        public void A_new_player_passes_the_booster_and_character_steps_without_buying_a_character()
        {
            ReachMenu();
            var user = User.Instance;
            uint wearing = user.selectedCharacter;
            // The test holds only while each character the user does not own costs more than their
            // gold; a change of prices or starting gold stops it here with its own message.
            Assert.True(GameConstants.Characters.Where(c => !user.userCharacters.Any(o => o.characterId == c.ID)).All(c => c.price > user.gold),
                "a new player can afford a character: the refusal path is not what this shows");

            var tour = new GameObject("Tour").AddComponent<MenuTour>();
            tour.steps = new List<TourStep> { MenuTourSteps.Boosters, MenuTourSteps.Characters };
            Assert.True(EngineLoop.PumpUntil(() => tour.Done, 120), "the tour did not finish: " + string.Join(" / ", tour.lines));
            Assert.False(tour.Failed, tour.Failure);
            Assert.Equal(new[] { "tour boosters ok", "tour characters ok" }, tour.lines);
            // Zero stands for no purchase, and the worn character must be the one noted before the
            // tour began.
            Assert.Equal(0u, tour.boughtCharacterId);
            Assert.Equal(wearing, User.Instance.selectedCharacter);
            Assert.False(Views.DialogBox.Instance.errorPanelGo.activeSelf);
        }
    }
}
