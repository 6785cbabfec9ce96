using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Matches across nodes sharing one Redis. The node that forms a match owns it: it holds the referee, the timers
    // and the tick counter, and keeps the match's log in Redis as it goes. A player connected to another node is a
    // seat whose socket is a stand-in (RemoteSocket): what the match sends them goes to their node, which writes it
    // to their real socket, and their node hands their match events to the owner. A node that finds a match's owner
    // gone takes it over from the log in Redis and rejoins every player still connected somewhere.
    //
    // Between nodes, on "pv:node:ID:match":
    //   "F\n<owner>\n<userId>\n<frame>"              a frame for a user connected here
    //   "E\n<node>\n<identity>\n<event>\n<argument>" an event of a user connected to <node>, for a match owned here
    //   "L\n<node>\n<userId>"                       that user's socket on <node> is gone
    //   "T\n<matchId>"                              take this match over (its owner is shutting down)
    public sealed partial class EventHub
    {
        readonly ConcurrentDictionary<(uint userId, string node), EventConnection> _proxies = new ConcurrentDictionary<(uint, string), EventConnection>();
        // Per user connected here: the match held elsewhere they last sent to, and its owner as last learned; Redis is
        // asked when it is not known or has gone. Kept per user, so it is bounded by who is connected.
        readonly ConcurrentDictionary<uint, (string matchId, string owner)> _owners = new ConcurrentDictionary<uint, (string, string)>();
        // Users connected here seated in a match another node owns: that node, told when their socket goes.
        readonly ConcurrentDictionary<uint, string> _seatedElsewhere = new ConcurrentDictionary<uint, string>();
        readonly SemaphoreSlim _takingOver = new SemaphoreSlim(1, 1);

        string NodeId => _cluster.NodeId;

        void StartCluster()
        {
            _cluster.ListenForMatches(OnNodeMessageAsync);
            _cluster.Lost += OnRedisLost;
            _cluster.Restored += () => _ = RewriteOwnedAsync();
        }

        static bool IsMatchEvent(string name) => name switch
        {
            "move" or "booster" or "assist" or "emoji" or "time-out" or "change-turn" or "endMatch" or "checksum" or "forceJoin" or "menu" => true,
            _ => false,
        };

        /// <summary>
        /// Before an event is handled here: a match event for a match another node owns is handed to that node (true).
        /// A match whose owner is gone is taken over first and handled here.
        /// </summary>
        async Task<bool> RoutedElsewhereAsync(EventConnection c, string name, JsonElement? arg)
        {
            if (!IsMatchEvent(name)) return false;
            var matchId = name == "menu" ? await ActiveElsewhereAsync(c).ConfigureAwait(false) : MatchIdOf(name, arg);
            if (matchId == null) return false;
            var local = FindMatch(matchId);
            if (local != null)
            {
                // A rejoin may come from another node than the last socket's: what that socket was handed is not
                // known here, so the rejoin gets every tick (a client skips those it has by number).
                if (name == "forceJoin") ReplayAllOnRejoin(local, c.Identity.DeviceId);
                return false;
            }
            if (c.IsRemote) return false;
            try
            {
                return await ForwardAsync(c, matchId, name, arg).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // The player is told by losing the socket: their client reconnects and rejoins from the log.
                _log.LogError(e, "Event {Event} of user {User} for match {Match} could not reach its node; the socket is closed for a rejoin",
                    name, c.Identity.UserId, matchId);
                c.Close(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "match service unavailable");
                return true;
            }
        }

        async Task<string> ActiveElsewhereAsync(EventConnection c)
        {
            lock (_gate)
            {
                if (_activeMatchOf.ContainsKey(c.Identity.DeviceId)) return null;
            }
            if (c.IsRemote) return null;
            try
            {
                return await _cluster.ActiveMatchOfAsync(c.Identity.DeviceId).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "Could not ask Redis for a live match of user {User}", c.Identity.UserId);
                return null;
            }
        }

        static string MatchIdOf(string name, JsonElement? arg)
        {
            if (arg == null || arg.Value.ValueKind != JsonValueKind.Object) return null;
            var field = name == "forceJoin" || name == "checksum" ? "matchId" : "roomName";
            return arg.Value.TryGetProperty(field, out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }

        void ReplayAllOnRejoin(Match match, string deviceId)
        {
            lock (match)
            {
                var me = match.Find(deviceId);
                if (me != null && !me.IsBot) me.ReplayFromStart = true;
            }
        }

        // An owner that is connected to Redis but not listening yet (it is reconnecting) is waited for this long.
        static readonly TimeSpan OwnerReconnectWait = TimeSpan.FromSeconds(5);
        static readonly TimeSpan OwnerRetry = TimeSpan.FromMilliseconds(100);

        async Task<bool> ForwardAsync(EventConnection c, string matchId, string name, JsonElement? arg)
        {
            var message = Message('E', NodeId, Json.Serialize(c.Identity), name, arg?.GetRawText() ?? "null");
            var waitUntil = Now + (long)OwnerReconnectWait.TotalMilliseconds;
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var userId = c.Identity.UserId;
                var owner = _owners.TryGetValue(userId, out var known) && known.matchId == matchId
                    ? known.owner
                    : await _cluster.OwnerOfAsync(matchId).ConfigureAwait(false);
                if (owner == null) return false; // no such match anywhere: answered here as unknown
                if (owner != NodeId && owner != "" && await _cluster.PublishToNodeAsync(owner, message).ConfigureAwait(false) > 0)
                {
                    _owners[userId] = (matchId, owner);
                    _seatedElsewhere[userId] = owner;
                    return true;
                }
                if (owner != NodeId && owner != "" && Now < waitUntil && await _cluster.IsNodeAliveAsync(owner).ConfigureAwait(false))
                {
                    attempt--;
                    await Task.Delay(OwnerRetry).ConfigureAwait(false);
                    continue;
                }
                _owners.TryRemove(userId, out _);
                if (await TakeOverAsync(matchId, owner).ConfigureAwait(false)) return false;
            }
            _log.LogWarning("Event {Event} of user {User} for match {Match}: no node holds the match", name, c.Identity.UserId, matchId);
            return true;
        }

        /// <summary>Takes over a match whose owner <paramref name="gone"/> is gone, from its log in Redis; true when it is held here now.</summary>
        async Task<bool> TakeOverAsync(string matchId, string gone)
        {
            await _takingOver.WaitAsync().ConfigureAwait(false);
            Match match;
            try
            {
                if (FindMatch(matchId) != null) return true;
                if (!string.IsNullOrEmpty(gone) && gone != NodeId && await _cluster.IsNodeAliveAsync(gone).ConfigureAwait(false)) return false;
                if (!await _cluster.TakeOverAsync(matchId, gone).ConfigureAwait(false)) return false;
                var shared = await _cluster.LoadMatchAsync(matchId).ConfigureAwait(false);
                if (shared == null || shared.Finished) return false;
                var stored = new StoredMatch { MatchId = shared.Id, MatchName = shared.Name, UsersJson = shared.UsersJson };
                foreach (var entry in shared.Entries)
                {
                    var parts = entry.Split('\n', 3);
                    if (parts.Length != 3) continue;
                    var json = parts[2];
                    stored.Ticks.Add(new StoredTick { Number = TickNumberOf(json), EventName = parts[0], TickJson = json, AtMs = long.Parse(parts[1]) });
                }
                if (!await RestoreAsync(stored).ConfigureAwait(false)) return FindMatch(matchId) != null;
                match = FindMatch(matchId);
                // The record in storage gets whatever the lost node had not written yet (its writes are idempotent).
                _matchLog?.Add(new MatchLogEntry.Started
                {
                    MatchId = matchId, MatchName = shared.Name, UsersJson = shared.UsersJson, Seed = MatchSeed.Of(shared.UsersJson), StartedAt = shared.StartedAt,
                });
                foreach (var t in stored.Ticks)
                    _matchLog?.Add(new MatchLogEntry.Relayed { MatchId = matchId, Number = t.Number, EventName = t.EventName, TickJson = t.TickJson, AtMs = t.AtMs });
                _log.LogWarning("Match {Match} taken over from node {Node} at tick {Tick}", matchId, string.IsNullOrEmpty(gone) ? "(handed over)" : gone,
                    stored.Ticks.Count);
            }
            finally
            {
                _takingOver.Release();
            }
            if (match != null) await RejoinConnectedAsync(match).ConfigureAwait(false);
            return true;
        }

        static int TickNumberOf(string tickJson)
        {
            using var doc = JsonDocument.Parse(tickJson);
            return doc.RootElement.GetProperty("tickNumber").GetInt32();
        }

        /// <summary>After a take-over: every player still connected, here or on another node, rejoins with every tick.</summary>
        async Task RejoinConnectedAsync(Match match)
        {
            foreach (var p in match.Players)
            {
                if (p.IsBot) continue;
                var force = JsonDocument.Parse(Json.Serialize(new JoinForceStruct { deviceId = p.DeviceId, matchId = match.Id, matchName = match.Name })).RootElement;
                var here = OnlineConnection(p.UserId);
                if (here != null)
                {
                    ReplayAllOnRejoin(match, p.DeviceId);
                    OnForceJoin(here, force);
                    continue;
                }
                var node = await _cluster.NodeOfAsync(p.UserId).ConfigureAwait(false);
                if (node == null || node == NodeId || !await _cluster.IsNodeAliveAsync(node).ConfigureAwait(false)) continue;
                ReplayAllOnRejoin(match, p.DeviceId);
                OnForceJoin(ProxyFor(new EventIdentity { UserId = p.UserId, DeviceId = p.DeviceId, Name = p.User.name }, node), force);
            }
        }

        /// <summary>The stand-in for a user connected to <paramref name="node"/>, made on first use.</summary>
        EventConnection ProxyFor(EventIdentity identity, string node) =>
            _proxies.GetOrAdd((identity.UserId, node), key =>
            {
                EventConnection proxy = null;
                var header = Encoding.UTF8.GetBytes("F\n" + NodeId + "\n" + key.userId + "\n");
                var socket = new RemoteSocket(frame => _cluster.PublishToNodeAsync(key.node, Concat(header, frame)), () => ProxyLost(key, proxy));
                proxy = EventConnection.Remote(socket, this, _options, _log, identity);
                return proxy;
            });

        void ProxyLost((uint userId, string node) key, EventConnection proxy)
        {
            if (proxy == null) return;
            _log.LogInformation("User {User} on node {Node} can no longer be reached; their seat waits for a rejoin", key.userId, key.node);
            _proxies.TryRemove(new KeyValuePair<(uint, string), EventConnection>(key, proxy));
            OnLeft(proxy, proxy.Identity);
        }

        async Task OnNodeMessageAsync(byte[] message)
        {
            switch ((char)message[0])
            {
                case 'F':
                {
                    var (owner, userText, frame) = SplitFrame(message);
                    if (!uint.TryParse(userText, out var userId)) return;
                    var here = OnlineConnection(userId);
                    if (here == null) return;
                    _seatedElsewhere[userId] = owner;
                    here.Send(frame);
                    return;
                }
                case 'E':
                {
                    var parts = Encoding.UTF8.GetString(message).Split('\n', 5);
                    if (parts.Length != 5) return;
                    var identity = Json.Deserialize<EventIdentity>(parts[2]);
                    if (identity == null) return;
                    var proxy = ProxyFor(identity, parts[1]);
                    using var doc = JsonDocument.Parse(parts[4]);
                    await OnEventAsync(proxy, parts[3], doc.RootElement.Clone()).ConfigureAwait(false);
                    return;
                }
                case 'L':
                {
                    var parts = Encoding.UTF8.GetString(message).Split('\n', 3);
                    if (parts.Length != 3 || !uint.TryParse(parts[2], out var userId)) return;
                    if (_proxies.TryRemove((userId, parts[1]), out var proxy)) OnLeft(proxy, proxy.Identity);
                    return;
                }
                case 'T':
                {
                    var parts = Encoding.UTF8.GetString(message).Split('\n', 2);
                    if (parts.Length == 2) await TakeOverAsync(parts[1], "").ConfigureAwait(false);
                    return;
                }
            }
        }

        static (string owner, string user, byte[] frame) SplitFrame(byte[] message)
        {
            int first = Array.IndexOf(message, (byte)'\n');
            int second = Array.IndexOf(message, (byte)'\n', first + 1);
            int third = Array.IndexOf(message, (byte)'\n', second + 1);
            var owner = Encoding.UTF8.GetString(message, first + 1, second - first - 1);
            var user = Encoding.UTF8.GetString(message, second + 1, third - second - 1);
            return (owner, user, message.AsSpan(third + 1).ToArray());
        }

        static byte[] Message(char kind, params string[] parts) => Encoding.UTF8.GetBytes(kind + "\n" + string.Join("\n", parts));

        static byte[] Concat(byte[] a, byte[] b)
        {
            var all = new byte[a.Length + b.Length];
            a.CopyTo(all, 0);
            b.CopyTo(all, a.Length);
            return all;
        }

        /// <summary>A user's socket here is gone: the node owning their match elsewhere hears it, to start their away timer.</summary>
        void TellOwnerLeft(uint userId)
        {
            _owners.TryRemove(userId, out _);
            _invitedFromElsewhere.TryRemove(userId, out _);
            if (!_seatedElsewhere.TryRemove(userId, out var owner)) return;
            _ = PublishQuietlyAsync(owner, Message('L', NodeId, userId.ToString()));
        }

        async Task PublishQuietlyAsync(string node, byte[] message)
        {
            try
            {
                await _cluster.PublishToNodeAsync(node, message).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // Redis away: the owner loses the seat when its next frame cannot be handed over.
                _log.LogWarning(e, "Node {Node} could not be told of a socket gone", node);
            }
        }

        // ---- the owner's side: the match in Redis ----

        TimeSpan Longest => TimeSpan.FromMilliseconds(_options.MaxMatchMs);

        async Task AnnounceMatchAsync(Match match)
        {
            try
            {
                await _cluster.StartMatchAsync(match.Id, match.Name, match.JoinJson(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                    match.Players.Where(p => !p.IsBot).Select(p => p.DeviceId), Longest).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // Played on as it is; the log is written whole once Redis answers again.
                _log.LogError(e, "Match {Match} could not be recorded in Redis", match.Id);
            }
        }

        static string Entry(string eventName, long atMs, string tickJson) => eventName + "\n" + atMs + "\n" + tickJson;

        /// <summary>Under the match lock: adds a numbered tick to the match's log in Redis, before any player is handed it.</summary>
        void Replicate(Match match, int number, string eventName, string tickJson)
        {
            _ = ReplicateAsync(match, number, _cluster.AppendTickAsync(match.Id, number, Entry(eventName, Now - match.StartedAt, tickJson)));
        }

        async Task ReplicateAsync(Match match, int number, Task<StackExchange.Redis.RedisResult> append)
        {
            long answer;
            try
            {
                answer = (long)await append.ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Tick {Tick} of match {Match} could not be added to its log in Redis", number, match.Id);
                return;
            }
            if (answer == number) return;
            // Redis lost the match or some of its ticks (it restarted, or was away): this node, the owner, writes it whole.
            _log.LogWarning("Match {Match}: the log in Redis stopped short of tick {Tick} ({Answer}); writing it whole", match.Id, number, answer);
            await RewriteAsync(match).ConfigureAwait(false);
        }

        async Task RewriteAsync(Match match)
        {
            List<string> entries;
            lock (match)
            {
                if (match.Finished) return;
                entries = match.Ticks.Select(t => Entry(t.EventName, 0, t.Json)).ToList();
            }
            try
            {
                if (!await _cluster.RewriteAsync(match.Id, match.Name, match.JoinJson(), 0, entries, Longest).ConfigureAwait(false))
                    _log.LogError("Match {Match}: another node owns it in Redis now; this node's copy is stale", match.Id);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Match {Match} could not be written to Redis", match.Id);
            }
        }

        async Task RewriteOwnedAsync()
        {
            List<Match> owned;
            lock (_gate)
            {
                owned = _matches.Values.Where(m => !m.Finished).ToList();
            }
            foreach (var match in owned) await RewriteAsync(match).ConfigureAwait(false);
        }

        /// <summary>Under the match lock: the match is over; other nodes answer a late rejoin from Redis.</summary>
        void ShareEnd(Match match, string winner)
        {
            var humans = match.Players.Where(p => !p.IsBot).Select(p => p.DeviceId).ToList();
            _ = FinishSharedAsync(match.Id, winner, humans);
        }

        async Task FinishSharedAsync(string matchId, string winner, List<string> humans)
        {
            try
            {
                await _cluster.FinishMatchAsync(matchId, winner, humans).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "The end of match {Match} could not be recorded in Redis", matchId);
            }
        }

        /// <summary>
        /// Redis is gone: a match between nodes can no longer be relayed. Its players connected here lose their
        /// sockets, so their clients reconnect and rejoin with every tick once it is back, rather than wait on a
        /// relay that says nothing.
        /// </summary>
        void OnRedisLost()
        {
            var cut = new List<EventConnection>();
            lock (_gate)
            {
                foreach (var userId in _seatedElsewhere.Keys)
                    if (_online.TryGetValue(userId, out var c)) cut.Add(c);
                foreach (var match in _matches.Values)
                {
                    if (match.Finished || !match.Players.Any(p => p.Attachment?.Connection.IsRemote == true)) continue;
                    foreach (var p in match.Players)
                        if (!p.IsBot && p.Attachment?.Connection is { IsRemote: false } local) cut.Add(local);
                }
            }
            foreach (var c in cut.Distinct())
            {
                _log.LogWarning("User {User}: socket closed while Redis is away, to rejoin once it is back", c.Identity?.UserId);
                c.Close(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "match service lost");
            }
        }

        // ---- matchmaking in one pool shared by every node ----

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

        // ---- shutting down ----

        /// <summary>
        /// The node is stopping: every match it owns is let go in Redis and handed to a node one of its players is
        /// connected to; players connected here rejoin through the balancer on a node that takes the match.
        /// </summary>
        public void Drain()
        {
            if (_cluster == null) return;
            List<Match> owned;
            lock (_gate)
            {
                owned = _matches.Values.Where(m => !m.Finished).ToList();
            }
            var handed = new List<Task>();
            foreach (var match in owned)
            {
                string heir = null;
                lock (match)
                {
                    foreach (var p in match.Players)
                        if (p.Attachment?.Connection is { IsRemote: true } remote)
                            heir = _proxies.FirstOrDefault(kv => kv.Value == remote).Key.node;
                }
                handed.Add(HandOverAsync(match.Id, heir));
            }
            if (owned.Count > 0 && !Task.WhenAll(handed).Wait(TimeSpan.FromSeconds(3)))
                _log.LogWarning("Not every match could be handed over before shutting down");
            _log.LogInformation("Shutting down: {Count} matches handed over", owned.Count);
        }

        async Task HandOverAsync(string matchId, string heir)
        {
            try
            {
                await _cluster.ReleaseMatchAsync(matchId).ConfigureAwait(false);
                if (heir != null) await _cluster.PublishToNodeAsync(heir, Message('T', matchId)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Match {Match} could not be handed over", matchId);
            }
        }
    }
}
