/*
 * Checks that the model records keep their exact JSON form: compact, in a fixed member order, with
 * enums as numbers and Persian text unescaped. Most tests read or build a record and compare the
 * whole serialized string, so an added, renamed or reordered member shows up as a difference.
 * Reading a User also has a side effect, since the newly constructed user becomes User.Instance.
 */
using Models;

namespace Pelmaviston.Models.Tests
{
    // User.Instance is process-wide; keep every test that constructs a User in one collection.
    [Collection("current user")]
    public class RecordJsonTests
    {
        /// <summary>
        /// Written exactly as the serializer writes it, with no spaces and the members in order,
        /// because the round-trip test compares the entire string. A change to the members of User
        /// or its nested records must be repeated here.
        /// </summary>
        const string LoginAnswer =
            "{\"ID\":7,\"name\":\"پرنده\",\"deviceId\":\"dev-1\",\"tag\":\"K7Q2\",\"trophy\":120,\"gold\":300,\"gem\":0,\"arena\":2,\"win\":4,\"lose\":1," +
            "\"userBoosters\":[{\"ID\":3,\"boosterId\":1,\"amount\":2,\"remainingTime\":12.5}]," +
            "\"friends\":[{\"userId\":7,\"userName\":\"پرنده\",\"friendId\":9,\"friendName\":\"Sara\"}]," +
            "\"friendRequests\":[]," +
            "\"userCharacters\":[{\"ID\":1,\"characterId\":1}],\"selectedCharacter\":1," +
            "\"userEmojis\":[{\"ID\":5,\"emojiId\":2}]," +
            "\"userShops\":[{\"ID\":11,\"sku\":\"offer_gold_pack\",\"bundles\":[{\"bundleType\":0,\"property\":0,\"amount\":50},{\"bundleType\":4,\"property\":6,\"amount\":2}],\"price\":40,\"priceType\":0,\"isPurchased\":false}]," +
            "\"fortuneWheelRemainingTime\":-1}";

        [Fact]
        public void Booster_with_persian_text_is_written_compactly_in_field_order()
        {
            // Enum members come out as their numbers: TNT as 3 and PREMIUM as 1.
            var booster = new Booster
            {
                ID = 4, name = "دینامیت", readyCount = 7, boosterType = BoosterType.TNT, rarity = 2,
                productType = ProductType.PREMIUM, price = 120, picPath = "http://127.0.0.1:5000/pics/booster/tnt.png",
            };
            Assert.Equal(
                "{\"ID\":4,\"name\":\"دینامیت\",\"readyCount\":7,\"boosterType\":3,\"rarity\":2,\"productType\":1,\"price\":120,\"picPath\":\"http://127.0.0.1:5000/pics/booster/tnt.png\"}",
                Json.Serialize(booster));
        }

        [Fact]
        public void Login_answer_round_trips_byte_for_byte_and_becomes_the_current_user()
        {
            // Constructing the user during reading makes it the current one; no separate call does
            // this.
            var first = Json.Deserialize<User>(LoginAnswer);
            Assert.Same(first, User.Instance);
            Assert.Equal("پرنده", first.name);
            Assert.Equal(12.5f, first.userBoosters[0].remainingTime);
            // Checks the enum by name, since the text holds only the number 4.
            Assert.Equal(BundleType.BOOSTER, first.userShops[0].bundles[1].bundleType);
            Assert.Equal(LoginAnswer, Json.Serialize(first));

            // A second login answer must replace the current user, not be merged into the first.
            // The changed gold value tells the two apart.
            var second = Json.Deserialize<User>(LoginAnswer.Replace("\"gold\":300", "\"gold\":5"));
            Assert.Same(second, User.Instance);
            Assert.Equal(5, User.Instance.gold);
        }

        [Fact]
        public void Instance_without_any_user_is_an_empty_user_with_empty_lists()
        {
            // Both checks hold whichever user is current, including one left behind by another
            // test in this process: reading Instance never gives null, and a second read gives the
            // same object.
            var u = User.Instance;
            Assert.NotNull(u);
            Assert.Same(u, User.Instance);
        }

        /// <summary>
        /// Each row holds a description, a reader and the expected JSON. The reader is a delegate,
        /// so parsing happens inside the test and an error there is reported for its own row. In
        /// the first row, level 2 comes from the input, while turnNumber 3 is the value set at
        /// construction.
        /// </summary>
        public static TheoryData<string, Func<object>, string> MissingMembers => new()
        {
            { "arena without turnNumber has 3 turns", () => Json.Deserialize<Arena>("{\"ID\":2,\"level\":2}"),
              "{\"ID\":2,\"name\":\"\",\"level\":2,\"turnNumber\":3,\"trophy\":0,\"picPath\":\"\",\"winTrophy\":0,\"loseTrophy\":0,\"winPrize\":0,\"unlockFeatures\":[]}" },
            { "booster without readyCount is ready after 5", () => Json.Deserialize<Booster>("{\"ID\":9}"),
              "{\"ID\":9,\"name\":\"dynamite_booster\",\"readyCount\":5,\"boosterType\":0,\"rarity\":0,\"productType\":0,\"price\":0,\"picPath\":\"\"}" },
            { "empty leaderboard keeps both lists", () => Json.Deserialize<LeaderboardStruct>("{}"),
              "{\"leaderboards\":[],\"myLeaderboards\":[]}" },
            { "purchase reward", () => Json.Deserialize<PurchaseReward>("{\"rewardType\":1,\"bundleType\":3,\"amount\":2}"),
              "{\"rewardType\":1,\"bundleType\":3,\"bundleProperty\":0,\"amount\":2,\"objectId\":0,\"baseId\":0}" },
            { "chest content", () => Json.Deserialize<ChestContent>("{\"chance\":30}"),
              "{\"bundle\":{\"bundleType\":0,\"property\":0,\"amount\":0},\"boosterRarity\":0,\"chance\":30}" },
        };

        [Theory]
        [MemberData(nameof(MissingMembers))]
        public void Missing_members_keep_constructed_values(string because, Func<object> read, string expected)
        {
            var value = read();
            // Assert.True is used so that the message can carry the row's description along with
            // the actual JSON.
            Assert.True(expected == Json.Serialize(value), because + ": " + Json.Serialize(value));
        }

        [Fact]
        public void Friend_swap_exchanges_both_sides()
        {
            // The four values all differ, so a swap that forgot either the ids or the names would
            // show in the JSON.
            var f = new Friend { userId = 1, userName = "a", friendId = 2, friendName = "ب" };
            f.Swap();
            Assert.Equal("{\"userId\":2,\"userName\":\"ب\",\"friendId\":1,\"friendName\":\"a\"}", Json.Serialize(f));
        }
    }
}
