/*
 * Stores matches as they are played and reads them back, using the match_records, match_ticks and
 * match_desyncs tables that Migrations creates. Writing turns a batch of log entries into inserts
 * and updates inside one transaction, and loading puts a match together from the three tables by
 * its id. Columns are read by position, so a select list and its mapping must change together.
 */
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Storage
{
    /// <summary>The match records in the game's database: one row a match, one row a relayed tick.</summary>
    public sealed class MatchRecords : IMatchRecords
    {
        readonly Database _db;

        public MatchRecords(Database db)
        {
            _db = db;
        }

        /// <summary>
        /// Entries run in list order, so a match's Started must come before its Finished. One entry
        /// that throws undoes the whole batch. The list is read only once the transaction runs,
        /// possibly after a wait for other writers, so it must stay unchanged until the task ends.
        /// </summary>
        public Task WriteAsync(IReadOnlyList<MatchLogEntry> batch) => _db.WriteAsync(async t =>
        {
            foreach (var e in batch)
            {
                switch (e)
                {
                    case MatchLogEntry.Started s:
                        await t.ExecAsync("INSERT INTO match_records (match_id, match_name, users, seed, started_at) " +
                                          "VALUES (@id, @name, @users, @seed, @at) ON CONFLICT DO NOTHING",
                            ("@id", s.MatchId), ("@name", s.MatchName), ("@users", s.UsersJson), ("@seed", (long)s.Seed), ("@at", s.StartedAt));
                        break;
                    case MatchLogEntry.Relayed r:
                        // The key is match and number, so writing the same tick twice keeps the
                        // first row.
                        await t.ExecAsync("INSERT INTO match_ticks (match_id, number, event, tick, at_ms) " +
                                          "VALUES (@id, @n, @e, @tick, @at) ON CONFLICT DO NOTHING",
                            ("@id", r.MatchId), ("@n", (long)r.Number), ("@e", r.EventName), ("@tick", r.TickJson), ("@at", r.AtMs));
                        break;
                    // Here match_id alone is the key: after a desync stored at tick 40, one at
                    // tick 55 for the same match is dropped.
                    case MatchLogEntry.Desynced d:
                        await t.ExecAsync("INSERT INTO match_desyncs (match_id, tick, device_id, theirs, ours) " +
                                          "VALUES (@id, @tick, @dev, @theirs, @ours) ON CONFLICT DO NOTHING",
                            ("@id", d.MatchId), ("@tick", (long)d.TickNumber), ("@dev", d.DeviceId), ("@theirs", d.Theirs), ("@ours", d.Ours));
                        break;
                    // Unlike the inserts, a repeat overwrites the winner and note. Without a
                    // match_records row the update changes nothing and raises no error.
                    case MatchLogEntry.Finished f:
                        await t.ExecAsync("UPDATE match_records SET finished = 1, winner = @w, note = @note WHERE match_id = @id",
                            ("@id", f.MatchId), ("@w", f.WinnerDeviceId), ("@note", f.Note ?? ""));
                        break;
                }
            }
            return 0;
        });

        public Task<StoredMatch> LoadAsync(string matchId) => _db.ReadAsync(async t =>
        {
            var m = await t.FirstAsync("SELECT match_id, match_name, users, seed, started_at, finished, winner FROM match_records WHERE match_id = @id",
                r => new StoredMatch
                {
                    MatchId = r.Text(0), MatchName = r.Text(1), UsersJson = r.Text(2), Seed = (int)r.Long(3), StartedAt = r.Long(4),
                    Finished = r.Bool(5), WinnerDeviceId = r.Text(6),
                }, ("@id", matchId));
            // An unknown id ends here with null. A known match without a desync gets a null
            // FirstDesync, and one without ticks gets an empty list.
            if (m == null) return null;
            m.FirstDesync = await t.FirstAsync("SELECT tick, device_id, theirs, ours FROM match_desyncs WHERE match_id = @id",
                r => new Desync { TickNumber = r.Int(0), DeviceId = r.Text(1), Theirs = r.Text(2), Ours = r.Text(3) }, ("@id", matchId));
            m.Ticks = await t.QueryAsync("SELECT number, event, tick, at_ms FROM match_ticks WHERE match_id = @id ORDER BY number",
                r => new StoredTick { Number = r.Int(0), EventName = r.Text(1), TickJson = r.Text(2), AtMs = r.Long(3) }, ("@id", matchId));
            return m;
        });

        /// <summary>
        /// The bound is exclusive: with 100, a match started at 100 is left out and one at 101 is
        /// listed, oldest first.
        /// </summary>
        public Task<List<string>> LiveSinceAsync(long startedAfter) => _db.ReadAsync(t =>
            t.QueryAsync("SELECT match_id FROM match_records WHERE finished = 0 AND started_at > @after ORDER BY started_at",
                r => r.Text(0), ("@after", startedAfter)));
    }
}
