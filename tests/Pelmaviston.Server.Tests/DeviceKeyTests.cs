/*
 * Follows a device key from its issue to its use, over HTTP, the match connection and the store.
 * An account made by registration gets its key in that answer; one stored without a key gets it at
 * its first login signed with the salt. From then on RequestSignature.Sign with that key is
 * accepted and SignWithSalt earns 401. Storage holds the key as DeviceKeySeal wraps it, under the
 * server's secret and bound to the device id. Where the signature is the point, the tests make it
 * themselves and pass it to SendAsync.
 */
using System.Text.Json;
using Models;
using Pelmaviston.Server.Security;
using Pelmaviston.Server.Tests.Events;

namespace Pelmaviston.Server.Tests
{
    /// <summary>
    /// A device's own key is what proves who it is: the device id (which an opponent learns from "join") and the
    /// salt (which every copy of the game holds) get nobody into another player's account.
    /// </summary>
    public class DeviceKeyTests
    {
        /// <summary>
        /// The signature covers the exact body text, so the same string has to be signed and sent.
        /// </summary>
        const string Login = "{\"googleId\":\"\"}";

        /// <summary>
        /// Builds an Authorization value by hand, for a signature that RequestSignature.Sign would
        /// not produce.
        /// </summary>
        static string Basic(string text) => "Basic " + Convert.ToBase64String(System.Text.Encoding.Latin1.GetBytes(text));

        [Fact]
        public async Task An_opponent_who_learned_the_device_id_from_join_cannot_rename_log_in_or_connect_as_the_victim()
        {
            await using var s = await TestServer.StartAsync();
            var victim = await s.NewPlayerAsync("dev-victim", "Victim");
            var attacker = await s.NewPlayerAsync("dev-attacker", "Attacker");
            // The amount is set so that the last check can tell this account's record from a
            // freshly made one.
            await s.SetGoldAsync(victim.ID, 777);

            // Both play a match: "join" hands each the other's device id.
            await using var agent = await NodeAgent.StartAsync(s.Url);
            // Connecting takes the same kind of signature as HTTP, made over an empty body.
            Assert.True(await agent.ConnectAsync("v", s.Sign("dev-victim", "")));
            Assert.True(await agent.ConnectAsync("a", s.Sign("dev-attacker", "")));
            agent.Emit("v", "startMatch", Wire.StartMatch("dev-victim", "normal_1", 0));
            agent.Emit("a", "startMatch", Wire.StartMatch("dev-attacker", "normal_1", 0));
            var join = await agent.WaitAsync("a", "join");
            // Single also proves that join lists exactly one player besides the caller.
            var learned = join.EnumerateArray().Select(u => u.GetProperty("deviceId").GetString()).Single(d => d != "dev-attacker");
            Assert.Equal("dev-victim", learned);

            // Signed with the salt, or with the attacker's own key, as the learned device id.
            var rename = Json.Serialize(new RegisterStruct { userName = "Owned" });
            // Each entry signs whatever body it is given under the learned id, so a 401 comes from
            // the wrong key and not from a signature made for another body.
            var forged = new (string how, Func<string, string> sign)[]
            {
                ("salt", body => s.SignWithSalt(learned, body)),
                ("attacker's key", body => RequestSignature.Sign(learned, body, s.KeyOf("dev-attacker"))),
            };
            foreach (var (how, sign) in forged)
            {
                Assert.True(401 == (await s.SendAsync(HttpMethod.Post, "/user/change-name", learned, rename, sign(rename))).status, how);
                var (status, text) = await s.SendAsync(HttpMethod.Post, "/user/login", learned, Login, sign(Login));
                Assert.True(401 == status, how);
                Assert.DoesNotContain("gold", text);
                Assert.True(401 == (await s.SendAsync(HttpMethod.Get, "/booster", learned, "", sign(""))).status, how);
                // The length of the label keeps the two connection names apart: forged-4 and
                // forged-14.
                Assert.False(await agent.ConnectAsync("forged-" + how.Length, sign("")), how);
            }

            var after = await s.LoginAsync("dev-victim");
            Assert.Equal(("Victim", 777), (after.name, after.gold));
        }

        [Fact]
        public async Task Registration_hands_out_a_key_once_and_from_then_on_only_that_key_signs()
        {
            await using var s = await TestServer.StartAsync();
            var register = Json.Serialize(new RegisterStruct { userName = "Guest_abcde" });
            // A new device has no key yet, so its registration is signed with the salt. The key
            // that comes back is 64 hex digits, which is 32 bytes.
            var (status, text) = await s.SendAsync(HttpMethod.Post, "/user/register", "dev-r", register, s.SignWithSalt("dev-r", register));
            Assert.Equal(200, status);
            var key = Json.Deserialize<DeviceKeyAnswer>(text).deviceKey;
            Assert.Matches("^[0-9a-f]{64}$", key);

            // The key is not handed out again, neither by a second registration nor by a login.
            var again = await s.SendAsync(HttpMethod.Post, "/user/register", "dev-r", register, RequestSignature.Sign("dev-r", register, key));
            // A repeated registration still answers 200, but with an empty object, so a client has
            // to keep the key from the first answer.
            Assert.Equal((200, "{}"), again);
            var login = await s.SendAsync(HttpMethod.Post, "/user/login", "dev-r", Login, RequestSignature.Sign("dev-r", Login, key));
            Assert.Equal(200, login.status);
            Assert.DoesNotContain("deviceKey", login.text);
            Assert.DoesNotContain(key, login.text);
            // The salt that worked for the first registration is refused now that the account has
            // a key.
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Post, "/user/register", "dev-r", register, s.SignWithSalt("dev-r", register))).status);

            // Racing registrations of one new device: one answer carries the key the account was made with.
            var racers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
                s.SendAsync(HttpMethod.Post, "/user/register", "dev-twice", register, s.SignWithSalt("dev-twice", register))));
            // A losing racer may get 200 with {} or a refusal, depending on when it arrives, and
            // neither counts here. The login with the single key then shows that it is the stored
            // one and was not replaced by a later racer.
            var keys = racers.Where(a => a.status == 200 && a.text != "{}").Select(a => Json.Deserialize<DeviceKeyAnswer>(a.text).deviceKey).ToList();
            var raced = Assert.Single(keys);
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-twice", Login, RequestSignature.Sign("dev-twice", Login, raced))).status);

            // Signed over another body, or upper-cased, the key proves nothing either.
            var digest = System.Text.Encoding.Latin1.GetString(Convert.FromBase64String(RequestSignature.Sign("dev-r", Login, key)[6..])).Split(':')[1];
            // The header is "Basic " plus the Base64 of id:digest, so [6..] drops the six leading
            // characters and the split takes the digest. The server must compare the digest as
            // written, letter case included.
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-r", Login, Basic("dev-r:" + digest.ToUpperInvariant()))).status);
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-r", Login, RequestSignature.Sign("dev-r", "{}", key))).status);
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task An_account_from_before_keys_gets_its_key_at_its_first_salt_signed_login_once(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            // Made straight in storage, as every account before device keys was: it has no key.
            await s.Store.RegisterAsync("dev-old", "Old");
            await s.Store.RegisterAsync("dev-race", "Race");
            // A read signed with the salt is answered but does not use up the chance: the login
            // below still receives the key.
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "/booster", "dev-old", "", s.SignWithSalt("dev-old", ""))).status);

            var first = await s.SendAsync(HttpMethod.Post, "/user/login", "dev-old", Login, s.SignWithSalt("dev-old", Login));
            Assert.Equal(200, first.status);
            var key = Json.Deserialize<DeviceKeyAnswer>(first.text).deviceKey;
            Assert.Matches("^[0-9a-f]{64}$", key);
            Assert.Equal("Old", Json.Deserialize<Storage.LoginRecord>(first.text).name);

            // Issuing the key closes the salt for this account at once, for logins and reads
            // alike.
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-old", Login, s.SignWithSalt("dev-old", Login))).status);
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "/booster", "dev-old", "", s.SignWithSalt("dev-old", ""))).status);
            var later = await s.SendAsync(HttpMethod.Post, "/user/login", "dev-old", Login, RequestSignature.Sign("dev-old", Login, key));
            Assert.Equal(200, later.status);
            Assert.DoesNotContain("deviceKey", later.text);

            // Racing first logins: one gets the key, the others are refused.
            var racers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
                s.SendAsync(HttpMethod.Post, "/user/login", "dev-race", Login, s.SignWithSalt("dev-race", Login))));
            // Of six logins one claims the key; for the other five the account already has one, so
            // the salt no longer passes.
            Assert.Equal(1, racers.Count(r => r.status == 200));
            Assert.Equal(5, racers.Count(r => r.status == 401));

            // The key survives a restart of the server, sealed in storage.
            await s.RestartAsync();
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-old", Login, RequestSignature.Sign("dev-old", Login, key))).status);
        }

        [Fact]
        public async Task Keys_are_stored_sealed_and_a_node_with_another_secret_refuses_rather_than_trusting_the_salt()
        {
            await using var s = await TestServer.StartAsync(args: new[] { "--" + DeviceKeys.SecretSetting + "=first secret" });
            await s.NewPlayerAsync("dev-k");
            var key = s.KeyOf("dev-k");
            var stored = await s.Db.ReadAsync(t => t.FirstAsync("SELECT device_key FROM users WHERE device_id = @d", r => r.Text(0), ("@d", "dev-k")));
            Assert.DoesNotContain(key, stored);
            // Latin-1 turns each byte into one character, so a key left in plain text would be
            // found even inside a binary database file. Paths that contain "assets" are skipped.
            Assert.DoesNotContain(key, string.Join("\n", Directory.GetFiles(s.DataDir, "*", SearchOption.AllDirectories)
                .Where(f => !f.Contains("assets")).Select(f => File.ReadAllText(f, System.Text.Encoding.Latin1))));

            var seal = new DeviceKeySeal("one secret");
            var sealedKey = seal.Seal("dev-k", key);
            Assert.Equal(key, seal.Open("dev-k", sealedKey));
            // The device id is part of what the seal checks, so a sealed key copied to another
            // account's row does not open.
            Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => seal.Open("dev-other", sealedKey));
            Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => new DeviceKeySeal("another secret").Open("dev-k", sealedKey));

            // A second node on the same data but another secret cannot open the key: it refuses the key and the salt alike.
            await using var other = await TestServer.StartAsync(reuse: s, args: new[] { "--" + DeviceKeys.SecretSetting + "=second secret" });
            // The test asks only that neither signature is accepted, not for a certain status. The
            // last line shows the first server still taking the key, so the refusals of the second
            // did not replace it in the shared data.
            Assert.NotEqual(200, (await other.SendAsync(HttpMethod.Post, "/user/login", "dev-k", Login, RequestSignature.Sign("dev-k", Login, key))).status);
            Assert.NotEqual(200, (await other.SendAsync(HttpMethod.Post, "/user/login", "dev-k", Login, other.SignWithSalt("dev-k", Login))).status);
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Post, "/user/login", "dev-k", Login, RequestSignature.Sign("dev-k", Login, key))).status);
        }
    }
}
