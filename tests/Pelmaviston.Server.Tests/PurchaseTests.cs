/*
 * Checks what players are charged and given, by sending requests to a test server and reading the
 * result back through a fresh login. Each test starts its own server and players, and where gold
 * matters it is set to an amount that makes a wrong charge visible. The racing tests send requests
 * together and demand a single effect. Waiting times are crossed by advancing the server's clock,
 * so nothing really waits.
 */
using Models;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Tests
{
    /// <summary>Gold purchases, offers, the wheel and free-booster refills, on every storage backend.</summary>
    public class PurchaseTests
    {
        static string BuyBooster(uint id) => Json.Serialize(new BuyBoosterStruct { boosterId = id });
        /// <summary>
        /// Also the body for /character/select, which takes the same record.
        /// </summary>
        static string BuyCharacter(uint id) => Json.Serialize(new BuyCharacterStruct { characterId = id });
        static string BuyEmoji(uint id) => Json.Serialize(new BuyEmojiStruct { emojiId = id });

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Buying_a_gold_booster_charges_once_and_answers_the_new_amount(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("buyer");
            var tnt = s.Store.Catalog.Boosters.First(b => b.productType == ProductType.PREMIUM);
            // Pays for exactly two, so the third request has to fail for gold.
            await s.SetGoldAsync(p.ID, tnt.price * 2);

            var (st1, t1) = await s.PostAsync("/booster/buy", "buyer", BuyBooster(tnt.ID));
            var (st2, t2) = await s.PostAsync("/booster/buy", "buyer", BuyBooster(tnt.ID));
            var (st3, t3) = await s.PostAsync("/booster/buy", "buyer", BuyBooster(tnt.ID));
            Assert.Equal((200, 200, 402), (st1, st2, st3));
            var first = Json.Deserialize<UserBooster>(t1);
            var second = Json.Deserialize<UserBooster>(t2);
            Assert.Equal(tnt.ID, first.boosterId);
            Assert.Equal((1, 2), (first.amount, second.amount));
            // The same ID shows that the second purchase raised the amount on the existing record
            // instead of adding another.
            Assert.Equal(first.ID, second.ID);
            Assert.Equal("low_gold", t3);

            var after = await s.LoginAsync("buyer");
            // Zero proves two charges and none for the refused third.
            Assert.Equal(0, after.gold);
            Assert.Equal(2, after.userBoosters.Single(b => b.boosterId == tnt.ID).amount);
        }

        /// <summary>
        /// Each row holds a reason, a path, a body builder and the expected status. The body is a
        /// function because its ids come from the catalog of a server that starts only inside the
        /// test.
        /// </summary>
        public static TheoryData<string, string, Func<SqlGameStore, string>, int> Refusals => new()
        {
            { "free booster is not for sale", "/booster/buy", st => BuyBooster(st.Catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM).ID), 400 },
            { "special booster is not for sale", "/booster/buy", st => BuyBooster(st.Catalog.Boosters.First(b => b.productType == ProductType.OTHER).ID), 400 },
            { "unknown booster", "/booster/buy", _ => BuyBooster(999), 404 },
            { "starter character is owned", "/character/buy", st => BuyCharacter(st.Catalog.Rules.starterCharacters[0]), 409 },
            { "starter emoji is owned", "/emoji/buy", st => BuyEmoji(st.Catalog.Rules.starterEmojis[0]), 409 },
            { "select a character not owned", "/character/select", st => BuyCharacter(st.Catalog.Characters.First(c => c.price > 0).ID), 409 },
            { "malformed body", "/booster/buy", _ => "{\"boosterId\":", 400 },
            { "wrong member type", "/character/buy", _ => "{\"characterId\":\"two\"}", 400 },
        };

        [Theory]
        [MemberData(nameof(Refusals))]
        public async Task Refused_purchases_change_nothing(string because, string path, Func<SqlGameStore, string> body, int status)
        {
            await using var s = await TestServer.StartAsync();
            var before = await s.NewPlayerAsync("r");
            var (st, _) = await s.PostAsync(path, "r", body(s.Store));
            // Carries the row's reason into the failure message, which a plain equality check
            // would not.
            Assert.True(status == st, $"{because}: {st}");
            var after = await s.LoginAsync("r");
            // Compares the whole login record as text, so a change to gold, items, offers or
            // timers would show, not just the one the request aimed at.
            Assert.Equal(Json.Serialize(before), Json.Serialize(after));
        }

        [SkippableTheory]
        [InlineData("sqlite", "/booster/buy")]
        [InlineData("sqlite", "/character/buy")]
        [InlineData("sqlite", "/emoji/buy")]
        [InlineData("postgres", "/booster/buy")]
        [InlineData("postgres", "/character/buy")]
        [InlineData("postgres", "/emoji/buy")]
        public async Task Concurrent_purchases_with_gold_for_one_let_exactly_one_through(string backend, string path)
        {
            await using var s = await TestServer.StartAsync(backend);
            var c = s.Store.Catalog;
            var p = await s.NewPlayerAsync("race");
            // Different items where ownership would otherwise refuse the second, so only gold decides.
            var (bodies, price) = path switch
            {
                "/booster/buy" => (Enumerable.Repeat(BuyBooster(c.Boosters.First(b => b.productType == ProductType.PREMIUM).ID), 8).ToArray(),
                    c.Boosters.First(b => b.productType == ProductType.PREMIUM).price),
                // rooster and girl: either alone is affordable, both together are not
                "/character/buy" => (c.Characters.Where(x => x.name is "rooster" or "girl").Select(x => BuyCharacter(x.ID)).ToArray(),
                    c.Characters.Where(x => x.name is "rooster" or "girl").Max(x => x.price)),
                _ => (c.Emojis.Where(x => x.price == 40).Select(x => BuyEmoji(x.ID)).ToArray(), 40),
            };
            // Guards the race itself: if the catalog filters found fewer than two items, one
            // success would prove nothing.
            Assert.True(bodies.Length >= 2);
            // Enough for any one of the requests; for characters it is the dearer one's price, so
            // either may win.
            await s.SetGoldAsync(p.ID, price);

            var answers = await Task.WhenAll(bodies.Select(b => s.PostAsync(path, "race", b)));
            Assert.Equal(1, answers.Count(a => a.status == 200));
            // The losers must fail for gold. A 409 here would mean that ownership had decided
            // instead.
            Assert.All(answers.Where(a => a.status != 200), a => Assert.Equal(402, a.status));
            var after = await s.LoginAsync("race");
            // At most price - 1 shows that something was charged, at least 0 that nothing was
            // overdrawn. The rest depends on the winner: with character prices of, say, 300 and
            // 200, it is 0 or 100.
            Assert.InRange(after.gold, 0, price - 1);
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Character_bought_then_selected(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("ch");
            var rooster = s.Store.Catalog.Characters.Single(c => c.name == "rooster");
            Assert.False(await s.Store.OwnsCharacterAsync(p.ID, rooster.ID));
            // The exact price, so the final balance of 0 shows one charge for buying and none for
            // selecting.
            await s.SetGoldAsync(p.ID, rooster.price);
            var (st, text) = await s.PostAsync("/character/buy", "ch", BuyCharacter(rooster.ID));
            Assert.Equal(200, st);
            var owned = Json.Deserialize<UserCharacter>(text);
            Assert.Equal(rooster.ID, owned.characterId);

            var mid = await s.LoginAsync("ch");
            Assert.Equal(p.selectedCharacter, mid.selectedCharacter); // buying does not select
            Assert.Equal(200, (await s.PostAsync("/character/select", "ch", BuyCharacter(rooster.ID))).status);
            var after = await s.LoginAsync("ch");
            Assert.Equal(rooster.ID, after.selectedCharacter);
            Assert.Equal(0, after.gold);
            // The ID answered by the purchase must be the one that login lists, so both speak of
            // the same stored record.
            Assert.Contains(after.userCharacters, x => x.ID == owned.ID && x.characterId == rooster.ID);
            Assert.True(await s.Store.OwnsCharacterAsync(p.ID, rooster.ID));
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Offer_of_the_day_is_bought_once_and_a_repeated_token_is_not_charged_again(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("shop");
            // Has to cover all the offers together; too little would turn an expected 200 into a
            // refusal for gold.
            await s.SetGoldAsync(p.ID, 5000);
            // The requests below name an offer by its ID, so two offers sharing one could not be
            // told apart.
            Assert.Equal(p.userShops.Count, p.userShops.Select(o => o.ID).Distinct().Count());
            Assert.All(p.userShops, o => Assert.False(o.isPurchased));

            var total = 0;
            foreach (var offer in p.userShops)
            {
                // Stands for one purchase attempt, and stays the same when that body is sent again
                // below.
                var token = Guid.NewGuid().ToString();
                var body = Json.Serialize(new PurchaseUserShopStruct { userShopId = offer.ID, sku = offer.sku, token = token });
                var (st, text) = await s.PostAsync("/shop/purchase-offer", "shop", body);
                Assert.Equal(200, st);
                var rewards = Json.Deserialize<List<PurchaseReward>>(text);
                Assert.NotEmpty(rewards);
                var isChest = offer.bundles.Count == 1 && offer.bundles[0].bundleType == BundleType.CHEST;
                // Type 1 is expected only when a chest is the offer's sole bundle; an offer with a
                // chest beside another bundle expects 0.
                Assert.All(rewards, r => Assert.Equal(isChest ? 1u : 0u, r.rewardType));
                total += offer.price;

                var again = await s.PostAsync("/shop/purchase-offer", "shop", body);
                Assert.Equal((200, text), again); // the same attempt repeated: same answer, no second charge
                // A new token makes this a new attempt, so it meets the sold offer and gets 409,
                // where the repeated token got its old answer.
                var fresh = Json.Serialize(new PurchaseUserShopStruct { userShopId = offer.ID, sku = offer.sku, token = Guid.NewGuid().ToString() });
                Assert.Equal(409, (await s.PostAsync("/shop/purchase-offer", "shop", fresh)).status);
            }
            var after = await s.LoginAsync("shop");
            Assert.All(after.userShops, o => Assert.True(o.isPurchased));
            // Just a lower bound, since rewards may include gold: prices totalling 1200 must leave
            // at least 3800.
            Assert.True(after.gold >= 5000 - total, "gold rewards only add");
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Concurrent_retries_of_one_offer_purchase_all_repeat_the_first_answer(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("retry");
            // Exactly the prices: a second charge would be refused for gold, a second sale as bought already.
            await s.SetGoldAsync(p.ID, p.userShops.Sum(o => o.price));
            var goldBack = 0;
            foreach (var offer in p.userShops)
            {
                var body = Json.Serialize(new PurchaseUserShopStruct { userShopId = offer.ID, sku = offer.sku, token = Guid.NewGuid().ToString() });
                // A gate that holds all twelve requests back. Asynchronous continuations keep
                // SetResult from running them one after another on this thread.
                var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var racing = Enumerable.Range(0, 12).Select(async _ =>
                {
                    await start.Task;
                    return await s.PostAsync("/shop/purchase-offer", "retry", body);
                }).ToList();
                // ToList has already started the twelve tasks, so they are waiting here. Left
                // lazy, they would be created only by WhenAll, after the gate had opened.
                start.SetResult();
                var answers = await Task.WhenAll(racing);
                Assert.All(answers, a => Assert.Equal(200, a.status));
                // One distinct text means that rewards were settled once, even for a chest with
                // random contents, and then repeated to the other requests.
                Assert.Single(answers.Select(a => a.text).Distinct());
                // The answers are equal, so one of them stands for the purchase; adding up all
                // twelve would count its gold twelve times.
                goldBack += Json.Deserialize<List<PurchaseReward>>(answers[0].text).Where(r => r.bundleType == BundleType.GOLD).Sum(r => r.amount);
            }
            // The starting gold is spent entirely on the prices, which leaves the rewards. With
            // prices 100 and 200 and one reward of 50, the end is 50; a reward credited twice
            // would leave 100.
            Assert.Equal(goldBack, (await s.LoginAsync("retry")).gold);
        }

        [Fact]
        public async Task Offer_refusals_keep_gold()
        {
            await using var s = await TestServer.StartAsync();
            var p = await s.NewPlayerAsync("o");
            var offer = p.userShops[0];
            // One short of the price. The player stays short for the next two requests as well, so
            // their 400 and 404 show that a wrong sku or id is reported ahead of missing gold.
            await s.SetGoldAsync(p.ID, offer.price - 1);
            // Makes a new token per call, so no request can pass as a repeat of an earlier one.
            string Body(uint id, string sku) => Json.Serialize(new PurchaseUserShopStruct { userShopId = id, sku = sku, token = Guid.NewGuid().ToString() });
            Assert.Equal(402, (await s.PostAsync("/shop/purchase-offer", "o", Body(offer.ID, offer.sku))).status);
            Assert.Equal(400, (await s.PostAsync("/shop/purchase-offer", "o", Body(offer.ID, "other_sku"))).status);
            Assert.Equal(404, (await s.PostAsync("/shop/purchase-offer", "o", Body(987654, offer.sku))).status);
            var other = await s.NewPlayerAsync("o2");
            // Plenty of gold, so the refusal below cannot be about the price.
            await s.SetGoldAsync(other.ID, 10000);
            Assert.Equal(404, (await s.PostAsync("/shop/purchase-offer", "o2", Body(offer.ID, offer.sku))).status); // not the caller's offer
            Assert.Equal(offer.price - 1, (await s.LoginAsync("o")).gold);
        }

        [Fact]
        public async Task Chest_rolls_follow_contents_and_chances()
        {
            await using var s = await TestServer.StartAsync();
            var chest = s.Store.Catalog.Chests.Single(c => c.name == "wooden_chest");
            // One counter for each entry of the chest's contents, in the same order.
            var counts = new int[chest.contents.Count];
            for (var i = 0; i < 2000; i++)
            {
                var rolled = s.Store.RollChest(chest);
                Assert.NotEmpty(rolled);
                foreach (var b in rolled)
                {
                    if (b.bundleType == BundleType.BOOSTER)
                        Assert.Contains(s.Store.Catalog.Boosters, x => x.ID == b.property);
                    // Finds the entry a rolled bundle came from by type and amount, and for
                    // boosters also by rarity. Entries alike in all of these would be credited to
                    // the first. A bundle that fits none gives -1, and the index below then throws
                    // and fails the test.
                    var k = chest.contents.FindIndex(c => c.bundle.bundleType == b.bundleType && c.bundle.amount == b.amount &&
                        (b.bundleType != BundleType.BOOSTER || s.Store.Catalog.Booster(b.property).rarity == c.boosterRarity));
                    counts[k]++;
                }
            }
            // Dividing by 20 turns a count out of 2000 chests into a percentage: 600 hits give 30,
            // which passes for a chance from 25 to 35. If an entry comes up at most once per
            // chest, the standard deviation is about 1.1 points at most, so five points leave
            // ample room for luck.
            for (var k = 0; k < counts.Length; k++)
                Assert.InRange(counts[k] / 20.0, chest.contents[k].chance - 5, chest.contents[k].chance + 5);
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Fortune_wheel_credits_the_prize_and_waits_before_the_next_spin(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("wheel");
            var wait = s.Store.Catalog.Rules.ConfigValue("fortune_wheel_time_second", 0);
            var (st, text) = await s.GetAsync("/fortune/prize", "wheel");
            Assert.Equal(200, st);
            var prize = Json.Deserialize<FortuneWheelPrize>(text);
            var slice = s.Store.Catalog.FortuneWheels.Single(f => f.ID == prize.fortuneId);
            var after = await s.LoginAsync("wheel");
            // A coin slice adds its prize to the gold, any other adds one booster. In the expected
            // amount, + binds before ??, so a booster held 3 times gives 4, and one not held gives
            // null and then 1.
            if (slice.fortuneType == FortuneType.COIN)
                Assert.Equal(p.gold + slice.prize, after.gold);
            else
                Assert.Equal(p.userBoosters.FirstOrDefault(b => b.boosterId == prize.boosterId)?.amount + 1 ?? 1,
                    after.userBoosters.Single(b => b.boosterId == prize.boosterId).amount);
            Assert.Equal(wait, after.fortuneWheelRemainingTime);

            // The same request again soon after (a re-sent GET): the same prize, credited once, the wait unchanged.
            s.Clock.Advance(TimeSpan.FromSeconds(SqlGameStore.SpinRepeatSeconds));
            Assert.Equal((200, text), await s.GetAsync("/fortune/prize", "wheel"));
            var repeated = await s.LoginAsync("wheel");
            // The balance stands still while the wait has shrunk by just the time that passed, so
            // the repeat neither paid again nor restarted the timer.
            Assert.Equal((after.gold, (float)(wait - SqlGameStore.SpinRepeatSeconds)), (repeated.gold, repeated.fortuneWheelRemainingTime));
            // The prize may have been a booster, which the gold check above would not notice.
            Assert.Equal(after.userBoosters.Select(b => (b.boosterId, b.amount)), repeated.userBoosters.Select(b => (b.boosterId, b.amount)));
            // The window includes its last second, as the repeat just answered shows. One second
            // later the request counts as a new spin and is refused, since the wait is still
            // running.
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(409, (await s.GetAsync("/fortune/prize", "wheel")).status);
            // Together with the repeat window and the second after it, this reaches wait - 1, so
            // the spin is refused with one second left.
            s.Clock.Advance(TimeSpan.FromSeconds(wait - SqlGameStore.SpinRepeatSeconds - 2));
            Assert.Equal(409, (await s.GetAsync("/fortune/prize", "wheel")).status);
            Assert.Equal(1, (await s.LoginAsync("wheel")).fortuneWheelRemainingTime);
            // The full wait has now passed since the first spin, and the spin is allowed at
            // exactly that moment. The refused tries in between have not pushed it back.
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(200, (await s.GetAsync("/fortune/prize", "wheel")).status);
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Concurrent_spins_give_one_prize_and_every_one_of_them_names_it(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            // Repeats the race to give a timing fault more chances to show, with a new player each
            // round because a player who has spun must wait.
            for (var round = 0; round < 4; round++)
            {
                var device = "spin" + round;
                var before = await s.NewPlayerAsync(device);
                var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s.GetAsync("/fortune/prize", device)));
                // The seven that lose the race are answered like repeats of the winning spin, not
                // refused.
                Assert.All(answers, a => Assert.Equal(200, a.status));
                Assert.Single(answers.Select(a => a.text).Distinct());
                var prize = Json.Deserialize<FortuneWheelPrize>(answers[0].text);
                var slice = s.Store.Catalog.FortuneWheels.Single(f => f.ID == prize.fortuneId);
                var after = await s.LoginAsync(device);
                // A booster the player does not hold counts as 0, so winning a new kind compares 0
                // + 1 with 1.
                int Amount(LoginRecord r) => r.userBoosters.FirstOrDefault(b => b.boosterId == prize.boosterId)?.amount ?? 0;
                // For a booster prize the gold is compared too, so a spin that paid out both ways
                // would fail.
                if (slice.fortuneType == FortuneType.COIN) Assert.Equal(before.gold + slice.prize, after.gold);
                else Assert.Equal((before.gold, Amount(before) + 1), (after.gold, Amount(after)));
            }
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Free_booster_used_up_refills_when_its_timer_runs_out(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("free");
            var rules = s.Store.Catalog.Rules;
            var free = s.Store.Catalog.Boosters.First(b => b.productType == ProductType.FREEMIUM);
            Assert.Equal(rules.freeBoosterAmount, p.userBoosters.Single(b => b.boosterId == free.ID).amount);

            // Uses up the starting amount one at a time; the extra call after the loop must return
            // false, not take the amount below zero.
            for (var i = 0; i < rules.freeBoosterAmount; i++) Assert.True(await s.Store.ConsumeBoosterAsync(p.ID, free.ID));
            Assert.False(await s.Store.ConsumeBoosterAsync(p.ID, free.ID));

            var empty = (await s.LoginAsync("free")).userBoosters.Single(b => b.boosterId == free.ID);
            // The clock has not moved since the last one was used, so the full refill time is
            // still to run.
            Assert.Equal((0, (float)rules.freeBoosterRefillSeconds), (empty.amount, empty.remainingTime));
            // Stops ten seconds short, where login must show exactly 10 remaining.
            s.Clock.Advance(TimeSpan.FromSeconds(rules.freeBoosterRefillSeconds - 10));
            Assert.Equal(10f, (await s.LoginAsync("free")).userBoosters.Single(b => b.boosterId == free.ID).remainingTime);
            s.Clock.Advance(TimeSpan.FromSeconds(10));
            var full = (await s.LoginAsync("free")).userBoosters.Single(b => b.boosterId == free.ID);
            // When the timer reaches zero the whole free amount is back at once, not a single
            // booster, and no new wait is running.
            Assert.Equal((rules.freeBoosterAmount, 0f), (full.amount, full.remainingTime));
        }
    }
}
