/*
 * Queues 200 writes at once against a temporary SQLite file and checks that each caller gets its
 * own outcome and that the table keeps only the rows of the writes meant to stay. The remainder of
 * k by 4 picks the outcome, so writes that share a commit can end differently. The directory goes
 * in the finally block, after await using has disposed the database.
 */
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Tests
{
    /// <summary>Writes that queue behind one another commit together on SQLite, each still kept or undone alone.</summary>
    public class DatabaseTests
    {
        [Fact]
        public async Task Racing_writes_keep_their_own_outcome_when_they_share_a_commit()
        {
            var dir = Directory.CreateTempSubdirectory("pelmaviston-db-").FullName;
            try
            {
                await using var db = Database.Sqlite(Path.Combine(dir, "t.db"));
                await db.RunAsync("CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL)");
                // Kept, aborted, thrown and failed-by-the-database writes, many at once, so that groups form.
                var writes = Enumerable.Range(0, 200).Select(k => Task.Run(() => db.WriteAsync(async t =>
                {
                    await t.ExecAsync("INSERT INTO t (k, v) VALUES (@k, 'x')", ("@k", k));
                    switch (k % 4)
                    {
                        case 1:
                            t.Abort();
                            break;
                        case 2:
                            throw new InvalidOperationException("refused " + k);
                        case 3:
                            // The first insert of this write succeeded; the NULL breaks the NOT
                            // NULL rule, and row k must be undone with it.
                            await t.ExecAsync("INSERT INTO t (k, v) VALUES (@k, NULL)", ("@k", 1000 + k));
                            break;
                    }
                    return k;
                }))).ToArray();
                for (var k = 0; k < writes.Length; k++)
                {
                    // An aborted write still returns k to its caller, so the returned value does
                    // not tell whether the row was kept; the query below does.
                    if (k % 4 == 0 || k % 4 == 1) Assert.Equal(k, await writes[k]);
                    else await Assert.ThrowsAnyAsync<Exception>(() => writes[k]);
                }
                var kept = await db.ReadAsync(t => t.QueryAsync("SELECT k FROM t ORDER BY k", r => r.Int(0)));
                Assert.Equal(Enumerable.Range(0, 200).Where(k => k % 4 == 0), kept);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
