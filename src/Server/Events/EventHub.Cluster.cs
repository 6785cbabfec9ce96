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
    //   "I\n<invitedId>\n<originId>"                the invited user's socket is gone: their invitation is void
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
                if (match != null) HoldTakenOver(match, shared.Held);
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
                case 'I':
                {
                    var parts = Encoding.UTF8.GetString(message).Split('\n', 3);
                    if (parts.Length == 3 && uint.TryParse(parts[1], out var invited) && uint.TryParse(parts[2], out var origin))
                        InvitedGone(origin, invited);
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
            if (_invitedFromElsewhere.TryRemove(userId, out var inviter)) _ = TellInviterGoneAsync(inviter, userId);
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
    }
}
