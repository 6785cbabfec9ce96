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
        /// nothing is sent; without one the two scores decide and the result is reported with "endMatch". A tie
        /// never ends here: the board core gives each player one more turn instead (<see cref="ExtraTurn"/>).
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
            var users = GameConstants.CurrentMatchUsers ?? new List<TinyUser>();
            // Counts the sparks left equal are settled by the core, which ended the match with a winner.
            var win = mine > theirs || (mine == theirs && CoreWinnerIsLocal(users, own)) ? TurnType.PLAYER : TurnType.OPPONENT;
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

        /// <summary>A tie: no result, one more turn for each player (the core's rule); the notice says so.</summary>
        void ExtraTurn()
        {
            if (_endGameManager != null) _endGameManager.gameObject.SetActive(false);
            ShowNotice(_extraTurnGo, 1.5f);
            onExtraTurn?.Invoke();
        }

        static bool CoreWinnerIsLocal(List<TinyUser> users, string own) =>
            MatchContext.Current.Board is { ended: true, winner: 0 or 1 } core && users.Count == 2 && users[core.winner]?.deviceId == own;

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
