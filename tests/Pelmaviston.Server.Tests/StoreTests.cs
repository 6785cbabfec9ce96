/*
 * Each test case starts its own server and drives it as a player over signed HTTP, through direct
 * store calls, or both, then reads most results back from a fresh login. Cases that name a backend
 * run on SQLite or PostgreSQL, and the PostgreSQL ones are skipped when no connection string is
 * set. Exact gold and trophy balances are written by SQL before the step under test. Every start
 * gets a new data folder or schema, so device names may repeat between tests.
 */
using Models;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Tests
{
    /// <summary>The store operations the event server calls, and persistence, on every storage backend.</summary>
    public class StoreTests
    {
        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Everything_survives_a_restart(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var p = await s.NewPlayerAsync("keep", "ماندگار");
            var rooster = s.Store.Catalog.Characters.Single(c => c.name == "rooster");
            // The price plus 5 leaves exactly 5 gold after the purchase, which is checked again
            // after the restart.
            await s.SetGoldAsync(p.ID, rooster.price + 5);
            Assert.Equal(200, (await s.PostAsync("/character/buy", "keep", Json.Serialize(new BuyCharacterStruct { characterId = rooster.ID }))).status);
            var other = await s.NewPlayerAsync("keep-2");
            await s.Store.AddFriendRequestAsync(other.ID, p.tag);
            var before = await s.LoginAsync("keep");

            // The restart keeps the data, the clock and the keys the client has collected, so the
            // same device can still sign in.
            await s.RestartAsync();

            var after = await s.LoginAsync("keep");
            // Comparing the serialised records covers each field they serialise without naming it.
            // The clock is not moved between the logins, so time-based values have no reason to
            // differ.
            Assert.Equal(Json.Serialize(before), Json.Serialize(after));
            Assert.Equal(5, after.gold);
            Assert.Single(after.friendRequests);
        }

        [SkippableTheory]
        [InlineData("sqlite", null)]
        [InlineData("sqlite", "0")]
        [InlineData("sqlite", "3")]
        [InlineData("postgres", null)]
        [InlineData("postgres", "3")]
        public async Task The_testing_grant_gives_a_new_guest_every_booster_and_is_off_by_default(string backend, string grant)
        {
            // With null the setting is not passed at all, which tests the default; "0" tests
            // switching it off explicitly.
            var args = grant == null ? null : new[] { "--Pelmaviston:Testing:GrantAllBoosters=" + grant };
            await using var s = await TestServer.StartAsync(backend, args: args);
            var catalog = s.Store.Catalog;
            var amount = int.Parse(grant ?? "0");
            // A positive grant replaces the normal starting set: with 3, each catalogue booster is
            // expected at 3. Otherwise only the FREEMIUM ones are expected, at the amount the
            // catalogue rules give.
            var expected = amount > 0
                ? catalog.Boosters.Select(b => (b.ID, amount))
                : catalog.Boosters.Where(b => b.productType == ProductType.FREEMIUM).Select(b => (b.ID, catalog.Rules.freeBoosterAmount));

            var p = await s.NewPlayerAsync("grant");
            // Both sides are sorted by booster id, so the order in which the login lists them does
            // not matter.
            Assert.Equal(expected.OrderBy(e => e.ID), p.userBoosters.Select(b => (b.boosterId, b.amount)).OrderBy(e => e.Item1));
            Assert.All(p.userBoosters, b => Assert.True(b.remainingTime <= 0));

            // A repeated registration keeps the account as it is, spent boosters included.
            var first = p.userBoosters[0];
            Assert.True(await s.Store.ConsumeBoosterAsync(p.ID, first.boosterId));
            var (st, _) = await s.PostAsync("/user/register", "grant", "{\"userName\":\"Guest_1a2b3\"}");
            Assert.Equal(200, st);
            // With a grant of 3 the amount goes from 3 to 2 and must stay 2; a registration that
            // granted again would show here.
            Assert.Equal(first.amount - 1, (await s.LoginAsync("grant")).userBoosters.Single(b => b.boosterId == first.boosterId).amount);
        }

        [Theory]
        [InlineData(null)]
        [InlineData("0")]
        [InlineData("4")]
        public async Task The_testing_ready_count_lowers_every_gauge_in_the_served_catalogue_and_the_referee_alike_and_is_off_by_default(string most)
        {
            var args = most == null ? null : new[] { "--Pelmaviston:Testing:BoosterReadyCount=" + most };
            await using var s = await TestServer.StartAsync(args: args);
            var cap = int.Parse(most ?? "0");
            // Loaded apart from the running server and without its arguments, so these counts are
            // the baseline before any lowering.
            var shipped = Pelmaviston.Server.Catalog.GameCatalog.LoadEmbedded().Boosters;
            // The cap can lower a count but not raise it: with a cap of 4, a count of 6 becomes 4
            // and a count of 3 stays 3. The var pattern matches any count and only gives it a
            // name, so the cap alone decides the branch.
            int Expected(uint id) => shipped.Single(b => b.ID == id).readyCount is var n && cap > 0 ? Math.Min(n, cap) : n;

            await s.NewPlayerAsync("ready");
            var (st, text) = await s.GetAsync("/booster", "ready");
            Assert.Equal(200, st);
            var served = Json.Deserialize<List<Booster>>(text);
            // Compared without sorting, so the served list must also keep the catalogue's order.
            Assert.Equal(shipped.Select(b => (b.ID, Expected(b.ID))), served.Select(b => (b.ID, b.readyCount)));

            // The referee's board fills each side's gauge at the very count the clients were served.
            var catalog = s.Host.Services.GetService(typeof(Pelmaviston.Server.Catalog.GameCatalog)) as Pelmaviston.Server.Catalog.GameCatalog;
            // Taken from the host's own services, so the referee is built on the catalogue the
            // server runs with and not on the baseline above.
            var green = shipped.Single(b => b.boosterType == BoosterType.GREEN_MONSTER).ID;
            var users = new List<TinyUser> { new TinyUser { deviceId = "x", boosterId = green }, new TinyUser { deviceId = "y", boosterId = 1 } };
            var referee = Pelmaviston.Server.Events.MatchReferee.For(users, "normal_1", catalog, 0);
            // Gauges follow the order of the users list: the green booster first, then booster 1.
            Assert.Equal(new[] { Expected(green), Expected(1) }, referee.State.gauges.Select(g => g.readyCount));
        }

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task Friends_by_tag_request_accept_and_remove(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var a = await s.NewPlayerAsync("fa", "Ali");
            var b = await s.NewPlayerAsync("fb", "Bita");
            var store = s.Store;

            Assert.Null(await store.AddFriendRequestAsync(a.ID, a.tag)); // oneself
            Assert.Null(await store.AddFriendRequestAsync(a.ID, "NOSUCH"));
            // The tag is sent in lower case, so this also holds the lookup to ignoring case.
            var req = await store.AddFriendRequestAsync(a.ID, b.tag.ToLowerInvariant());
            // The exact text fixes the field names and their order as well as the values.
            Assert.Equal("{\"userId\":" + a.ID + ",\"userName\":\"Ali\",\"friendId\":" + b.ID + ",\"friendName\":\"Bita\"}", Json.Serialize(req));
            Assert.Equal(Json.Serialize(req), Json.Serialize((await s.LoginAsync("fb")).friendRequests.Single()));

            Assert.Null(await store.AcceptFriendRequestAsync(b.ID, a.ID)); // the request went the other way
            // The requester's id comes first and the accepting player's second, which is why the
            // swapped call above finds nothing.
            var friend = await store.AcceptFriendRequestAsync(a.ID, b.ID);
            Assert.Equal((a.ID, b.ID), (friend.userId, friend.friendId));
            Assert.Null(await store.AcceptFriendRequestAsync(a.ID, b.ID)); // answered once
            Assert.Null(await store.AddFriendRequestAsync(b.ID, a.tag)); // already friends

            var la = await s.LoginAsync("fa");
            var lb = await s.LoginAsync("fb");
            Assert.Empty(lb.friendRequests);
            // Each player sees the friendship from their own side, with themselves as userId and
            // the other's name as friendName.
            Assert.Equal((a.ID, b.ID, "Bita"), (la.friends.Single().userId, la.friends.Single().friendId, la.friends.Single().friendName));
            Assert.Equal((b.ID, a.ID, "Ali"), (lb.friends.Single().userId, lb.friends.Single().friendId, lb.friends.Single().friendName));

            // Either side may end the friendship, and it ends for both: after b removes a, the
            // same call from a finds nothing.
            var removed = await store.RemoveFriendAsync(b.ID, a.ID);
            Assert.Equal((b.ID, a.ID), (removed.userId, removed.friendId));
            Assert.Null(await store.RemoveFriendAsync(a.ID, b.ID));
            Assert.Empty((await s.LoginAsync("fa")).friends);

            await store.AddFriendRequestAsync(b.ID, a.tag);
            // Rejecting also takes the requester first: b asked, a refuses. The request can be
            // made at all only because the friendship was removed, and it is gone after the first
            // rejection.
            Assert.True(await store.RejectFriendRequestAsync(b.ID, a.ID));
            Assert.False(await store.RejectFriendRequestAsync(b.ID, a.ID));
            Assert.Empty((await s.LoginAsync("fa")).friendRequests);
        }

        public static TheoryData<string, string, string, int, int, int, int> Matches => new()
        {
            // name, match name, winner, winner trophy/gold delta, loser trophy delta, credits
            { "normal match", "normal_1", "m1", 30, 20, -10, 1 },
            { "friendly match credits gold but no trophies", "invite_2", "m1", 0, 20, 0, 1 },
            { "disagreement credits nothing", "normal_1", null, 0, 0, 0, 0 },
            { "winner who did not play credits nothing", "normal_1", "someone-else", 0, 0, 0, 0 },
        };

        [SkippableTheory]
        [InlineData("sqlite")]
        [InlineData("postgres")]
        public async Task A_match_is_credited_from_each_players_arena_exactly_once(string backend)
        {
            await using var s = await TestServer.StartAsync(backend);
            var store = s.Store;
            var arena1 = store.Catalog.ArenaFor(0);
            var n = 0;
            // The rows are looped over inside one test, so they share a server; the row number in
            // device names and match ids keeps them apart.
            foreach (var row in Matches)
            {
                var (name, matchName, winner, winTrophy, winGold, loseTrophy, credits) =
                    ((string)row[0], (string)row[1], (string)row[2], (int)row[3], (int)row[4], (int)row[5], (int)row[6]);
                var w = await s.NewPlayerAsync("m1-" + n);
                var l = await s.NewPlayerAsync("m2-" + n);
                // Fifty trophies leave room for the loss to show: a normal match takes the loser
                // from 50 to 40, where a start at 0 would hide it behind the floor.
                await s.SetTrophyAsync(l.ID, 50);
                var result = new MatchResult
                {
                    MatchId = "room-" + n, MatchName = matchName, PlayerOneDeviceId = "m1-" + n, PlayerTwoDeviceId = "m2-" + n,
                    WinnerDeviceId = winner == null ? null : winner + "-" + n,
                };
                // Three simultaneous reports of one match id must yield a single recording, and a
                // later fourth must find it already there.
                var first = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => store.RecordMatchAsync(result)));
                Assert.True(first.Count(c => c != MatchCredit.AlreadyRecorded) == 1, name);
                Assert.Equal(MatchCredit.AlreadyRecorded, await store.RecordMatchAsync(result));
                // A match that pays nothing is still recorded, so its repeats are also answered
                // with AlreadyRecorded.
                Assert.Contains(credits == 1 ? MatchCredit.Credited : MatchCredit.RecordedWithoutCredit, first);

                var wa = await s.LoginAsync("m1-" + n);
                var la = await s.LoginAsync("m2-" + n);
                Assert.True(winTrophy == wa.trophy, name);
                // The winner starts with no trophies, so the prize is that of the arena for 0
                // trophies, read from the catalogue.
                Assert.Equal(w.gold + (credits == 1 ? arena1.winPrize : 0), wa.gold);
                Assert.Equal(50 + loseTrophy, la.trophy);
                // A credited match adds one win and one loss, friendly matches included; an
                // uncredited one leaves both counters at 0.
                Assert.Equal((credits, credits), (wa.win, la.lose));
                n++;
            }
        }

        [Fact]
        public async Task Loser_trophies_never_drop_below_zero_and_the_robot_is_never_credited()
        {
            await using var s = await TestServer.StartAsync();
            var p = await s.NewPlayerAsync("solo");
            // The table above takes 10 trophies for a normal loss; at that rate plain subtraction
            // from 3 would give -7, and the expected result is 0.
            await s.SetTrophyAsync(p.ID, 3);
            var result = new MatchResult { MatchId = "bot-1", MatchName = "normal_1", PlayerOneDeviceId = "solo", PlayerTwoDeviceId = "robot", WinnerDeviceId = "robot" };
            // The match counts as Credited although the winner has no account, because the human
            // player's loss is still booked.
            Assert.Equal(MatchCredit.Credited, await s.Store.RecordMatchAsync(result));
            var after = await s.LoginAsync("solo");
            Assert.Equal((0, 1, 0), (after.trophy, after.lose, after.win));
        }

        [Fact]
        public async Task Nobody_can_be_the_robot_so_its_wins_never_pay_an_account()
        {
            await using var s = await TestServer.StartAsync();
            // Signing as the computer opponent is refused outright: it would be paid for every match it wins.
            Assert.Equal(401, (await s.PostAsync("/user/register", "robot", "{\"userName\":\"Robo\"}")).status);
            Assert.Equal(401, (await s.GetAsync("/config", "robot")).status);
            Assert.Null(await s.Store.FindUserByDeviceAsync("robot"));

            // A database that took such an account before still pays it nothing.
            await s.Store.RegisterAsync("robot", "Robo");
            var robot = await s.Store.FindUserByDeviceAsync("robot");
            await s.NewPlayerAsync("solo");
            var result = new MatchResult { MatchId = "bot-2", MatchName = "normal_1", PlayerOneDeviceId = "solo", PlayerTwoDeviceId = "robot", WinnerDeviceId = "robot" };
            await s.Store.RecordMatchAsync(result);
            var after = await s.Store.FindUserByDeviceAsync("robot");
            // Compared with the values read before the match, since a new account need not start
            // at zero gold.
            Assert.Equal((robot.trophy, robot.gold, robot.win), (after.trophy, after.gold, after.win));
            // The human's loss shows that the match was processed, so the robot's unchanged
            // balance is not just a match that was ignored.
            Assert.Equal(1, (await s.LoginAsync("solo")).lose);
        }

        [Fact]
        public async Task Arena_follows_trophies_in_the_login_answer()
        {
            await using var s = await TestServer.StartAsync();
            var p = await s.NewPlayerAsync("ar");
            // Tests both sides of each threshold: the exact trophy count gives the arena's level
            // and one trophy less gives the level before. This needs catalogue levels that rise by
            // one from arena to arena. An arena that starts at 0 has nothing below it, so its
            // lower side is left out.
            foreach (var arena in s.Store.Catalog.Arenas)
            {
                await s.SetTrophyAsync(p.ID, arena.trophy);
                Assert.Equal(arena.level, (await s.LoginAsync("ar")).arena);
                if (arena.trophy > 0)
                {
                    await s.SetTrophyAsync(p.ID, arena.trophy - 1);
                    Assert.Equal(arena.level - 1, (await s.LoginAsync("ar")).arena);
                }
            }
        }
    }
}
