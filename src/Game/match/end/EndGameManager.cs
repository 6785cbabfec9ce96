using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The result screen: who won, the trophies (and on a win the gold) the current arena promises, counted up,
    /// the two players with their scores, and the OK that returns to the menu. The server credits the amounts;
    /// the menu shows them after its login.
    /// </summary>
    public class EndGameManager : Component
    {
        /// <summary>The sizes a win grows the title and the prizes to; the screen is laid out at them, so a loss,
        /// which grows nothing, shows the same sizes.</summary>
        public const float DescriptionScale = 1.8f, PrizeScale = 1.6f;

        public ITextTarget _descriptionLabel;
        public GameObject _trophyGo;
        public ITextTarget _trophyLabel;
        public ITextTarget _coinLabel;
        public GameObject _okGo;
        public GameObject _winParticle;
        public GameObject _coinGo;
        public MatchMakingInfo _playerInfo;
        public MatchMakingInfo _opponentInfo;
        public ITextTarget _playerScore;
        public ITextTarget _opponentScore;
        /// <summary>The control that plays the match just finished back from the server's record.</summary>
        public GameObject _watchGo;

        /// <summary>How far OK and watch stand either side of the centre when both are shown (OK alone is centred).</summary>
        public const float PairedButtonX = 130;

        /// <summary>How OK returns to the menu; reloading "Main" unless the scene says otherwise.</summary>
        public static Action goToMain = GoToMain;

        static EndGameManager() => Engine.resetting += () => { goToMain = GoToMain; matchName = () => MatchSocketManager.MATCH_NAME; };

        static void GoToMain()
        {
            if (LoadSceneManager.Instance != null) LoadSceneManager.Instance.GoToMain();
            else SceneManager.LoadScene("Main");
        }

        /// <summary>The match name of matchmaking; invitation matches contain "invite_".</summary>
        public static Func<string> matchName = () => MatchSocketManager.MATCH_NAME;

        public TurnType? Shown { get; private set; }
        public Sequence Animation { get; private set; }
        float _counter;

        public void Set(TurnType winType)
        {
            Shown = winType;
            var arena = GameConstants.GetArena;
            if ((matchName?.Invoke() ?? "").Contains("invite_")) _trophyGo?.SetActive(false);
            if (winType == TurnType.OPPONENT) OnOpponentWin(arena);
            else OnPlayerWin(arena);

            // A match against the computer can be watched from the record this profile kept of it.
            var id = MatchSocketManager.MATCH_ID;
            OpenMatch.Forget(id);
            bool watchable = !string.IsNullOrEmpty(id) && (!MatchUIManager.IsRobotMatch || RobotMatchRecords.Has(id));
            _watchGo?.SetActive(watchable);
            if (_okGo != null)
            {
                var at = _okGo.transform.localPosition;
                _okGo.transform.localPosition = new Vector3(watchable && _watchGo != null ? PairedButtonX : 0, at.Y, at.Z);
            }
            var hud = MatchUIManager.Instance;
            if (_playerScore != null) _playerScore.text = (hud?.PlayerScore?.GetScore ?? 0).ToString();
            if (_opponentScore != null) _opponentScore.text = (hud?.OpponentScore?.GetScore ?? 0).ToString();
            var user = User.Instance;
            // The player as the match header showed them: the server's record of the match, which carries a name
            // changed since the last login and the character the server let them wear.
            var own = GameConstants.CurrentMatchUsers?.FirstOrDefault(u => u.deviceId == user.deviceId);
            _playerInfo?.Set(GameConstants.GetAssetPicPath(own?.characterId ?? user.selectedCharacter, BundleType.CHARACTER), own?.name ?? user.name);
            var opponent = GameConstants.CurrentMatchUsers?.FirstOrDefault(u => u.deviceId != user.deviceId);
            if (opponent != null) _opponentInfo?.Set(GameConstants.GetAssetPicPath(opponent.characterId, BundleType.CHARACTER), opponent.name);
        }

        static void Zero(GameObject go) { if (go != null) go.transform.localScale = Vector3.Zero; }
        static void Zero(ITextTarget label) { if (label is Component c) c.transform.localScale = Vector3.Zero; }

        public void OnPlayerWin(Arena arena)
        {
            Zero(_descriptionLabel);
            Zero(_okGo);
            Zero(_watchGo);
            Zero(_trophyGo);
            Zero(_coinGo);
            _counter = 0;
            if (_descriptionLabel != null) _descriptionLabel.text = Localization.Get("player_win");
            AnnounceManager.Instance?.PlayAnnounce(GameState.WINNER);
            AnalyticManager.ReportMatch("Win", "Player", MatchUIManager.IsRobotMatch);

            var seq = Tween.Sequence();
            if (_descriptionLabel is Component d) seq.Append(Tween.Scale(d.transform, DescriptionScale, 0.3f).SetEase(Ease.OutBack));
            if (_trophyGo != null) seq.Append(Tween.Scale(_trophyGo.transform, PrizeScale, 0.7f));
            if (_coinGo != null) seq.Append(Tween.Scale(_coinGo.transform, PrizeScale, 0.7f));
            var trophies = Tween.Value(0, arena.winTrophy, 0.7f, v =>
            {
                _counter = v;
                if (_trophyLabel != null) _trophyLabel.text = Localization.Format("winTrophy", (int)v);
            }).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (_trophyGo != null) Tween.PunchScale(_trophyGo.transform, Vector3.One, 0.3f, 0, 1);
                _winParticle?.SetActive(true);
            });
            var gold = Tween.Value(0, arena.winPrize, 0.7f, v =>
            {
                if (_coinLabel != null) _coinLabel.text = Localization.Format("winTrophy", (int)v);
            }).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (_coinGo != null) Tween.PunchScale(_coinGo.transform, Vector3.One, 0.3f, 0, 1);
            });
            seq.Join(trophies);
            seq.Join(gold);
            if (_okGo != null) seq.Append(Tween.Scale(_okGo.transform, 1f, 0.3f));
            if (_watchGo != null) seq.Join(Tween.Scale(_watchGo.transform, 1f, 0.3f));
            seq.SetTarget(this);
            Animation = seq;
        }

        public void OnOpponentWin(Arena arena)
        {
            _coinGo?.SetActive(false);
            Zero(_okGo);
            Zero(_watchGo);
            _counter = 0;
            if (_descriptionLabel != null) _descriptionLabel.text = Localization.Get("opponent_win");
            AnnounceManager.Instance?.PlayAnnounce(GameState.LOSER);
            AnalyticManager.ReportMatch("Lose", "Player", MatchUIManager.IsRobotMatch);

            // The server never takes a player below 0 trophies: count what it really takes.
            int held = User.Instance?.trophy ?? arena.loseTrophy;
            int taken = Math.Clamp(held, 0, Math.Max(0, arena.loseTrophy));
            var seq = Tween.Sequence();
            seq.Append(Tween.Value(0, taken, 0.7f, v =>
            {
                _counter = v;
                // Nothing taken is a plain zero: "-0" reads as a loss of something.
                if (_trophyLabel != null) _trophyLabel.text = (int)v == 0 ? "0" : Localization.Format("loseTrophy", (int)v);
            }).SetEase(Ease.Linear));
            if (_okGo != null) seq.Append(Tween.Scale(_okGo.transform, 1f, 0.3f));
            if (_watchGo != null) seq.Join(Tween.Scale(_watchGo.transform, 1f, 0.3f));
            seq.SetTarget(this);
            Animation = seq;
        }

        /// <summary>OK: back to the menu, which logs in again and shows the record as the server now has it.</summary>
        public void RestartGame() => goToMain?.Invoke();

        /// <summary>Watch: the menu is loaded again, and the match plays back over it from its record.</summary>
        public void Watch()
        {
            MatchWatch.Begin(MatchSocketManager.MATCH_ID);
            goToMain?.Invoke();
        }
    }
}
