/*
 * Tests the settings panel's name change and its sound switches. For the name change, each row
 * sets a fixed clock, a stored date of the last change and a typed name, then calls ChangeName and
 * waits for a dialog. The dialog, the requests the server received and the stored date together
 * show whether the change went through. The sound test loads the menu with no stored settings and
 * reads the preferences and the mixer before and after one switch.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The once-in-30-days name change of the settings panel, against a server that says yes.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class NameChangeTests : IDisposable
    {
        /// <summary>
        /// A fixed time, handed to the panel through its now delegate, keeps the day counts exact
        /// on whatever day the tests run.
        /// </summary>
        static readonly DateTime Now = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
        /// <summary>
        /// The server answers 200 to everything, so an error dialog in these tests comes from the
        /// panel's own checks.
        /// </summary>
        readonly FakeHttpServer _server = new((request, body) => FakeHttpServer.Text(200, ""));

        public void Dispose()
        {
            Engine.ResetForTests();
            _server.Dispose();
        }

        /// <summary>
        /// With 29 days gone one day is left, so the message carries a 1; at exactly 30 the change
        /// is allowed. A daysAgo of -1 stores no date at all, and a name of only spaces counts as
        /// empty.
        /// </summary>
        [Theory]
        [InlineData(29, "Tour1234", "error 1", false)]
        [InlineData(30, "Tour1234", "info", true)]
        [InlineData(31, "Tour1234", "info", true)]
        [InlineData(-1, "Tour1234", "info", true)] // never changed: counted from 1970
        [InlineData(-1, "   ", "error plz_set_name", false)]
        [InlineData(29, "", "error 1", false)] // the wait is told before the empty name
        public void The_name_changes_once_every_30_days_and_never_to_nothing(int daysAgo, string typed, string shown, bool sent)
        {
            MenuFixture.Load(() => new User { ID = 5, name = "Me", gold = 10 }, origin: _server.Url);
            var settings = GameObject.FindFirst<SettingManager>();
            settings.now = () => Now;
            // The date is written with the rule's own Write, in the form its Read expects.
            if (daysAgo >= 0) Prefs.SetString(NameChangeRule.Key, NameChangeRule.Write(Now.AddDays(-daysAgo)));
            settings._inputField.value = typed;

            settings.ChangeName();
            var dialogs = DialogBox.Instance;
            Assert.True(EngineLoop.PumpUntil(() => dialogs._infoPanelGo.activeSelf || dialogs.errorPanelGo.activeSelf, 5));
            // Pumping on after the dialog gives a request that should not have been sent time to
            // reach the server before the count.
            EngineLoop.PumpFor(0.2);

            var change = _server.Requests.Where(r => r.Path == "/user/change-name").ToList();
            Assert.Equal(sent, change.Count == 1);
            if (shown == "info")
            {
                Assert.True(dialogs._infoPanelGo.activeSelf);
                Assert.Equal(Localization.Get("change_name_succeed"), dialogs._infoLabel.text);
                Assert.Contains("\"userName\":\"Tour1234\"", change[0].Body);
                // A successful change stores the current time, which starts the next 30-day wait.
                Assert.Equal(Now, NameChangeRule.Read(Prefs.GetString(NameChangeRule.Key)));
                Assert.Equal("Me", User.Instance.name); // shown from the next login on
            }
            else
            {
                Assert.True(dialogs.errorPanelGo.activeSelf);
                // Both refused rows that are not about the empty name have 29 days gone, hence the
                // fixed 1.
                var expected = shown == "error plz_set_name" ? Localization.Get("plz_set_name") : Localization.Format("change_name_time_error", 1);
                Assert.Equal(expected, dialogs.errorLabel.text);
            }
        }

        [Fact]
        public void A_fresh_install_has_music_and_effects_on_and_a_switch_turns_the_mixer_down_to_silence()
        {
            MenuFixture.Load(() => new User { ID = 5, name = "Me" });
            Engine.RunSteps(2);
            Assert.Equal((1, 1), (Prefs.GetInt(SettingManager.MusicKey), Prefs.GetInt(SettingManager.SfxKey)));
            // The mixer's scale has 0 as the level when switched on and -80 as silence, so a 0
            // here means that the music is audible.
            Assert.True(AudioMixer.GetFloat(AudioMixer.MusicVolume, out var music) && music == 0);

            var settings = GameObject.FindFirst<SettingManager>();
            settings.ChangeMusicState();
            Assert.Equal(0, Prefs.GetInt(SettingManager.MusicKey));
            Assert.True(AudioMixer.GetFloat(AudioMixer.MusicVolume, out music) && music == -80);
            // The effects keep their level, which shows that the two switches work independently.
            Assert.True(AudioMixer.GetFloat(AudioMixer.SfxVolume, out var sfx) && sfx == 0);
            Assert.Equal(0, settings._musicToggle.State);
        }
    }
}
