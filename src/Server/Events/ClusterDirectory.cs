using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Where users are connected when several nodes share one Redis ("ConnectionStrings:Redis"). Each node holds
    /// its connected users under "pv:user:ID" with a lease it keeps renewing (a node that dies loses them when the
    /// lease runs out) and listens on its own channel; an event for a user connected elsewhere is published to
    /// that user's node. A presence question asked on one node and answered on another waits in Redis.
    /// </summary>
    public sealed partial class ClusterDirectory : IAsyncDisposable
    {
        static readonly TimeSpan DefaultRenewal = TimeSpan.FromSeconds(30);
        static readonly TimeSpan QuestionLifetime = TimeSpan.FromSeconds(60);
        // Only the node that holds a user lets go of it or renews it: a newer socket elsewhere has taken it over.
        const string ReleaseScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) end return 0";
        // A lease that vanished (Redis restarted empty, or it ran out) is taken again: the user is still connected here.
        const string RenewScript =
            "local v = redis.call('get', KEYS[1]) if v == false or v == ARGV[1] then return redis.call('set', KEYS[1], ARGV[1], 'PX', ARGV[2]) end return 0";

        readonly ConnectionMultiplexer _redis;
        readonly IDatabase _db;
        readonly ILogger _log;
        readonly ConcurrentDictionary<uint, byte> _local = new ConcurrentDictionary<uint, byte>();
        readonly Timer _renew;
        // A lease outlives three renewals, so one missed renewal loses nobody.
        readonly TimeSpan _lease;

        ClusterDirectory(ConnectionMultiplexer redis, string nodeId, ILogger log, TimeSpan renewal)
        {
            _redis = redis;
            _db = redis.GetDatabase();
            _log = log;
            _lease = renewal * 3;
            NodeId = nodeId;
            _renew = new Timer(_ => RenewAll(), null, renewal, renewal);
            WatchConnection();
        }

        /// <summary>This process's name among the nodes.</summary>
        public string NodeId { get; }

        /// <param name="renewal">How often this node renews its users' leases (tests shorten it).</param>
        public static ClusterDirectory Connect(string configuration, ILogger log, TimeSpan? renewal = null)
        {
            var options = ConfigurationOptions.Parse(configuration);
            // A node starts even while Redis is away and reconnects by itself; calls fail fast meanwhile.
            options.AbortOnConnectFail = false;
            // Redis knows a node by its connections' name: a node is there exactly while it is connected.
            var nodeId = Guid.NewGuid().ToString("N");
            options.ClientName = ClientNameOf(nodeId);
            // CLIENT LIST, the one admin command the nodes use, is how they see who is connected.
            options.AllowAdmin = true;
            return new ClusterDirectory(ConnectionMultiplexer.Connect(options), nodeId, log, renewal ?? DefaultRenewal);
        }

        static RedisKey UserKey(uint userId) => "pv:user:" + userId;
        static RedisKey QuestionKey(uint origin, uint friend) => "pv:question:" + origin + ":" + friend;
        static RedisChannel NodeChannel(string node) => RedisChannel.Literal("pv:node:" + node);

        /// <summary>Starts hearing events for this node's users; <paramref name="deliver"/> gets user id, event name and JSON.</summary>
        public void Listen(Action<uint, string, string> deliver)
        {
            _redis.GetSubscriber().Subscribe(NodeChannel(NodeId), (_, message) =>
            {
                var parts = ((string)message).Split('\n', 3);
                if (parts.Length == 3 && uint.TryParse(parts[0], out var userId)) deliver(userId, parts[1], parts[2]);
            });
        }

        public void Online(uint userId)
        {
            _local[userId] = 0;
            _db.StringSet(UserKey(userId), NodeId, _lease, flags: CommandFlags.FireAndForget);
        }

        public void Offline(uint userId)
        {
            _local.TryRemove(userId, out _);
            _db.ScriptEvaluate(ReleaseScript, new[] { UserKey(userId) }, new RedisValue[] { NodeId }, CommandFlags.FireAndForget);
        }

        /// <summary>Takes every user connected here again at once (Redis came back empty).</summary>
        void RenewAll()
        {
            try
            {
                var ms = (long)_lease.TotalMilliseconds;
                foreach (var userId in _local.Keys)
                    _db.ScriptEvaluate(RenewScript, new[] { UserKey(userId) }, new RedisValue[] { NodeId, ms }, CommandFlags.FireAndForget);
            }
            catch (Exception e) when (e is RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "Could not renew this node's users in Redis");
            }
        }

        /// <summary>Whether the user is connected to another node.</summary>
        public async Task<bool> IsOnlineElsewhereAsync(uint userId)
        {
            var node = await _db.StringGetAsync(UserKey(userId)).ConfigureAwait(false);
            return node.HasValue && node != NodeId;
        }

        /// <summary>Hands an event to the node the user is connected to; false when they are connected to none but this.</summary>
        public async Task<bool> SendAsync(uint userId, string eventName, string json)
        {
            var node = await _db.StringGetAsync(UserKey(userId)).ConfigureAwait(false);
            if (!node.HasValue || node == NodeId) return false;
            var heard = await _redis.GetSubscriber().PublishAsync(NodeChannel(node), userId + "\n" + eventName + "\n" + json).ConfigureAwait(false);
            return heard > 0;
        }

        public Task AskAsync(uint origin, uint friend) => _db.StringSetAsync(QuestionKey(origin, friend), 1, QuestionLifetime);

        /// <summary>True once for a question that was asked and not answered yet.</summary>
        public Task<bool> TakeQuestionAsync(uint origin, uint friend) => _db.KeyDeleteAsync(QuestionKey(origin, friend));

        public async ValueTask DisposeAsync()
        {
            await _renew.DisposeAsync().ConfigureAwait(false);
            foreach (var userId in _local.Keys) Offline(userId);
            await _redis.CloseAsync().ConfigureAwait(false);
            _redis.Dispose();
        }
    }
}
