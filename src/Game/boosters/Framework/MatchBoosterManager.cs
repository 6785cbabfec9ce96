using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The match's booster manager: starts every local use on the component that serves its type, marks every use
    /// (local, received or the robot's) as running, and shows the overlay while a use is in progress. Every booster
    /// component sits on this object, so its children are the uses' temporary effects and nothing else.
    /// </summary>
    public class MatchBoosterManager : SceneSingleton<MatchBoosterManager>
    {
        List<BoosterBase> _boosters = new List<BoosterBase>();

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

        /// <summary>Starts a local use: the component gathers its selection and sends it.</summary>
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
            booster.ShowSelector(callback);
        }

        /// <summary>
        /// Starts showing one use (received, the robot's or replayed): the phase is marked as started at once, so
        /// the screen holds swaps and the booster buttons while the core's use plays; the character's voice and the
        /// overlay go with it. A use the input rules refuse (a chosen-piece use without its cell) runs nowhere:
        /// false, and the phase is closed.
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
            _boosterOverlay?.Show();
            return true;
        }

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

        /// <summary>An open selection the match's received inputs overtake is withdrawn: nothing was picked or
        /// sent, so the gauge and the assist stay as they were.</summary>
        public void WithdrawSelection(string reason)
        {
            if (_pieceSelector == null || !_pieceSelector.IsShown) return;
            Log.Info("own selection withdrawn before sending: " + reason);
            CancelSelection();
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

        public void End()
        {
            _boosterOverlay?.End();
            onEnd?.Invoke();
        }
    }
}
