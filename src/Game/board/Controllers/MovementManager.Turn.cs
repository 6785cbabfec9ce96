using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    public partial class MovementManager
    {
        public const int MovesPerTurn = 2;

        TurnType _turnType;
        int _turnNumber;
        int _moveNumber;
        bool _endGame;
        bool _isRobot;
        bool _timeUp;

        public TurnType TurnType { get => _turnType; set => _turnType = value; }
        public int TurnNumber => _turnNumber;
        public int MoveNumber => _moveNumber;
        /// <summary>The last tick number the match took, and the index of its last time-out: the match's for its
        /// whole length, so a new start of the turn engine (or of the scene) never lets an old tick in again.</summary>
        public int TickNumber => MatchContext.Current.Inputs.TickNumber;
        public int TimeoutIndex
        {
            get => MatchContext.Current.Inputs.TimeoutIndex;
            set => MatchContext.Current.Inputs.TimeoutIndex = value;
        }
        public bool EndGame { get => _endGame; set => _endGame = value; }
        public bool IsRobot => _isRobot;
        public bool TimeUp => _timeUp;
        /// <summary>The first turn has been given: received inputs may be applied from here on.</summary>
        public bool IsStarted { get; private set; }

        /// <summary>The view of the core has played everything it was given and no use is open: the point at
        /// which the next input may be applied.</summary>
        public bool IsSettled => GridNormal.Instance?.Player is { IsIdle: true } && BoosterMode == BoosterState.NONE;

        public void StartGame(TurnType turnType)
        {
            _turnType = turnType;
            _turnNumber = 0;
            _moveNumber = 0;
            IsStarted = true;
            UITurnManager.Instance?.ChangeTurn(0);
            UIMoveManager.Instance?.ChangeTurn(turnType);
            var users = GameConstants.CurrentMatchUsers;
            _isRobot = users != null && users.Count > 1 && users[1].isBot;
            if (_robotManager != null) _robotManager.SetActive(_isRobot);
        }

        /// <summary>A relayed time-out: the side it names ran out of time.</summary>
        public void OnTimeOut(TimeoutMessage msg) => OnTimeOut(msg?.deviceId, msg?.timeoutIndex ?? 0);

        /// <summary>A time-out naming a device outside the match is refused, as every side refuses it (it would
        /// give each client the turn). <paramref name="timeoutIndex"/>: its running number, 0 for the next one.</summary>
        public void OnTimeOut(string deviceId, int timeoutIndex = 0)
        {
            if (!InputChecks.TimeOut(deviceId, GameConstants.CurrentMatchUsers, "turn engine")) return;
            Log.Info("TIME OUT");
            _timeUp = true;
            // The core passes the turn; its view plays the change.
            MatchContext.Current.PlayOnBoard(MatchInput.TimeoutOf(deviceId, timeoutIndex));
        }

        /// <summary>The server ended the match.</summary>
        public void EndMatch(EndMatch endMatch)
        {
            if (_robotManager != null) _robotManager.SetActive(false);
            onEndGame?.Invoke(endMatch);
            _endGame = true;
        }

        // ---- the view of the board core's turn engine ----

        /// <summary>A reward earned an extra move.</summary>
        public void ShowExtraMove() => onExtraMove?.Invoke();

        /// <summary>A special piece was earned.</summary>
        public void ShowReward() => onReward?.Invoke();

        /// <summary>A move was counted: <paramref name="moveNumber"/> moves made in this turn.</summary>
        public void ShowMoveCounted(int moveNumber)
        {
            _moveNumber = moveNumber;
            UIMoveManager.Instance?.Next(_turnType, moveNumber - 1);
        }

        /// <summary>The turn passed to <paramref name="turn"/>, the match's turn count now <paramref name="turnNumber"/>:
        /// the move count restarts, the track and markers follow, the robot is woken on its turn. Returns whether the
        /// side to move changed.</summary>
        public bool ShowTurn(TurnType turn, int turnNumber, bool afterTie = false)
        {
            var previous = _turnType;
            _turnNumber = turnNumber;
            _moveNumber = 0;
            _turnType = turn;
            if (_turnType == TurnType.OPPONENT && _isRobot) robotThink?.Invoke();
            bool changed = _turnType != previous;
            if (changed)
            {
                UIMoveManager.Instance?.ChangeTurn(_turnType);
                UITurnManager.Instance?.ChangeTurn(_turnNumber);
                if (!_tutorialMode) sendChangeTurn?.Invoke();
            }
            onChangeTurn?.Invoke(_turnType);
            if (afterTie)
            {
                Log.Info("extra turn after a tie");
                onTieExtraTurn?.Invoke();
            }
            return changed;
        }

        /// <summary>The view has played an input through: a time-out it carried is over.</summary>
        public void ShowInputPlayed() => _timeUp = false;

        /// <summary>The turns have run out: the match is over on this board.</summary>
        public void ShowEnd()
        {
            _timeUp = false;
            _turnNumber++;
            _moveNumber = 0;
            _endGame = true;
            if (_robotManager != null) _robotManager.SetActive(false);
            onEndGame?.Invoke(null);
        }
    }
}
