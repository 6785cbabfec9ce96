/*
 * Drives ServerManager against the real server hosted by LiveServer, from first login to rename.
 * xUnit creates the fixture once for the class and a new test object per test, so the tests share
 * one server and its data, and NewClient keeps accounts apart with a random device id. Calls go
 * through Await, which turns callbacks into an outcome string and a record, or through Ok, which
 * also demands success. The steps of the long test depend on their order: later ones use the
 * account, gold and ids the earlier ones produced.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>Every call against the real server: a new device's whole account life, and a wrong salt.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class ServerManagerLiveTests : IClassFixture<LiveServer>
    {
        readonly LiveServer _server;

        public ServerManagerLiveTests(LiveServer server)
        {
            _server = server;
            EngineLoop.Reset();
        }

        /// <summary>
        /// The salt is static while URL and device id belong to the component, so a client made
        /// with another salt changes the signing of all clients until NewClient runs again. A null
        /// salt means the server's own.
        /// </summary>
        ServerManager NewClient(string salt = null)
        {
            BackendSettings.HashSalt = salt ?? _server.Salt;
            var client = new GameObject("server").AddComponent<ServerManager>();
            client.serverUrl = _server.Url;
            client.deviceId = "live-" + Guid.NewGuid().ToString("N");
            return client;
        }

        /// <summary>Runs one call and returns which callback fired with what.</summary>
        static (string outcome, T record) Await<T>(Action<Action<T>, Action<string>> call)
        {
            string outcome = null;
            T record = default;
            // ??= keeps the first outcome if a second callback fires, and the record is stored
            // before the outcome that ends the wait. An error comes back as the caller's own text,
            // such as "notFound".
            call(r => { record = r; outcome ??= "ok"; }, o => outcome ??= o);
            Assert.True(EngineLoop.PumpUntil(() => outcome != null), "no answer");
            return (outcome, record);
        }

        static T Ok<T>(Action<Action<T>, Action<string>> call)
        {
            var (outcome, record) = Await(call);
            Assert.Equal("ok", outcome);
            return record;
        }

        [Fact]
        public void A_new_device_registers_plays_the_shop_and_renames()
        {
            var client = NewClient();
            // Nobody has registered this device id yet, so login must take the not-found path and
            // not the general error path.
            Assert.Equal("notFound", Await<User>((ok, no) => client.Login(ok, () => no("notFound"), () => no("error"))).outcome);
            // Register succeeds without a value; passing true fits it to the helper's one-argument
            // callback.
            Ok<bool>((ok, no) => client.Register("مهمان", () => ok(true), () => no("error")));
            var user = Ok<User>((ok, no) => client.Login(ok, () => no("notFound"), () => no("error")));
            Assert.Equal("مهمان", user.name);
            Assert.Equal(client.deviceId, user.deviceId);
            Assert.NotNull(user.userBoosters);
            Assert.NotNull(user.userShops);
            // Login must publish the very object it hands to the callback, not an equal copy.
            Assert.Same(user, User.Instance);

            var config = Ok<List<Config>>((ok, no) => client.GetConfig(ok, () => no("error")));
            Assert.Contains(config, c => c.key == "version");
            Assert.NotEmpty(Ok<List<FortuneWheel>>((ok, no) => client.GetFortuneWheelData(ok, () => no("error"))));
            Assert.NotEmpty(Ok<List<Arena>>((ok, no) => client.GetArenas(ok, () => no("error"))));
            var boosters = Ok<List<Booster>>((ok, no) => client.GetBoosters(ok, () => no("error")));
            var characters = Ok<List<Character>>((ok, no) => client.GetCharacters(ok, () => no("error")));
            // Asset paths must come back absolute, on the address this client used.
            Assert.All(characters, c => Assert.StartsWith(_server.Url + "/", c.prefabPath));
            var emojis = Ok<List<Emoji>>((ok, no) => client.GetEmojis(ok, () => no("error")));
            Assert.NotEmpty(Ok<List<Chest>>((ok, no) => client.GetChests(ok, () => no("error"))));

            var stat = Ok<PlayerInfo>((ok, no) => client.GetUserStat(user.ID, ok, () => no("error")));
            Assert.Equal((user.ID, "مهمان"), (stat.ID, stat.name));
            Assert.NotNull(Ok<LeaderboardStruct>((ok, no) => client.GetLeaderboard(ok, () => no("error"))));

            // The cheapest gold booster and emoji fit the starting gold; the dearest character does not.
            var booster = boosters.Where(b => b.productType == ProductType.PREMIUM).OrderBy(b => b.price).First();
            var bought = Ok<UserBooster>((ok, no) => client.BuyBooster(booster.ID, ok, () => no("error")));
            Assert.Equal(booster.ID, bought.boosterId);
            Assert.True(bought.amount > 0);
            var emoji = emojis.Where(e => e.price > 0).OrderBy(e => e.price).First();
            Assert.Equal(emoji.ID, Ok<UserEmoji>((ok, no) => client.BuyEmoji(emoji.ID, ok, (_, _) => no("error"))).emojiId);
            // Buying the same emoji again must be refused with a 4xx status: 409, for example,
            // would give "error 409". The exact code is left open.
            var (again, _) = Await<UserEmoji>((ok, no) => client.BuyEmoji(emoji.ID, ok, (status, text) => no("error " + status)));
            Assert.StartsWith("error 4", again);
            var dearest = characters.OrderByDescending(c => c.price).First();
            Assert.Equal("error", Await<UserCharacter>((ok, no) => client.BuyCharacter(dearest.ID, ok, () => no("error"))).outcome);
            // Selecting the character the account already has selected needs no purchase, so it
            // works whatever gold is left.
            Ok<bool>((ok, no) => client.SelectCharacter(user.selectedCharacter, () => ok(true), () => no("error")));
            Assert.NotNull(Ok<FortuneWheelPrize>((ok, no) => client.GetFortuneWheelPrize(ok, () => no("error"))));

            // A second account spends its starting gold on the cheapest of its daily offers (most cost less).
            var shopper = NewClient();
            // The new device id gives an account untouched by the purchases above. The first
            // client stays usable beside it, since both sign with the same salt.
            Ok<bool>((ok, no) => shopper.Register("shopper", () => ok(true), () => no("error")));
            var fresh = Ok<User>((ok, no) => shopper.Login(ok, () => no("notFound"), () => no("error")));
            var offer = fresh.userShops.OrderBy(o => o.price).First();
            // Checked separately so that an offer priced above the starting gold fails here and
            // not as a bare "error" from the purchase.
            Assert.True(offer.price <= fresh.gold);
            Assert.NotEmpty(Ok<List<PurchaseReward>>((ok, no) =>
                shopper.PurchaseOffer(offer.sku, Guid.NewGuid().ToString(), offer.ID, ok, () => no("error"))));
            // The second attempt carries a new token, so its refusal cannot be put down to a
            // repeated token.
            Assert.Equal("error", Await<List<PurchaseReward>>((ok, no) =>
                shopper.PurchaseOffer(offer.sku, Guid.NewGuid().ToString(), offer.ID, ok, () => no("error"))).outcome);

            Ok<bool>((ok, no) => client.ChangeName("Ali", () => ok(true), () => no("error")));
            // A new login reads the name back from the server, which proves the change was stored
            // there.
            Assert.Equal("Ali", Ok<User>((ok, no) => client.Login(ok, () => no("notFound"), () => no("error"))).name);
        }

        [Fact]
        public void A_client_with_another_salt_is_refused_not_told_the_account_is_missing()
        {
            var client = NewClient(salt: "Wr0ng#Salt!");
            // This device is unregistered too, so a server that looked up the account before
            // checking the signature would answer "notFound". GetConfig shows the refusal also
            // holds for a call that is not about an account.
            Assert.Equal("error", Await<User>((ok, no) => client.Login(ok, () => no("notFound"), () => no("error"))).outcome);
            Assert.Equal("error", Await<List<Config>>((ok, no) => client.GetConfig(ok, () => no("error"))).outcome);
        }
    }
}
