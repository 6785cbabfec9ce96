using Models;

namespace Controllers
{
    /// <summary>
    /// The match server's relay, in process: every input a client emits is numbered as the next tick of the match
    /// and sent to every connected client, the sender's own echo included, exactly as the event server does. Used
    /// for matches against the computer, the sandbox and tests with two clients in one process.
    /// </summary>
    public sealed class LocalMatchServer
    {
        readonly List<LocalMatchConnection> _clients = new List<LocalMatchConnection>();
        int _tickNumber;
        public readonly List<Tick> relayed = new List<Tick>();

        public LocalMatchConnection Connect()
        {
            var c = new LocalMatchConnection(this);
            _clients.Add(c);
            c.Connect();
            return c;
        }

        internal void Receive(string eventName, string json)
        {
            TickType kind;
            switch (eventName)
            {
                case "move": kind = TickType.MOVE; break;
                case "booster": kind = TickType.BOOSTER; break;
                case "assist": kind = TickType.ASSIST; break;
                case "emoji": kind = TickType.EMOJI; break;
                case "time-out": kind = TickType.TIME_OUT; break;
                default: return; // "change-turn", "endMatch" and the rest are the server's own affair.
            }
            var message = Json.Deserialize<Message>(json);
            var tick = new Tick { tickNumber = ++_tickNumber, tickType = kind, data = message?.data };
            relayed.Add(tick);
            string text = Json.Serialize(tick);
            foreach (var c in _clients.ToArray()) c.Deliver(eventName, text);
        }
    }

    /// <summary>One client's end of the in-process relay: named events with one JSON argument, so the event
    /// connection's manager can run on it as on the socket. Without a relay (a watched match played back from its
    /// record) what the client emits goes nowhere and only <see cref="Deliver"/> brings events.</summary>
    public sealed class LocalMatchConnection : IMatchConnection
    {
        readonly LocalMatchServer _server;
        readonly Dictionary<string, System.Action<string>> _handlers = new Dictionary<string, System.Action<string>>();

        internal LocalMatchConnection(LocalMatchServer server) => _server = server;

        /// <summary>A connection to no relay: events come only through <see cref="Deliver"/>.</summary>
        public static LocalMatchConnection Unrelayed() => new LocalMatchConnection(null);

        bool _connected;

        public bool Connected => _connected;

        /// <summary>Connects at once and says so with "connect", as the socket does once it is up.</summary>
        public void Connect()
        {
            _connected = true;
            Deliver("connect", "");
        }

        public void Dispose() => _connected = false;

        public void On(string eventName, System.Action<string> handler) => _handlers[eventName] = handler;

        public void Emit(string eventName, string json)
        {
            if (_connected) _server?.Receive(eventName, json);
        }

        internal void Deliver(string eventName, string json)
        {
            if (_handlers.TryGetValue(eventName, out var h)) h(json);
        }
    }
}
