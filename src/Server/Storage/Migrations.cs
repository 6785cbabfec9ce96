/*
 * Brings a database up to the schema the server's queries expect, whether it is empty or was left
 * at an earlier version. ApplyAsync walks the list of steps in order and compares each with the
 * schema_migrations table, which holds one row for every version already applied. A missing step
 * runs its statements and adds its row in the same transaction, so a start that fails partway
 * resumes at the step that failed. Tables have to be in place before other code, such as
 * MatchRecords, uses the database.
 */
namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// The schema as an ordered list of steps, applied at start-up in one transaction each. A step is never
    /// edited once shipped; a change is a new step. "{ID}" stands for the auto-numbered key of the dialect.
    /// </summary>
    public static class Migrations
    {
        /// <summary>
        /// A step's place in this array is its version, so new steps go at the end: one inserted in
        /// the middle would shift the later numbers, and databases that already recorded those
        /// numbers would skip or repeat the wrong step. Statements run top to bottom, so a table
        /// comes before its index. A NOT NULL column added to an existing table needs a default for
        /// the rows already there. Flags are BIGINT because DbTx sends a bool as 1 or 0. The keys
        /// of the match tables are what the ON CONFLICT clauses in MatchRecords rely on.
        /// </summary>
        static readonly string[][] Steps =
        {
            new[]
            {
                @"CREATE TABLE users (
                    id {ID},
                    device_id TEXT NOT NULL UNIQUE,
                    name TEXT NOT NULL,
                    tag TEXT NOT NULL UNIQUE,
                    trophy BIGINT NOT NULL DEFAULT 0,
                    gold BIGINT NOT NULL DEFAULT 0,
                    gem BIGINT NOT NULL DEFAULT 0,
                    win BIGINT NOT NULL DEFAULT 0,
                    lose BIGINT NOT NULL DEFAULT 0,
                    selected_character BIGINT NOT NULL DEFAULT 0,
                    fortune_ready_at BIGINT NOT NULL DEFAULT 0,
                    created_at BIGINT NOT NULL)",
                "CREATE INDEX users_by_trophy ON users (trophy DESC, id)",
                @"CREATE TABLE user_boosters (
                    id {ID},
                    user_id BIGINT NOT NULL,
                    booster_id BIGINT NOT NULL,
                    amount BIGINT NOT NULL,
                    refill_at BIGINT NULL,
                    UNIQUE (user_id, booster_id))",
                @"CREATE TABLE user_characters (
                    id {ID},
                    user_id BIGINT NOT NULL,
                    character_id BIGINT NOT NULL,
                    UNIQUE (user_id, character_id))",
                @"CREATE TABLE user_emojis (
                    id {ID},
                    user_id BIGINT NOT NULL,
                    emoji_id BIGINT NOT NULL,
                    UNIQUE (user_id, emoji_id))",
                @"CREATE TABLE user_shops (
                    id {ID},
                    user_id BIGINT NOT NULL,
                    day BIGINT NOT NULL,
                    slot BIGINT NOT NULL,
                    sku TEXT NOT NULL,
                    bundles TEXT NOT NULL,
                    price BIGINT NOT NULL,
                    is_purchased BIGINT NOT NULL DEFAULT 0,
                    UNIQUE (user_id, day, slot))",
                @"CREATE TABLE offer_purchases (
                    token TEXT PRIMARY KEY,
                    user_id BIGINT NOT NULL,
                    user_shop_id BIGINT NOT NULL,
                    rewards TEXT NOT NULL,
                    created_at BIGINT NOT NULL)",
                @"CREATE TABLE friend_requests (
                    from_id BIGINT NOT NULL,
                    to_id BIGINT NOT NULL,
                    created_at BIGINT NOT NULL,
                    PRIMARY KEY (from_id, to_id))",
                @"CREATE TABLE friendships (
                    low_id BIGINT NOT NULL,
                    high_id BIGINT NOT NULL,
                    created_at BIGINT NOT NULL,
                    PRIMARY KEY (low_id, high_id))",
                @"CREATE TABLE match_results (
                    match_id TEXT PRIMARY KEY,
                    match_name TEXT NOT NULL,
                    player_one TEXT NOT NULL,
                    player_two TEXT NOT NULL,
                    winner TEXT NULL,
                    credited BIGINT NOT NULL,
                    note TEXT NOT NULL,
                    created_at BIGINT NOT NULL)",
            },
            new[]
            {
                // The device's own request-signing key, sealed; NULL for an account made before keys existed.
                "ALTER TABLE users ADD COLUMN device_key TEXT NULL",
            },
            new[]
            {
                // Every match as it was played: the users in "join" order, every relayed tick, and its end.
                @"CREATE TABLE match_records (
                    match_id TEXT PRIMARY KEY,
                    match_name TEXT NOT NULL,
                    users TEXT NOT NULL,
                    seed BIGINT NOT NULL,
                    started_at BIGINT NOT NULL,
                    finished BIGINT NOT NULL DEFAULT 0,
                    winner TEXT NULL,
                    note TEXT NULL)",
                "CREATE INDEX match_records_live ON match_records (finished, started_at)",
                @"CREATE TABLE match_ticks (
                    match_id TEXT NOT NULL,
                    number BIGINT NOT NULL,
                    event TEXT NOT NULL,
                    tick TEXT NOT NULL,
                    at_ms BIGINT NOT NULL,
                    PRIMARY KEY (match_id, number))",
            },
            new[]
            {
                // Where a player's board first differed from the server's: a desync, or tampering.
                @"CREATE TABLE match_desyncs (
                    match_id TEXT PRIMARY KEY,
                    tick BIGINT NOT NULL,
                    device_id TEXT NOT NULL,
                    theirs TEXT NOT NULL,
                    ours TEXT NOT NULL)",
            },
            new[]
            {
                // The name changes made so far and when the last was made: the wait between changes is the server's.
                "ALTER TABLE users ADD COLUMN name_changes BIGINT NOT NULL DEFAULT 0",
                "ALTER TABLE users ADD COLUMN name_changed_at BIGINT NOT NULL DEFAULT 0",
                // The last spin's prize and moment: a repeat of that spin's request is answered the same.
                "ALTER TABLE users ADD COLUMN fortune_spun_at BIGINT NOT NULL DEFAULT 0",
                "ALTER TABLE users ADD COLUMN fortune_prize TEXT NULL",
            },
        };

        /// <summary>
        /// Versions count from 1, so the number of steps is also the highest version; the five
        /// steps here give 5.
        /// </summary>
        public static int Latest => Steps.Length;

        /// <summary>
        /// Can be run at every start, since steps already recorded are passed over. An exception
        /// from a step leaves this method at once, with the earlier steps committed and the later
        /// ones untried.
        /// </summary>
        public static async Task ApplyAsync(Database db)
        {
            if (db.Dialect == Dialect.Sqlite)
            {
                // SQLite can't switch to WAL inside a transaction, so this goes through RunAsync
                // and not WriteAsync. The mode is kept in the database file, and it lets readers
                // carry on while a write is in progress.
                await db.RunAsync("PRAGMA journal_mode=WAL");
            }
            // This table has to exist before the loop, because each step starts by querying it.
            await db.WriteAsync(async t =>
                await t.ExecAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)"));

            for (var i = 0; i < Steps.Length; i++)
            {
                // For example, i = 2 gives version 3, the step that creates match_records and
                // match_ticks.
                var version = i + 1;
                var step = Steps[i];
                await db.WriteAsync(async t =>
                {
                    // Several servers may start against one PostgreSQL database at once.
                    if (t.Dialect == Dialect.Postgres) await t.ExecAsync("SELECT pg_advisory_xact_lock(7291001)");
                    // The check must follow the lock. A second server waits there until the first
                    // one's transaction ends, then finds the version row and skips the step;
                    // checked earlier, both could see zero and run the same CREATE TABLE. On
                    // SQLite the write transaction itself keeps other writers out.
                    var done = await t.LongAsync("SELECT COUNT(*) FROM schema_migrations WHERE version = @v", ("@v", version));
                    if (done > 0) return 0;
                    // SQLite numbers rows by itself only for a column declared exactly INTEGER
                    // PRIMARY KEY, so BIGINT would not do there. PostgreSQL uses an identity
                    // column, and BY DEFAULT still accepts an id given explicitly.
                    var id = t.Dialect == Dialect.Sqlite
                        ? "INTEGER PRIMARY KEY AUTOINCREMENT"
                        : "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
                    // A plain text replacement, so a statement without the placeholder runs as
                    // written.
                    foreach (var sql in step) await t.ExecAsync(sql.Replace("{ID}", id));
                    // Recording the version in the transaction that changed the schema means
                    // neither is kept without the other.
                    await t.ExecAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)",
                        ("@v", version), ("@at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                    return 1;
                });
            }
        }
    }
}
