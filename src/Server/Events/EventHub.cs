using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The event server's state and rules: who is connected, matchmaking, the match relay, presence, friends,
    /// invitations and the end of matches. In-memory state is guarded by one gate for the directory and by each
    /// match's own lock for its ticks; the gate is never held while taking a match lock, and storage is never
    /// awaited under either.
    /// </summary>
    public sealed partial class EventHub
    {
        readonly IEventStore _store;
        readonly EventSignature _signature;
        readonly CallerCheck _callers;
        readonly EventServerOptions _options;
        readonly ILogger _log;
        readonly object _gate = new object();
        readonly Dictionary<uint, EventConnection> _online = new Dictionary<uint, EventConnection>();
        readonly Dictionary<uint, UserSockets> _socketsOf = new Dictionary<uint, UserSockets>();
        int _sockets;

        readonly MatchLog _matchLog;
        // Set when several nodes share a Redis: users connected elsewhere are reached through it. Null on one node.
        readonly ClusterDirectory _cluster;
        readonly GameCatalog _catalog;
        readonly IMatchRecords _records;

        public EventHub(IEventStore store, EventSignature signature, CallerCheck callers, EventServerOptions options, ILogger<EventHub> log,
            IMatchRecords records = null, MatchLog matchLog = null, GameCatalog catalog = null, ClusterDirectory cluster = null)
        {
            _cluster = cluster;
            _cluster?.Listen(DeliverLocal);
            if (_cluster != null) StartCluster();
            _catalog = catalog;
            _store = store;
            _signature = signature;
            _callers = callers;
            _options = options;
            _log = log;
            _records = records;
            _matchLog = matchLog;
        }

        public EventServerOptions Options => _options;

        /// <summary>Open sockets, connected or not.</summary>
        public int SocketCount => Volatile.Read(ref _sockets);

        static long Now => Environment.TickCount64;

        internal void OnOpened() => Interlocked.Increment(ref _sockets);

        public async Task<EventIdentity> AuthenticateAsync(string authorization)
        {
            var caller = await _callers.VerifyAsync(authorization, Array.Empty<byte>()).ConfigureAwait(false);
            if (caller == null) return null;
            var user = await _store.FindUserByDeviceAsync(caller.DeviceId).ConfigureAwait(false);
            if (user == null) _log.LogInformation("Connect refused: no account for the signed device");
            return user;
        }

        /// <summary>
        /// Registers a socket that completed its connect and answers the event allowance it shares with the user's
        /// other sockets. Past <see cref="EventServerOptions.MaxSocketsPerUser"/> the user's oldest socket is closed:
        /// the newest is the one events are routed to, and a stale one is what a reconnecting client leaves behind.
        /// </summary>
        public EventAllowance OnConnected(EventConnection c)
        {
            var userId = c.Identity.UserId;
            EventConnection evicted = null;
            EventAllowance allowance;
            lock (_gate)
            {
                // The newest socket of a user is the one events are routed to.
                _online[userId] = c;
                _cluster?.Online(userId);
                if (!_socketsOf.TryGetValue(userId, out var sockets))
                    _socketsOf[userId] = sockets = new UserSockets(new EventAllowance(_options.EventsPerSecond, _options.EventBurst));
                sockets.List.Add(c);
                if (sockets.List.Count > Math.Max(1, _options.MaxSocketsPerUser))
                {
                    evicted = sockets.List[0];
                    sockets.List.RemoveAt(0);
                }
                allowance = sockets.Allowance;
            }
            if (evicted != null)
            {
                _log.LogInformation("Socket {Sid} of user {User} closed: more than {Max} sockets", evicted.Sid, userId, _options.MaxSocketsPerUser);
                evicted.Close(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "too many connections");
            }
            return allowance;
        }

        sealed class UserSockets
        {
            public readonly List<EventConnection> List = new List<EventConnection>();
            public readonly EventAllowance Allowance;

            public UserSockets(EventAllowance allowance) => Allowance = allowance;
        }

        public void OnClosed(EventConnection c)
        {
            Interlocked.Decrement(ref _sockets);
            var id = c.Identity;
            if (id != null) OnLeft(c, id);
        }

        /// <summary>
        /// A connected socket has left the namespace: closed, or disconnected from it while its Engine.IO session
        /// stays open for another connect.
        /// </summary>
        public void OnLeft(EventConnection c, EventIdentity id)
        {
            Match active;
            List<InviteMatch> orphaned = null;
            lock (_gate)
            {
                if (_socketsOf.TryGetValue(id.UserId, out var sockets) && sockets.List.Remove(c) && sockets.List.Count == 0)
                    _socketsOf.Remove(id.UserId);
                if (_online.TryGetValue(id.UserId, out var current) && current == c)
                {
                    _online.Remove(id.UserId);
                    _cluster?.Offline(id.UserId);
                    if (_cluster != null && !c.IsRemote) TellOwnerLeft(id.UserId);
                    orphaned = DropInvitesOf(id.UserId);
                }
                if (_seekers.TryGetValue(id.DeviceId, out var seeker) && seeker.Connection == c) RemoveSeeker(seeker);
                _activeMatchOf.TryGetValue(id.DeviceId, out active);
            }
            if (orphaned != null)
            {
                foreach (var invite in orphaned)
                    SendTo(invite.originId == id.UserId ? invite.invitedId : invite.originId, "invite-match-reject", Json.Serialize(invite));
            }
            if (active != null) Detach(active, id.DeviceId, c);
        }

        public async Task OnEventAsync(EventConnection c, string name, JsonElement? arg)
        {
            if (_cluster != null && (await RoutedElsewhereAsync(c, name, arg).ConfigureAwait(false) ||
                                     await InviteRoutedElsewhereAsync(c, name, arg).ConfigureAwait(false))) return;
            switch (name)
            {
                case "menu":
                    OnMenu(c, arg);
                    break;
                case "forceJoin":
                    OnForceJoin(c, arg);
                    break;
                case "startMatch":
                    await OnStartMatchAsync(c, arg).ConfigureAwait(false);
                    break;
                case "reject":
                    OnReject(c);
                    break;
                case "move":
                    OnInput(c, name, TickType.MOVE, arg);
                    break;
                case "booster":
                    OnInput(c, name, TickType.BOOSTER, arg);
                    break;
                case "assist":
                    OnInput(c, name, TickType.ASSIST, arg);
                    break;
                case "emoji":
                    OnInput(c, name, TickType.EMOJI, arg);
                    break;
                case "time-out":
                    OnTimeout(c, arg);
                    break;
                case "change-turn":
                    OnChangeTurn(c, arg);
                    break;
                case "endMatch":
                    OnEndMatch(c, arg);
                    break;
                case "checksum":
                    OnChecksum(c, arg);
                    break;
                case "player-state":
                    await OnPlayerStateAsync(c, arg).ConfigureAwait(false);
                    break;
                case "set-player-state":
                    await OnSetPlayerStateAsync(c, arg).ConfigureAwait(false);
                    break;
                case "friend-add":
                    await OnFriendAddAsync(c, arg).ConfigureAwait(false);
                    break;
                case "friend-accept":
                    await OnFriendAcceptAsync(c, arg).ConfigureAwait(false);
                    break;
                case "friend-reject":
                    await OnFriendRejectAsync(c, arg).ConfigureAwait(false);
                    break;
                case "friend-remove":
                    await OnFriendRemoveAsync(c, arg).ConfigureAwait(false);
                    break;
                case "invite-match":
                    await OnInviteMatchAsync(c, arg).ConfigureAwait(false);
                    break;
                case "invite-match-accept":
                    OnInviteAccept(c, arg);
                    break;
                case "invite-match-reject":
                    OnInviteReject(c, arg);
                    break;
                default:
                    _log.LogDebug("Unknown event {Event} ignored", name);
                    break;
            }
        }

        void OnMenu(EventConnection c, JsonElement? arg)
        {
            var m = Read<JoinToMenuStruct>(arg);
            if (m == null || m.userId != c.Identity.UserId)
            {
                Dropped(c, "menu");
                return;
            }
            TellLiveMatch(c);
        }

        /// <summary>
        /// A player who comes back (a new start of the game, a connection that was gone too long) while a match of
        /// theirs still runs is told so, to rebuild it from the seed and replay every tick.
        /// </summary>
        void TellLiveMatch(EventConnection c)
        {
            Match match;
            lock (_gate)
            {
                _activeMatchOf.TryGetValue(c.Identity.DeviceId, out match);
            }
            // A match against the computer too: the client kept its inputs (the robot's never come here) and resumes it.
            if (match == null) return;
            lock (match)
            {
                var me = match.Find(c.Identity.DeviceId);
                if (match.Finished || me == null || me.Attachment?.Connection == c) return;
                // A game started again has none of the match: its rejoin gets every tick, not only the missed ones.
                me.ReplayFromStart = true;
                c.Emit("match-live", Json.Serialize(new LiveMatch { matchName = match.Name, users = new List<TinyUser> { match.Players[0].User, match.Players[1].User } }));
            }
        }

        /// <summary>Reads a record; null for anything that does not have its shape.</summary>
        static T Read<T>(JsonElement? arg) where T : class
        {
            if (arg == null || arg.Value.ValueKind != JsonValueKind.Object || !SafeNumbers(arg.Value)) return null;
            try
            {
                return arg.Value.Deserialize<T>(Json.Options);
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is NotSupportedException)
            {
                return null;
            }
        }

        // JavaScript peers read every number as a double: anything from 2^53 on would silently change.
        const double MaxSafeInteger = 9007199254740991;

        static bool SafeNumbers(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Number:
                    return e.TryGetDouble(out var d) && Math.Abs(d) <= MaxSafeInteger;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                        if (!SafeNumbers(p.Value)) return false;
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (!SafeNumbers(item)) return false;
                    return true;
                default:
                    return true;
            }
        }

        void Dropped(EventConnection c, string eventName) =>
            _log.LogInformation("Event {Event} from user {User} dropped: not theirs or malformed", eventName, c.Identity.UserId);

        EventConnection OnlineConnection(uint userId)
        {
            lock (_gate)
            {
                return _online.TryGetValue(userId, out var c) ? c : null;
            }
        }

        void SendTo(uint userId, string eventName, string json)
        {
            var local = OnlineConnection(userId);
            if (local != null) local.Emit(eventName, json);
            else if (_cluster != null) _ = SendElsewhereAsync(userId, eventName, json);
        }

        /// <summary>Hands an event to the node the user is connected to, if any; true when one took it.</summary>
        async Task<bool> SendElsewhereAsync(uint userId, string eventName, string json)
        {
            try
            {
                return await _cluster.SendAsync(userId, eventName, json).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // Redis away: the user is as good as offline to this node until it is back.
                _log.LogWarning(e, "Event {Event} for user {User} could not be handed to another node", eventName, userId);
                return false;
            }
        }

        /// <summary>An event another node handed over for a user connected here.</summary>
        void DeliverLocal(uint userId, string eventName, string json)
        {
            var here = OnlineConnection(userId);
            if (here == null && eventName == "set-player-state")
            {
                // Gone from here since the asker's node looked: the asker hears "offline" instead of nothing.
                var q = Json.Deserialize<GetPlayerStateStruct>(json);
                if (q != null) _ = AnswerOfflineElsewhereAsync(q.originId, q.friendId);
                return;
            }
            if (here != null && eventName == "invite-match") InvitedFromElsewhere(userId, json);
            if (eventName == "player-state" || eventName == "set-player-state" || eventName.StartsWith("friend-", StringComparison.Ordinal) ||
                eventName.StartsWith("invite-match", StringComparison.Ordinal))
                here?.Emit(eventName, json);
        }

        async Task AnswerOfflineElsewhereAsync(uint originId, uint friendId)
        {
            try
            {
                if (!await _cluster.TakeQuestionAsync(originId, friendId).ConfigureAwait(false)) return;
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "A presence question of user {User} could not be settled", originId);
                return;
            }
            var offline = Json.Serialize(new PlayerState { originId = originId, userId = friendId, userState = UserState.OFFLINE });
            await SendElsewhereAsync(originId, "player-state", offline).ConfigureAwait(false);
        }
    }
}
