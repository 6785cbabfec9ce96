using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    public partial class MatchUIManager
    {
        /// <summary>Seconds between two columns of the closing sweep.</summary>
        public const float SweepStep = 0.1f;

        /// <summary>Raised when a tie gave both players one more turn.</summary>
        public event Action onExtraTurn;

        /// <summary>The local player's arena number, for the result's match name.</summary>
        public Func<int> arenaNumber = () => User.Instance.arena;

        /// <summary>
        /// The turn engine's end of the match: with the server's record the winner is the one it names and
        /// nothing is sent; without one the two scores decide, the result is reported with "endMatch", and a tie
        /// gives each player one more turn instead.
        /// </summary>
        public void EndGame(EndMatch endMatch)
        {
            UIMoveManager.Instance?.EndGame();
            // Sparks still on their way carry points the decision must count.
            LandSparks();
            // The tutorial's own end handler takes the place of the result.
            if (_tutorialMode) { IsEndGame = true; return; }
            string own = ownDeviceId();
            if (endMatch != null)
            {
                StartRoutine(EndGameDelay(endMatch.deviceId == own ? TurnType.PLAYER : TurnType.OPPONENT));
                return;
            }
            int mine = _playerScore != null ? _playerScore.GetScore : 0;
            int theirs = _opponentScore != null ? _opponentScore.GetScore : 0;
            if (mine == theirs)
            {
                ExtraTurn();
                return;
            }
            var users = GameConstants.CurrentMatchUsers ?? new List<TinyUser>();
            var win = mine > theirs ? TurnType.PLAYER : TurnType.OPPONENT;
            var record = new EndMatch
            {
                deviceId = win == TurnType.PLAYER ? own : OpponentDeviceId(),
                matchName = "normal_" + arenaNumber(),
                playerOneBoosterId = users.Count > 0 ? users[0].boosterId : 0,
                playerOneDeviceId = users.Count > 0 ? users[0].deviceId : null,
                playerTwoBoosterId = users.Count > 1 ? users[1].boosterId : 0,
                playerTwoDeviceId = users.Count > 1 ? users[1].deviceId : null,
                roomName = users.Count > 0 ? users[0].matchId : null,
            };
            StartRoutine(EndGameDelay(win));
            send?.Invoke("endMatch", record);
        }

        /// <summary>
        /// A tie: no result, one more turn for each player. The turn count goes back by two and a normal turn change
        /// is asked for, as an extra turn does; since no move was made that request passes nothing, so the turn is
        /// then passed without being counted, the end flag cleared and, against the computer, the robot woken again.
        /// All of it happens inside the turn change that ended the match, on both boards alike.
        /// </summary>
        void ExtraTurn()
        {
            if (_endGameManager != null) _endGameManager.gameObject.SetActive(false);
            var mm = Movement;
            if (mm == null) return;
            mm.AddExtraTurn();
            mm.PassTurnUncounted();
            ShowNotice(_extraTurnGo, 1.5f);
            if (mm.IsRobot) StartRoutine(WakeRobot(mm));
            Log.Info("extra turn after a tie");
            onExtraTurn?.Invoke();
        }

        // The engine switches the robot off right after its end-of-game event; it comes back on the next step,
        // before the uncounted turn change can hand it the move.
        IEnumerator WakeRobot(MovementManager mm)
        {
            yield return null;
            if (mm._robotManager != null) mm._robotManager.SetActive(true);
        }

        /// <summary>The end sequence, once per match: the announcer, the sweep in the winner's colour one column
        /// every <see cref="SweepStep"/> seconds, then the result screen.</summary>
        public IEnumerator EndGameDelay(TurnType win)
        {
            if (IsEndGame) yield break;
            AnnounceManager.Instance?.PlayAnnounce(GameState.END_GAME);
            AnalyticManager.ReportMatch("State", "End", IsRobotMatch);
            IsEndGame = true;
            var grid = GridNormal.Instance;
            if (grid != null)
            {
                grid.RefreshPiece();
                bool opponent = win == TurnType.OPPONENT;
                var colour = opponent ? PieceType.PIECE_2 : PieceType.PIECE_1;
                for (int i = 0; i < grid.totalCol; i++)
                {
                    int col = opponent ? grid.totalCol - i : 1 + i;
                    for (int row = 1; row <= grid.totalRow; row++)
                        grid.GetPiece(col, row)?.ChangPiece(colour);
                    yield return new WaitForSeconds(SweepStep);
                }
            }
            if (_endGameManager != null)
            {
                _endGameManager.gameObject.SetActive(true);
                _endGameManager.Set(win);
            }
        }
    }
}
