/*
 * Checks how a request is signed, both on the signature class alone and against servers started
 * for the test. The header is "Basic " plus the base64 of user, colon and the lower-case hex
 * SHA-256 of user, body and salt run together. One theory sends a table of wrong headers and
 * expects 401; the other tests cover GET requests, non-ASCII bodies and the salt that stays with a
 * data folder.
 */
using System.Text;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Server.Tests
{
    public class SignatureTests
    {
        const string Register = "{\"userName\":\"Guest_12345\"}";

        static string Basic(string text) => "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(text));

        /// <summary>
        /// Undoes Basic: drops the six characters of "Basic ", decodes, and takes the part after
        /// the first colon, so the user must not contain a colon.
        /// </summary>
        static string Digest(TestServer s, string user, string body) =>
            Encoding.Latin1.GetString(Convert.FromBase64String(s.Sign(user, body).Substring(6))).Split(':')[1];

        /// <summary>
        /// Rows hold functions because some headers need the started server to sign them. An empty
        /// result makes SendAsync leave the header out, whereas null would make it sign correctly.
        /// </summary>
        public static TheoryData<string, Func<TestServer, string>> BadHeaders => new()
        {
            { "missing", _ => "" },
            { "other salt", _ => new RequestSignature("another-one").Sign("dev-x", Register) },
            { "signed for another body", s => s.Sign("dev-x", "{\"userName\":\"Guest_99999\"}") },
            { "digest of another user", s => Basic("dev-x:" + Digest(s, "dev-y", Register)) },
            { "not base64", _ => "Basic !!!notbase64" },
            { "no colon", _ => Basic("dev-x") },
            { "upper-case digest", s => Basic("dev-x:" + Digest(s, "dev-x", Register).ToUpperInvariant()) },
            { "bearer scheme", s => s.Sign("dev-x", Register).Replace("Basic ", "Bearer ") },
        };

        [Theory]
        [MemberData(nameof(BadHeaders))]
        public async Task A_missing_or_wrong_signature_is_refused_and_changes_nothing(string because, Func<TestServer, string> header)
        {
            await using var s = await TestServer.StartAsync();
            var (status, _) = await s.SendAsync(HttpMethod.Post, "/user/register", "dev-x", Register, authorization: header(s));
            Assert.True(status == 401, because);
            // The 401 alone would not show that the handler stopped before writing, so the store
            // is asked directly.
            Assert.Null(await s.Store.FindUserByDeviceAsync("dev-x"));
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "/booster", "dev-x", "", authorization: header(s))).status);
        }

        [Fact]
        public void Header_is_basic_user_colon_lower_hex_of_user_body_salt()
        {
            var sig = new RequestSignature("abc");
            var header = sig.Sign("dev", "{}");
            // User "dev", body "{}" and salt "abc" are hashed as one string with no separators.
            var expectedHex = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("dev{}abc")));
            Assert.Equal(Basic("dev:" + expectedHex), header);
            Assert.True(RequestSignature.TryParse(header, out var user, out var digest));
            Assert.Equal("dev", user);
            Assert.True(RequestSignature.Matches(user, Encoding.UTF8.GetBytes("{}"), "abc", digest));
            // One added space fails, because the raw body bytes are hashed and not the parsed
            // JSON.
            Assert.False(RequestSignature.Matches(user, Encoding.UTF8.GetBytes("{ }"), "abc", digest));
        }

        [Fact]
        public async Task A_get_signature_covers_only_user_and_salt_so_any_path_accepts_it()
        {
            await using var s = await TestServer.StartAsync();
            // This device never registered, so it has no key of its own and Sign falls back to the
            // salt.
            var header = s.Sign("dev-g", "");
            foreach (var path in new[] { "/config", "/arena", "/fortune" })
                Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, path, "dev-g", "", authorization: header)).status);
        }

        [Fact]
        public async Task Persian_body_text_is_signed_as_utf8()
        {
            await using var s = await TestServer.StartAsync();
            var body = "{\"userName\":\"مهمان\"}";
            // The body travels as UTF-8 bytes, so signing in another encoding would give a
            // different digest and a 401.
            Assert.Equal(200, (await s.PostAsync("/user/register", "dev-fa", body)).status);
            Assert.Equal("مهمان", (await s.LoginAsync("dev-fa")).name);
        }

        [Fact]
        public async Task Salt_is_generated_once_per_data_folder_when_none_is_configured()
        {
            var dir = Directory.CreateTempSubdirectory("pelmaviston-salt-").FullName;
            try
            {
                string first;
                // The first host is disposed before the second opens the same folder, so an equal
                // salt must have come from disk.
                await using (var a = await ServerHost.StartAsync(new ServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = dir }))
                    first = a.Salt;
                Assert.Equal(11, first.Length);
                Assert.All(first, ch => Assert.True(ch > ' ' && ch < 127));
                await using var b = await ServerHost.StartAsync(new ServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = dir });
                Assert.Equal(first, b.Salt);
                Assert.StartsWith("http://127.0.0.1:", b.Url);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
