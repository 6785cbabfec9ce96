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
            var before = await s.NewPlayerAsync("bad");
            foreach (var path in Paths)
                foreach (var body in NotAnObject)
                    Assert.True((await s.PostAsync(path, "bad", body)).status == 400, $"{path} {body}");
            foreach (var (path, body) in BadMembers)
                Assert.True((await s.PostAsync(path, "bad", body)).status == 400, $"{path} {body}");
            Assert.Equal(Models.Json.Serialize(before), Models.Json.Serialize(await s.LoginAsync("bad")));
        }

        [Fact]
        public async Task An_oversized_body_is_refused_before_it_is_read_whole()
        {
            await using var s = await TestServer.StartAsync();
            var body = "{\"userName\":\"" + new string('a', 70_000) + "\"}";
            Assert.Equal(413, (await s.PostAsync("/user/register", "big", body)).status);
            Assert.Null(await s.Store.FindUserByDeviceAsync("big"));
        }
    }
}
