using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The match side of an event connection, over the in-process relay: sends inputs in their envelope, offers the
    /// relayed ticks to the match's input queue (which drops repeats for the whole match and the own echo), and
    /// applies the queued inputs one at a time, in tick order, at least 0.7 s apart, only once the board has
    /// settled and no booster or assist is in progress — a received use applied while another is still running
    /// would meet a different board than the sender's.
    /// </summary>
    public class LocalMatchClient : Component
    {
        public const float MessagePause = 0.7f;

        LocalMatchConnection _connection;
        float _messageTimer;
        bool _stopMessage;

        public string roomName = "local";
        public System.Func<string> deviceId = () => User.Instance?.deviceId;
        /// <summary>Whether the next input may be applied (a settled board).</summary>
        public System.Func<bool> canApply = () => MovementManager.Instance?.IsSettled ?? true;
        /// <summary>The match played; the current match unless set (two clients in one process).</summary>
        public MatchContext context;

        public System.Action<Move> onMove;
        public System.Action<BoosterMessage> onBooster;
        public System.Action<AssistMessage> onAssist;
        public System.Action<EmojiMessage> onEmoji;
        public System.Action<TimeoutMessage> onTimeout;
        /// <summary>Raised as each input is handed on (replay logs).</summary>
        public event System.Action<MessageCommand> onApplied;

        MatchContext Match => context ?? MatchContext.Current;

        public int TickNumber => Match.Inputs.TickNumber;
        public int TimeoutIndex => Match.Inputs.TimeoutIndex;
        public int PendingCount => Match.Inputs.PendingCount;

        public void Attach(LocalMatchConnection connection)
        {
            _connection = connection;
            connection.On("move", json => Offer<Move>(json, TickType.MOVE, m => m.deviceId));
            connection.On("booster", json => Offer<BoosterMessage>(json, TickType.BOOSTER, m => m.deviceId));
            connection.On("assist", json => Offer<AssistMessage>(json, TickType.ASSIST, m => m.deviceId));
            connection.On("emoji", json => Offer<EmojiMessage>(json, TickType.EMOJI, m => m.deviceId));
            connection.On("time-out", json => Offer<TimeoutMessage>(json, TickType.TIME_OUT, m => m.deviceId));
        }

        public void Send(string eventName, object record)
        {
            if (_connection == null) return;
            var message = new Message { roomName = roomName, data = record, hash = "" };
            _connection.Emit(eventName, Json.Serialize(message));
        }

        void Offer<T>(string json, TickType kind, System.Func<T, string> senderOf) where T : class
        {
            var tick = Json.Deserialize<Tick>(json);
            if (tick == null) return;
            var record = Json.Deserialize<T>(Json.Serialize(tick.data));
            var match = Match;
            match.Inputs.Offer(tick.tickNumber, kind, record, record == null ? null : senderOf(record), deviceId(), match.Users);
        }

        protected override void Update()
        {
            if (_stopMessage)
            {
                _messageTimer += Time.deltaTime;
                if (_messageTimer > MessagePause) _stopMessage = false;
                return;
            }
            if (Match.Inputs.PendingCount == 0 || !canApply() || !Match.Inputs.TryDequeue(out var command)) return;
            _stopMessage = true;
            _messageTimer = 0;
            onApplied?.Invoke(command);
            switch (command.tickType)
            {
                case TickType.MOVE: onMove?.Invoke((Move)command.data); break;
                case TickType.BOOSTER: onBooster?.Invoke((BoosterMessage)command.data); break;
                case TickType.ASSIST: onAssist?.Invoke((AssistMessage)command.data); break;
                case TickType.EMOJI: onEmoji?.Invoke((EmojiMessage)command.data); break;
                case TickType.TIME_OUT: onTimeout?.Invoke((TimeoutMessage)command.data); break;
            }
        }
    }
}
