/*
 * Follows a device key from the server's answer into the profile and on into the signatures of
 * later requests. Each test resets the engine and sets the salt, then points a ServerManager at a
 * FakeHttpServer and compares the AUTHORIZATION headers it recorded with ones computed by
 * RequestManager.Sign. A signature covers the device id, the request body and either the salt or
 * the key, so the header shows which of the two was used. Device, AppData and BackendSettings are
 * shared static state, which is why the order of resets, restarts and calls matters.
 */
using Controllers;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>The key a server hands this device: kept owner-only in the profile, signing everything after it but registration.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class DeviceKeyClientTests
    {
        const string Salt = "k9#Qv!2mZ@x";
        const string Key = "5f0c6a1e9b2d4c8e7a3f1b0d9c8e7f6a5b4c3d2e1f0a9b8c7d6e5f4a3b2c1d0e";
        /// <summary>
        /// The signature is computed over the body, so this text has to equal what the client sends
        /// for a registration character for character.
        /// </summary>
        const string Register = "{\"userName\":\"مهمان\"}";

        static ServerManager NewClient(string url)
        {
            // Clients left from an earlier call are destroyed first, so that a second NewClient in
            // the same test acts as a restarted game with one ServerManager.
            foreach (var old in GameObject.FindAll<ServerManager>()) GameObject.Destroy(old.gameObject);
            var server = new GameObject("server").AddComponent<ServerManager>();
            server.serverUrl = url;
            server.debugMode = true;
            return server;
        }

        /// <summary>
        /// Callers pass the same callback for success and for failure, so a return only means that
        /// an answer came. The asserts that follow have to tell which one it was.
        /// </summary>
        static void Await(Action<Action> call)
        {
            bool done = false;
            call(() => done = true);
            Assert.True(EngineLoop.PumpUntil(() => done), "no answer");
        }

        [Fact]
        public void The_registration_key_is_kept_owner_only_signs_every_later_call_but_registration_and_survives_a_restart()
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = Salt;
            var lines = new List<string>();
            // The listener and the later asserts take the same lock, so a line logged from another
            // thread cannot change the list while it is being searched.
            Action<LogLevel, string> listen = (_, m) => { lock (lines) lines.Add(m); };
            Log.listener += listen;
            try
            {
                using var http = new FakeHttpServer((req, _) => req.Url.AbsolutePath == "/user/register"
                    ? FakeHttpServer.Text(200, "{\"deviceKey\":\"" + Key + "\"}") : FakeHttpServer.Text(200, "[]"));
                var client = NewClient(http.Url);
                var id = Device.UniqueIdentifier;
                Assert.Equal(id, client.deviceId);
                Assert.Null(client.DeviceKey);

                Await(done => client.Register("مهمان", done, done));
                Assert.Equal(Key, Device.KeyFor(http.Url));
                var file = AppData.PathOf("device-key");
                // With one server known, the file is a single line: the server's URL, a space, the
                // key and a newline.
                Assert.Equal(http.Url + " " + Key + "\n", File.ReadAllText(file));
                Assert.Equal(Path.GetDirectoryName(AppData.PathOf("device-id")), Path.GetDirectoryName(file));
                // Unix file modes cannot be read on Windows, where GetUnixFileMode throws, so the
                // owner-only check is left out there.
                if (!OperatingSystem.IsWindows()) Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(file));

                Await(done => client.GetConfig(_ => done(), done));
                // Registering again while a key is held is what shows that registration goes on
                // using the salt; the first call had no key to choose.
                Await(done => client.Register("مهمان", done, done));
                // The server handles one request at a time, so the indexes follow the order of
                // calls: register, config, register.
                var seen = http.Requests.ToArray();
                Assert.Equal(RequestManager.Sign(id, Register, Salt), seen[0].Header("AUTHORIZATION"));
                Assert.Equal(RequestManager.Sign(id, "", Key), seen[1].Header("AUTHORIZATION"));
                Assert.Equal(RequestManager.Sign(id, Register, Salt), seen[2].Header("AUTHORIZATION"));

                // A new process reads the key back from the profile.
                AppData.Folder = AppData.Folder;
                var restarted = NewClient(http.Url);
                Await(done => restarted.GetArenas(_ => done(), done));
                Assert.Equal(id, restarted.deviceId);
                Assert.Equal(RequestManager.Sign(id, "", Key), http.Requests.Last().Header("AUTHORIZATION"));

                lock (lines)
                {
                    Assert.Contains(lines, l => l.Contains("/user/register => 200"));
                    // The key came in the body of the registration answer, so with debugMode on
                    // this also proves that the answer's body is not logged as it stands.
                    Assert.DoesNotContain(lines, l => l.Contains(Key));
                }
            }
            finally
            {
                Log.listener -= listen;
            }
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_profile_that_lost_its_key_starts_over_as_a_new_guest_but_a_wrong_salt_changes_nothing(bool saltRight)
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = saltRight ? Salt : "not-the-salt";
            // Read before the client exists, because a successful start-over replaces the
            // identifier and the handler must go on refusing the old one.
            var lost = Device.UniqueIdentifier;
            // The server gave this device id a key the profile no longer has; any other id signs with the salt.
            using var http = new FakeHttpServer((req, _) =>
            {
                var header = req.Headers["AUTHORIZATION"];
                // Skips the six characters of the scheme prefix, decodes the Base64 rest and takes
                // the text before the first colon, which is the device id.
                var user = System.Text.Encoding.Latin1.GetString(Convert.FromBase64String(header[6..])).Split(':')[0];
                return user != lost && header == RequestManager.Sign(user, "", Salt) ? FakeHttpServer.Text(200, "[]") : FakeHttpServer.Text(401, "unauthorized");
            });
            var client = NewClient(http.Url);
            string outcome = null;
            // With the right salt, the lost id gets 401 and a new id signed with the salt gets
            // 200, so the caller sees only "ok". With the wrong salt a new id would be refused as
            // well, so the old one has to stay.
            client.GetArenas(_ => outcome = "ok", () => outcome = "error");
            Assert.True(EngineLoop.PumpUntil(() => outcome != null));
            if (saltRight)
            {
                Assert.Equal("ok", outcome);
                Assert.NotEqual(lost, Device.UniqueIdentifier);
                Assert.Equal(Device.UniqueIdentifier, client.deviceId);
                Assert.Equal(Device.UniqueIdentifier, File.ReadAllText(AppData.PathOf("device-id")));
            }
            else
            {
                Assert.Equal("error", outcome);
                Assert.Equal(lost, Device.UniqueIdentifier);
                Assert.Equal(lost, client.deviceId);
            }
        }

        /// <summary>
        /// The third server spots the device by looking for the Base64 form of the id and its colon
        /// inside the header. That works when their joint length is a multiple of three bytes, as
        /// with 32 + 1 = 33; otherwise padding would spoil the match, the server would answer 200
        /// and the test would fail.
        /// </summary>
        [Fact]
        public void Each_server_keeps_its_own_key_and_a_profile_with_keys_elsewhere_is_never_started_over()
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = Salt;
            var id = Device.UniqueIdentifier;
            const string KeyB = "b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0";
            using var a = new FakeHttpServer((req, _) => req.Url.AbsolutePath == "/user/register"
                ? FakeHttpServer.Text(200, "{\"deviceKey\":\"" + Key + "\"}") : FakeHttpServer.Text(200, "[]"));
            using var b = new FakeHttpServer((req, _) => req.Url.AbsolutePath == "/user/register"
                ? FakeHttpServer.Text(200, "{\"deviceKey\":\"" + KeyB + "\"}") : FakeHttpServer.Text(200, "[]"));
            var onA = NewClient(a.Url);
            Await(done => onA.Register("مهمان", done, done));
            var onB = NewClient(b.Url);
            Await(done => onB.Register("مهمان", done, done));

            // Back on the first server, after a restart: its own key signs, not the one the second server gave.
            AppData.Folder = AppData.Folder;
            // The restarted client holds nothing in memory from the first one, so the key has to
            // be found in the profile by the server's URL.
            onA = NewClient(a.Url);
            Await(done => onA.GetConfig(_ => done(), done));
            Assert.Equal(RequestManager.Sign(id, "", Key), a.Requests.Last().Header("AUTHORIZATION"));

            // A third server that knows this device id by a key the profile does not hold: refused, but the
            // profile is not started over, since that would lose its accounts on the other two.
            using var c = new FakeHttpServer((req, _) =>
                req.Headers["AUTHORIZATION"].Contains(Convert.ToBase64String(System.Text.Encoding.Latin1.GetBytes(id + ":")))
                    ? FakeHttpServer.Text(401, "unauthorized") : FakeHttpServer.Text(200, "[]"));
            var onC = NewClient(c.Url);
            string outcome = null;
            onC.GetArenas(_ => outcome = "ok", () => outcome = "error");
            Assert.True(EngineLoop.PumpUntil(() => outcome != null));
            Assert.Equal("error", outcome);
            Assert.Equal(id, Device.UniqueIdentifier);
        }

        [Fact]
        public void A_key_given_with_the_login_answer_is_kept_and_a_server_that_refuses_the_key_is_asked_once_with_the_salt()
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = Salt;
            var id = Device.UniqueIdentifier;
            // A server that knows this device by the salt only (an account from before keys, or its data reset).
            using var http = new FakeHttpServer((req, _) =>
            {
                if (req.Headers["AUTHORIZATION"] == RequestManager.Sign(id, "{\"googleId\":\"\"}", Salt))
                    return FakeHttpServer.Text(200, "{\"ID\":3,\"name\":\"Old\",\"deviceId\":\"" + id + "\",\"deviceKey\":\"" + Key + "\"}");
                if (req.Headers["AUTHORIZATION"] == RequestManager.Sign(id, "", Salt)) return FakeHttpServer.Text(200, "[]");
                return FakeHttpServer.Text(401, "unauthorized");
            });
            var client = NewClient(http.Url);
            // Puts a key in place that this server does not accept, so the first try is bound to
            // be refused.
            client.deviceKey = "0000000000000000000000000000000000000000000000000000000000000000";
            Await(done => client.GetArenas(_ => done(), done));
            var seen = http.Requests.ToArray();
            // Exactly two requests: one signed with the key and refused, then one signed with the
            // salt and accepted. A third would mean that the retry repeats.
            Assert.Equal(2, seen.Length);
            // The field is read after the retry, so this holds only if the refusal left the key in
            // the field as it was.
            Assert.Equal(RequestManager.Sign(id, "", client.deviceKey), seen[0].Header("AUTHORIZATION"));
            Assert.Equal(RequestManager.Sign(id, "", Salt), seen[1].Header("AUTHORIZATION"));

            string name = null;
            Await(done => client.Login(u => { name = u.name; done(); }, done, done));
            // Only the success callback sets the name, so this rules out the two other ways in
            // which Await could have returned.
            Assert.Equal("Old", name);
            Assert.Equal(Key, client.DeviceKey);
            Assert.Equal(Key, Device.KeyFor(http.Url));
        }
    }
}
