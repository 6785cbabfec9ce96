using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The match's booster manager: owns the booster generator, runs every use (local, received or the robot's)
    /// on the component that serves its type, and shows the overlay while a use is in progress. Every booster
    /// component sits on this object, so its children are the uses' temporary effects and nothing else.
    /// </summary>
    public class MatchBoosterManager : SceneSingleton<MatchBoosterManager>
    {
        SeededRandom _rand;
        List<BoosterBase> _boosters = new List<BoosterBase>();
        readonly Queue<(BoosterBase booster, object payload)> _pending = new Queue<(BoosterBase, object)>();

        public BoosterButton _playerBooster;
        public BoosterButton _opponentBooster;
        public PieceSelector _pieceSelector;
        public BoosterOverlay _boosterOverlay;

        /// <summary>The match screen's two characters, when it has them.</summary>
        public System.Func<CharacterAnimation> playerCharacter = () => null;
        public System.Func<CharacterAnimation> opponentCharacter = () => null;

        /// <summary>How a local use reaches the opponent: the event name ("booster") and the record.</summary>
        public System.Action<string, object> send;

        /// <summary>The match's one rule on an own use, booster or assist, as it would be applied now: why it may not
        /// be made, or null when it may. Unset (a lesson, a tool board), every use the scene allows may be made.</summary>
        public System.Func<MatchInput, string> ownUseRefusal;

        /// <summary>Raised when a use starts running and when it has ended (replay logs, checksums).</summary>
        public event System.Action<BoosterMessage> onRun;
        public event System.Action onEnd;

        public BoosterButton PlayerBooster => _playerBooster;
        public BoosterButton OpponentBooster => _opponentBooster;
        public PieceSelector PieceSelector => _pieceSelector;
        public CharacterAnimation PlayerCharacter => playerCharacter?.Invoke();
        public CharacterAnimation OpponentCharacter => opponentCharacter?.Invoke();
        public SeededRandom Random => _rand ??= new SeededRandom(GameConstants.RandomSeed);

        protected override void Awake()
        {
            _rand = new SeededRandom(GameConstants.RandomSeed);
        }

        protected override void Start()
        {
            _boosters = new List<BoosterBase>(GetComponents<BoosterBase>());
        }

        List<BoosterBase> Boosters
        {
            get
            {
                if (_boosters.Count == 0) _boosters = new List<BoosterBase>(GetComponents<BoosterBase>());
                return _boosters;
            }
        }

        public BoosterBase Find(BoosterType type)
        {
            foreach (var b in Boosters)
                if (IsAlive(b) && b.BoosterType == type) return b;
            return null;
        }

        public bool IsReady(BoosterType type) => Find(type)?.IsReady ?? false;

        public void Send(BoosterMessage message) => send?.Invoke("booster", message);

        /// <summary>Starts a local use: the component gathers its selection, sends and runs.</summary>
        public void ShowSelector(BoosterType type, System.Action callback)
        {
            var booster = Find(type);
            if (booster == null)
            {
                Log.Warning("No booster component serves " + type);
                return;
            }
            // Shown first: a use the rule withdraws at once ends it again.
            _boosterOverlay?.Show();
            booster.ShowSelector(Random, callback);
        }

        /// <summary>
        /// Runs one use. The use is marked as started at once on every path, so the receiving client and the
        /// robot hold swaps, turn changes and charging exactly as the sender does while its use runs (a TNT
        /// would otherwise leave the receiver's phase open for its first two seconds). A use the input rules refuse
        /// (a chosen-piece use without its cell) runs nowhere: false, and the phase is closed.
        /// </summary>
        public bool Run(BoosterMessage message)
        {
            if (message == null) return false;
            if (!InputChecks.Booster(message, message.deviceId == User.Instance?.deviceId ? "sender" : "receiver"))
            {
                if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
                return false;
            }
            var booster = Find(message.boosterType);
            if (booster == null)
            {
                // No component for the type: nothing runs on this board, and the phase must not stay open.
                Log.Warning("No booster component serves " + message.boosterType + "; use ignored");
                if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
                return false;
            }
            if (MovementManager.BoosterMode == BoosterState.NONE) MovementManager.BoosterMode = BoosterState.START;
            var movement = MovementManager.Instance;
            var character = movement != null && movement.TurnType == TurnType.OPPONENT ? OpponentCharacter : PlayerCharacter;
            if (character != null && IsAlive(character)) character.PlayBoosterSound(message.boosterType);
            onRun?.Invoke(message);
            Begin(booster, message.payload);
            _boosterOverlay?.Show();
            return true;
        }

        /// <summary>
        /// Queues an effect to begin at this manager's next fixed update. A use may be made from a press, from the
        /// connection's dispatch, from the robot's routine or from a tool between steps; beginning every effect at
        /// the same point of a step keeps its timing, and so the board it meets, the same on every path.
        /// </summary>
        public void Begin(BoosterBase booster, object payload) => _pending.Enqueue((booster, payload));

        public bool HasPending => _pending.Count > 0;

        /// <summary>
        /// Asks the rule about an own use before it is run or sent. A refused one is withdrawn here alone: the
        /// selection closes, the phase ends, the gauge and the assist stay as they were, and nothing goes out.
        /// </summary>
        public bool RefusesOwn(MatchInput input)
        {
            var reason = ownUseRefusal?.Invoke(input);
            if (reason == null) return false;
            Log.Info("own " + input + " withdrawn before sending: " + reason);
            _pieceSelector?.Hide();
            if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
            _boosterOverlay?.End();
            return true;
        }

        /// <summary>
        /// A selection still open when the player's turn times out is withdrawn: nothing was sent yet, so the use is
        /// dropped on this board alone, the charge stays, and the forced turn change goes ahead here as it does on
        /// the opponent's board (an open selection would otherwise hold this board's turn while the other's passed).
        /// </summary>
        public void CancelSelection()
        {
            if (_pieceSelector == null || !_pieceSelector.IsShown) return;
            _pieceSelector.Hide();
            if (MovementManager.BoosterMode == BoosterState.START) MovementManager.BoosterMode = BoosterState.NONE;
            _boosterOverlay?.End();
        }

        protected override void Update()
        {
            var movement = MovementManager.Instance;
            if (movement != null && movement.TimeUp && _pieceSelector != null && _pieceSelector.IsShown) CancelSelection();
        }

        protected override void FixedUpdate()
        {
            while (_pending.Count > 0)
            {
                var (booster, payload) = _pending.Dequeue();
                // The piece index may still be catching up with the last refill at the first settled step; the
                // use reads a fresh one, so it sees the same board however long the board has been settled.
                GridNormal.Instance?.RefreshPiece();
                // On a board the core drives, the core has applied the use and its playback animates it.
                if (GridNormal.Instance?.Driven == true) continue;
                if (IsAlive(booster)) booster.Run(Random, payload);
            }
        }

        public void End()
        {
            _boosterOverlay?.End();
            onEnd?.Invoke();
        }
    }
}
