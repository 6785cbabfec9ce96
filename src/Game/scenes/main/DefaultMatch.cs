using System.Collections;
using System.Numerics;
using Art.Board;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The match as the main scene builds it when nothing else is installed: the board and its art, the booster
    /// part, and <see cref="MatchLink"/> between the turn engine and the event connection.
    /// </summary>
    public static class DefaultMatch
    {
        public static void Build(MatchRoot root)
        {
            var h = MatchScene.Build(new BoardArt());
            h.root.transform.SetParent(root.transform);
            var b = BoosterScene.Attach(h);
            var link = h.root.AddComponent<MatchLink>();
            link.handles = h;
            link.boosters = b;
        }
    }

    /// <summary>
    /// Joins a match board to the event connection: local swaps and turn changes go out, relayed swaps,
    /// time-outs and the server's end come in; the first match user moves first. The pointer needs nothing here:
    /// the move engine takes presses and drags on the pieces from the UI camera's events.
    /// When the turns run out it reports the result by the scores and offers the way back to the menu.
    /// </summary>
    public class MatchLink : Component
    {
        public MatchSceneHandles handles;
        public BoosterSceneHandles boosters;

        bool _ended;

        protected override void Start()
        {
            var users = GameConstants.CurrentMatchUsers;
            var own = MatchMakingManager.OwnDeviceId;
            var mm = handles.movement;
            var socket = MatchSocketManager.Instance;
            if (socket != null)
            {
                mm.sendMove = m => socket.SendInput("move", m);
                mm.sendChangeTurn = () => socket.SendInput("change-turn", null);
                socket.onMove = mm.OnMoveReceive;
                socket.onTimeout = mm.OnTimeOut;
                socket.onEndMatch = mm.EndMatch;
            }
            mm.onExplosion += _ => (mm.TurnType == TurnType.PLAYER ? handles.playerScore : handles.opponentScore).Add();
            mm.onEndGame += OnEndGame;
            if (users == null || users.Count < 2) return;
            int mine = Math.Max(0, users.FindIndex(u => u.deviceId == own));
            Booster Catalogue(uint id) => GameConstants.Boosters?.FirstOrDefault(x => x.ID == id);
            if (boosters != null) BoosterScene.BindBoosters(boosters, Catalogue(users[mine].boosterId), Catalogue(users[1 - mine].boosterId));
            mm.StartGame(users[0].deviceId == own ? TurnType.PLAYER : TurnType.OPPONENT);
        }

        void OnEndGame(EndMatch fromServer)
        {
            if (_ended) return;
            var users = GameConstants.CurrentMatchUsers;
            var own = MatchMakingManager.OwnDeviceId;
            int player = handles.playerScore.GetScore, opponent = handles.opponentScore.GetScore;
            bool? won = fromServer != null ? fromServer.deviceId == own : player == opponent ? null : player > opponent;
            _ended = true;
            if (fromServer == null && won.HasValue && users != null && users.Count > 1)
            {
                var other = users.First(u => u.deviceId != own);
                MatchSocketManager.Instance?.SendInput("endMatch", new EndMatch
                {
                    deviceId = won.Value ? own : other.deviceId,
                    playerOneDeviceId = users[0].deviceId,
                    playerOneBoosterId = users[0].boosterId,
                    playerTwoDeviceId = users[1].deviceId,
                    playerTwoBoosterId = users[1].boosterId,
                    matchName = "normal_" + User.Instance.arena,
                    roomName = users[0].matchId,
                });
            }
            StartRoutine(ShowResult(won));
        }

        IEnumerator ShowResult(bool? won)
        {
            yield return new WaitForSeconds(1f);
            var text = won == null ? Localization.Get("back_to_menu") : Localization.Get(won.Value ? "player_win" : "opponent_win");
            DialogBoxLayout.Ensure().ShowOkDialog(text, () =>
            {
                DialogBox.Instance.Close();
                LoadSceneManager.Instance?.GoToMain();
            });
        }
    }
}
