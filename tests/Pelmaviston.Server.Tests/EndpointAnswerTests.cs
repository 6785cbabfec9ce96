/*
 * Compares the JSON that paths answer with the record classes the game deserialises, and checks
 * the rules behind the answers: the catalogue, registration, names and their waiting time, stats
 * and ranks. Each test that uses HTTP starts its own TestServer and makes its players there, so no
 * test needs another's data. Member order is compared as well as names, so moving a field in a
 * record is a visible change.
 */
using System.Reflection;
using System.Text.Json;
using Models;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Tests
{
    /// <summary>What each path answers, read the way the game reads it.</summary>
    [Collection("current user")]
    public class EndpointAnswerTests
    {
        /// <summary>
        /// Only public instance fields count, and the order in which GetFields returns them is
        /// taken as the member order of the JSON.
        /// </summary>
        static string[] FieldNames(Type t) =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();

        static string[] MemberNames(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

        public static TheoryData<string, Type> CataloguePaths => new()
        {
            { "/booster", typeof(Booster) },
            { "/character", typeof(Character) },
            { "/emoji", typeof(Emoji) },
            { "/chest", typeof(Chest) },
            { "/arena", typeof(Arena) },
            { "/fortune", typeof(FortuneWheel) },
            { "/config", typeof(Config) },
        };

        [Theory]
        [MemberData(nameof(CataloguePaths))]
        public async Task Catalogue_paths_answer_arrays_of_the_record_with_every_member_in_order(string path, Type record)
        {
            await using var s = await TestServer.StartAsync();
            var (status, text) = await s.GetAsync(path, "device-a");
            Assert.Equal(200, status);
            using var doc = JsonDocument.Parse(text);
            // An empty array would pass the loop below without checking anything.
            Assert.True(doc.RootElement.GetArrayLength() > 0);
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                Assert.Equal(FieldNames(record), MemberNames(item));
                // A picture must be an absolute address on this server; a record without picPath,
                // or with a null or empty one, is passed over.
                if (item.TryGetProperty("picPath", out var pic) && pic.GetString() is string p && p.Length > 0)
                    Assert.StartsWith(s.Url + "/", p);
            }
            // The game's own reader takes it as the record list.
            var list = (System.Collections.IList)Json.Deserialize(text, typeof(List<>).MakeGenericType(record));
            Assert.Equal(doc.RootElement.GetArrayLength(), list.Count);
        }

        [Fact]
        public async Task Catalogue_is_the_designed_one()
        {
            await using var s = await TestServer.StartAsync();
            var boosters = Json.Deserialize<List<Booster>>((await s.GetAsync("/booster", "d")).text);
            Assert.Equal(12, boosters.Count);
            // Equality of the sorted lists means one booster for each BoosterType value, so a new
            // enum value needs a booster and a new count above.
            Assert.Equal(Enum.GetValues<BoosterType>().OrderBy(x => x), boosters.Select(b => b.boosterType).OrderBy(x => x));
            Assert.All(new[] { ProductType.FREEMIUM, ProductType.PREMIUM, ProductType.OTHER }, p => Assert.Contains(boosters, b => b.productType == p));
            Assert.Contains(boosters, b => b.rarity == 0);
            Assert.All(boosters.Where(b => b.productType == ProductType.PREMIUM), b => Assert.True(b.price > 0));

            var characters = Json.Deserialize<List<Character>>((await s.GetAsync("/character", "d")).text);
            Assert.Contains(characters, c => c.name == "boy");
            Assert.Contains(characters, c => c.name == "rooster");
            Assert.All(characters, c => Assert.EndsWith(".bundle", c.prefabPath));

            var emojis = Json.Deserialize<List<Emoji>>((await s.GetAsync("/emoji", "d")).text);
            // The same five names that character bundles use for their animation states; letter
            // case is ignored.
            foreach (var state in new[] { "Sad", "Happy", "Hey", "Idle", "Angry" })
                Assert.Contains(emojis, e => string.Equals(e.name, state, StringComparison.OrdinalIgnoreCase));

            var arenas = Json.Deserialize<List<Arena>>((await s.GetAsync("/arena", "d")).text);
            // Levels must run 1, 2, 3 and so on without a gap or repeat. The lowest arena starts
            // at 0 trophies, so a player with none still falls into one.
            Assert.Equal(Enumerable.Range(1, arenas.Count), arenas.Select(a => a.level).OrderBy(x => x));
            Assert.Equal(0, arenas.Min(a => a.trophy));
            Assert.Contains(arenas, a => a.unlockFeatures.Any(f => f.featureType == FeatureType.HAMMER));
            Assert.Contains(arenas, a => a.unlockFeatures.Any(f => f.featureType == FeatureType.SHUFFLE));

            var config = Json.Deserialize<List<Config>>((await s.GetAsync("/config", "d")).text);
            // Single also fails when the key is listed twice.
            Assert.Equal(10, config.Single(c => c.key == "version").value);
            Assert.Contains(config, c => c.key == "estimate_time");
            Assert.Contains(config, c => c.key == "fortune_wheel_time_second" && c.value > 0);
        }

        [Fact]
        public async Task Registration_then_login_answers_the_whole_user_with_every_list_present()
        {
            await using var s = await TestServer.StartAsync();
            // An unknown device gets 404, so login alone does not make an account; the client has
            // to register first.
            var (before, _) = await s.PostAsync("/user/login", "dev-new", "{\"googleId\":\"\"}");
            Assert.Equal(404, before);

            Assert.Equal(200, (await s.PostAsync("/user/register", "dev-new", "{\"userName\":\"Guest_ab12c\"}")).status);
            var (status, text) = await s.PostAsync("/user/login", "dev-new", "{\"googleId\":\"\"}");
            Assert.Equal(200, status);

            using var doc = JsonDocument.Parse(text);
            Assert.Equal(FieldNames(typeof(User)), MemberNames(doc.RootElement));
            // A list may be neither left out nor null: a new player without friends still gets an
            // empty array.
            foreach (var list in new[] { "userBoosters", "friends", "friendRequests", "userCharacters", "userEmojis", "userShops" })
                Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty(list).ValueKind);

            var user = Json.Deserialize<User>(text);
            // Reading a User makes it the static User.Instance. xunit runs the tests of one
            // collection one after another, so none of them replaces it between these two lines.
            Assert.Same(user, User.Instance);
            Assert.Equal("Guest_ab12c", user.name);
            Assert.Equal("dev-new", user.deviceId);
            Assert.Matches("^[A-Z2-9]{6}$", user.tag);
            Assert.Equal(1, user.arena);
            Assert.True(user.gold > 0);
            Assert.Contains(user.userCharacters, c => c.characterId == user.selectedCharacter);
            Assert.NotEmpty(user.userBoosters);
            Assert.NotEmpty(user.userShops);
            Assert.True(user.fortuneWheelRemainingTime <= 0, "a new player may spin at once");

            // A second registration of the same device keeps the account.
            Assert.Equal(200, (await s.PostAsync("/user/register", "dev-new", "{\"userName\":\"Other\"}")).status);
            // The id shows that no second account was made, and the name that "Other" was ignored.
            Assert.Equal(user.ID, (await s.LoginAsync("dev-new")).ID);
            Assert.Equal("Guest_ab12c", (await s.LoginAsync("dev-new")).name);
        }

        /// <summary>
        /// Names, types and order are compared, so a field added to User must be added to
        /// LoginRecord at the same place.
        /// </summary>
        [Fact]
        public async Task Login_record_mirrors_the_user_record_member_for_member()
        {
            var mirror = typeof(LoginRecord).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.FieldType));
            var user = typeof(User).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.FieldType));
            Assert.Equal(user, mirror);
        }

        /// <summary>
        /// Length, bytes and content are limited separately. A letter with 19 combining marks is 20
        /// characters and 39 UTF-8 bytes, inside both limits, yet refused for its marks. Seventeen
        /// emoji and a letter are 18 characters but 17 x 4 + 1 = 69 bytes, above 64.
        /// </summary>
        public static TheoryData<string, string, int> Names => new()
        {
            { "empty", "", 400 },
            { "blank", "   ", 400 },
            { "21 letters", "abcdefghijklmnopqrstu", 400 },
            { "20 letters", "abcdefghijklmnopqrst", 200 },
            { "line break", "line\nbreak", 400 },
            { "persian", "شیر طلایی", 200 },
            { "persian with its zero-width non-joiner and a vowel sign", "می\u200cخواهم بُرد", 200 },
            { "one letter and 9,999 combining marks", "a" + new string('\u0301', 9999), 400 },
            { "one letter and 19 combining marks", "a" + new string('\u0301', 19), 400 },
            { "a shadda and a vowel on one letter", "محمّدَ", 200 },
            { "zero-width space only", "\u200b", 400 },
            { "zero-width spaces and punctuation, no letter", "\u200b\u200b...", 400 },
            { "right-to-left override", "abc\u202Edcba", 400 },
            { "left-to-right isolate", "\u2066abc\u2069", 400 },
            { "emoji beside a letter", "علی😀", 200 },
            { "17 emoji and a letter: within 20 characters, above 64 bytes", "a" + string.Concat(Enumerable.Repeat("😀", 17)), 400 },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public async Task Change_name_accepts_persian_and_refuses_bad_names(string because, string name, int expected)
        {
            await using var s = await TestServer.StartAsync();
            await s.NewPlayerAsync("dev-n", "Guest_00000");
            var body = Json.Serialize(new RegisterStruct { userName = name });
            Assert.True(expected == (await s.PostAsync("/user/change-name", "dev-n", body)).status, because);
            // A refused name must leave the old one in place; an accepted one comes back character
            // for character, zero-width non-joiner included.
            Assert.Equal(expected == 200 ? name : "Guest_00000", (await s.LoginAsync("dev-n")).name);
            // Registration refuses the same names, tried with a device that has no account yet,
            // where the name would be the one to store.
            if (expected != 200) Assert.True(400 == (await s.PostAsync("/user/register", "dev-fresh", body)).status, because);
        }

        /// <summary>
        /// The name given at registration does not count as a change. If "Settings" is accepted at
        /// T, a change at T + 30 days less one second is refused and one at exactly T + 30 days
        /// passes. The refused tries in between do not restart the wait, or "AMonthOn" would be
        /// refused too.
        /// </summary>
        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Name_changes_after_the_first_two_wait_thirty_days_from_the_one_before(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            await s.NewPlayerAsync("dev-w", "Guest_00000");
            async Task<(int status, string text)> Rename(string name) =>
                await s.PostAsync("/user/change-name", "dev-w", Json.Serialize(new RegisterStruct { userName = name }));

            // The tutorial's naming and the first change from the settings, back to back.
            Assert.Equal(200, (await Rename("Tutorial")).status);
            Assert.Equal(200, (await Rename("Settings")).status);
            Assert.Equal((409, "not_ready"), await Rename("TooSoon"));
            s.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
            Assert.Equal((409, "not_ready"), await Rename("StillSoon"));
            Assert.Equal("Settings", (await s.LoginAsync("dev-w")).name);
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(200, (await Rename("AMonthOn")).status);
            // The allowance of two changes back to back does not return after thirty days; each
            // later change starts a new wait.
            Assert.Equal((409, "not_ready"), await Rename("AgainSoon"));
            Assert.Equal("AMonthOn", (await s.LoginAsync("dev-w")).name);
            // A refused bad name is refused as bad, whatever the wait.
            Assert.Equal(400, (await Rename("   ")).status);
        }

        [Fact]
        public async Task Stat_names_the_player_in_the_query_and_the_caller_by_its_own_signature()
        {
            await using var s = await TestServer.StartAsync();
            await s.NewPlayerAsync("dev-m", "Me");
            var other = await s.NewPlayerAsync("dev-o", "Sara");
            var (status, text) = await s.GetAsync("/user/stat?playerId=" + other.ID, "dev-m");
            Assert.Equal(200, status);
            // The whole text is compared, so member order matters and another player's device id
            // or gold cannot slip into the answer unnoticed.
            Assert.Equal($"{{\"ID\":{other.ID},\"name\":\"Sara\",\"tag\":\"{other.tag}\",\"trophy\":0,\"win\":0,\"lose\":0}}", text);
            // An unknown player is 404 and a missing playerId 400; neither falls back to the
            // caller's own stats.
            Assert.Equal(404, (await s.GetAsync("/user/stat?playerId=999999", "dev-m")).status);
            Assert.Equal(400, (await s.GetAsync("/user/stat", "dev-m")).status);
            // Signed as the player asked about (with the salt any copy holds), or as a device with no account: nobody.
            Assert.Equal(401, (await s.GetAsync("/user/stat", other.ID.ToString())).status);
            Assert.Equal(401, (await s.GetAsync("/user/stat?playerId=" + other.ID, "dev-nobody")).status);
            // The account exists but has its own key, so the salt no longer speaks for it.
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "/user/stat?playerId=" + other.ID, "dev-m", authorization: s.SignWithSalt("dev-m", ""))).status);
        }

        [Fact]
        public async Task Leaderboard_lists_the_top_and_the_rows_around_the_caller()
        {
            await using var s = await TestServer.StartAsync();
            var ids = new List<uint>();
            for (var i = 0; i < 16; i++)
            {
                var p = await s.NewPlayerAsync("lb-" + i, "P" + i);
                // Trophies fall by 10 from 1000, so the player at index i holds rank i + 1 without
                // ties: lb-13 has 870 and rank 14.
                await s.SetTrophyAsync(p.ID, 1000 - i * 10);
                ids.Add(p.ID);
            }
            var (status, text) = await s.GetAsync("/leaderBoard", "lb-13");
            Assert.Equal(200, status);
            var board = Json.Deserialize<LeaderboardStruct>(text);
            Assert.Equal(Enumerable.Range(1, 10), board.leaderboards.Select(r => r.rank));
            Assert.Equal(ids.Take(10), board.leaderboards.Select(r => r.userId));
            Assert.Equal(1000, board.leaderboards[0].score);
            // Two rows on either side of rank 14, which puts the caller at index 2; rank 16 is
            // also the last player.
            Assert.Equal(new[] { 12, 13, 14, 15, 16 }, board.myLeaderboards.Select(r => r.rank));
            Assert.Equal(ids[13], board.myLeaderboards[2].userId);
            Assert.Equal("P13", board.myLeaderboards[2].name);

            var top = Json.Deserialize<LeaderboardStruct>((await s.GetAsync("/leaderBoard", "lb-0")).text);
            // At rank 1 the window is cut off above and not filled up below, which leaves three
            // rows instead of five.
            Assert.Equal(new[] { 1, 2, 3 }, top.myLeaderboards.Select(r => r.rank));
        }
    }
}
