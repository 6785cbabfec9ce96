using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>The match's assist buttons: shows those the arenas have unlocked and runs every use on the button
    /// of its type, so a received use locks the local button of that type too.</summary>
    public class MatchAsssitManager : SceneSingleton<MatchAsssitManager>
    {
        public AssistBase[] _assists = new AssistBase[0];
        readonly Queue<AssistBase> _pending = new Queue<AssistBase>();

        /// <summary>How a local use reaches the opponent: the event name ("assist") and the record.</summary>
        public System.Action<string, object> send;
        public event System.Action<AssistMessage> onRun;

        /// <summary>The feature types unlocked for this match (the arenas' unlock records).</summary>
        public System.Func<List<FeatureType>> unlocked = () => GameConstants.GetUnlockedFeatureTypes;

        protected override void Start()
        {
            foreach (var a in _assists) a?.gameObject.SetActive(false);
            var types = unlocked?.Invoke() ?? new List<FeatureType>();
            foreach (var t in types)
                foreach (var a in _assists)
                    if (a != null && a.assist.assistType == t) a.gameObject.SetActive(true);
        }

        public void Send(AssistMessage message) => send?.Invoke("assist", message);

        public AssistBase Find(FeatureType type)
        {
            foreach (var a in _assists)
                if (a != null && a.assist.assistType == type) return a;
            return null;
        }

        /// <summary>Runs a use on the first button of its type, shown or hidden. A scene without one cannot run it:
        /// the use is reported and the phase closed, on this board only.</summary>
        public bool Run(AssistMessage message)
        {
            if (message == null) return false;
            if (!InputChecks.Assist(message, message.deviceId == User.Instance?.deviceId ? "sender" : "receiver"))
            {
                if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
                return false;
            }
            var button = Find(message.assistType);
            if (button == null)
            {
                Log.Warning("No assist button serves " + message.assistType + "; use ignored");
                if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
                return false;
            }
            if (MovementManager.BoosterMode == BoosterState.NONE) MovementManager.BoosterMode = BoosterState.START;
            onRun?.Invoke(message);
            Begin(button);
            return true;
        }

        /// <summary>Queues a use's lock of its button for this manager's next fixed update, the same point of a step on every path.</summary>
        public void Begin(AssistBase button) => _pending.Enqueue(button);

        protected override void FixedUpdate()
        {
            while (_pending.Count > 0)
            {
                var button = _pending.Dequeue();
                // The core has applied the use and its playback animates it; the button locks for the match.
                if (IsAlive(button)) button.MarkUsed();
            }
        }
    }
}
