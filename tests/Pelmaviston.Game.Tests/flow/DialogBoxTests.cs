/*
 * Checks the shared dialog layer from outside: through scene loads, through messages delivered on
 * a fake match connection, and by pressing its buttons. The constructor resets the flow fixture
 * and registers a menu scene whose socket manager is given that fake connection, so a delivered
 * message can reach the dialogs. A test gets the layer either by loading that scene or from
 * DialogBoxLayout.Ensure. The engine is shared by the whole process, so the class sits in a test
 * collection, whose classes do not run in parallel with each other, and resets the engine after
 * each test.
 */
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Net;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>The dialog layer: one for the process, over every scene, and driven by the event connection.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class DialogBoxTests : IDisposable
    {
        readonly FakeMatchConnection _socket = new();

        public DialogBoxTests()
        {
            FlowFixture.Reset("http://127.0.0.1:9", "salt");
            SceneManager.Register("Menu-test", () =>
            {
                Scenes.Main.MainScene.Build();
                // The connection is set after Build, so that FindFirst has the scene's manager to
                // find; it happens on each load, with the same fake each time.
                GameObject.FindFirst<MatchSocketManager>().socketIoComponent = _socket;
            });
            new User { ID = 5, name = "Me", deviceId = Device.UniqueIdentifier };
        }

        public void Dispose() => Engine.ResetForTests();

        [Fact]
        public void One_layer_survives_every_scene_load_and_draws_after_the_scene()
        {
            var first = DialogBoxLayout.Ensure();
            for (int i = 0; i < 3; i++)
            {
                PreloadManager.FirstLogin = true;
                SceneManager.LoadScene("Menu-test");
                Engine.RunSteps(2);
                // A second layer made by hand destroys itself; the first one stays.
                new GameObject("stray").AddComponent<DialogBox>();
                Engine.RunSteps(1);
                Assert.Same(first, Assert.Single(GameObject.FindAll<DialogBox>()));
            }
            // The test takes the last root as the one drawn last, over the scene's own.
            var roots = GameObject.FindAll<UIRoot>();
            Assert.Same(first.gameObject, roots[^1].gameObject);
        }

        [Fact]
        public void The_connection_indicator_and_the_opponent_notice_follow_the_event_connection()
        {
            PreloadManager.FirstLogin = true;
            SceneManager.LoadScene("Menu-test");
            Engine.RunSteps(2);
            var dialogs = DialogBox.Instance;

            // The indicator is checked off, on and off again, so neither a fixed state nor a
            // one-way change passes.
            _socket.Deliver("connect");
            Assert.False(dialogs.wifiGo.activeSelf);
            _socket.Deliver("disconnect");
            Assert.True(dialogs.wifiGo.activeSelf);
            _socket.Deliver("connect");
            Assert.False(dialogs.wifiGo.activeSelf);

            _socket.Deliver("player-status", "{\"isDisconnect\":true}");
            Assert.True(dialogs._notificationGo.activeSelf);
            Assert.Equal(Localization.Get("opponent-disconnected"), dialogs._notificationMessage.text);
            // NotificationSeconds at 60 steps a second, less 5, is still inside the showing time;
            // the 30 steps that follow pass its end by 25.
            Engine.RunSteps((int)(DialogBox.NotificationSeconds * 60) - 5);
            Assert.True(dialogs._notificationGo.activeSelf);
            Engine.RunSteps(30);
            Assert.False(dialogs._notificationGo.activeSelf); // hid by itself

            // The server says how long it waits for the opponent: the bar counts it down, then gives up showing it.
            _socket.Deliver("player-status", "{\"isDisconnect\":true,\"awaySeconds\":3}");
            // One step shows the first number, 3; sixty more make one second, so the text must
            // then read 2.
            Engine.RunSteps(1);
            Assert.Equal(Localization.Format("opponent_away_seconds", 3), dialogs._notificationMessage.text);
            Engine.RunSteps(60);
            Assert.Equal(Localization.Format("opponent_away_seconds", 2), dialogs._notificationMessage.text);
            _socket.Deliver("player-status", "{\"isDisconnect\":false}");
            Engine.RunSteps(120);
            Assert.False(dialogs._notificationGo.activeSelf); // back: no count goes on
        }

        [Fact]
        public void The_ok_dialog_runs_its_callback_and_closes_loading_when_shown()
        {
            var dialogs = DialogBoxLayout.Ensure();
            // Loading is opened first so that the dialog has something to close.
            dialogs.ShowLoading();
            int pressed = 0;
            dialogs.ShowOkDialog("hello", () => pressed++);
            Assert.False(dialogs.laodingGo.activeSelf);
            Assert.True(dialogs.OkDialogShown);
            dialogs.PressOk();
            Assert.Equal(1, pressed);
            // This dialog is opened after the first was pressed; it is given no callback, and OK
            // still closes it.
            dialogs.ShowNoResponse();
            Assert.Equal(Localization.Get("noResponse"), dialogs.OkText);
            dialogs.PressOk();
            Assert.False(dialogs.OkDialogShown);
        }

        [Fact]
        public void The_yes_no_dialog_shares_the_root_with_the_ok_dialog_and_never_shows_with_it()
        {
            var dialogs = DialogBoxLayout.Ensure();
            var answers = new List<string>();
            // This callback must stay unused, because the yes/no dialog replaces the message
            // before it is answered. If replacing it counted as an answer, the list checked at the
            // end would start with "ok".
            dialogs.ShowOkDialog("first", () => answers.Add("ok"));
            dialogs.ShowYesDialog("sure?", () => answers.Add("yes"), () => answers.Add("no"));
            Assert.True(dialogs.allGo.activeSelf);
            Assert.False(dialogs.okPanelGo.activeSelf);
            Assert.True(dialogs.yesPanelGo.activeSelf);
            dialogs.yesButton.Click();
            dialogs.noButton.Click();
            dialogs.ShowOkDialog("again", () => answers.Add("ok"));
            Assert.False(dialogs.yesPanelGo.activeSelf);
            dialogs.PressOk();
            Assert.Equal(new[] { "yes", "no", "ok" }, answers);
        }

        [Fact]
        public void The_register_panel_hands_the_typed_name_to_its_caller()
        {
            var dialogs = DialogBoxLayout.Ensure();
            var names = new List<string>();
            // The button only has to hand over the name; closing the panel is a separate call.
            dialogs.Register(names.Add);
            Assert.True(dialogs.RegisterShown);
            dialogs._registerName.value = "سارا";
            dialogs._registerBtn.Click();
            dialogs.CloseRegister();
            Assert.False(dialogs.RegisterShown);
            Assert.Equal(new[] { "سارا" }, names);
        }

        /// <summary>
        /// Each row pairs an action with the full list of events it may report. An empty array is a
        /// claim too: loading, the connection indicator, the notice, the register panel and the
        /// no-response dialog must report nothing. The null callbacks are never needed, as no row
        /// presses a button.
        /// </summary>
        public static IEnumerable<object[]> DialogEvents() => new[]
        {
            new object[] { (Action<DialogBox>)(d => d.ShowError("bad")), new[] { "Popup:Error:bad" } },
            new object[] { (Action<DialogBox>)(d => d.ShowInfo("done")), new[] { "Popup:Info:done" } },
            new object[] { (Action<DialogBox>)(d => d.ShowOkDialog("hello", null)), new[] { "Dialogue:Popup:hello" } },
            new object[] { (Action<DialogBox>)(d => d.ShowForceUpdate("old", null)), new[] { "Dialogue:ForceUpdate:Show" } },
            new object[] { (Action<DialogBox>)(d => d.ShowYesDialog("sure?", null, null)), new[] { "Dialogue:Popup:sure?" } },
            new object[] { (Action<DialogBox>)(d => { d.Register(null); d.CloseRegister(); }), Array.Empty<string>() },
            new object[] { (Action<DialogBox>)(d => d.Donwload()), new[] { "Dialogue:ForceUpdate:Download" } },
            new object[] { (Action<DialogBox>)(d => d.ShowNoResponse()), Array.Empty<string>() },
            new object[] { (Action<DialogBox>)(d => { d.ShowLoading(); d.ShowWifi(); d.ShowNotification("x", false); }), Array.Empty<string>() },
        };

        [Theory]
        [MemberData(nameof(DialogEvents))]
        public void Each_dialog_reports_its_own_analytics_event_and_only_that(Action<DialogBox> show, string[] expected)
        {
            // The recorder is installed before the layer is fetched, so an event sent while the
            // layer is made would be caught too; comparing the whole list makes an extra event
            // fail.
            var seen = Pelmaviston.Game.Tests.Meta.RecordingAnalytics.Install();
            show(DialogBoxLayout.Ensure());
            Assert.Equal(expected, seen.events);
        }
    }
}
