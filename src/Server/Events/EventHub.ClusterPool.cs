using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Matchmaking in one pool every node shares (see ClusterDirectory's pool scripts): a seeker is known on its own
    // node before its entry is in Redis, an entry popped is gone for every node, and the wait for the computer
    // opponent stands only while the seeker's own entry is still there to take out.
    public sealed partial class EventHub
    {
        sealed class PoolEntry
        {
            public EventIdentity Identity;
            public TinyUser User;
            public string MatchName;
            public bool BoosterTaken;
        }

        // A seeker still queued this long after joining has a node that died before its wait for the computer ended.
        long StaleAfterMs => _options.BotWaitMs + 10000;

        static long UnixNow => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        string EntryOf(Seeker s) => s.UserId + "|" + NodeId + "|" + UnixNow + "|" +
            Json.Serialize(new PoolEntry { Identity = s.Connection.Identity, User = s.User, MatchName = s.MatchName, BoosterTaken = s.BoosterTaken });

        /// <summary>Pairs a seeker with anyone waiting in the same pool on any node, or queues them there.</summary>
        async Task PairAcrossNodesAsync(Seeker seeker)
        {
            // Known here before its entry is in the pool: a seeker of this node that pops it must find it.
            lock (_gate)
            {
                if (seeker.Connection.IsClosed) return;
                AddSeeker(seeker);
            }
            for (var attempt = 0; attempt < 8; attempt++)
            {
                string taken;
                try
                {
                    taken = await _cluster.JoinPoolAsync(seeker.Pool, seeker.UserId, EntryOf(seeker), UnixNow, StaleAfterMs).ConfigureAwait(false);
                }
                catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
                {
                    _log.LogError(e, "Matchmaking of user {User}: Redis did not answer", seeker.UserId);
                    break;
                }
                if (taken == null) return; // queued: paired by a later seeker, or the computer after the wait
                var partner = await PartnerOfAsync(taken).ConfigureAwait(false);
                if (partner == null) continue;
                lock (_gate)
                {
                    // Gone meanwhile (left, or searching again): the partner goes back to the head of the pool.
                    if (!_seekers.TryGetValue(seeker.User.deviceId, out var current) || current != seeker) partner = Requeued(partner);
                    else RemoveLocalSeeker(seeker);
                }
                if (partner != null) await FormMatchAsync(partner, seeker).ConfigureAwait(false);
                return;
            }
            lock (_gate)
            {
                if (_seekers.TryGetValue(seeker.User.deviceId, out var current) && current == seeker) RemoveLocalSeeker(seeker);
            }
            seeker.Connection.Emit("reject", "\"\"");
        }

        /// <summary>Under the gate: sends a partner back to the shared pool; null, as there is no match to form.</summary>
        Seeker Requeued(Seeker partner)
        {
            _ = RequeueAsync(partner);
            return null;
        }

        /// <summary>The seeker a pool entry names, or null when they are no longer there to play.</summary>
        async Task<Seeker> PartnerOfAsync(string entry)
        {
            var parts = entry.Split('|', 4);
            if (parts.Length != 4 || !uint.TryParse(parts[0], out var userId)) return null;
            var e = Json.Deserialize<PoolEntry>(parts[3]);
            if (e?.Identity == null || e.User == null) return null;
            var node = parts[1];
            if (node == NodeId)
            {
                lock (_gate)
                {
                    if (!_seekers.TryGetValue(e.User.deviceId, out var local) || local.Connection.IsClosed) return null;
                    RemoveLocalSeeker(local);
                    return local;
                }
            }
            if (await _cluster.NodeOfAsync(userId).ConfigureAwait(false) != node) return null;
            return new Seeker
            {
                Connection = ProxyFor(e.Identity, node), UserId = userId, User = e.User, MatchName = e.MatchName,
                Pool = e.MatchName, BoosterTaken = e.BoosterTaken, Remote = true,
            };
        }

        /// <summary>A seeker whose partner could not play goes back to the head of the shared pool.</summary>
        async Task RequeueAsync(Seeker s)
        {
            if (!s.Remote)
            {
                lock (_gate)
                {
                    if (s.Connection.IsClosed) return;
                    if (!_seekers.ContainsKey(s.User.deviceId)) AddSeeker(s);
                }
            }
            Seeker partner;
            try
            {
                var taken = await _cluster.JoinPoolAsync(s.Pool, s.UserId, EntryOf(s), UnixNow, StaleAfterMs, front: true).ConfigureAwait(false);
                if (taken == null) return;
                partner = await PartnerOfAsync(taken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "User {User} could not go back to the pool", s.UserId);
                s.Connection.Emit("reject", "\"\"");
                return;
            }
            if (partner == null)
            {
                await RequeueAsync(s).ConfigureAwait(false);
                return;
            }
            if (!s.Remote)
            {
                lock (_gate)
                {
                    if (!_seekers.TryGetValue(s.User.deviceId, out var current) || current != s) partner = Requeued(partner);
                    else RemoveLocalSeeker(s);
                }
            }
            if (partner != null) await FormMatchAsync(partner, s).ConfigureAwait(false);
        }

        /// <summary>Whether the seeker's wait for the computer opponent still stands: nobody on any node has paired them.</summary>
        async Task<bool> StillWaitingAsync(Seeker seeker)
        {
            try
            {
                var entry = await _cluster.LeavePoolAsync(seeker.Pool, seeker.UserId).ConfigureAwait(false);
                if (entry == null) return false;
                var parts = entry.Split('|', 4);
                if (parts.Length == 4 && Json.Deserialize<PoolEntry>(parts[3]) is { BoosterTaken: true }) seeker.BoosterTaken = true;
                return true;
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "The wait of user {User} could not be settled in Redis; the computer opponent is given", seeker.UserId);
                return true;
            }
        }

        void LeaveSharedPool(Seeker seeker) => _ = LeaveSharedPoolAsync(seeker);

        async Task LeaveSharedPoolAsync(Seeker seeker)
        {
            try
            {
                await _cluster.LeavePoolAsync(seeker.Pool, seeker.UserId).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // The entry goes stale and is dropped by the next seeker of the pool.
                _log.LogWarning(e, "User {User} could not leave the pool in Redis", seeker.UserId);
            }
        }
    }
}
