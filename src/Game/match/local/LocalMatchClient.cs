using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The match side of an event connection, over the in-process relay: sends inputs in their envelope, takes
    /// relayed ticks (dropping repeats and its own echo), and applies the queued inputs one at a time, at least
    /// 0.7 s apart, only once the board has settled and no booster or assist is in progress — a received use
    /// applied while another is still running would meet a different board than the sender's.
    /// </summary>
    public class LocalMatchClient : Component
    {
        public const float MessagePause = 0.7f;

        LocalMatchConnection _connection;
        readonly Queue<MessageCommand> _messageStack = new Queue<MessageCommand>();
        float _messageTimer;
        bool _stopMessage;

        public string roomName = "local";
        public System.Func<string> deviceId = () => User.Instance?.deviceId;
        /// <summary>Whether the next input may be applied (a settled board).</summary>
        public System.Func<bool> canApply = () => MovementManager.Instance?.IsSettled ?? true;

        public System.Action<Move> onMove;
        public System.Action<BoosterMessage> onBooster;
        public System.Action<AssistMessage> onAssist;
        public System.Action<EmojiMessage> onEmoji;
        public System.Action<TimeoutMessage> onTimeout;
        /// <summary>Raised as each input is handed on (replay logs).</summary>
        public event System.Action<MessageCommand> onApplied;

        int _tickNumber;
        int _timeoutIndex;

        public int TickNumber => _tickNumber;
        public int TimeoutIndex => _timeoutIndex;
        public int PendingCount => _messageStack.Count;

        public void Attach(LocalMatchConnection connection)
        {
            _connection = connection;
            foreach (var name in new[] { "move", "booster", "assist", "emoji" })
            {
                string ev = name;
                connection.On(ev, json => OnInput(ev, json));
            }
            connection.On("time-out", OnTimeoutTick);
        }

        public void Send(string eventName, object record)
        {
            if (_connection == null) return;
            var message = new Message { roomName = roomName, data = record, hash = "" };
            _connection.Emit(eventName, Json.Serialize(message));
        }

        void OnInput(string eventName, string json)
        {
            var tick = Json.Deserialize<Tick>(json);
            if (tick == null || tick.tickNumber == _tickNumber) return;
            _tickNumber = tick.tickNumber;
            string data = Json.Serialize(tick.data);
            object record;
            string sender;
            TickType kind;
            switch (eventName)
            {
                case "move": { var m = Json.Deserialize<Move>(data); record = m; sender = m?.deviceId; kind = TickType.MOVE; break; }
                case "booster": { var b = Json.Deserialize<BoosterMessage>(data); record = b; sender = b?.deviceId; kind = TickType.BOOSTER; break; }
                case "assist": { var a = Json.Deserialize<AssistMessage>(data); record = a; sender = a?.deviceId; kind = TickType.ASSIST; break; }
                default: { var e = Json.Deserialize<EmojiMessage>(data); record = e; sender = e?.deviceId; kind = TickType.EMOJI; break; }
            }
            if (record == null || sender == deviceId()) return;
            _messageStack.Enqueue(new MessageCommand { tickType = kind, data = record });
        }

        void OnTimeoutTick(string json)
        {
            var tick = Json.Deserialize<Tick>(json);
            if (tick == null || tick.tickNumber == _tickNumber) return;
            _tickNumber = tick.tickNumber;
            var message = Json.Deserialize<TimeoutMessage>(Json.Serialize(tick.data));
            if (message == null || message.timeoutIndex <= _timeoutIndex) return;
            _timeoutIndex = message.timeoutIndex;
            _messageStack.Enqueue(new MessageCommand { tickType = TickType.TIME_OUT, data = message });
        }

        protected override void Update()
        {
            if (_stopMessage)
            {
                _messageTimer += Time.deltaTime;
                if (_messageTimer > MessagePause) _stopMessage = false;
                return;
            }
            if (_messageStack.Count == 0 || !canApply()) return;
            _stopMessage = true;
            _messageTimer = 0;
            var command = _messageStack.Dequeue();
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
