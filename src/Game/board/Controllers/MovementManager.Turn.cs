using System.Collections;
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
        bool _extraMove;
        bool _endGame;
        bool _isRobot;
        bool _timeUp;
        int _pendingTurnChanges;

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
        public bool IsTurnChangePending => _pendingTurnChanges > 0;
        /// <summary>The first turn has been given: received inputs may be applied from here on.</summary>
        public bool IsStarted { get; private set; }

        /// <summary>The board has settled and nothing the engine started is still on its way: the point at
        /// which the next input may be applied on both clients alike.</summary>
        public bool IsSettled
        {
            get
            {
                var grid = GridNormal.Instance;
                if (grid != null && grid.Player != null) return grid.Player.IsIdle && BoosterMode == BoosterState.NONE;
                return grid != null && grid.IsStable && !GridNormal.WaitForAnimation && !GridNormal.UseGravity
                    && _movesInFlight == 0 && _pendingTurnChanges == 0 && BoosterMode == BoosterState.NONE;
            }
        }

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

        public void NextMove() => StartRoutine(NextMoveDelay());

        IEnumerator NextMoveDelay()
        {
            Log.Info("NEXT MOVE");
            while (GridNormal.WaitForAnimation) yield return null;
            while (!GridNormal.Instance.IsStable) yield return null;
            if (!_extraMove) _moveNumber++;
            UIMoveManager.Instance?.Next(_turnType, _moveNumber - 1);
            if (!_extraMove && _moveNumber == MovesPerTurn) ChangeTurnRoutine(false, null);
            _extraMove = false;
            _movesInFlight--;
        }

        public void ExtraMove()
        {
            _extraMove = true;
            onExtraMove?.Invoke();
        }

        public void AddExtraTurn()
        {
            _turnNumber -= 2;
            ChangeTurnRoutine(false, null);
        }

        /// <summary>Passes the turn to the other side without counting a turn, and clears the end flag: the extra
        /// turn after a tied last turn.</summary>
        public void PassTurnUncounted()
        {
            _endGame = false;
            _turnNumber--;
            ChangeTurnRoutine(true, null);
        }

        public void ChangeTurnRoutine(bool forceChangeTurn, string deviceId)
        {
            _pendingTurnChanges++;
            StartRoutine(ChangeTurn(forceChangeTurn, deviceId));
        }

        public IEnumerator ChangeTurn(bool forceChangeTurn, string deviceId)
        {
            try
            {
                var previous = _turnType;
                var grid = GridNormal.Instance;
                grid.StartCheckAllowChangeTurn();
                yield return BoardClock.Wait(0.1f);
                while (!grid.AllowChangeTurn) yield return null;
                grid.AllowChangeTurn = false;
                if (_moveNumber != MovesPerTurn && !forceChangeTurn) yield break;
                _timeUp = false;
                _turnNumber++;
                _moveNumber = 0;
                if (IsEndGame)
                {
                    _endGame = true;
                    onEndGame?.Invoke(null);
                    if (_robotManager != null) _robotManager.SetActive(false);
                    yield break;
                }
                if (string.IsNullOrEmpty(deviceId)) _turnType = _turnType == TurnType.PLAYER ? TurnType.OPPONENT : TurnType.PLAYER;
                else if (deviceId == LocalDeviceId) _turnType = TurnType.OPPONENT;
                else _turnType = TurnType.PLAYER;
                if (_turnType == TurnType.OPPONENT && _isRobot) robotThink?.Invoke();
                if (_turnType != previous)
                {
                    UIMoveManager.Instance?.ChangeTurn(_turnType);
                    UITurnManager.Instance?.ChangeTurn(_turnNumber);
                    if (!_tutorialMode) sendChangeTurn?.Invoke();
                }
                ChangeTurnPieces();
                onChangeTurn?.Invoke(_turnType);
            }
            finally
            {
                _pendingTurnChanges--;
            }
        }

        public void ChangeTurnPieces() => StartRoutine(ChangeTurnPieceDelay());

        IEnumerator ChangeTurnPieceDelay()
        {
            var grid = GridNormal.Instance;
            bool leftToRight = _turnType == TurnType.PLAYER;
            for (int i = 0; i < grid.totalCol; i++)
            {
                int col = leftToRight ? 1 + i : grid.totalCol - i;
                for (int row = 1; row <= grid.totalRow; row++)
                    grid.GetPiece(col, row)?.ChangeTurn(_turnType);
                yield return BoardClock.Wait(0.1f);
            }
        }

        /// <summary>The tutorial match is six turns long whatever the arena's length.</summary>
        public const int TutorialTurns = 6;

        public bool IsEndGame => _tutorialMode ? _turnNumber >= TutorialTurns : _turnNumber > 2 * GameConstants.MatchTurnNumber - 1;

        /// <summary>A relayed time-out: the side it names ran out of time.</summary>
        public void OnTimeOut(TimeoutMessage msg) => OnTimeOut(msg?.deviceId, msg?.timeoutIndex ?? 0);

        /// <summary>A time-out naming a device outside the match is refused, as every side refuses it (it would
        /// give each client the turn). <paramref name="timeoutIndex"/>: its running number, 0 for the next one.</summary>
        public void OnTimeOut(string deviceId, int timeoutIndex = 0)
        {
            if (!InputChecks.TimeOut(deviceId, GameConstants.CurrentMatchUsers, "turn engine")) return;
            Log.Info("TIME OUT");
            _timeUp = true;
            if (GridNormal.Instance?.Driven == true)
            {
                // The core passes the turn; its view plays the change.
                MatchContext.Current.PlayOnBoard(MatchInput.TimeoutOf(deviceId, timeoutIndex));
                return;
            }
            ChangeTurnRoutine(true, deviceId);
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
