using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pelmaviston.Server.Storage
{
    public enum Dialect
    {
        Sqlite,
        Postgres,
    }

    /// <summary>
    /// One database, SQLite or PostgreSQL, reached through the same parameterised statements. SQLite allows one
    /// writer at a time anyway, so write transactions take an in-process gate instead of spinning on busy errors,
    /// and the writes that queued behind the gate commit together.
    /// </summary>
    public sealed class Database : IAsyncDisposable
    {
        readonly string _sqlite;
        readonly NpgsqlDataSource _pg;
        readonly SemaphoreSlim _writeGate = new SemaphoreSlim(1, 1);
        readonly List<QueuedWrite> _queue = new List<QueuedWrite>();

        public Dialect Dialect { get; }

        Database(Dialect dialect, string sqlite, NpgsqlDataSource pg)
        {
            Dialect = dialect;
            _sqlite = sqlite;
            _pg = pg;
        }

        public static Database Sqlite(string file)
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            return new Database(Dialect.Sqlite, cs, null);
        }

        public static Database Postgres(string connectionString) =>
            new Database(Dialect.Postgres, null, NpgsqlDataSource.Create(connectionString));

        async Task<DbConnection> OpenAsync()
        {
            if (Dialect == Dialect.Postgres) return await _pg.OpenConnectionAsync();
            var c = new SqliteConnection(_sqlite);
            await c.OpenAsync();
            return c;
        }

        /// <summary>Runs <paramref name="work"/> in one transaction; it commits unless the work called <see cref="DbTx.Abort"/> or threw.</summary>
        public async Task<T> WriteAsync<T>(Func<DbTx, Task<T>> work)
        {
            if (Dialect == Dialect.Sqlite) return (T)await GroupWriteAsync(async t => await work(t));
            await using var conn = await OpenAsync();
            await using var tx = await conn.BeginTransactionAsync();
            var t = new DbTx(conn, tx, Dialect);
            var result = await work(t);
            if (t.Aborted) await tx.RollbackAsync();
            else await tx.CommitAsync();
            return result;
        }

        sealed class QueuedWrite
        {
            public Func<DbTx, Task<object>> Work;
            public readonly TaskCompletionSource<object> Done = new TaskCompletionSource<object>(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        /// <summary>
        /// SQLite's writes, committed in groups: whoever holds the write gate runs every write queued so far, each
        /// in its own savepoint (an aborted or failed one is rolled back alone), and commits them together, so
        /// writers waiting on one another share one commit instead of queueing for one each. Each caller hears
        /// of its result only once the commit holding it is done.
        /// </summary>
        async Task<object> GroupWriteAsync(Func<DbTx, Task<object>> work)
        {
            var mine = new QueuedWrite { Work = work };
            lock (_queue) _queue.Add(mine);
            await _writeGate.WaitAsync();
            try
            {
                if (!mine.Done.Task.IsCompleted)
                {
                    List<QueuedWrite> batch;
                    lock (_queue)
                    {
                        batch = new List<QueuedWrite>(_queue);
                        _queue.Clear();
                    }
                    await CommitGroupAsync(batch);
                }
            }
            finally
            {
                _writeGate.Release();
            }
            return await mine.Done.Task;
        }

        async Task CommitGroupAsync(List<QueuedWrite> batch)
        {
            var results = new object[batch.Count];
            var failures = new Exception[batch.Count];
            try
            {
                await using var conn = await OpenAsync();
                await using var tx = await conn.BeginTransactionAsync();
                for (var i = 0; i < batch.Count; i++)
                {
                    var t = new DbTx(conn, tx, Dialect);
                    await t.ExecAsync("SAVEPOINT w");
                    try
                    {
                        results[i] = await batch[i].Work(t);
                    }
                    catch (Exception e)
                    {
                        failures[i] = e;
                    }
                    if (t.Aborted || failures[i] != null) await t.ExecAsync("ROLLBACK TO w");
                    await t.ExecAsync("RELEASE w");
                }
                await tx.CommitAsync();
            }
            catch (Exception e)
            {
                // Nothing of the group was kept: every write in it fails.
                foreach (var w in batch) w.Done.TrySetException(e);
                return;
            }
            for (var i = 0; i < batch.Count; i++)
            {
                if (failures[i] != null) batch[i].Done.TrySetException(failures[i]);
                else batch[i].Done.TrySetResult(results[i]);
            }
        }

        /// <summary>Runs one statement outside any transaction (settings such as the journal mode need that).</summary>
        public async Task RunAsync(string sql)
        {
            await using var conn = await OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }

        /// <summary>Reads under one snapshot; nothing it does is kept.</summary>
        public async Task<T> ReadAsync<T>(Func<DbTx, Task<T>> work)
        {
            await using var conn = await OpenAsync();
            // A SQLite transaction is immediate (takes the write lock) unless asked to be deferred.
            await using var tx = conn is SqliteConnection sqlite
                ? sqlite.BeginTransaction(deferred: true)
                : await conn.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted);
            var result = await work(new DbTx(conn, tx, Dialect));
            await tx.RollbackAsync();
            return result;
        }

        public async ValueTask DisposeAsync()
        {
            if (_pg != null) await _pg.DisposeAsync();
            if (_sqlite != null)
            {
                // Only this database's pool: clearing every pool would close other databases' connections under them.
                using var c = new SqliteConnection(_sqlite);
                SqliteConnection.ClearPool(c);
            }
        }
    }

    /// <summary>One open transaction; every statement takes its values as parameters, never as text.</summary>
    public sealed class DbTx
    {
        readonly DbConnection _conn;
        readonly DbTransaction _tx;

        public Dialect Dialect { get; }
        public bool Aborted { get; private set; }

        internal DbTx(DbConnection conn, DbTransaction tx, Dialect dialect)
        {
            _conn = conn;
            _tx = tx;
            Dialect = dialect;
        }

        /// <summary>Undo everything this transaction did once the work returns.</summary>
        public void Abort() => Aborted = true;

        DbCommand Command(string sql, (string name, object value)[] args)
        {
            var cmd = _conn.CreateCommand();
            cmd.Transaction = _tx;
            cmd.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.Value = value switch
                {
                    null => DBNull.Value,
                    uint u => (long)u,
                    int i => (long)i,
                    bool b => b ? 1L : 0L,
                    _ => value,
                };
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        public async Task<int> ExecAsync(string sql, params (string, object)[] args)
        {
            await using var cmd = Command(sql, args);
            return await cmd.ExecuteNonQueryAsync();
        }

        /// <summary>The first column of the first row as a number, or null when there is no row or it is NULL.</summary>
        public async Task<long?> LongAsync(string sql, params (string, object)[] args)
        {
            await using var cmd = Command(sql, args);
            var v = await cmd.ExecuteScalarAsync();
            return v == null || v is DBNull ? null : Convert.ToInt64(v);
        }

        public async Task<List<T>> QueryAsync<T>(string sql, Func<Row, T> map, params (string, object)[] args)
        {
            await using var cmd = Command(sql, args);
            await using var r = await cmd.ExecuteReaderAsync();
            var list = new List<T>();
            var row = new Row(r);
            while (await r.ReadAsync()) list.Add(map(row));
            return list;
        }

        /// <summary>
        /// Runs several statements as one command, one round trip to the database; the rows of the i-th result
        /// set go to <paramref name="reads"/>[i] in order.
        /// </summary>
        public async Task ReadSetsAsync(string sql, (string, object)[] args, params Action<Row>[] reads)
        {
            await using var cmd = Command(sql, args);
            await using var r = await cmd.ExecuteReaderAsync();
            var row = new Row(r);
            for (var i = 0; i < reads.Length; i++)
            {
                if (i > 0 && !await r.NextResultAsync()) throw new InvalidOperationException("the statements gave fewer result sets than expected");
                while (await r.ReadAsync()) reads[i](row);
            }
        }

        public async Task<T> FirstAsync<T>(string sql, Func<Row, T> map, params (string, object)[] args) where T : class
        {
            var list = await QueryAsync(sql, map, args);
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>Typed reads of the current row that work the same on both databases.</summary>
    public readonly struct Row
    {
        readonly DbDataReader _r;

        public Row(DbDataReader r) => _r = r;

        public long Long(int i) => Convert.ToInt64(_r.GetValue(i));
        public long? NullableLong(int i) => _r.IsDBNull(i) ? null : Convert.ToInt64(_r.GetValue(i));
        public int Int(int i) => (int)Long(i);
        public uint UInt(int i) => (uint)Long(i);
        public bool Bool(int i) => Long(i) != 0;
        public string Text(int i) => _r.IsDBNull(i) ? null : _r.GetString(i);
    }
}
