/*
 * Runs the game's actions as database work. A public method first checks what it can without the
 * database, against the catalogue or the name and tag rules, then hands a delegate to ReadAsync or
 * WriteAsync; the private helpers take that delegate's DbTx and so join its transaction. Most
 * delegates begin by turning a device id into a user row. Refusals are returned as a status, null
 * or false, and a write that must take back statements already run calls Abort before it answers.
 * Catalogue, clock and random source are shared by all calls.
 */
using System.Globalization;
using Models;
using Pelmaviston.Server.Catalog;

namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// The game's rules over the database: accounts, purchases with gold, free-booster refills, offers of the
    /// day, chests, the fortune wheel, friends, the leaderboard and match crediting. Every change that touches
    /// more than one row is one transaction, and gold is only ever taken by a conditional update, so it cannot
    /// go below zero and two racing purchases cannot both spend the same gold.
    /// </summary>
    public sealed class SqlGameStore : IGameStore
    {
        /// <summary>
        /// ReadUser reads these columns by position, so the order here and the indexes there must
        /// change together. LoginAsync appends two counts behind them and reads those at 11 and 12;
        /// a column added here moves both.
        /// </summary>
        const string UserColumns = "id, name, device_id, tag, trophy, gold, gem, win, lose, selected_character, fortune_ready_at";
        const string TagAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

        readonly Database _db;
        readonly GameCatalog _catalog;
        readonly TimeProvider _time;
        readonly Random _random;
        /// <summary>
        /// A System.Random instance is not thread-safe, and requests can draw at the same time.
        /// Roll is the one place that touches _random, and it does so under this lock.
        /// </summary>
        readonly object _randomGate = new object();
        /// <summary>
        /// Zero means off, for this and for _startingGold; the constructor turns negative values
        /// into zero, so later code only has to test for above zero.
        /// </summary>
        readonly int _grantAllBoosters;
        readonly int _startingGold;

        /// <param name="grantAllBoosters">For tests and soaks only: when above zero, a new account gets every
        /// booster of the catalogue with this amount, so automated matches reach every kind.</param>
        /// <param name="startingGold">For tests and tours only: when above zero, a new account starts with this
        /// much gold instead of the starter gold, so it can buy what the tour buys.</param>
        public SqlGameStore(Database db, GameCatalog catalog, TimeProvider time = null, Random random = null, int grantAllBoosters = 0, int startingGold = 0)
        {
            _startingGold = Math.Max(0, startingGold);
            _db = db;
            _catalog = catalog;
            _time = time ?? TimeProvider.System;
            _random = random ?? new Random();
            _grantAllBoosters = Math.Max(0, grantAllBoosters);
        }

        public GameCatalog Catalog => _catalog;

        /// <summary>
        /// UTC time in whole seconds, the unit of the timestamps stored here; divided by 86400 it
        /// gives the day number, which changes at midnight UTC. Each use reads the clock again, so
        /// code that needs one consistent moment copies it to a local first.
        /// </summary>
        long Now => _time.GetUtcNow().ToUnixTimeSeconds();

        /// <summary>
        /// Gives a number from 0 to maxExclusive - 1. Callers use it as an index, so the list they
        /// draw from must not be empty: Roll(0) is 0, which an empty list does not have.
        /// </summary>
        int Roll(int maxExclusive)
        {
            lock (_randomGate) return _random.Next(maxExclusive);
        }

        /// <summary>
        /// Expects the columns of UserColumns first and in that order; further columns may follow
        /// them, as in LoginAsync.
        /// </summary>
        static StoredUser ReadUser(Row r) => new StoredUser
        {
            ID = r.UInt(0), name = r.Text(1), deviceId = r.Text(2), tag = r.Text(3), trophy = r.Int(4), gold = r.Int(5),
            gem = r.Int(6), win = r.Int(7), lose = r.Int(8), selectedCharacter = r.UInt(9), fortuneReadyAt = r.Long(10),
        };

        /// <summary>
        /// Looks the account up within the caller's transaction, so it sees what that transaction
        /// has already written. Null means that no account has this device id.
        /// </summary>
        static Task<StoredUser> UserByDevice(DbTx t, string deviceId) =>
            t.FirstAsync($"SELECT {UserColumns} FROM users WHERE device_id = @d", ReadUser, ("@d", deviceId));

        static Task<StoredUser> UserById(DbTx t, uint id) =>
            t.FirstAsync($"SELECT {UserColumns} FROM users WHERE id = @id", ReadUser, ("@id", id));

        // ---- accounts -------------------------------------------------------------------------------------

        public Task<StoredUser> FindUserByDeviceAsync(string deviceId) =>
            // No account holds a NUL in its id (PostgreSQL could not even compare one): asking for one finds nobody.
            deviceId == null || deviceId.Contains('\0') ? Task.FromResult<StoredUser>(null) : _db.ReadAsync(t => UserByDevice(t, deviceId));

        public Task<StoredUser> FindUserByIdAsync(uint userId) => _db.ReadAsync(t => UserById(t, userId));

        public Task<StoredUser> FindUserByTagAsync(string tag)
        {
            // Text that cannot be a tag is answered with null here, without a trip to the
            // database.
            var wanted = Tag(tag);
            return wanted == null
                ? Task.FromResult<StoredUser>(null)
                : _db.ReadAsync(t => t.FirstAsync($"SELECT {UserColumns} FROM users WHERE tag = @t", ReadUser, ("@t", wanted)));
        }

        /// <summary>A typed tag as tags are stored (trimmed, upper case), or null when no tag could be written so.</summary>
        static string Tag(string typed)
        {
            // Null counts as empty and so gives null. " ab2c " becomes "AB2C", while "ab1c" gives
            // null because 1 is not in the alphabet. The invariant upper case keeps the result
            // independent of the server's culture. Up to 16 characters are accepted, although
            // NewTag draws 6.
            var tag = (typed ?? "").Trim().ToUpperInvariant();
            return tag.Length > 0 && tag.Length <= 16 && tag.All(c => TagAlphabet.Contains(c)) ? tag : null;
        }

        /// <summary>
        /// Six independent draws from 32 characters, about 1.07 billion possible tags. Nothing here
        /// checks that the tag is free; the insert in RegisterAsync finds that out.
        /// </summary>
        string NewTag()
        {
            var chars = new char[6];
            for (var i = 0; i < chars.Length; i++) chars[i] = TagAlphabet[Roll(TagAlphabet.Length)];
            return new string(chars);
        }

        /// <summary>
        /// Creates the account of a device with the starter kit and, when given, its sealed key. A device that
        /// already has one keeps it unchanged, key included (a repeated registration is answered as a success).
        /// </summary>
        public Task<StoreResult<Registration>> RegisterAsync(string deviceId, string userName, string sealedKey = null)
        {
            // The cleaned (trimmed) name is the one stored. Both arguments are checked before a
            // write transaction is opened.
            var name = PlayerName.Clean(userName);
            if (string.IsNullOrEmpty(deviceId) || name == null) return Task.FromResult(StoreResult<Registration>.Fail(StoreStatus.Invalid));
            return _db.WriteAsync(async t =>
            {
                // The insert skips on any unique conflict, so a missing id can mean a taken tag or
                // a device registered meanwhile. Looking for the device again at the start of each
                // attempt tells the two apart: the second case ends with the existing account, the
                // first goes on with a new tag.
                for (var attempt = 0; attempt < 20; attempt++)
                {
                    var existing = await UserByDevice(t, deviceId);
                    if (existing != null) return StoreResult<Registration>.Success(new Registration(existing, false));
                    var now = Now;
                    var rules = _catalog.Rules;
                    // The first starter character is the selected one, so the order of that list
                    // matters; 0 stands for no selection when the list is empty.
                    var selected = rules.starterCharacters.Count > 0 ? rules.starterCharacters[0] : 0u;
                    // RETURNING gives no row when the insert was skipped, which arrives here as
                    // null. fortune_ready_at is set to the current time, so a new account can spin
                    // the wheel at once.
                    var id = await t.LongAsync(
                        "INSERT INTO users (device_id, name, tag, gold, selected_character, fortune_ready_at, created_at, device_key) " +
                        "VALUES (@d, @n, @tag, @g, @sel, @f, @now, @k) ON CONFLICT DO NOTHING RETURNING id",
                        ("@d", deviceId), ("@n", name), ("@tag", NewTag()), ("@g", _startingGold > 0 ? _startingGold : rules.starterGold), ("@sel", selected),
                        ("@f", now), ("@now", now), ("@k", sealedKey));
                    if (id == null) continue; // the tag was taken: draw another
                    var uid = (uint)id.Value;
                    // The kit has to come before the testing grant: its booster insert has no
                    // conflict clause and would fail on rows that exist, while GrantAllBoosters
                    // overwrites the rows it finds.
                    await AddStarterKit(t, uid);
                    if (_grantAllBoosters > 0) await GrantAllBoosters(t, uid);
                    // The account is read back instead of built from the arguments, because the
                    // insert leaves trophy, gem, win and lose to the table.
                    return StoreResult<Registration>.Success(new Registration(await UserById(t, uid), true));
                }
                throw new InvalidOperationException("could not draw a free tag");
            });
        }

        /// <summary>The starter characters, emoji and free boosters of a new account, in one round trip.</summary>
        Task AddStarterKit(DbTx t, uint uid)
        {
            var rules = _catalog.Rules;
            var args = new List<(string, object)> { ("@u", uid), ("@a", rules.freeBoosterAmount) };
            var sql = new List<string>();
            // Appends one multi-row insert to the batch, or nothing when there are no ids, since
            // VALUES without a row is not valid SQL.
            void Insert(string head, string tail, IEnumerable<uint> ids, string row)
            {
                var rows = new List<string>();
                foreach (var v in ids)
                {
                    var name = "@v" + args.Count;
                    args.Add((name, v));
                    rows.Add(row.Replace("@v", name));
                }
                if (rows.Count > 0) sql.Add(head + string.Join(", ", rows) + tail);
            }
            Insert("INSERT INTO user_characters (user_id, character_id) VALUES ", " ON CONFLICT DO NOTHING", rules.starterCharacters, "(@u, @v)");
            Insert("INSERT INTO user_emojis (user_id, emoji_id) VALUES ", " ON CONFLICT DO NOTHING", rules.starterEmojis, "(@u, @v)");
            Insert("INSERT INTO user_boosters (user_id, booster_id, amount) VALUES ", "",
                _catalog.Boosters.Where(b => b.productType == ProductType.FREEMIUM).Select(b => b.ID), "(@u, @v, @a)");
            // With no starter content at all there is no statement to send.
            return sql.Count == 0 ? Task.CompletedTask : t.ExecAsync(string.Join("; ", sql), args.ToArray());
        }

        /// <summary>Every booster of the catalogue at the testing amount, in one statement; the free ones
        /// inserted just before take that amount too.</summary>
        Task GrantAllBoosters(DbTx t, uint uid)
        {
            var boosters = _catalog.Boosters;
            // An empty catalogue would leave VALUES without rows.
            if (boosters.Count == 0) return Task.CompletedTask;
            var args = new List<(string, object)> { ("@u", uid), ("@a", _grantAllBoosters) };
            var rows = new List<string>();
            for (var i = 0; i < boosters.Count; i++)
            {
                rows.Add($"(@u, @b{i}, @a)");
                args.Add(($"@b{i}", boosters[i].ID));
            }
            return t.ExecAsync("INSERT INTO user_boosters (user_id, booster_id, amount) VALUES " + string.Join(", ", rows) +
                " ON CONFLICT (user_id, booster_id) DO UPDATE SET amount = excluded.amount", args.ToArray());
        }

        /// <summary>The login answer of a device, after refilling free boosters whose time has come and dealing today's offers.</summary>
        public async Task<LoginRecord> LoginAsync(string deviceId)
        {
            // The time and day are taken once and used in all the transactions below, so a login
            // that runs across midnight still deals and reads offers of the same day.
            var now = Now;
            var day = now / 86400;
            // Most logins change nothing: read in one snapshot, and write only when a refill or a deal is due.
            var (record, due) = await _db.ReadAsync(async t =>
            {
                // The two counts are columns 11 and 12, right behind the eleven of UserColumns.
                // They tell in a single query whether this login has anything to write.
                var row = await t.FirstAsync(
                    $"SELECT {UserColumns}, " +
                    "(SELECT COUNT(*) FROM user_boosters b WHERE b.user_id = users.id AND b.refill_at IS NOT NULL AND b.refill_at <= @now), " +
                    "(SELECT COUNT(*) FROM user_shops s WHERE s.user_id = users.id AND s.day = @day) " +
                    "FROM users WHERE device_id = @d",
                    r => new { user = ReadUser(r), refills = r.Long(11), offers = r.Long(12) },
                    ("@d", deviceId ?? ""), ("@now", now), ("@day", day));
                // The second value is the id of a user who needs a write; 0 means that the record
                // is final. An unknown device is final too, with a null record.
                if (row == null) return ((LoginRecord)null, 0u);
                // Offers count as due only when the catalogue has some to deal. The record stays
                // null here because it would be out of date after the write below.
                if (row.refills > 0 || (row.offers == 0 && _catalog.Rules.offers.Count > 0)) return (null, row.user.ID);
                return (await ReadLogin(t, row.user, now, day), 0u);
            });
            if (due == 0) return record;
            // Another login of the same player may have done this work since the read. Both
            // helpers therefore test their condition again: the refill in its WHERE clause, the
            // deal by counting the day's rows. The returned 0 is not used.
            await _db.WriteAsync(async t =>
            {
                await RefillFreeBoosters(t, due, now);
                await DealOffers(t, due, day);
                return 0;
            });
            // Reads the answer afresh so that it contains the refilled amounts and the new offers;
            // null if the account is gone by then.
            return await _db.ReadAsync(async t => await UserById(t, due) is StoredUser u ? await ReadLogin(t, u, now, day) : null);
        }

        /// <summary>
        /// Sets the amount to the free quota instead of adding to it. Clearing refill_at stops the
        /// timer, and ConsumeBoosterAsync starts it again when the last unit is used.
        /// </summary>
        Task RefillFreeBoosters(DbTx t, uint userId, long now) =>
            t.ExecAsync("UPDATE user_boosters SET amount = @q, refill_at = NULL WHERE user_id = @u AND refill_at IS NOT NULL AND refill_at <= @now",
                ("@q", _catalog.Rules.freeBoosterAmount), ("@u", userId), ("@now", now));

        async Task<LoginRecord> ReadLogin(DbTx t, StoredUser u, long now, long day)
        {
            var userId = u.ID;
            // The arena level is worked out from the trophies on each login and is not read from
            // the user row. The wheel's remaining time is not cut off at zero: ready at 1000 and
            // now 1060 gives -60.
            var rec = new LoginRecord
            {
                ID = u.ID, name = u.name, deviceId = u.deviceId, tag = u.tag, trophy = u.trophy, gold = u.gold, gem = u.gem,
                arena = _catalog.ArenaFor(u.trophy).level, win = u.win, lose = u.lose, selectedCharacter = u.selectedCharacter,
                fortuneWheelRemainingTime = u.fortuneReadyAt - now,
            };
            // One round trip for the whole answer: on a networked database each statement would be one.
            rec.userBoosters = new List<UserBooster>();
            rec.friends = new List<Friend>();
            rec.friendRequests = new List<FriendRequest>();
            rec.userCharacters = new List<UserCharacter>();
            rec.userEmojis = new List<UserEmoji>();
            rec.userShops = new List<UserShop>();
            // Result sets and readers are matched by position: boosters, friends, requests,
            // characters, emoji, shop offers. A query added or moved needs its reader added or
            // moved to the same place. The price type is fixed to gold because PurchaseOfferAsync
            // charges nothing else.
            await t.ReadSetsAsync(
                "SELECT id, booster_id, amount, refill_at FROM user_boosters WHERE user_id = @me ORDER BY booster_id; " +
                FriendsSql + "; " + RequestsSql + "; " +
                "SELECT id, character_id FROM user_characters WHERE user_id = @me ORDER BY id; " +
                "SELECT id, emoji_id FROM user_emojis WHERE user_id = @me ORDER BY id; " +
                "SELECT id, sku, bundles, price, is_purchased FROM user_shops WHERE user_id = @me AND day = @day ORDER BY slot",
                new (string, object)[] { ("@me", userId), ("@day", day) },
                r => rec.userBoosters.Add(new UserBooster(r.UInt(0), r.UInt(1), r.Int(2), RemainingTime(r.NullableLong(3), now))),
                r => rec.friends.Add(ReadFriend(r, u)),
                r => rec.friendRequests.Add(ReadRequest(r, u)),
                r => rec.userCharacters.Add(new UserCharacter { ID = r.UInt(0), characterId = r.UInt(1) }),
                r => rec.userEmojis.Add(new UserEmoji { ID = r.UInt(0), emojiId = r.UInt(1) }),
                r => rec.userShops.Add(new UserShop
                {
                    ID = r.UInt(0), sku = r.Text(1), bundles = Json.Deserialize<List<Bundle>>(r.Text(2)), price = r.Int(3),
                    priceType = PriceType.GOLD, isPurchased = r.Bool(4),
                }));
            return rec;
        }

        /// <summary>
        /// Seconds until the refill. No timer, or one that has run out, gives 0: a refill at 1300
        /// seen at 1000 gives 300, and seen at 1400 gives 0.
        /// </summary>
        static float RemainingTime(long? refillAt, long now) => refillAt is long at && at > now ? at - now : 0f;

        // ---- offers of the day ---------------------------------------------------------------------------

        /// <summary>
        /// Deals the day's offers: one multi-item pack, one chest and single items, skipping characters and emoji
        /// the player owns. The choice depends only on the player and the day, so a second deal is the same.
        /// </summary>
        async Task DealOffers(DbTx t, uint userId, long day)
        {
            long have = 0;
            var ownedCharacters = new HashSet<uint>();
            var ownedEmojis = new HashSet<uint>();
            // One round trip fetches both the check for an earlier deal and the owned items that
            // the filter below needs.
            await t.ReadSetsAsync(
                "SELECT COUNT(*) FROM user_shops WHERE user_id = @u AND day = @day; " +
                "SELECT character_id FROM user_characters WHERE user_id = @u; " +
                "SELECT emoji_id FROM user_emojis WHERE user_id = @u",
                new (string, object)[] { ("@u", userId), ("@day", day) },
                r => have = r.Long(0), r => ownedCharacters.Add(r.UInt(0)), r => ownedEmojis.Add(r.UInt(0)));
            // The day is already dealt, perhaps by a login that ran just before this one; dealing
            // again would mix two sets.
            if (have > 0) return;
            // Only single-item offers can be ruled out. A pack that contains an owned character or
            // emoji may still be dealt, and Credit then pays gold for that item.
            bool Owned(OfferTemplate o) => o.bundles.Count == 1 &&
                ((o.bundles[0].bundleType == BundleType.CHARACTER && ownedCharacters.Contains(o.bundles[0].property)) ||
                 (o.bundles[0].bundleType == BundleType.EMOJI && ownedEmojis.Contains(o.bundles[0].property)));

            var offers = _catalog.Rules.offers.Where(o => o.bundles.Count > 0 && !Owned(o)).ToList();
            // From here the offers fall into three separate groups: several bundles, a single
            // chest, and any other single item. No offer is in two groups, so none can be chosen
            // twice through them.
            var packs = offers.Where(o => o.bundles.Count > 1).ToList();
            var chests = offers.Where(o => o.bundles.Count == 1 && o.bundles[0].bundleType == BundleType.CHEST).ToList();
            var singles = offers.Where(o => o.bundles.Count == 1 && o.bundles[0].bundleType != BundleType.CHEST).ToList();
            // The seed fixes the sequence of draws; which offers they hit also depends on the
            // lists above. The same player and day give the same deal as long as the catalogue and
            // the owned items are unchanged.
            var mix = new DayMix(userId, day);
            var chosen = new List<OfferTemplate>();
            // Draws without repeats from a copy of the list. The daily limit applies to all picks
            // together, not to each call, and a short list simply gives fewer picks.
            void Take(List<OfferTemplate> from, int count)
            {
                var pool = new List<OfferTemplate>(from);
                for (var i = 0; i < count && pool.Count > 0 && chosen.Count < _catalog.Rules.offersPerDay; i++)
                {
                    var k = mix.Next(pool.Count);
                    chosen.Add(pool[k]);
                    pool.RemoveAt(k);
                }
            }
            // The order sets both the slots and the use of the random sequence. With a limit of 6
            // and enough offers the result is one pack, one chest and four singles; without any
            // pack it is one chest and five singles.
            Take(packs, 1);
            Take(chests, 1);
            Take(singles, _catalog.Rules.offersPerDay);
            // Nothing to insert, and a VALUES list cannot be empty.
            if (chosen.Count == 0) return;
            var args = new List<(string, object)> { ("@u", userId), ("@day", day) };
            var rows = new List<string>();
            // The sku, contents and price are copied into the row, and a purchase works from that
            // row, so a catalogue change during the day does not alter an offer already dealt.
            // ReadLogin lists the offers by slot.
            for (var slot = 0; slot < chosen.Count; slot++)
            {
                var o = chosen[slot];
                rows.Add($"(@u, @day, @slot{slot}, @sku{slot}, @b{slot}, @p{slot})");
                args.Add(("@slot" + slot, slot));
                args.Add(("@sku" + slot, o.sku));
                args.Add(("@b" + slot, Json.Serialize(o.bundles)));
                args.Add(("@p" + slot, o.price));
            }
            // If another transaction deals the same day at the same time, rows that clash with its
            // rows are skipped instead of failing the login.
            await t.ExecAsync("INSERT INTO user_shops (user_id, day, slot, sku, bundles, price) VALUES " + string.Join(", ", rows) + " ON CONFLICT DO NOTHING",
                args.ToArray());
        }

        /// <summary>A small deterministic generator for the day's deal (independent of process hash seeds).</summary>
        struct DayMix
        {
            /// <summary>
            /// The state moves on with each draw. This is a mutable struct, so a copy would repeat
            /// the same numbers; Take works on the one captured variable. A state of zero would
            /// stay zero, because shifts and XOR cannot leave it.
            /// </summary>
            ulong _s;

            /// <summary>
            /// The multiplications wrap around at 64 bits, which is wanted here. Changing a
            /// constant changes which offers players are dealt.
            /// </summary>
            public DayMix(uint userId, long day) => _s = ((ulong)userId * 0x9E3779B97F4A7C15UL) ^ ((ulong)day * 0xC2B2AE3D27D4EB4FUL) ^ 0x165667B19E3779F9UL;

            /// <summary>
            /// Gives 0 to max - 1. max must be above zero, since the remainder by zero throws; Take
            /// checks that its pool is not empty before calling.
            /// </summary>
            public int Next(int max)
            {
                _s ^= _s >> 12;
                _s ^= _s << 25;
                _s ^= _s >> 27;
                // The multiplication comes before the shift. Shifting by 33 leaves 31 bits, so the
                // result fits a non-negative int: a shifted value of 23 with max 5 gives 3.
                return (int)((_s * 0x2545F4914F6CDD1DUL >> 33) % (ulong)max);
            }
        }

        /// <summary>
        /// Buys one of today's offers with gold and credits its contents. The token makes a repeated attempt safe:
        /// the same token answers the rewards of the first attempt and charges nothing.
        /// </summary>
        public Task<StoreResult<List<PurchaseReward>>> PurchaseOfferAsync(string deviceId, uint userShopId, string sku, string token)
        {
            // The token is stored and looked up as text: one with control characters (PostgreSQL cannot even keep a NUL) is the caller's mistake.
            if (string.IsNullOrWhiteSpace(token) || token.Length > 64 || token.Any(char.IsControl))
                return Task.FromResult(StoreResult<List<PurchaseReward>>.Fail(StoreStatus.Invalid));
            return _db.WriteAsync(async t =>
            {
                // SQLite runs one writer at a time; on PostgreSQL, retries of one attempt racing each other wait here
                // for the first to finish, so each sees its answer below instead of a half-bought offer.
                if (t.Dialect == Dialect.Postgres)
                    await t.ExecAsync("SELECT pg_advisory_xact_lock(7291002, hashtext(@tok))", ("@tok", token));
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.NotFound);
                // The token is looked up before the offer is examined. A retry after a successful
                // purchase would otherwise find the offer already bought, or out of date after
                // midnight, and be refused instead of getting its rewards.
                var earlier = await t.FirstAsync("SELECT user_id, rewards FROM offer_purchases WHERE token = @tok",
                    r => new { user = r.UInt(0), rewards = r.Text(1) }, ("@tok", token));
                if (earlier != null)
                {
                    // The stored rewards are returned only to the player who used the token; the
                    // same token from another account is a conflict.
                    return earlier.user == u.ID
                        ? StoreResult<List<PurchaseReward>>.Success(Json.Deserialize<List<PurchaseReward>>(earlier.rewards))
                        : StoreResult<List<PurchaseReward>>.Fail(StoreStatus.Conflict);
                }
                // The day comes from the server's clock at the time of purchase, so an offer shown
                // before midnight UTC is not found after it.
                var day = Now / 86400;
                // The user id in the condition keeps a player from buying a row dealt to someone
                // else; such an id looks the same as one that does not exist.
                var shop = await t.FirstAsync("SELECT sku, bundles, price, is_purchased, day FROM user_shops WHERE id = @id AND user_id = @u",
                    r => new { sku = r.Text(0), bundles = r.Text(1), price = r.Int(2), bought = r.Bool(3), day = r.Long(4) },
                    ("@id", userShopId), ("@u", u.ID));
                if (shop == null || shop.day != day) return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.NotFound);
                // The caller names the row and also what it believes the row sells. When the two
                // disagree, nothing is charged.
                if (shop.sku != sku) return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.Invalid);
                if (shop.bought) return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.Conflict);
                if (!await Charge(t, u.ID, shop.price)) return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.LowGold);
                // Two attempts with different tokens can both have read the offer as unbought.
                // Only one of them changes this flag; the other gets 0 rows, and Abort undoes the
                // charge made just above.
                if (await t.ExecAsync("UPDATE user_shops SET is_purchased = 1 WHERE id = @id AND is_purchased = 0", ("@id", userShopId)) != 1)
                {
                    t.Abort();
                    return StoreResult<List<PurchaseReward>>.Fail(StoreStatus.Conflict);
                }
                var rewards = new List<PurchaseReward>();
                // Type 0 marks rewards that come straight from the offer; contents of a chest are
                // listed with type 1.
                foreach (var b in Json.Deserialize<List<Bundle>>(shop.bundles)) await Credit(t, u.ID, b, 0, rewards);
                // Stored in the same transaction as the charge and the credits. Chest contents are
                // random, so a retry can only be given the same answer if the rolled result is
                // kept.
                await t.ExecAsync("INSERT INTO offer_purchases (token, user_id, user_shop_id, rewards, created_at) VALUES (@tok, @u, @s, @r, @now)",
                    ("@tok", token), ("@u", u.ID), ("@s", userShopId), ("@r", Json.Serialize(rewards)), ("@now", Now));
                return StoreResult<List<PurchaseReward>>.Success(rewards);
            });
        }

        /// <summary>Takes gold only if the balance covers it; false (nothing taken) otherwise.</summary>
        static async Task<bool> Charge(DbTx t, uint userId, int price)
        {
            // A negative price would pass the balance check and add gold. A price of 0 goes
            // through and counts as paid.
            if (price < 0) return false;
            // Check and subtraction are one statement, so no other purchase can come between them.
            // With 100 gold, a price of 100 leaves 0 and succeeds; 101 matches no row and returns
            // false.
            return await t.ExecAsync("UPDATE users SET gold = gold - @p WHERE id = @u AND gold >= @p", ("@p", price), ("@u", userId)) == 1;
        }

        /// <summary>Credits one bundle and lists what it gave; a chest is opened here and its contents listed as chest cards.</summary>
        async Task Credit(DbTx t, uint userId, Bundle b, uint rewardType, List<PurchaseReward> rewards)
        {
            // Rewards are appended to the shared list as they are credited, including those of
            // nested calls. An item id that the catalogue does not know is skipped: nothing is
            // credited and nothing is listed.
            switch (b.bundleType)
            {
                case BundleType.GOLD:
                    await AddGold(t, userId, b.amount);
                    rewards.Add(new PurchaseReward { rewardType = rewardType, bundleType = BundleType.GOLD, bundleProperty = b.property, amount = b.amount });
                    break;
                case BundleType.BOOSTER:
                {
                    var booster = _catalog.Booster(b.property);
                    if (booster == null) break;
                    // An amount of zero or less counts as one unit, in the database and in the
                    // listed reward alike.
                    var amount = Math.Max(1, b.amount);
                    var id = await AddBooster(t, userId, booster.ID, amount);
                    rewards.Add(new PurchaseReward { rewardType = rewardType, bundleType = BundleType.BOOSTER, bundleProperty = b.property, amount = amount, objectId = id, baseId = booster.ID });
                    break;
                }
                case BundleType.CHARACTER:
                {
                    var c = _catalog.Character(b.property);
                    if (c == null) break;
                    // The insert itself finds out whether the player owns the character: no id
                    // returned means yes. The nested call then credits the price as gold and lists
                    // a gold reward in place of the character.
                    var id = await t.LongAsync("INSERT INTO user_characters (user_id, character_id) VALUES (@u, @c) ON CONFLICT DO NOTHING RETURNING id", ("@u", userId), ("@c", c.ID));
                    if (id != null)
                        rewards.Add(new PurchaseReward { rewardType = rewardType, bundleType = BundleType.CHARACTER, bundleProperty = b.property, amount = 1, objectId = (uint)id.Value, baseId = c.ID });
                    else
                        await Credit(t, userId, new Bundle { bundleType = BundleType.GOLD, amount = c.price }, rewardType, rewards); // owned already: its price in gold
                    break;
                }
                case BundleType.EMOJI:
                {
                    var e = _catalog.Emoji(b.property);
                    if (e == null) break;
                    // Works as for characters, except that an owned emoji pays at least 10 gold: a
                    // price of 4 gives 10, a price of 50 gives 50.
                    var id = await t.LongAsync("INSERT INTO user_emojis (user_id, emoji_id) VALUES (@u, @e) ON CONFLICT DO NOTHING RETURNING id", ("@u", userId), ("@e", e.ID));
                    if (id != null)
                        rewards.Add(new PurchaseReward { rewardType = rewardType, bundleType = BundleType.EMOJI, bundleProperty = b.property, amount = 1, objectId = (uint)id.Value, baseId = e.ID });
                    else
                        await Credit(t, userId, new Bundle { bundleType = BundleType.GOLD, amount = Math.Max(10, e.price) }, rewardType, rewards);
                    break;
                }
                case BundleType.CHEST:
                {
                    var chest = _catalog.Chest(b.property);
                    if (chest == null) break;
                    // At least one chest is opened, and each one is rolled separately. The chest
                    // itself gets no entry in the list; its contents go back through this method,
                    // so the rules for owned items hold for them too.
                    for (var n = 0; n < Math.Max(1, b.amount); n++)
                        foreach (var content in RollChest(chest))
                            await Credit(t, userId, content, 1, rewards);
                    break;
                }
            }
        }

        /// <summary>
        /// What one chest yields: each content is in with its chance in percent (at least one always is), and a
        /// booster content without a fixed booster becomes a random booster of its rarity.
        /// </summary>
        public List<Bundle> RollChest(Chest chest)
        {
            var picked = new List<ChestContent>();
            // Roll(100) gives 0 to 99, so a chance of 25 wins on 0 to 24, a chance of 0 cannot win
            // and 100 cannot lose. Each content is rolled on its own, so several may be picked.
            foreach (var c in chest.contents)
                if (Roll(100) < c.chance) picked.Add(c);
            // When all rolls miss, the likeliest content is taken; the sort is stable, so on a tie
            // it is the one listed first.
            if (picked.Count == 0 && chest.contents.Count > 0) picked.Add(chest.contents.OrderByDescending(c => c.chance).First());
            var result = new List<Bundle>();
            foreach (var c in picked)
            {
                // A new bundle is made because its property may be set below; writing to the
                // content's own bundle would fix the random booster in the shared catalogue for
                // later chests.
                var b = new Bundle { bundleType = c.bundle.bundleType, property = c.bundle.property, amount = c.bundle.amount };
                if (b.bundleType == BundleType.BOOSTER && b.property == 0)
                {
                    var pool = _catalog.Boosters.Where(x => x.rarity == c.boosterRarity).ToList();
                    // No booster has this rarity, so the content is dropped and the result is
                    // shorter than the list of picks.
                    if (pool.Count == 0) continue;
                    b.property = pool[Roll(pool.Count)].ID;
                }
                result.Add(b);
            }
            return result;
        }

        /// <summary>
        /// Adds without any check, so callers have to pass an amount that is meant to be given;
        /// taking gold goes through Charge.
        /// </summary>
        static Task AddGold(DbTx t, uint userId, int amount) =>
            t.ExecAsync("UPDATE users SET gold = gold + @a WHERE id = @u", ("@a", amount), ("@u", userId));

        static async Task<uint> AddBooster(DbTx t, uint userId, uint boosterId, int amount)
        {
            // Adds to the amount already held, or creates the row. RETURNING gives an id in both
            // cases, which is why it is read below without a null check. A running refill timer is
            // left as it is.
            var id = await t.LongAsync(
                "INSERT INTO user_boosters (user_id, booster_id, amount) VALUES (@u, @b, @a) " +
                "ON CONFLICT (user_id, booster_id) DO UPDATE SET amount = user_boosters.amount + @a RETURNING id",
                ("@u", userId), ("@b", boosterId), ("@a", amount));
            return (uint)id.Value;
        }

        // ---- purchases -----------------------------------------------------------------------------------

        /// <summary>Buys one unit of a gold booster; answers the caller's record for it after the purchase.</summary>
        public Task<StoreResult<UserBooster>> BuyBoosterAsync(string deviceId, uint boosterId)
        {
            var booster = _catalog.Booster(boosterId);
            if (booster == null) return Task.FromResult(StoreResult<UserBooster>.Fail(StoreStatus.NotFound));
            // Only PREMIUM boosters can be bought here. This is decided from the catalogue alone,
            // before a transaction is opened.
            if (booster.productType != ProductType.PREMIUM) return Task.FromResult(StoreResult<UserBooster>.Fail(StoreStatus.Invalid));
            return _db.WriteAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<UserBooster>.Fail(StoreStatus.NotFound);
                if (!await Charge(t, u.ID, booster.price)) return StoreResult<UserBooster>.Fail(StoreStatus.LowGold);
                await AddBooster(t, u.ID, booster.ID, 1);
                var now = Now;
                // Read back after the purchase so that the amount includes units the player
                // already had, along with the row's id and its refill time.
                var ub = await t.FirstAsync("SELECT id, booster_id, amount, refill_at FROM user_boosters WHERE user_id = @u AND booster_id = @b",
                    r => new UserBooster(r.UInt(0), r.UInt(1), r.Int(2), RemainingTime(r.NullableLong(3), now)), ("@u", u.ID), ("@b", booster.ID));
                return StoreResult<UserBooster>.Success(ub);
            });
        }

        public Task<StoreResult<UserCharacter>> BuyCharacterAsync(string deviceId, uint characterId)
        {
            var c = _catalog.Character(characterId);
            if (c == null) return Task.FromResult(StoreResult<UserCharacter>.Fail(StoreStatus.NotFound));
            return _db.WriteAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<UserCharacter>.Fail(StoreStatus.NotFound);
                // Checked before charging, so an owner is told about the conflict whatever the
                // balance is, and no gold has to be given back.
                var owned = await t.LongAsync("SELECT id FROM user_characters WHERE user_id = @u AND character_id = @c", ("@u", u.ID), ("@c", c.ID));
                if (owned != null) return StoreResult<UserCharacter>.Fail(StoreStatus.Conflict);
                if (!await Charge(t, u.ID, c.price)) return StoreResult<UserCharacter>.Fail(StoreStatus.LowGold);
                var id = await t.LongAsync("INSERT INTO user_characters (user_id, character_id) VALUES (@u, @c) ON CONFLICT DO NOTHING RETURNING id", ("@u", u.ID), ("@c", c.ID));
                // A purchase running at the same time added the character after the check above.
                // Abort returns the gold just taken, so the character is paid for once.
                if (id == null)
                {
                    t.Abort();
                    return StoreResult<UserCharacter>.Fail(StoreStatus.Conflict);
                }
                return StoreResult<UserCharacter>.Success(new UserCharacter { ID = (uint)id.Value, characterId = c.ID });
            });
        }

        public Task<StoreResult<UserEmoji>> BuyEmojiAsync(string deviceId, uint emojiId)
        {
            var e = _catalog.Emoji(emojiId);
            if (e == null) return Task.FromResult(StoreResult<UserEmoji>.Fail(StoreStatus.NotFound));
            return _db.WriteAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<UserEmoji>.Fail(StoreStatus.NotFound);
                // Same order as for characters: ownership, then gold, then the insert, with Abort
                // if the insert finds the emoji already there.
                var owned = await t.LongAsync("SELECT id FROM user_emojis WHERE user_id = @u AND emoji_id = @e", ("@u", u.ID), ("@e", e.ID));
                if (owned != null) return StoreResult<UserEmoji>.Fail(StoreStatus.Conflict);
                if (!await Charge(t, u.ID, e.price)) return StoreResult<UserEmoji>.Fail(StoreStatus.LowGold);
                var id = await t.LongAsync("INSERT INTO user_emojis (user_id, emoji_id) VALUES (@u, @e) ON CONFLICT DO NOTHING RETURNING id", ("@u", u.ID), ("@e", e.ID));
                if (id == null)
                {
                    t.Abort();
                    return StoreResult<UserEmoji>.Fail(StoreStatus.Conflict);
                }
                return StoreResult<UserEmoji>.Success(new UserEmoji { ID = (uint)id.Value, emojiId = e.ID });
            });
        }

        public Task<bool> OwnsCharacterAsync(uint userId, uint characterId) =>
            _db.ReadAsync(async t => await t.LongAsync("SELECT id FROM user_characters WHERE user_id = @u AND character_id = @c",
                ("@u", userId), ("@c", characterId)) != null);

        public Task<StoreStatus> SelectCharacterAsync(string deviceId, uint characterId) =>
            _db.WriteAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreStatus.NotFound;
                // Only an owned character can be selected; Conflict here means that the player
                // does not own it.
                var owned = await t.LongAsync("SELECT id FROM user_characters WHERE user_id = @u AND character_id = @c", ("@u", u.ID), ("@c", characterId));
                if (owned == null) return StoreStatus.Conflict;
                await t.ExecAsync("UPDATE users SET selected_character = @c WHERE id = @u", ("@c", characterId), ("@u", u.ID));
                return StoreStatus.Ok;
            });

        /// <summary>Days a player waits between two name changes.</summary>
        public const int NameChangeWaitDays = 30;
        // The first two changes are free: the tutorial names the player through the same call, and the game then
        // allows its first change from the settings at once; each later one waits from the change before it.
        const int FreeNameChanges = 2;

        /// <summary>Renames the caller; refused as not yet while the wait since the last change runs.</summary>
        public Task<StoreStatus> ChangeNameAsync(string deviceId, string userName)
        {
            var name = PlayerName.Clean(userName);
            if (name == null) return Task.FromResult(StoreStatus.Invalid);
            return _db.WriteAsync(async t =>
            {
                var now = Now;
                // The wait is tested in the update itself, so two renames at once cannot both use
                // the same permission. Changes one and two pass on the counter alone; from the
                // third on, the last change must be at least 30 days old, which is 2,592,000
                // seconds.
                if (await t.ExecAsync(
                        "UPDATE users SET name = @n, name_changes = name_changes + 1, name_changed_at = @now " +
                        "WHERE device_id = @d AND (name_changes < @free OR name_changed_at <= @since)",
                        ("@n", name), ("@now", now), ("@d", deviceId ?? ""), ("@free", FreeNameChanges),
                        ("@since", now - NameChangeWaitDays * 86400L)) == 1)
                    return StoreStatus.Ok;
                // No row was changed, either because there is no such account or because the wait
                // still runs; this lookup tells which.
                return await UserByDevice(t, deviceId ?? "") == null ? StoreStatus.NotFound : StoreStatus.NotReady;
            });
        }

        // ---- fortune wheel -------------------------------------------------------------------------------

        /// <summary>
        /// How long after a spin the same request is answered with that spin's prize instead of "not yet": an HTTP
        /// stack re-sends a GET whose connection dropped before the answer, and the spin it asked for is done.
        /// </summary>
        public const int SpinRepeatSeconds = 120;

        /// <summary>Picks, credits and answers the prize of a spin and restarts the wait; refused while waiting,
        /// except that a repeat soon after a spin gets that spin's prize again, credited once.</summary>
        public Task<StoreResult<FortuneWheelPrize>> SpinFortuneAsync(string deviceId)
        {
            var slices = _catalog.FortuneWheels;
            if (slices.Count == 0) return Task.FromResult(StoreResult<FortuneWheelPrize>.Fail(StoreStatus.NotFound));
            return _db.WriteAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<FortuneWheelPrize>.Fail(StoreStatus.NotFound);
                var now = Now;
                var wait = _catalog.Rules.ConfigValue("fortune_wheel_time_second", 14400);
                // Claims the spin before any prize is picked. The update restarts the wait only if
                // it had ended, so of two requests at once one gets the row and the other goes on
                // to RepeatedSpinAsync without a new credit.
                if (await t.ExecAsync("UPDATE users SET fortune_ready_at = @next, fortune_spun_at = @now WHERE id = @u AND fortune_ready_at <= @now",
                        ("@next", now + wait), ("@u", u.ID), ("@now", now)) != 1)
                    return await RepeatedSpinAsync(t, u.ID, now);
                var slice = PickSlice(slices);
                var prize = new FortuneWheelPrize { fortuneId = (int)slice.ID };
                if (slice.fortuneType == FortuneType.COIN)
                {
                    await AddGold(t, u.ID, slice.prize);
                }
                else
                {
                    var pool = _catalog.Boosters.Where(b => b.rarity == slice.boosterRarity).ToList();
                    // If no booster has the slice's rarity, the whole catalogue is used. pool is
                    // then the catalogue's own list, so it must only be read here.
                    if (pool.Count == 0) pool = _catalog.Boosters;
                    var booster = pool[Roll(pool.Count)];
                    await AddBooster(t, u.ID, booster.ID, 1); // the client credits one unit, whatever the slice's number
                    prize.boosterId = booster.ID;
                }
                // Kept for RepeatedSpinAsync. It is written in the same transaction as
                // fortune_spun_at, so the stored time and prize belong to the same spin.
                await t.ExecAsync("UPDATE users SET fortune_prize = @p WHERE id = @u", ("@p", Json.Serialize(prize)), ("@u", u.ID));
                return StoreResult<FortuneWheelPrize>.Success(prize);
            });
        }

        /// <summary>The wheel is waiting: the last spin's prize when that spin was just now, else "not yet".</summary>
        static async Task<StoreResult<FortuneWheelPrize>> RepeatedSpinAsync(DbTx t, uint userId, long now)
        {
            // Only reads, so a repeated answer credits nothing. The limit is inclusive: a spin at
            // 1000 is answered again up to 1120, and from 1121 on the result is NotReady. An
            // account that has not spun has no prize and is also not ready.
            var last = await t.FirstAsync("SELECT fortune_spun_at, fortune_prize FROM users WHERE id = @u",
                r => new { at = r.Long(0), prize = r.Text(1) }, ("@u", userId));
            return last?.prize != null && now - last.at <= SpinRepeatSeconds
                ? StoreResult<FortuneWheelPrize>.Success(Json.Deserialize<FortuneWheelPrize>(last.prize))
                : StoreResult<FortuneWheelPrize>.Fail(StoreStatus.NotReady);
        }

        FortuneWheel PickSlice(List<FortuneWheel> slices)
        {
            // A slice without a configured weight counts as 1, and a negative weight as 0, which
            // means it is not drawn while another slice has weight.
            var weights = slices.Select(s => Math.Max(0, _catalog.Rules.fortuneWeights.FirstOrDefault(w => w.id == s.ID)?.weight ?? 1)).ToList();
            var total = weights.Sum();
            // If all weights are 0, the slices are equally likely.
            if (total <= 0) return slices[Roll(slices.Count)];
            // Walks through the weights until the draw falls within one. With weights 5, 0 and 3
            // and a draw of 6, the first leaves 1, the second takes nothing, and 1 is below 3, so
            // the third slice wins.
            var x = Roll(total);
            for (var i = 0; i < slices.Count; i++)
            {
                if (x < weights[i]) return slices[i];
                x -= weights[i];
            }
            // The draw is smaller than the sum of the weights, so the loop has returned by now;
            // the method still needs a final return.
            return slices[^1];
        }

        // ---- statistics and leaderboard ------------------------------------------------------------------

        public async Task<PlayerInfo> GetPlayerInfoAsync(uint userId)
        {
            // Answers only the listed figures, leaving out the device id, gold and gems. Null when
            // there is no such user.
            var u = await FindUserByIdAsync(userId);
            return u == null ? null : new PlayerInfo { ID = u.ID, name = u.name, tag = u.tag, trophy = u.trophy, win = u.win, lose = u.lose };
        }

        /// <summary>The top rows by trophies (ties by account age) and the rows around the caller.</summary>
        public Task<StoreResult<LeaderboardStruct>> GetLeaderboardAsync(string deviceId, int top = 10, int around = 2) =>
            _db.ReadAsync(async t =>
            {
                var u = await UserByDevice(t, deviceId);
                if (u == null) return StoreResult<LeaderboardStruct>.Fail(StoreStatus.NotFound);
                var board = new LeaderboardStruct();
                // Counted up as each row is read, so the ranks are right only because the rows
                // arrive in the order of the query.
                var rank = 0;
                board.leaderboards = await t.QueryAsync("SELECT id, name, trophy FROM users ORDER BY trophy DESC, id ASC LIMIT @n",
                    r => new Leaderboard { userId = r.UInt(0), name = r.Text(1), score = r.Int(2), rank = ++rank }, ("@n", top));
                // Counts the players ahead of the caller. The condition must mirror the ORDER BY
                // of the queries, with more trophies first and then the lower id, or the rows
                // around the caller would be shifted.
                var above = await t.LongAsync("SELECT COUNT(*) FROM users WHERE trophy > @t OR (trophy = @t AND id < @id)", ("@t", u.trophy), ("@id", u.ID)) ?? 0;
                // With 5 players ahead and around = 2, this skips 3 rows and reads 5, ranks 4 to
                // 8, with the caller at 6. The leader has nobody ahead, so it skips none and reads
                // 3 rows, ranks 1 to 3.
                var first = Math.Max(0, above - around);
                var n = first;
                board.myLeaderboards = await t.QueryAsync("SELECT id, name, trophy FROM users ORDER BY trophy DESC, id ASC LIMIT @n OFFSET @o",
                    r => new Leaderboard { userId = r.UInt(0), name = r.Text(1), score = r.Int(2), rank = (int)++n },
                    ("@n", (above - first) + 1 + around), ("@o", first));
                return StoreResult<LeaderboardStruct>.Success(board);
            });

        // ---- friends -------------------------------------------------------------------------------------

        const string FriendsSql =
            "SELECT u.id, u.name FROM friendships f JOIN users u ON u.id = CASE WHEN f.low_id = @me THEN f.high_id ELSE f.low_id END " +
            "WHERE f.low_id = @me OR f.high_id = @me ORDER BY f.created_at, u.id";

        const string RequestsSql =
            "SELECT u.id, u.name FROM friend_requests q JOIN users u ON u.id = q.from_id WHERE q.to_id = @me ORDER BY q.created_at, u.id";

        /// <summary>
        /// The player who asked is placed on the user side, whichever of the two has the lower id
        /// in the table.
        /// </summary>
        static Friend ReadFriend(Row r, StoredUser me) => new Friend { userId = me.ID, userName = me.name, friendId = r.UInt(0), friendName = r.Text(1) };

        /// <summary>
        /// The other way round from ReadFriend: the sender is the user side and the player who
        /// asked is the friend side, as in the record AddFriendRequestAsync returns.
        /// </summary>
        static FriendRequest ReadRequest(Row r, StoredUser me) => new FriendRequest { userId = r.UInt(0), userName = r.Text(1), friendId = me.ID, friendName = me.name };

        static Task<List<Friend>> Friends(DbTx t, StoredUser me) => t.QueryAsync(FriendsSql, r => ReadFriend(r, me), ("@me", me.ID));

        static Task<List<FriendRequest>> Requests(DbTx t, StoredUser me) => t.QueryAsync(RequestsSql, r => ReadRequest(r, me), ("@me", me.ID));

        /// <summary>
        /// An unknown user gets an empty list, not null.
        /// </summary>
        public async Task<List<Friend>> GetFriendsAsync(uint userId) =>
            await _db.ReadAsync(async t => await UserById(t, userId) is StoredUser me ? await Friends(t, me) : new List<Friend>());

        public async Task<List<FriendRequest>> GetFriendRequestsAsync(uint userId) =>
            await _db.ReadAsync(async t => await UserById(t, userId) is StoredUser me ? await Requests(t, me) : new List<FriendRequest>());

        /// <summary>
        /// A friendship is one row with the lower id first, so (7, 3) and (3, 7) both become (3,
        /// 7). Code that writes, deletes or checks a friendship by its two ids has to go through
        /// here, or it would miss the row.
        /// </summary>
        static (uint, uint) Pair(uint a, uint b) => a < b ? (a, b) : (b, a);

        static async Task<bool> AreFriends(DbTx t, uint a, uint b)
        {
            var (low, high) = Pair(a, b);
            return await t.LongAsync("SELECT COUNT(*) FROM friendships WHERE low_id = @l AND high_id = @h", ("@l", low), ("@h", high)) > 0;
        }

        public Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag)
        {
            var tag = Tag(friendTag);
            if (tag == null) return Task.FromResult<FriendRequest>(null);
            return _db.WriteAsync(async t =>
            {
                var from = await UserById(t, fromUserId);
                var to = await t.FirstAsync($"SELECT {UserColumns} FROM users WHERE tag = @t", ReadUser, ("@t", tag));
                // An unknown sender or tag, the player's own tag and an existing friendship all
                // give the same null answer, and nothing is written.
                if (from == null || to == null || from.ID == to.ID || await AreFriends(t, from.ID, to.ID)) return null;
                // A request that is already waiting stays as it is, with its first date, and the
                // caller gets the same answer as for a new one.
                await t.ExecAsync("INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@f, @t, @now) ON CONFLICT DO NOTHING",
                    ("@f", from.ID), ("@t", to.ID), ("@now", Now));
                return new FriendRequest { userId = from.ID, userName = from.name, friendId = to.ID, friendName = to.name };
            });
        }

        public Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId) =>
            _db.WriteAsync(async t =>
            {
                // Deleting the request is also the proof that there was one, so nobody can become
                // a friend without having asked, and accepting twice gives null the second time.
                if (await t.ExecAsync("DELETE FROM friend_requests WHERE from_id = @f AND to_id = @t", ("@f", requesterId), ("@t", accepterId)) == 0)
                    return null;
                // Both players may have asked each other. The opposite request goes too, or it
                // would stay in the requester's list after they are friends.
                await t.ExecAsync("DELETE FROM friend_requests WHERE from_id = @t AND to_id = @f", ("@f", requesterId), ("@t", accepterId));
                var a = await UserById(t, requesterId);
                var b = await UserById(t, accepterId);
                if (a == null || b == null)
                {
                    // Brings back the requests deleted above, since no friendship comes of them.
                    t.Abort();
                    return null;
                }
                var (low, high) = Pair(a.ID, b.ID);
                await t.ExecAsync("INSERT INTO friendships (low_id, high_id, created_at) VALUES (@l, @h, @now) ON CONFLICT DO NOTHING",
                    ("@l", low), ("@h", high), ("@now", Now));
                return new Friend { userId = a.ID, userName = a.name, friendId = b.ID, friendName = b.name };
            });

        public Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId) =>
            _db.WriteAsync(async t =>
                await t.ExecAsync("DELETE FROM friend_requests WHERE from_id = @f AND to_id = @t", ("@f", requesterId), ("@t", rejecterId)) > 0);

        public Task<Friend> RemoveFriendAsync(uint userId, uint friendId) =>
            _db.WriteAsync(async t =>
            {
                var (low, high) = Pair(userId, friendId);
                // Null means that they were not friends. Either of the two can remove the
                // friendship, because the pair is put in order first.
                if (await t.ExecAsync("DELETE FROM friendships WHERE low_id = @l AND high_id = @h", ("@l", low), ("@h", high)) == 0) return null;
                var a = await UserById(t, userId);
                var b = await UserById(t, friendId);
                // The friendship is already gone at this point, so a missing account only leaves
                // its name empty.
                return new Friend { userId = userId, userName = a?.name ?? "", friendId = friendId, friendName = b?.name ?? "" };
            });

        // ---- matches -------------------------------------------------------------------------------------

        public Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId) =>
            _db.WriteAsync(async t =>
            {
                // Taking the unit and checking that there is one are a single statement, so two
                // uses at once cannot both spend the last unit. Null means that the player has no
                // row for this booster or none left.
                var left = await t.LongAsync("UPDATE user_boosters SET amount = amount - 1 WHERE user_id = @u AND booster_id = @b AND amount > 0 RETURNING amount",
                    ("@u", userId), ("@b", boosterId));
                if (left == null) return false;
                // The refill timer starts when the last unit of a free booster is used. refill_at
                // IS NULL keeps a timer that already runs: units won meanwhile and used up again
                // do not push the refill back.
                if (left == 0 && _catalog.Booster(boosterId)?.productType == ProductType.FREEMIUM)
                    await t.ExecAsync("UPDATE user_boosters SET refill_at = @at WHERE user_id = @u AND booster_id = @b AND refill_at IS NULL",
                        ("@at", Now + _catalog.Rules.freeBoosterRefillSeconds), ("@u", userId), ("@b", boosterId));
                return true;
            });

        public Task<MatchCredit> RecordMatchAsync(MatchResult result)
        {
            // This method is not async, so the exception is thrown from the call itself and not
            // through the returned task.
            if (result == null || string.IsNullOrEmpty(result.MatchId)) throw new ArgumentException("a match id is required", nameof(result));
            var winner = result.WinnerDeviceId;
            var players = new[] { result.PlayerOneDeviceId ?? "", result.PlayerTwoDeviceId ?? "" };
            // Credit needs a winner who is one of the two players, and two different players. A
            // match without a winner is still recorded, but changes no account.
            var credit = winner != null && players.Contains(winner) && players[0] != players[1];
            return _db.WriteAsync(async t =>
            {
                // This insert comes first because it decides whether the match is credited at all:
                // a second report with the same match id inserts nothing and stops below, so
                // trophies and gold are paid once.
                var inserted = await t.ExecAsync(
                    "INSERT INTO match_results (match_id, match_name, player_one, player_two, winner, credited, note, created_at) " +
                    "VALUES (@id, @name, @p1, @p2, @w, @c, @note, @now) ON CONFLICT DO NOTHING",
                    ("@id", result.MatchId), ("@name", result.MatchName ?? ""), ("@p1", players[0]), ("@p2", players[1]),
                    ("@w", winner), ("@c", credit), ("@note", result.Note ?? ""), ("@now", Now));
                if (inserted == 0) return MatchCredit.AlreadyRecorded;
                if (!credit) return MatchCredit.RecordedWithoutCredit;
                // Matches with this text in their name move no trophies, but the winner still gets
                // the gold and the win and lose counts still change.
                var friendly = (result.MatchName ?? "").Contains("invite_", StringComparison.Ordinal);
                foreach (var device in players)
                {
                    // The computer opponent has no account (and one a database took under its id is paid nothing).
                    if (device == RobotSearch.DeviceId) continue;
                    var u = await UserByDevice(t, device);
                    if (u == null) continue;
                    // Each player's stakes come from their own arena, found by the trophies they
                    // had before this match, so winner and loser may gain and lose different
                    // amounts.
                    var arena = _catalog.ArenaFor(u.trophy);
                    // The winner gains trophies, gold and a win; the loser loses trophies and gets
                    // a defeat, but no gold is taken. Trophies stop at zero: 20 with a loss of 30
                    // becomes 0.
                    if (device == winner)
                        await t.ExecAsync("UPDATE users SET trophy = trophy + @t, gold = gold + @g, win = win + 1 WHERE id = @u",
                            ("@t", friendly ? 0 : arena.winTrophy), ("@g", arena.winPrize), ("@u", u.ID));
                    else
                        await t.ExecAsync("UPDATE users SET trophy = CASE WHEN trophy > @t THEN trophy - @t ELSE 0 END, lose = lose + 1 WHERE id = @u",
                            ("@t", friendly ? 0 : arena.loseTrophy), ("@u", u.ID));
                }
                // Also returned when one of the players was skipped above, as in a match against
                // the computer.
                return MatchCredit.Credited;
            });
        }
    }
}
