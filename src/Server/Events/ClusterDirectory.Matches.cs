using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Pelmaviston.Server.Events
{
    // The matches and the matchmaking pool that several nodes share. A match is owned by one node at a time (the
    // "owner" field of "pv:match:ID"), which alone numbers its ticks: the counter and the log ("pv:match:ID:ticks")
    // move together in one script that checks the owner, so a node that lost a match can never add to it. A node
    // takes a match over only from an owner that is gone (compare-and-set on the owner it saw).
    public sealed partial class ClusterDirectory
    {
        // A match's keys outlive its longest run; after its end only its small record stays, for a late "forceJoin".
        static readonly TimeSpan FinishedKeep = TimeSpan.FromMinutes(10);

        // KEYS: match hash, tick list. ARGV: node, tick number, entry. -1: not the owner (or the match is gone), -2: a gap.
        const string AppendScript =
            "if redis.call('hget', KEYS[1], 'owner') ~= ARGV[1] then return -1 end " +
            "local n = redis.call('hincrby', KEYS[1], 'tick', 1) " +
            "if n ~= tonumber(ARGV[2]) then redis.call('hincrby', KEYS[1], 'tick', -1) return -2 end " +
            "redis.call('rpush', KEYS[2], ARGV[3]) return n";

        // KEYS: match hash. ARGV: node, the owner it found gone ("" for a match handed over). 1 when this node owns it now.
        const string TakeScript =
            "local o = redis.call('hget', KEYS[1], 'owner') " +
            "if o == false then return 0 end " +
            "if o == ARGV[1] then return 1 end " +
            "if o == ARGV[2] or o == '' then redis.call('hset', KEYS[1], 'owner', ARGV[1]) return 1 end return 0";

        // KEYS: match hash. ARGV: node. Lets a match go, for another node to take (a node shutting down).
        const string ReleaseMatchScript = "if redis.call('hget', KEYS[1], 'owner') == ARGV[1] then redis.call('hset', KEYS[1], 'owner', '') return 1 end return 0";

        // KEYS: match hash, tick list. ARGV: node, name, users, started, ttl ms, the number of extra fields, those
        // fields as name and value, then the ticks. Written whole by its owner when Redis lost what it had
        // (restarted empty, or missed ticks while away).
        const string RewriteScript =
            "local o = redis.call('hget', KEYS[1], 'owner') " +
            "if o ~= false and o ~= ARGV[1] then return 0 end " +
            "local n = tonumber(ARGV[6]) local first = 7 + 2 * n " +
            "redis.call('del', KEYS[1], KEYS[2]) " +
            "redis.call('hset', KEYS[1], 'owner', ARGV[1], 'name', ARGV[2], 'users', ARGV[3], 'started', ARGV[4], 'tick', #ARGV - first + 1) " +
            "for i = 0, n - 1 do redis.call('hset', KEYS[1], ARGV[7 + 2 * i], ARGV[8 + 2 * i]) end " +
            "for i = first, #ARGV do redis.call('rpush', KEYS[2], ARGV[i]) end " +
            "redis.call('pexpire', KEYS[1], ARGV[5]) redis.call('pexpire', KEYS[2], ARGV[5]) return 1";

        // Pool entries are "userId|node|joinedAt|json". KEYS: pool. ARGV: userId, entry ("" to only look), now, max age,
        // "front" to queue at the head. Drops the user's earlier entry and stale ones (their node died: their wait for
        // the computer opponent would have taken them out); pops the first other seeker, or queues the entry.
        const string JoinPoolScript =
            "local found = false " +
            "for _, v in ipairs(redis.call('lrange', KEYS[1], 0, -1)) do " +
            "  local uid, at = string.match(v, '^(%d+)|[^|]*|(%d+)|') " +
            "  if uid == ARGV[1] or tonumber(at) < tonumber(ARGV[3]) - tonumber(ARGV[4]) then redis.call('lrem', KEYS[1], 1, v) " +
            "  elseif not found then found = v end " +
            "end " +
            "if found then redis.call('lrem', KEYS[1], 1, found) return found end " +
            "if ARGV[2] ~= '' then if ARGV[5] == 'front' then redis.call('lpush', KEYS[1], ARGV[2]) else redis.call('rpush', KEYS[1], ARGV[2]) end " +
            "  redis.call('pexpire', KEYS[1], 3600000) end " +
            "return false";

        // KEYS: pool. ARGV: userId. The user's entry, taken out, or nil when someone paired them first.
        const string LeavePoolScript =
            "for _, v in ipairs(redis.call('lrange', KEYS[1], 0, -1)) do " +
            "  if string.match(v, '^(%d+)|') == ARGV[1] then redis.call('lrem', KEYS[1], 1, v) return v end " +
            "end return false";

        static RedisKey MatchKey(string id) => "pv:match:" + id;
        static RedisKey TicksKey(string id) => "pv:match:" + id + ":ticks";
        static RedisKey ActiveKey(string deviceId) => "pv:active:" + deviceId;
        static RedisKey PoolKey(string pool) => "pv:pool:" + pool;
        static RedisChannel MatchChannel(string node) => RedisChannel.Literal("pv:node:" + node + ":match");

        int _lost;

        /// <summary>Raised once when this node loses Redis, and once when it has it again.</summary>
        public event Action Lost;
        public event Action Restored;

        void WatchConnection()
        {
            _redis.ConnectionFailed += (_, e) =>
            {
                if (Interlocked.Exchange(ref _lost, 1) != 0) return;
                _log.LogError("Redis lost ({Failure}): matches across nodes are stopped until it is back", e.FailureType);
                Lost?.Invoke();
            };
            _redis.ConnectionRestored += (_, e) =>
            {
                if (e.ConnectionType != ConnectionType.Interactive || Interlocked.Exchange(ref _lost, 0) == 0) return;
                _log.LogWarning("Redis is back: this node's users and matches are written to it again");
                RenewAll();
                Restored?.Invoke();
            };
        }

        /// <summary>Starts hearing match traffic for this node; messages from one node are handled one after the other, in order.</summary>
        public void ListenForMatches(Func<byte[], Task> handle)
        {
            var queue = _redis.GetSubscriber().Subscribe(MatchChannel(NodeId));
            queue.OnMessage(async m =>
            {
                try
                {
                    await handle((byte[])m.Message).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    _log.LogError(e, "A match message from another node could not be handled");
                }
            });
        }

        /// <summary>Hands match traffic to a node; how many nodes heard it (0: that node is gone).</summary>
        public Task<long> PublishToNodeAsync(string node, byte[] message) => _redis.GetSubscriber().PublishAsync(MatchChannel(node), message);

        /// <summary>The node a user is connected to, or null.</summary>
        public async Task<string> NodeOfAsync(uint userId)
        {
            var node = await _db.StringGetAsync(UserKey(userId)).ConfigureAwait(false);
            return node.HasValue ? (string)node : null;
        }

        static string ClientNameOf(string node) => "pv-" + node;

        /// <summary>
        /// Whether a node is still there: connected to Redis under its name. A killed node's connections close with
        /// its process; one that lost Redis for a while is there again as soon as it has reconnected.
        /// </summary>
        public async Task<bool> IsNodeAliveAsync(string node)
        {
            if (string.IsNullOrEmpty(node)) return false;
            var clients = (string)await _db.ExecuteAsync("CLIENT", "LIST").ConfigureAwait(false);
            return clients.Contains(" name=" + ClientNameOf(node) + " ", StringComparison.Ordinal);
        }

        /// <summary>Records a new match owned by this node, and where its human players play.</summary>
        public async Task StartMatchAsync(string id, string name, string usersJson, long startedAt, IEnumerable<string> humans, TimeSpan longest)
        {
            var batch = _db.CreateBatch();
            var writes = new List<Task>
            {
                batch.KeyDeleteAsync(TicksKey(id)),
                batch.HashSetAsync(MatchKey(id), new[]
                {
                    new HashEntry("owner", NodeId), new HashEntry("name", name), new HashEntry("users", usersJson),
                    new HashEntry("started", startedAt), new HashEntry("tick", 0),
                }),
                batch.KeyExpireAsync(MatchKey(id), longest),
            };
            foreach (var device in humans) writes.Add(batch.StringSetAsync(ActiveKey(device), id, longest));
            batch.Execute();
            await Task.WhenAll(writes).ConfigureAwait(false);
        }

        /// <summary>Adds tick <paramref name="number"/> to the log; the answer is the number, or -1 (not ours) or -2 (a gap).</summary>
        public Task<RedisResult> AppendTickAsync(string id, int number, string entry) =>
            _db.ScriptEvaluateAsync(AppendScript, new[] { MatchKey(id), TicksKey(id) }, new RedisValue[] { NodeId, number, entry });

        /// <summary>Writes a match whole: its record with <paramref name="fields"/> beside the owner's, and its log.
        /// The script is sent before the first wait, so writes issued after this call reach Redis after it.</summary>
        public async Task<bool> RewriteAsync(string id, string name, string usersJson, long startedAt, IReadOnlyList<string> entries,
            IReadOnlyList<(string name, string value)> fields, TimeSpan ttl)
        {
            var args = new List<RedisValue> { NodeId, name, usersJson, startedAt, (long)ttl.TotalMilliseconds, fields.Count };
            foreach (var (field, value) in fields)
            {
                args.Add(field);
                args.Add(value);
            }
            foreach (var e in entries) args.Add(e);
            var r = await _db.ScriptEvaluateAsync(RewriteScript, new[] { MatchKey(id), TicksKey(id) }, args.ToArray()).ConfigureAwait(false);
            return (long)r == 1;
        }

        public async Task FinishMatchAsync(string id, string winner, IEnumerable<string> humans)
        {
            var batch = _db.CreateBatch();
            var writes = new List<Task>
            {
                batch.HashSetAsync(MatchKey(id), new[] { new HashEntry("finished", 1), new HashEntry("winner", winner ?? "") }),
                batch.KeyExpireAsync(MatchKey(id), FinishedKeep),
                batch.KeyDeleteAsync(TicksKey(id)),
            };
            // Only this match's pointer goes: the player may have started another one meanwhile.
            foreach (var device in humans)
                writes.Add(batch.ScriptEvaluateAsync(ReleaseScript, new[] { ActiveKey(device) }, new RedisValue[] { id }));
            batch.Execute();
            await Task.WhenAll(writes).ConfigureAwait(false);
        }

        /// <summary>The owner of a match as Redis has it: null when there is no such match, "" when it was let go.</summary>
        public async Task<string> OwnerOfAsync(string id)
        {
            var owner = await _db.HashGetAsync(MatchKey(id), "owner").ConfigureAwait(false);
            return owner.HasValue ? (string)owner : null;
        }

        /// <summary>The match a player is playing, as the owner of it recorded, or null.</summary>
        public async Task<string> ActiveMatchOfAsync(string deviceId)
        {
            var id = await _db.StringGetAsync(ActiveKey(deviceId)).ConfigureAwait(false);
            return id.HasValue ? (string)id : null;
        }

        /// <summary>Makes this node the owner of a match whose owner <paramref name="gone"/> is gone; false when another node has it.</summary>
        public async Task<bool> TakeOverAsync(string id, string gone)
        {
            var r = await _db.ScriptEvaluateAsync(TakeScript, new[] { MatchKey(id) }, new RedisValue[] { NodeId, gone ?? "" }).ConfigureAwait(false);
            return (long)r == 1;
        }

        public Task ReleaseMatchAsync(string id) => _db.ScriptEvaluateAsync(ReleaseMatchScript, new[] { MatchKey(id) }, new RedisValue[] { NodeId });

        /// <summary>The fields of a match's record that hold its owner's held time-out reports start so.</summary>
        public const string HeldFieldPrefix = "held:";

        /// <summary>Sets one field of a match's record (the owner's state beyond its log, such as a held report).</summary>
        public Task SetMatchFieldAsync(string id, string field, string value) => _db.HashSetAsync(MatchKey(id), field, value);

        public Task DeleteMatchFieldAsync(string id, string field) => _db.HashDeleteAsync(MatchKey(id), field);

        /// <summary>A match as Redis holds it: its users and every tick entry in order; null when it is not there.</summary>
        public async Task<SharedMatch> LoadMatchAsync(string id)
        {
            var fields = await _db.HashGetAllAsync(MatchKey(id)).ConfigureAwait(false);
            if (fields.Length == 0) return null;
            var f = fields.ToDictionary(e => (string)e.Name, e => e.Value);
            var ticks = await _db.ListRangeAsync(TicksKey(id)).ConfigureAwait(false);
            return new SharedMatch
            {
                Id = id,
                Owner = f.TryGetValue("owner", out var o) ? (string)o : "",
                Name = f.TryGetValue("name", out var n) ? (string)n : "",
                UsersJson = f.TryGetValue("users", out var u) ? (string)u : "[]",
                Finished = f.ContainsKey("finished"),
                StartedAt = f.TryGetValue("started", out var s) && s.TryParse(out long at) ? at : 0,
                Entries = ticks.Select(t => (string)t).ToList(),
                Held = f.Where(e => e.Key.StartsWith(HeldFieldPrefix, StringComparison.Ordinal)).Select(e => (string)e.Value).ToList(),
            };
        }

        /// <summary>Pops the first other seeker of a pool, or queues <paramref name="entry"/>; null when queued.</summary>
        public async Task<string> JoinPoolAsync(string pool, uint userId, string entry, long nowMs, long maxAgeMs, bool front = false)
        {
            var r = await _db.ScriptEvaluateAsync(JoinPoolScript, new[] { PoolKey(pool) },
                new RedisValue[] { userId, entry ?? "", nowMs, maxAgeMs, front ? "front" : "" }).ConfigureAwait(false);
            return r.IsNull ? null : (string)r;
        }

        /// <summary>Takes a user out of a pool: their entry, or null when another node paired them first.</summary>
        public async Task<string> LeavePoolAsync(string pool, uint userId)
        {
            var r = await _db.ScriptEvaluateAsync(LeavePoolScript, new[] { PoolKey(pool) }, new RedisValue[] { userId }).ConfigureAwait(false);
            return r.IsNull ? null : (string)r;
        }
    }
}
