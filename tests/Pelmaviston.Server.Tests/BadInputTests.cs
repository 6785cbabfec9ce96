/*
 * Sends malformed, unstorable and oversized input to a started TestServer and checks both the
 * refusal and that nothing was stored. The status tells what was refused: 400 for a body or a
 * member, 401 for the device id of the caller, 413 for the size. Each test then asks the store or
 * logs in again, to show the account unchanged or not made.
 */
namespace Pelmaviston.Server.Tests
{
    public class BadInputTests
    {
        static readonly string[] Paths =
        {
            "/user/login", "/user/register", "/user/change-name", "/booster/buy", "/character/buy", "/character/select", "/emoji/buy", "/shop/purchase-offer",
        };

        // Not a JSON object at all: refused on every path.
        static readonly string[] NotAnObject = { "", "null", "[]", "{", "\"text\"", "{\"a\":1,}" };

        // A member of the wrong type or out of range, sent to the path that reads it.
        static readonly (string path, string body)[] BadMembers =
        {
            ("/booster/buy", "{\"boosterId\":-1}"),
            ("/character/buy", "{\"characterId\":1e40}"),
            ("/emoji/buy", "{\"emojiId\":\"1\"}"),
            ("/user/register", "{\"userName\":7}"),
            ("/user/change-name", "{\"userName\":\"\\ud800\"}"),
            ("/shop/purchase-offer", "{\"userShopId\":1,\"sku\":null,\"token\":null}"),
            ("/character/select", "{\"characterId\":4294967296}"),
        };

        [Fact]
        public async Task Malformed_bodies_are_refused_on_every_path_without_a_server_error()
        {
            await using var s = await TestServer.StartAsync();
            // The player must exist first: with a known caller the body is left as the cause of
            // the refusal, and this record is the baseline compared at the end.
            var before = await s.NewPlayerAsync("bad");
            foreach (var path in Paths)
                foreach (var body in NotAnObject)
                    Assert.True((await s.PostAsync(path, "bad", body)).status == 400, $"{path} {body}");
            foreach (var (path, body) in BadMembers)
                Assert.True((await s.PostAsync(path, "bad", body)).status == 400, $"{path} {body}");
            // Comparing the serialised records covers their fields at once, so a purchase or
            // rename that slipped through would show.
            Assert.Equal(Models.Json.Serialize(before), Models.Json.Serialize(await s.LoginAsync("bad")));
        }

        // Text the databases cannot both keep (PostgreSQL refuses a NUL character outright) or that no device sends:
        // refused as the caller's mistake, the same on both, never a server error and never an account.
        public static TheoryData<string, string, string> UnstorableText => new()
        {
            { "sqlite", "a device id with a NUL", "a\u0000b" },
            { "postgres", "a device id with a NUL", "a\u0000b" },
            { "sqlite", "a device id with a line break", "a\nb" },
            { "postgres", "a device id longer than any device's", new string('d', 300) },
        };

        [SkippableTheory]
        [MemberData(nameof(UnstorableText))]
        public async Task A_caller_named_with_unstorable_text_is_refused_like_a_bad_signature(string backend, string because, string device)
        {
            await using var s = await TestServer.StartAsync(backend);
            // The body is a valid registration, so the 401 can only come from the device id.
            Assert.True((await s.PostAsync("/user/register", device, "{\"userName\":\"Ali\"}")).status == 401, because);
            Assert.True((await s.GetAsync("/config", device)).status == 401, because);
            Assert.Null(await s.Store.FindUserByDeviceAsync(device));
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task An_offer_token_or_friend_tag_with_a_nul_is_refused_without_a_server_error(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var me = await s.NewPlayerAsync("nul");
            var offer = me.userShops[0];
            foreach (var token in new[] { "\\u0000", "a\\u0000b", "a\\nb" })
            {
                // The C# token holds a backslash and the letters u0000, so the body stays valid
                // JSON and the NUL appears only once the server decodes it.
                var body = "{\"userShopId\":" + offer.ID + ",\"sku\":\"" + offer.sku + "\",\"token\":\"" + token + "\"}";
                Assert.True((await s.PostAsync("/shop/purchase-offer", "nul", body)).status == 400, token);
            }
            Assert.Equal(me.gold, (await s.LoginAsync("nul")).gold);
            // Called straight on the store, past the HTTP layer, where the answer for such a tag
            // is null rather than an exception.
            Assert.Null(await s.Store.AddFriendRequestAsync(me.ID, "AB\u0000CD"));
            Assert.Null(await s.Store.FindUserByTagAsync("\u0000"));
        }

        [Fact]
        public async Task An_oversized_body_is_refused_before_it_is_read_whole()
        {
            await using var s = await TestServer.StartAsync();
            // 70,000 letters and 15 characters of JSON make 70,015 bytes. So long a name would
            // earn a 400 by itself, so the 413 shows that size was judged first.
            var body = "{\"userName\":\"" + new string('a', 70_000) + "\"}";
            Assert.Equal(413, (await s.PostAsync("/user/register", "big", body)).status);
            Assert.Null(await s.Store.FindUserByDeviceAsync("big"));
        }
    }
}
