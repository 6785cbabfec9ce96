/*
 * Drives the whole start-up against a running server and checks what the player ends up with: a
 * guest account, a kept signing key, the menu, or a dialog saying what went wrong. Each test loads
 * scene 0, pumps the engine until the logged-in menu or a dialog shows, then reads the outcome
 * from the game's static state. FlowFixture.Loaded is the trace of scene loads: a registration
 * passes through Startup twice, a plain sign-in once. The constructor has to reset that state
 * before a scene loads, and Dispose resets the engine afterwards.
 */
using System.Text.RegularExpressions;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Backend;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Flow
{
    /// <summary>Start-up against the real server on loopback: a new device, a returning one, and a server that is gone.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class LoginChainLiveTests : IClassFixture<LiveServer>, IDisposable
    {
        readonly LiveServer _server;

        /// <summary>
        /// xUnit builds this class anew for each test but shares the one LiveServer among them, so
        /// the client side is reset here while the server keeps running from test to test.
        /// </summary>
        public LoginChainLiveTests(LiveServer server)
        {
            _server = server;
            FlowFixture.Reset(server.Url, server.Salt);
        }

        public void Dispose() => Engine.ResetForTests();

        [Fact]
        public void A_new_device_registers_a_guest_restarts_and_reaches_the_menu_with_its_account()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60),
                "never reached the menu; scenes: " + string.Join(",", FlowFixture.Loaded));

            // First login 404 → registration → the start-up scene again → the second login finds the account.
            Assert.Equal(new[] { "Startup", "Startup", "Main" }, FlowFixture.Loaded);
            // The guest's name is random, so only its shape can be checked: the prefix and five
            // lower-case hex digits.
            Assert.Matches(new Regex("^Guest_[0-9a-f]{5}$"), User.Instance.name);
            Assert.Equal(Device.UniqueIdentifier, User.Instance.deviceId);
            Assert.Equal(100, PreloadManager.Progress);
            Assert.False(PreloadManager.FirstLogin); // the menu took the start-up login and did not log in again
            Assert.False(FlowFixture.Dialogs.LoginLoadingShown);

            // Catalogues are all in, the header shows the account.
            Assert.NotEmpty(GameConstants.Characters);
            Assert.NotEmpty(GameConstants.Boosters);
            Assert.NotEmpty(GameConstants.Arenas);
            Assert.NotEmpty(GameConstants.CurrentAssetManifest);
            Assert.Equal(GameConstants.GetArena.level, User.Instance.arena);
            var header = MainManager.Instance;
            Assert.Equal(User.Instance.gold.ToString(), header._goldLabel.text);
            Assert.Equal(User.Instance.trophy.ToString(), header._trophyLabel.text);
            // The picture arrives on its own after the login is done, so it needs a wait of its
            // own where the labels above do not.
            Assert.True(EngineLoop.PumpUntil(() => header._arenaTexture.mainTexture != null), "arena picture never arrived");

            // Coming back to the menu logs in again with the overlay up, then shows what the server has.
            var name = User.Instance.name;
            LoadSceneManager.Instance.GoToMain();
            // Three loads came before, so the fourth is the menu coming back. Requiring the login
            // to be unfinished stops the pump while the call is still under way, the only moment
            // at which the overlay can be seen up.
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count == 4 && !MainManager.LoginCompelete, 5));
            Assert.True(FlowFixture.Dialogs.LoginLoadingShown);
            Assert.True(EngineLoop.PumpUntil(() => MainManager.LoginCompelete, 30));
            Assert.False(FlowFixture.Dialogs.LoginLoadingShown);
            Assert.Equal(name, User.Instance.name);

            // Local gold reaches the header through SetGold.
            MainManager.Instance.SetGold(1234);
            Assert.Equal("1234", MainManager.Instance._goldLabel.text);
        }

        [Fact]
        public void The_guests_key_is_kept_owner_only_and_after_a_restart_signs_in_without_a_new_registration_even_without_the_salt()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60));
            var id = User.Instance.ID;
            var file = AppData.PathOf("device-key");
            // The file holds one line: the server's origin, a space and 64 lower-case hex digits.
            // The origin is escaped because its dots would otherwise match any character.
            Assert.Matches("^" + Regex.Escape(_server.Url) + " [0-9a-f]{64}\n$", File.ReadAllText(file));
            if (!OperatingSystem.IsWindows()) Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(file));

            // The salt alone no longer signs for this device.
            using (var http = new HttpClient())
            {
                // The same string is signed and sent, so the 401 cannot come from a body that
                // differs from the signed one; what is refused is a signature made with the salt.
                var login = "{\"googleId\":\"\"}";
                using var req = new HttpRequestMessage(HttpMethod.Post, _server.Url + "/user/login") { Content = new StringContent(login) };
                req.Headers.TryAddWithoutValidation("AUTHORIZATION", RequestManager.Sign(Device.UniqueIdentifier, login, _server.Salt));
                Assert.Equal(401, (int)http.Send(req).StatusCode);
            }

            // A new process, even one started without the salt: nothing held in memory, the server client made anew;
            // the kept key signs the whole chain, and the window says what is missing for a match.
            AppData.Folder = AppData.Folder;
            BackendSettings.HashSalt = null;
            // The trace is cleared after the old clients are destroyed and before the load, so the
            // count of 2 below covers just the second run: Startup and Main, with no registration
            // in between.
            foreach (var server in GameObject.FindAll<ServerManager>()) GameObject.Destroy(server.gameObject);
            FlowFixture.Loaded.Clear();
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count == 2 && SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60),
                "never reached the menu again; scenes: " + string.Join(",", FlowFixture.Loaded));
            Assert.Equal(new[] { "Startup", "Main" }, FlowFixture.Loaded);
            Assert.Equal(id, User.Instance.ID);
            Assert.True(FlowFixture.Dialogs.OkDialogShown);
            Assert.Equal(Localization.Format("salt_missing", BackendSettings.SaltVariable), FlowFixture.Dialogs.OkText);
        }

        [Fact]
        public void A_profile_whose_key_file_is_gone_plays_on_as_a_new_guest()
        {
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60));
            var (id, device) = (User.Instance.ID, Device.UniqueIdentifier);

            // The delete comes before the folder is assigned again and the clients are destroyed,
            // so the next start has neither the file nor a copy in memory to sign with.
            File.Delete(AppData.PathOf("device-key"));
            AppData.Folder = AppData.Folder;
            foreach (var server in GameObject.FindAll<ServerManager>()) GameObject.Destroy(server.gameObject);
            FlowFixture.Loaded.Clear();
            SceneManager.LoadScene(0);
            // Three loads, not two, mean that the device went through registration again: Startup,
            // Startup, Main. The new account ID and the new device identifier below confirm it.
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count == 3 && SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60),
                "never reached the menu again; scenes: " + string.Join(",", FlowFixture.Loaded));
            Assert.NotEqual(id, User.Instance.ID);
            Assert.NotEqual(device, Device.UniqueIdentifier);
            Assert.False(FlowFixture.Dialogs.OkDialogShown);
        }

        [Fact]
        public void Without_the_salt_a_new_guest_is_told_in_persian_what_is_missing()
        {
            // This has to follow the constructor, whose reset puts the server's salt in place. A
            // new device has no kept key either, so the chain ends in the dialog.
            BackendSettings.HashSalt = null;
            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Dialogs is { OkDialogShown: true }, 30), "no dialog");
            var text = FlowFixture.Dialogs.OkText;
            Assert.Equal(Localization.Format("salt_missing", BackendSettings.SaltVariable), text);
            Assert.Contains("PELMAVISTON_HASH_SALT", text);
            Assert.Contains("کلید امضای سرور", text);
        }

        [Fact]
        public void A_failed_call_shows_connection_lost_and_its_button_restarts_from_the_start_up_scene()
        {
            // Port 0 lets the system pick a free port. The number is read while the listener is
            // open, then the listener stops, which leaves an address where connections are
            // refused.
            var gone = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            gone.Start();
            int port = ((System.Net.IPEndPoint)gone.LocalEndpoint).Port;
            gone.Stop();
            BackendSettings.UseOrigin("http://127.0.0.1:" + port);

            SceneManager.LoadScene(0);
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Dialogs is { OkDialogShown: true }, 30), "no dialog");
            var dialogs = FlowFixture.Dialogs;
            Assert.Equal(Localization.Get("connection_lost"), dialogs.OkText);
            Assert.Equal(new[] { "Startup" }, FlowFixture.Loaded);

            // The server comes back; the button restarts from the intro with a new server client.
            var before = ServerManager.Instance;
            // The origin is switched before the button is pressed, because the restart creates its
            // server client and begins calling at once. The old client was taken down in a
            // variable first, so that its destruction can be checked afterwards.
            BackendSettings.UseOrigin(_server.Url);
            dialogs.PressOk();
            Assert.False(dialogs.OkDialogShown);
            Assert.True(EngineLoop.PumpUntil(() => FlowFixture.Loaded.Count == 2));
            Assert.Equal("Startup", FlowFixture.Loaded[1]);
            Assert.False(RuntimeObject.IsAlive(before));
            // The restart builds the start-up scene a second time, and that must not leave a
            // second dialog box beside the first.
            Assert.Single(GameObject.FindAll<Views.DialogBox>());
            Assert.True(EngineLoop.PumpUntil(() => SceneManager.ActiveSceneName == "Main" && MainManager.LoginCompelete, 60));
        }
    }
}
