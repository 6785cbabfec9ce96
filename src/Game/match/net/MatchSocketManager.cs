using System.Collections;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The client side of the event connection: one connection per load of the main scene, serving the
    /// menu (presence, friends, invitations) and the match (inputs numbered by the server as ticks).
    /// Received match inputs go to the match's own queue (<see cref="MatchContext.Inputs"/>), which drops
    /// repeats for the whole match and own echoes; from there they are applied one at a time, in tick order,
    /// at least <see cref="MessagePause"/> seconds apart, once the match's board is linked and has settled.
    /// Until the match screen links its board, inputs wait. Everything runs on the main thread.
    /// </summary>
    public class MatchSocketManager : SceneSingleton<MatchSocketManager>
    {
        /// <summary>Shortest time between two applied inputs.</summary>
        public const float MessagePause = 0.7f;

        /// <summary>Match id of the last joined match; outlives scene loads (the match context's).</summary>
        public static string MATCH_ID
        {
            get => MatchContext.Current.MatchId;
            set => MatchContext.Current.MatchId = value;
        }

        /// <summary>Match name of the last joined match; outlives scene loads (the match context's).</summary>
        public static string MATCH_NAME
        {
            get => MatchContext.Current.MatchName;
            set => MatchContext.Current.MatchName = value;
        }

        /// <summary>Where "join" reads the current match name of matchmaking.</summary>
        public static Func<string> MatchMakingName = () => null;

        /// <summary>Whether the players of a match are known (the session's current match users).</summary>
        public static Func<bool> MatchUsersKnown = () => MatchContext.Current.Users != null;

        /// <summary>The connection; made from the settings at start when the scene did not provide one.</summary>
        public IMatchConnection socketIoComponent;

        public bool isConnect;

        /// <summary>The caller's device id; empty means the server client's (or the platform's) id.</summary>
        public string deviceId;

        /// <summary>The signed-in user's id as the server knows it; 0 means <see cref="User.Instance"/>'s.</summary>
        public uint userId;

        /// <summary>The match's board, linked by the match screen once its match has started: inputs are applied
        /// only while it is linked and settled. Unset, inputs wait in the match's queue.</summary>
        public IBoardStability board
        {
            get => _board;
            set
            {
                _board = value;
                _newScreenComing = false;
            }
        }

        IBoardStability _board;
        // The match screen is being built again: the old one takes nothing more, and the end waits for the new one.
        bool _newScreenComing;

        /// <summary>The match this connection plays: the current match, unless set (two clients in one process,
        /// each of which then keeps its own match from "join" on).</summary>
        public MatchContext context;

        public MatchContext Match => context ?? MatchContext.Current;

        /// <summary>The connection-lost dialog and the notification bar; nothing is shown while unset.</summary>
        public IConnectionDialogs dialogs;

        public Action<TimeoutMessage> onTimeout;
        /// <summary>A match of the player still runs on the server and has just become the current match, to be
        /// rebuilt from its seed: the player is to be taken to its board.</summary>
        public Action<LiveMatch> onMatchLive;
        /// <summary>The board on screen must be built again from the seed and the ticks the server accepted: the
        /// server refused an input this board had already played. The match has begun afresh with those ticks
        /// queued; the match screen is to be built again for it, in the same scene and session.</summary>
        public Action onRebuild;
        /// <summary>The match the player was in (or came back for) is over or unknown on the server.</summary>
        public Action onMatchGone;
        public Action onReject;
        public Action onConnect = () => { };
        public Action<List<TinyUser>> onJoin;
        public Action<Move> onMove;
        public Action<BoosterMessage> onBooster;
        public Action<EndMatch> onEndMatch;
        public Action<AssistMessage> onAssist;
        public Action<EmojiMessage> onEmoji;
        public Action<FriendRequest> onFriendAdd;
        public Action<Friend> onFriendRemove;
        public Action<Friend> onFriendAccept;
        public Action<FriendRequest> onFriendReject;
        public Action<PlayerState> onPlayerState;
        public Action<InviteMatch> onInviteMatch;
        public Action<InviteMatch> onInviteMatchAccept;
        public Action<InviteMatch> onInviteMatchReject;

        public GameObject _matchGo;

        bool _disconnect;
        // The connection is gone ("disconnect") and has not come back: in-match inputs wait. An "error" alone (a
        // failed reconnect attempt, a transport hiccup on a live socket) does not hold them.
        bool _down;
        float _messageTimer;
        bool _stopMessage;
        // The server's end of the match waits behind the inputs that came before it: a slow client still
        // plays them out, so its board ends as the other's did. It belongs to the match it came in, and is
        // dropped if another begins first.
        EndMatch _endMatch;
        MatchContext _endMatchOf;

        /// <summary>Inputs waiting to be applied.</summary>
        public int PendingCount => Match.Inputs.PendingCount;

        bool MatchActive => _matchGo != null && _matchGo.activeInHierarchy;

        uint OwnUserId => userId != 0 ? userId : User.Instance.ID;

        string OwnDeviceId
        {
            get
            {
                if (string.IsNullOrEmpty(deviceId))
                {
                    var server = GameObject.FindFirst<ServerManager>();
                    deviceId = server != null && !string.IsNullOrEmpty(server.deviceId) ? server.deviceId : Device.UniqueIdentifier;
                }
                return deviceId;
            }
        }

        /// <summary>What signs this device's connect: the key the server client holds for it, the profile's key, else the salt.</summary>
        string OwnSigningSecret
        {
            get
            {
                var server = GameObject.FindFirst<ServerManager>();
                if (server != null && server.deviceId == OwnDeviceId && server.DeviceKey != null) return server.DeviceKey;
                var kept = OwnDeviceId == Device.UniqueIdentifier ? Device.KeyFor(BackendSettings.ServerUrl) : null;
                if (kept != null) return kept;
                return BackendSettings.HashSalt;
            }
        }

        /// <summary>
        /// The connect packet's auth: the signed header for the device id and an empty body, signed with the
        /// device's own key (the salt only for a device the server has given none).
        /// </summary>
        public static Dictionary<string, string> ConnectAuth(string deviceId, string secret)
            => new() { ["authorization"] = RequestManager.Sign(deviceId, "", secret ?? "") };

        /// <summary>Wraps an input with its room and the hash over salt + room + the input's JSON text.</summary>
        public static Message MakeMessage(string roomName, object data, string salt)
        {
            var text = data == null ? "null" : Json.Serialize<object>(data);
            return new Message { roomName = roomName, data = data, hash = RequestManager.ComputeSha256Hash((salt ?? "") + roomName + text) };
        }

        /// <summary>A <see cref="Message"/> for the current match (room = first match user's match id).</summary>
        public Message MakeMessage(object data) => MakeMessage(Match.MatchId, data, BackendSettings.HashSalt);

        protected override void Start()
        {
            if (socketIoComponent == null)
            {
                if (!Uri.TryCreate(BackendSettings.EventServerUrl, UriKind.Absolute, out _))
                {
                    Log.Error("no event server configured (" + BackendSettings.EventServerUrlVariable + " or " + BackendSettings.ServerUrlVariable + ")");
                    return;
                }
                socketIoComponent = new SocketIoMatchConnection(BackendSettings.EventServerUrl,
                    () => ConnectAuth(OwnDeviceId, OwnSigningSecret));
            }
            Register("connect", OnConnected);
            Register("disconnect", _ =>
            {
                _disconnect = true;
                _down = true;
                dialogs?.ShowConnectionLost();
            });
            Register("error", _ => _disconnect = true);
            Register("close", _ => _disconnect = true);
            Register("join", raw =>
            {
                var users = Read<List<TinyUser>>(raw);
                // The match is known from here on: its inputs are kept even before its screen exists.
                if (users != null && users.Count > 0)
                {
                    if (context != null) context = MatchContext.For(users, MatchMakingName?.Invoke());
                    else MatchContext.Begin(users, MatchMakingName?.Invoke());
                }
                onJoin?.Invoke(users);
            });
            Register("reJoin", raw => OnReJoin(Read<List<Tick>>(raw)));
            Register("match-live", raw => OnMatchLive(Read<LiveMatch>(raw)));
            Register("match-gone", raw => OnMatchGone(Read<MatchGone>(raw)));
            Register("input-refused", raw => OnInputRefused(Read<InputRefused>(raw)));
            Register("move", raw => OnInput<Move>(raw, TickType.MOVE, m => m.deviceId));
            Register("booster", raw => OnInput<BoosterMessage>(raw, TickType.BOOSTER, m => m.deviceId));
            Register("assist", raw => OnInput<AssistMessage>(raw, TickType.ASSIST, m => m.deviceId));
            Register("emoji", raw => OnInput<EmojiMessage>(raw, TickType.EMOJI, m => m.deviceId));
            Register("time-out", raw => OnTimeOutTick(Read<Tick>(raw)));
            Register("reject", _ => onReject?.Invoke());
            Register("player-status", raw =>
            {
                var status = Read<PlayerStatus>(raw);
                _awayLeft = status != null && status.isDisconnect ? status.awaySeconds : 0;
                _awayShown = -1;
                if (status != null && status.isDisconnect)
                {
                    if (_awayLeft <= 0) dialogs?.ShowNotification(Localization.Get("opponent-disconnected"));
                }
                else
                    dialogs?.HideNotification();
            });
            Register("end-match", raw =>
            {
                _endMatch = Read<EndMatch>(raw);
                _endMatchOf = Match;
                if (_endMatch != null) Match.EndReceived = true;
            });
            Register("friend-add", raw => onFriendAdd?.Invoke(Read<FriendRequest>(raw)));
            Register("friend-remove", raw => onFriendRemove?.Invoke(Read<Friend>(raw)));
            Register("friend-accept", raw => onFriendAccept?.Invoke(Read<Friend>(raw)));
            Register("friend-reject", raw => onFriendReject?.Invoke(Read<FriendRequest>(raw)));
            Register("set-player-state", raw =>
            {
                var question = Read<GetPlayerStateStruct>(raw);
                if (question == null)
                    return;
                Send("set-player-state", new PlayerState
                {
                    originId = question.originId,
                    userId = OwnUserId,
                    userState = MatchActive ? UserState.IN_GAME : UserState.ONLINE,
                });
            });
            Register("player-state", raw => onPlayerState?.Invoke(Read<PlayerState>(raw)));
            Register("invite-match", raw => onInviteMatch?.Invoke(Read<InviteMatch>(raw)));
            Register("invite-match-accept", raw => onInviteMatchAccept?.Invoke(Read<InviteMatch>(raw)));
            Register("invite-match-reject", raw => onInviteMatchReject?.Invoke(Read<InviteMatch>(raw)));
            socketIoComponent.Connect();
        }

        // Seconds the server still waits for the opponent whose connection is gone, and the count last shown.
        float _awayLeft;
        int _awayShown = -1;

        void StopAwayCount()
        {
            if (_awayLeft <= 0) return;
            _awayLeft = 0;
            _awayShown = -1;
            dialogs?.HideNotification();
        }

        /// <summary>How many times faster than play a window runs while a rebuilt board replays the match.</summary>
        public const float ReplayPace = 8f;

        // A rebuilt board has been given its list and has not caught up yet.
        bool _replaying;

        /// <summary>While the board replays the match to where it stands the window fast-forwards: the board's time
        /// is counted in steps, so only the wall-clock wait shortens. Play goes on at its pace once the board has
        /// taken every waiting input and settled.</summary>
        void PaceReplay()
        {
            if (!_replaying || board == null) return;
            if (Match.Inputs.PendingCount > 0 || !board.IsStable)
            {
                Time.pace = ReplayPace;
                return;
            }
            Log.Info("replayed the match to tick " + Match.Inputs.TickNumber);
            _replaying = false;
            Time.pace = 1;
        }

        protected override void Update()
        {
            PaceReplay();
            // The opponent's connection is gone: count down the time the server still waits for them.
            // The match is over: the opponent's away time no longer counts (its bar would sit on the result).
            if (_awayLeft > 0 && board != null && board.IsOver) StopAwayCount();
            if (_awayLeft > 0)
            {
                _awayLeft -= Time.deltaTime;
                int shown = (int)Math.Ceiling(Math.Max(0, _awayLeft));
                if (shown != _awayShown)
                {
                    _awayShown = shown;
                    dialogs?.ShowNotification(Localization.Format("opponent_away_seconds", shown));
                }
            }
            if (board != null && Match.Inputs.PendingCount > 0 && !board.IsStable) board.MakeWay();
            if (!_stopMessage && board != null && Match.Inputs.PendingCount > 0 && board.IsStable && Match.Inputs.TryDequeue(out var command))
            {
                _stopMessage = true;
                _messageTimer = 0;
                Dispatch(command);
                onApplied?.Invoke(command.tickNumber);
            }
            if (_stopMessage)
            {
                _messageTimer += Time.deltaTime;
                if (_messageTimer > MessagePause)
                    _stopMessage = false;
            }
            else if (SettleGoneAfterPlayOut()) { }
            else if (_endMatchOf != null && (_endMatchOf != Match || (Match.Inputs.PendingCount == 0 && (board == null ? !_newScreenComing : board.IsStable))))
            {
                bool current = _endMatchOf == Match;
                _endMatchOf = null;
                if (current)
                {
                    StopAwayCount();
                    onEndMatch?.Invoke(_endMatch);
                }
            }
        }

        protected override void OnDestroy()
        {
            if (_replaying) Time.pace = 1;
            socketIoComponent?.Dispose();
        }

        /// <summary>Raised after a received input was handed to the board, with its tick number.</summary>
        public Action<int> onApplied;

        /// <summary>Tells the server the board's digest after a tick, so a board that went its own way is found at once.</summary>
        public void ReportChecksum(int tickNumber, ulong digest)
        {
            var id = Match.MatchId;
            if (string.IsNullOrEmpty(id) || tickNumber <= 0) return;
            Send("checksum", new ChecksumReport { matchId = id, tickNumber = tickNumber, checksum = digest.ToString("x16") });
        }

        /// <summary>Sends a record as its JSON text once the connection has been up.</summary>
        public void Send<T>(string eventName, T record) => Send(eventName, Json.Serialize<T>(record));

        /// <summary>
        /// Sends an in-match input ("move", "booster", "change-turn" …) in its envelope for the current match. While
        /// the connection is down it is held and goes out once the connection is back, after the rejoin: emitted on a
        /// lost socket it would vanish, and the board that played it would part from the opponent's for good.
        /// </summary>
        public void SendInput(string eventName, object data)
        {
            if (!gameObject.activeInHierarchy || socketIoComponent == null) return;
            StartRoutine(SendWhenBack(eventName, Json.Serialize(MakeMessage(data))));
        }

        IEnumerator SendWhenBack(string eventName, string json)
        {
            if (_down) Log.Info("holding " + eventName + " until the connection is back");
            while (!isConnect || _down)
                yield return null;
            Log.Info("Send to Server: " + eventName + " / " + json);
            socketIoComponent.Emit(eventName, json);
        }

        /// <summary>Sends a text unchanged once the connection has been up.</summary>
        public void Send(string eventName, string text)
        {
            if (!gameObject.activeInHierarchy)
                return;
            if (socketIoComponent != null)
                StartRoutine(SendWhenConnected(eventName, text ?? ""));
        }

        IEnumerator SendWhenConnected(string eventName, string json)
        {
            while (!isConnect)
                yield return null;
            Log.Info("Send to Server: " + eventName + " / " + json);
            socketIoComponent.Emit(eventName, json);
        }

        void Register(string eventName, Action<string> handler)
        {
            socketIoComponent.On(eventName, raw =>
            {
                if (IsDestroyed)
                    return;
                Log.Info("Receive from Server: " + eventName + " / " + raw);
                try
                {
                    handler(raw);
                }
                catch (JsonException e)
                {
                    Log.Warning("unreadable " + eventName + ": " + e.Message);
                }
            });
        }

        void OnConnected(string _)
        {
            isConnect = true;
            Send("menu", new JoinToMenuStruct { userId = OwnUserId });
            if (!MatchActive)
                onConnect?.Invoke();
            var match = Match;
            if ((_disconnect || (MatchUsersKnown?.Invoke() ?? false)) && !string.IsNullOrEmpty(match.MatchId) && !match.Local)
                Send("forceJoin", new JoinForceStruct { deviceId = OwnDeviceId, matchName = match.MatchName, matchId = match.MatchId });
            _disconnect = false;
            _down = false;
            dialogs?.HideConnectionLost();
            dialogs?.HideServerDown();
        }

        // The event name decides the kind; the tick's own kind is not read.
        void OnInput<T>(string raw, TickType kind, Func<T, string> senderOf)
        {
            var tick = Read<Tick>(raw);
            if (tick != null)
                Offer(tick, kind, senderOf);
        }

        void OnTimeOutTick(Tick tick)
        {
            if (tick != null)
                Offer<TimeoutMessage>(tick, TickType.TIME_OUT, m => m.deviceId);
        }

        /// <summary>
        /// A match of this player still runs on the server and is not the one on screen (the game was closed during
        /// it, or the board is being built again): it becomes the current match afresh, every tick is asked for, and
        /// <see cref="onMatchLive"/> takes the player to its board, where the whole list, own inputs included, is
        /// replayed from the seed. The match on screen told again (a connection that came back) is left as it is:
        /// "forceJoin" at connect brings what it missed.
        /// </summary>
        void OnMatchLive(LiveMatch live)
        {
            if (live?.users == null || live.users.Count != 2 || live.users.Any(u => u == null) || !InputRules.IsMatchPlayer(OwnDeviceId, live.users))
                return;
            var id = live.users[0].matchId;
            // The match this manager's board plays (a connection that came back) is not started over.
            if (string.IsNullOrEmpty(id) || (Match.MatchId == id && (MatchActive || board != null))) return;
            // The robot's inputs never reached the server: only what this profile kept of the match can rebuild it.
            RobotMatchSave kept = null;
            if (live.users[1].isBot)
            {
                kept = RobotMatchSave.Load();
                if (kept?.inputs == null || kept.matchId != id)
                {
                    Log.Info("the match against the computer " + id + " cannot be resumed: its inputs were not kept");
                    return;
                }
            }
            MatchContext match;
            if (context != null) match = context = MatchContext.For(live.users, live.matchName);
            else match = MatchContext.Begin(live.users, live.matchName);
            _rebuilding = false;
            Log.Info("rejoining match " + id);
            if (kept != null) ReplayKept(match, kept);
            else match.Inputs.ReplayOwn = true;
            Send("forceJoin", new JoinForceStruct { deviceId = OwnDeviceId, matchName = live.matchName, matchId = id });
            onMatchLive?.Invoke(live);
        }

        /// <summary>
        /// Queues the kept inputs of a match against the computer, every side's, in the order its board took them,
        /// ahead of anything the server sends (they take numbers below its first tick); the server's ticks they
        /// include are taken as seen, so its list repeats none of them.
        /// </summary>
        void ReplayKept(MatchContext match, RobotMatchSave kept)
        {
            match.Kept = kept;
            var inputs = match.Inputs;
            for (int n = 1; n <= kept.tickNumber; n++) inputs.Take(n);
            inputs.ReplayOwn = true;
            int number = -kept.inputs.Count;
            foreach (var saved in kept.inputs)
            {
                var record = KeptRecord(saved);
                inputs.Offer(number++, saved.tickType, record, SenderOf(record), OwnDeviceId, match.Users);
            }
            inputs.ReplayOwn = false;
            inputs.TimeoutIndex = Math.Max(inputs.TimeoutIndex, kept.timeoutIndex);
            _replaying = true;
            Log.Info("resuming the match against the computer from " + kept.inputs.Count + " kept inputs");
        }

        static object KeptRecord(RobotMatchSave.SavedInput saved) => saved?.json == null ? null : saved.tickType switch
        {
            TickType.MOVE => Json.Deserialize<Move>(saved.json),
            TickType.BOOSTER => Json.Deserialize<BoosterMessage>(saved.json),
            TickType.ASSIST => Json.Deserialize<AssistMessage>(saved.json),
            TickType.TIME_OUT => Json.Deserialize<TimeoutMessage>(saved.json),
            _ => null,
        };

        // A rebuild has been asked for and the scene is on its way out: a second refusal changes nothing.
        bool _rebuilding;

        /// <summary>
        /// The server would not relay an input of this board. A swap or a use was played when it was sent, so this
        /// board now shows what the opponent never saw: it is built again from the seed and the accepted ticks. A
        /// time-out report or an emoji changes no board before its tick comes back, so it needs nothing.
        /// </summary>
        void OnInputRefused(InputRefused refused)
        {
            if (refused == null) return;
            Log.Warning("input refused: " + refused.eventName + " at tick " + refused.tickNumber + " in match " + refused.matchId + ": " + refused.reason);
            if (refused.matchId == Match.MatchId && refused.eventName is "move" or "booster" or "assist") Rebuild();
        }

        /// <summary>
        /// Builds the board on screen again from the seed and the server's ticks, in place: the match begins afresh
        /// with every tick this client has taken queued, its own inputs among them (played on the old board only), and
        /// <see cref="onRebuild"/> builds a new screen that replays them. The server is asked for what it numbered
        /// since ("forceJoin"); until its list comes, an own input still unanswered that comes back is played like the
        /// opponent's, as the new board never played it. A robot match has no such list (the robot's inputs never reach
        /// the server) and a match played back from its record has no live one: both stay as they are.
        /// </summary>
        void Rebuild()
        {
            var old = Match;
            if (!MatchActive || _rebuilding || old.IsRobotMatch || old.PlayedBack) return;
            _rebuilding = true;
            Log.Info("rebuilding match " + old.MatchId + " from the accepted ticks");
            var match = context != null ? context = MatchContext.For(old.Users, old.MatchName) : MatchContext.Begin(old.Users, old.MatchName);
            match.Seed = old.Seed;
            match.EndReceived = old.EndReceived;
            if (_endMatchOf == old) _endMatchOf = match;
            match.Inputs.ReplayOwn = true;
            foreach (var tick in old.Inputs.Accepted)
                match.Inputs.Offer(tick.tickNumber, tick.tickType, tick.data, SenderOf(tick.data), OwnDeviceId, match.Users);
            _replaying = match.Inputs.PendingCount > 0;
            // The old screen lives to the end of this frame: an input handed to it now would be lost to the new one.
            board = null;
            _newScreenComing = true;
            Send("forceJoin", new JoinForceStruct { deviceId = OwnDeviceId, matchName = match.MatchName, matchId = match.MatchId });
            onRebuild?.Invoke();
        }

        static string SenderOf(object record) => record switch
        {
            Move m => m.deviceId,
            BoosterMessage b => b.deviceId,
            AssistMessage a => a.deviceId,
            TimeoutMessage t => t.deviceId,
            _ => null,
        };

        /// <summary>The match is over or unknown on the server: said, with the way back to the menu, while this board
        /// still plays it.</summary>
        void OnMatchGone(MatchGone gone)
        {
            if (gone == null || gone.matchId != Match.MatchId) return;
            if (!MatchActive || (board != null && board.IsOver)) return;
            // Ticks this board already holds were played while the player was here: they play out, and the end the
            // server sent with them closes the match with its result as usual.
            if (Match.Inputs.PendingCount > 0)
            {
                Log.Info("match " + gone.matchId + " is gone: " + gone.reason + "; its " + Match.Inputs.PendingCount + " waiting inputs play out first");
                _goneAfterPlayOut = gone;
                return;
            }
            SayGone(gone);
        }

        // Said gone while this board still had ticks to play. Played out, a board they did not end was decided
        // elsewhere (given to the opponent while this player was away, say): the dialog comes then, not a result.
        MatchGone _goneAfterPlayOut;

        /// <summary>Once the ticks a gone match left waiting are played: its result when they ended the board,
        /// else the dialog. False while they still play.</summary>
        bool SettleGoneAfterPlayOut()
        {
            var gone = _goneAfterPlayOut;
            if (gone == null || Match.Inputs.PendingCount > 0 || board == null || !board.IsStable) return false;
            _goneAfterPlayOut = null;
            if (gone.matchId == Match.MatchId && MatchActive && !board.IsOver) SayGone(gone);
            return true;
        }

        void SayGone(MatchGone gone)
        {
            // The end the server sent with it was decided while this player was away: the dialog says so instead.
            _endMatchOf = null;
            Log.Info("match " + gone.matchId + " is gone: " + gone.reason);
            var text = Localization.Get(gone.reason == "ended" ? "match_gone_ended" : "match_gone");
            if (dialogs != null) dialogs.ShowMatchGone(text, () => onMatchGone?.Invoke());
            else onMatchGone?.Invoke();
        }

        void OnReJoin(List<Tick> ticks)
        {
            if (ticks == null)
                return;
            var match = Match;
            if (Match.Inputs.ReplayOwn && ticks.Count > 0)
            {
                Log.Info("replaying " + ticks.Count + " ticks from the seed");
                _replaying = true;
            }
            foreach (var tick in ticks)
            {
                if (tick == null)
                    continue;
                switch (tick.tickType)
                {
                    case TickType.MOVE: Offer<Move>(tick, TickType.MOVE, m => m.deviceId); break;
                    case TickType.BOOSTER: Offer<BoosterMessage>(tick, TickType.BOOSTER, m => m.deviceId); break;
                    case TickType.ASSIST: Offer<AssistMessage>(tick, TickType.ASSIST, m => m.deviceId); break;
                    case TickType.TIME_OUT: Offer<TimeoutMessage>(tick, TickType.TIME_OUT, m => m.deviceId); break;
                    case TickType.EMOJI: Match.Inputs.Take(tick.tickNumber); break; // old emoji are not shown again
                }
            }
            // The full list has been taken: from here on an own input is an echo again. (A tick in it that came before
            // an own input already played began the match again: that one waits for its own list.)
            if (Match != match) return;
            match.Inputs.ReplayOwn = false;
            _rebuilding = false;
        }

        void Offer<T>(Tick tick, TickType kind, Func<T, string> senderOf)
        {
            var record = ReadData<T>(tick.data);
            var match = Match;
            if (!match.Inputs.Offer(tick.tickNumber, kind, record, record == null ? null : senderOf(record), OwnDeviceId, match.Users)) return;
            // Numbered before an own input this board has already played (a time-out that overtook a swap made while
            // the connection was down): the boards would take the two in different orders.
            if (kind != TickType.EMOJI && match.OwnInFlight > 0 && !match.Inputs.ReplayOwn && !match.PlayedBack)
            {
                Log.Warning("tick " + tick.tickNumber + " came before " + match.OwnInFlight + " own inputs already played");
                match.OwnInFlight = 0;
                Rebuild();
            }
        }

        void Dispatch(MessageCommand command)
        {
            switch (command.tickType)
            {
                case TickType.MOVE: onMove?.Invoke((Move)command.data); break;
                case TickType.BOOSTER: onBooster?.Invoke((BoosterMessage)command.data); break;
                case TickType.TIME_OUT: onTimeout?.Invoke((TimeoutMessage)command.data); break;
                case TickType.ASSIST: onAssist?.Invoke((AssistMessage)command.data); break;
                case TickType.EMOJI: onEmoji?.Invoke((EmojiMessage)command.data); break;
            }
        }

        static T Read<T>(string raw) => string.IsNullOrEmpty(raw) ? default : Json.Deserialize<T>(raw);

        static T ReadData<T>(object data) => data switch
        {
            null => default,
            T typed => typed,
            JsonElement element => element.ValueKind == JsonValueKind.Null ? default : element.Deserialize<T>(Json.Options),
            _ => Json.Deserialize<T>(Json.Serialize<object>(data)),
        };
    }
}
