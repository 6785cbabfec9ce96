/*
 * Exercises the menu's dialogs through the ways a player reaches them: injected Escape keys,
 * pointer taps and button clicks. The constructor loads the menu for a user with a known tag,
 * keeps the headless platform to read the URLs it was asked to open, and replaces the quit action
 * with a counter. Tests then check which panels are active, which controls a tap can reach, and
 * how often quitting was requested.
 */
using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The menu's ways out and around: Escape and the quit control, the feedback mail, and the dialog layer's overlays.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class MenuDialogTests : IDisposable
    {
        readonly HeadlessPlatform _platform;
        int _quits;

        public MenuDialogTests()
        {
            MenuFixture.Load(() => new User { ID = 5, name = "Me", tag = "AB12CD" });
            _platform = (HeadlessPlatform)Engine.Platform;
            // QuitControl.quit is static, so the replacement counts each quit instead of ending
            // the test process.
            QuitControl.quit = () => _quits++;
        }

        public void Dispose() => Engine.ResetForTests();

        /// <summary>
        /// The key is held for one step and released for another, so that each call counts as a new
        /// press; without the release a second Escape could not be told from a held key.
        /// </summary>
        static void Escape()
        {
            Input.InjectKeyDown(Key.Escape);
            Engine.RunSteps(1);
            Input.InjectKeyUp(Key.Escape);
            Engine.RunSteps(1);
        }

        [Fact]
        public void Escape_closes_the_open_panel_first_then_asks_before_quitting_and_only_yes_quits()
        {
            var settings = GameObject.Find("Overlay").transform.Find("SettingsPanel").gameObject;
            settings.SetActive(true);
            // With the settings panel open, the first Escape is used up by closing it, and the
            // quit question must not appear yet.
            Escape();
            Assert.False(settings.activeSelf);
            var dialogs = DialogBox.Instance;
            Assert.False(dialogs.YesDialogShown);

            Escape();
            Assert.True(dialogs.YesDialogShown);
            Assert.Equal(Localization.Get("quit_confirm"), dialogs.yesDescriptionLabel.text);
            Escape(); // a second Escape is "no"
            Assert.False(dialogs.YesDialogShown);
            Assert.Equal(0, _quits);

            // The header's quit control asks the same; "yes" quits.
            var quit = GameObject.Find("Header").transform.Find("Quit");
            // A tap is a routine spread over several frames; Run drives it to its end, with an
            // engine step for each frame it waits.
            MenuFixture.Run(TourPointer.Tap(TourPointer.At(quit)));
            Assert.True(dialogs.YesDialogShown);
            dialogs.yesButton.Click();
            Assert.Equal(1, _quits);
        }

        [Fact]
        public void Feedback_opens_a_mail_to_the_game_with_the_players_tag()
        {
            GameObject.FindFirst<MainManager>().SendFeedback();
            // Assert.Single also proves that just one URL was opened. The tag appears twice in it,
            // in the subject and in the body.
            Assert.Equal("mailto:" + MainManager.FeedbackAddress + "?subject=Feedback_Pelmaviston_UserTag:AB12CD&body=AB12CD", Assert.Single(_platform.OpenedUrls));
        }

        [Fact]
        public void The_freeze_overlay_takes_every_tap_and_the_server_down_panel_shows_its_message()
        {
            var dialogs = DialogBox.Instance;
            var play = PageController.Instance._pages.First(p => p.name == "Home").transform.Find("Play");
            // Checked before, during and after the freeze, so that the unreachable result can only
            // come from the overlay. The out value names what blocks the tap.
            Assert.True(TourPointer.Reachable(play, play, out _));
            dialogs.SetFreezActive(true);
            Assert.False(TourPointer.Reachable(play, play, out var why));
            Assert.Contains("Freez", why);
            dialogs.SetFreezActive(false);
            Assert.True(TourPointer.Reachable(play, play, out _));

            dialogs.ShowServerDown(Localization.Get("server_down"));
            Assert.True(dialogs._serverDownGo.activeSelf);
            Assert.Equal(Localization.Get("server_down"), dialogs._serverDownLabel.text);
        }
    }
}
