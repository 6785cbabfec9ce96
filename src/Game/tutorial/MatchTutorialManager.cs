using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// The tutorial match: walks the step list (the children of its object), lets the robot think 2 s after each
    /// turn change, points the hint hand at a swap whenever the player may move (again after 3 s without one),
    /// shows the booster hint once the player's button holds more than 2 pieces, and at the end of the sixth turn
    /// shows the next step instead of a result screen.
    /// </summary>
    public class MatchTutorialManager : Component
    {
        public const float RobotDelay = 2f;
        public const float HelpDelay = 3f;
        public const float ShowDelay = 1.5f;
        /// <summary>More than this many collected pieces on the player's button brings up the booster hint.</summary>
        public const int BoosterHintAbove = 2;

        public MatchManager _matchManager;
        public int _tutorialState;
        public List<GameObject> _steps = new List<GameObject>();
        public MoveHandHint _handMove;
        public bool _endGame;
        public BoosterButton _playerBoosterBtn;
        public GameObject _boosterHint;
        public RobotManager _robotManager;
        public MovementManager _movement;
        public GridNormal _grid;
        List<Move> _availableMoves = new List<Move>();
        bool _bluePiece;

        /// <summary>Raised with the index of each step shown (scripts and the autoplayer follow it).</summary>
        public event Action<int> onStep;

        public int CurrentStep => Math.Min(_tutorialState, _steps.Count - 1);
        public List<Move> AvailableMoves => _availableMoves;
        public bool BoosterHintShown => _boosterHint != null && _boosterHint.activeSelf;

        protected override void Start()
        {
            GameConstants.TutorialState = TutorialProgress.MatchPlayed;
            AnalyticManager.ReportTutorial(2, false);
            _steps = new List<GameObject>();
            for (int i = 0; i < transform.childCount; i++) _steps.Add(transform.GetChild(i).gameObject);
            _movement.TurnType = TurnType.PLAYER;
            _movement.onChangeTurn += OnChangeTurn;
            _movement.onEndGame += OnEndGame;
            _movement.onExplosion += OnExplosion;
            ShowOnly(0);
            _boosterHint?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (!IsAlive(_movement)) return;
            _movement.onChangeTurn -= OnChangeTurn;
            _movement.onEndGame -= OnEndGame;
            _movement.onExplosion -= OnExplosion;
        }

        void OnChangeTurn(TurnType turn)
        {
            RobotThink();
            // The turn passes while the last swap still falls: a hint pointed now would be hidden by the fall and
            // never come back, and would name a swap of a board about to change.
            if (turn == TurnType.PLAYER) MoveHintWhenSettled();
        }

        /// <summary>The end of the sixth turn: the lesson's last step, whichever step the player had reached.</summary>
        void OnEndGame(EndMatch _)
        {
            _tutorialState = Math.Max(_tutorialState, _steps.Count - 2);
            NextStep();
            _endGame = true;
        }

        void OnExplosion(Piece _)
        {
            HideHand();
            if (_movement.TurnType == TurnType.PLAYER) StartRoutine(Help());
        }

        // ---- the steps' operations ----

        public void NextStep()
        {
            Log.Info("NEXT STEP");
            HideHand();
            _tutorialState++;
            if (_tutorialState > _steps.Count) return;
            ShowOnly(CurrentStep);
            AnalyticManager.ReportTutorial(_tutorialState + 1, false);
        }

        public void NextWithoutActiveStep()
        {
            HideHand();
            _tutorialState++;
            if (_tutorialState < _steps.Count) AnalyticManager.ReportTutorial(_tutorialState + 1, false);
        }

        void ShowOnly(int index)
        {
            for (int i = 0; i < _steps.Count; i++) if (i != index) _steps[i].SetActive(false);
            if (index >= 0 && index < _steps.Count) _steps[index].SetActive(true);
            onStep?.Invoke(index);
        }

        public void ShowWithDelay(GameObject go) => StartRoutine(ShowLater(go));

        IEnumerator ShowLater(GameObject go)
        {
            yield return BoardClock.Wait(ShowDelay);
            go.SetActive(true);
        }

        public void ShowObject(GameObject go) => go.SetActive(true);
        public void HideObject(GameObject go) => go.SetActive(false);

        public void ChangeObject(GameObject show, GameObject hide)
        {
            show.SetActive(true);
            hide.SetActive(false);
        }

        /// <summary>Points the hint hand at the last candidate swap (while the gauges charge, the swap that charges
        /// the player's gauge most); with none, no hint is shown.</summary>
        public void MoveHint()
        {
            _idleSteps = 0;
            _grid.RefreshPiece();
            _availableMoves = TutorialHints.Candidates(_grid.ToGrid(), BoardMatcher.Sorted(_movement.MatchingRules), _bluePiece);
            // Once the booster lesson has begun, a swap of the player's own pieces may not exist on the board: the
            // hand shows the swap that fills the gauge, so a player who follows it gets to fire the booster.
            var core = MatchContext.Current.Board;
            if (core != null && core.charging && !core.gauges[core.mover].IsFull && TutorialHints.Charging(core) is { } charging)
                _availableMoves.Add(charging);
            if (_availableMoves.Count == 0) return;
            var m = _availableMoves[^1];
            _handMove.Set(_grid.GridToWorld(m.peiceCell.x, m.peiceCell.y), _grid.GridToWorld(m.targetCell.x, m.targetCell.y));
        }

        /// <summary>Points the hint hand once the match has begun and the board has settled (the first step's
        /// hint, shown while the board is still being laid).</summary>
        public void MoveHintWhenSettled() => StartRoutine(HintWhenSettled());

        IEnumerator HintWhenSettled()
        {
            while (!(_movement.IsStarted && _movement.IsSettled)) yield return null;
            if (_movement.TurnType == TurnType.PLAYER && !_endGame) MoveHint();
        }

        public void GetJustBluePiece() => _bluePiece = true;

        public void SaveEndState() => TutorialProgress.Store(TutorialProgress.MatchPlayed);

        public void RobotThink() => StartRoutine(RobotThinkDelay());

        IEnumerator RobotThinkDelay()
        {
            yield return BoardClock.Wait(RobotDelay);
            if (_movement.TurnType == TurnType.OPPONENT && !_movement.EndGame && IsAlive(_robotManager)) _robotManager.Think();
        }

        IEnumerator Help()
        {
            yield return BoardClock.Wait(HelpDelay);
            yield return HintWhenSettled();
        }

        void HideHand() => _handMove?.Hide();

        protected override void Update()
        {
            if (_endGame)
            {
                HideHand();
                _boosterHint?.SetActive(false);
                return;
            }
            var grid = GridNormal.Instance;
            bool still = grid == null || grid.IsStable;
            if (_movement.MoveNumber > 1 || !still) HideHand();
            if (_playerBoosterBtn != null && _playerBoosterBtn.CurrentAmount > BoosterHintAbove
                && _movement.TurnType == TurnType.PLAYER && _movement.MoveNumber != 2)
            {
                _boosterHint?.SetActive(true);
                HideHand();
                _idleSteps = 0;
                return;
            }
            _boosterHint?.SetActive(false);
            RemindWhenIdle(still);
        }

        // Steps the player's settled board has gone without a hint shown.
        int _idleSteps;

        /// <summary>A swap that matched nothing pops no piece, so nothing brings the hidden hand back: after the
        /// same pause as the help, a settled board on the player's turn shows it again.</summary>
        void RemindWhenIdle(bool still)
        {
            bool waiting = still && _movement.TurnType == TurnType.PLAYER && _movement.IsStarted && _movement.IsSettled
                && _movement.MoveNumber <= 1 && MovementManager.BoosterMode == BoosterState.NONE && _handMove != null && !_handMove.IsShown;
            if (!waiting)
            {
                _idleSteps = 0;
                return;
            }
            if (++_idleSteps < BoardClock.Steps(HelpDelay)) return;
            _idleSteps = 0;
            MoveHint();
        }
    }
}
