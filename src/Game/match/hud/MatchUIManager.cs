using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The match screen's heads-up display and referee clock: the two player cards, the two scores, the two booster
    /// buttons, the 22 s turn countdown with its time-out reports, the sparks and trail pieces that fly destroyed
    /// pieces to the scores and the booster buttons, and the announcer's cues. The end of the match is decided
    /// here too (the other half of this class).
    /// </summary>
    public partial class MatchUIManager : SceneSingleton<MatchUIManager>
    {
        public bool IsEndGame;
        public TurnType turnType;
        public MatchUserInfo _playerInfo;
        public MatchUserInfo _opponentInfo;
        public MatchScore _playerScore;
        public MatchScore _opponentScore;
        public EndGameManager _endGameManager;
        public GameObject _extraMoveGo;
        public GameObject _extraTurnGo;
        public BoosterButton _playerBooster;
        public BoosterButton _opponentBooster;
        public Transform _tilesParent;
        public List<Tile> _tiles = new List<Tile>();
        public GameObject _trailPiecePrefab;
        public Animator _playerStandAnimator;
        public Animator _opponentStandAnimator;
        public GameObject _extraMoveHint;
        public GameTimer _gameTimerProgress;
        public GameObject _timeUpGo;
        public GameObject _scoreTrailBlue;
        public GameObject _scoreTrailRed;
        CharacterAnimation _playerCharacter;
        CharacterAnimation _opponentCharacter;
        [NonSerialized] HashSet<int> _explosionElements = new HashSet<int>();
        float _gameTimer;
        float _maxGameTimer = 22f;
        float _opponentDelayTimer;
        bool _startTimer;
        bool _startOpponentDelayTimer;
        bool _timeRemaining;

        public const float TurnSeconds = 22f;
        public const float OpponentGrace = 5f;
        public const float WarningSeconds = 3f;

        /// <summary>Tints of the side to move and of the side waiting.</summary>
        public Color movingTint = Color.white;
        public Color waitingTint = new Color(0.55f, 0.55f, 0.55f, 1f);

        /// <summary>How an input reaches the match server: the event name and its record. Set by the match link;
        /// unset, nothing is sent.</summary>
        public Action<string, object> send;

        /// <summary>The local player's device id.</summary>
        public Func<string> ownDeviceId = () => User.Instance.deviceId;

        /// <summary>Holds the turn countdown where it is (a paused playback of a recorded match).</summary>
        public bool clockHeld;

        /// <summary>Presentation-only randomness (spark scatter and delays): never a seeded generator.</summary>
        static readonly System.Random _presentation = new System.Random();

        /// <summary>Links the turn engine and the booster part to the scene's event connection (the match screen's
        /// builder sets it).</summary>
        public Action linkConnection;

        MovementManager _movement;
        bool _hooked;
        readonly int[] _scored = new int[2];
        [NonSerialized] readonly List<ScoreSpark> _sparks = new List<ScoreSpark>();

        public float GameTimer => _gameTimer;
        public float MaxGameTimer => _maxGameTimer;
        public bool IsTimerRunning => _startTimer;
        public bool IsOpponentGraceRunning => _startOpponentDelayTimer;
        public float OpponentDelayTimer => _opponentDelayTimer;
        public MatchScore PlayerScore => _playerScore;
        public MatchScore OpponentScore => _opponentScore;
        /// <summary>Pieces scored for the player and for the opponent, counted as they are destroyed (the
        /// score labels follow as the sparks land).</summary>
        public int ScoredForPlayer => _scored[0];
        public int ScoredForOpponent => _scored[1];
        public int SparksInFlight => _sparks.Count;

        public CharacterAnimation PlayerCharacter
        {
            get
            {
                if (!IsAlive(_playerCharacter)) _playerCharacter = _playerInfo != null ? _playerInfo.GetCharacter() : null;
                return IsAlive(_playerCharacter) ? _playerCharacter : null;
            }
        }

        public CharacterAnimation OpponentCharacter
        {
            get
            {
                if (!IsAlive(_opponentCharacter)) _opponentCharacter = _opponentInfo != null ? _opponentInfo.GetCharacter() : null;
                return IsAlive(_opponentCharacter) ? _opponentCharacter : null;
            }
        }

        MovementManager Movement => IsAlive(_movement) ? _movement : (_movement = MovementManager.Instance);

        /// <summary>The match users, when the match is a robot match.</summary>
        public static bool IsRobotMatch
        {
            get
            {
                var users = GameConstants.CurrentMatchUsers;
                return users != null && users.Count > 1 && users[1].isBot;
            }
        }

        protected override void OnEnable()
        {
            var mm = Movement;
            if (mm != null) mm.onChangeTurn += OnChangeTurn;
        }

        protected override void OnDisable()
        {
            if (IsAlive(_movement)) _movement.onChangeTurn -= OnChangeTurn;
        }

        void OnChangeTurn(TurnType turn) => RestartTimer(turn, false);

        protected override void Start()
        {
            _maxGameTimer = TurnSeconds;
            RestartTimer(Movement != null ? Movement.TurnType : TurnType.PLAYER, true);
            _explosionElements.Clear();

            // The match link installs the connection's slots together with the turn engine's.
            linkConnection?.Invoke();

            if (GameConstants.CurrentMatchUsers != null) Set(GameConstants.CurrentMatchUsers);

            var mm = Movement;
            if (mm != null && !_hooked)
            {
                _hooked = true;
                mm.onExplosion += OnExplosion;
                mm.onExtraMove += OnExtraMove;
                mm.onEndGame += EndGame;
                mm.onTieExtraTurn += ExtraTurn;
                mm.onReward += OnReward;
            }
            if (!_tutorialMode) AnalyticManager.ReportMatch("State", "Start", IsRobotMatch);
            PlayMusic();
        }

        /// <summary>The match's music on the music group, at the player's settings. A run without a sound device
        /// skips rendering the loop.</summary>
        static void PlayMusic()
        {
            AudioMixer.SetFloat("musicVol", Prefs.GetInt("music", 1) == 1 ? 0f : -80f);
            AudioMixer.SetFloat("sfxVol", Prefs.GetInt("sfx", 1) == 1 ? 0f : -80f);
            if (Audio.Recorder != null) return;
            Audio.PlayMusic(GameSounds.Get(SoundBank.Music), true, 0.6f);
        }

        protected override void OnDestroy()
        {
            if (_hooked && IsAlive(_movement))
            {
                _movement.onExplosion -= OnExplosion;
                _movement.onExtraMove -= OnExtraMove;
                _movement.onEndGame -= EndGame;
                _movement.onTieExtraTurn -= ExtraTurn;
                _movement.onReward -= OnReward;
            }
        }

        /// <summary>A booster use from the opponent runs here and empties the opponent's button; own echoes are ignored.</summary>
        public void OnBoosterReceive(BoosterMessage message)
        {
            if (message == null || message.deviceId == ownDeviceId()) return;
            // Judged on the board as it stands, before anything of the use runs: the sender's own rule.
            if (!UseJudge.Booster(message, "receiver")) return;
            if (MatchBoosterManager.Instance?.Run(message) == true) _opponentBooster?.ChangeToDefault();
        }

        public void OnAssistReceive(AssistMessage message)
        {
            if (message == null || message.deviceId == ownDeviceId()) return;
            if (!UseJudge.Assist(message, "receiver")) return;
            MatchAsssitManager.Instance?.Run(message);
        }

        /// <summary>Fills the cards and booster buttons from the match users and starts the turn engine: the first
        /// user moves first, and the local player is always on the player side.</summary>
        public void Set(List<TinyUser> tinyUsers)
        {
            if (tinyUsers == null || tinyUsers.Count < 2) return;
            // Kept until its end is shown, so a game started again after it was decided can say how it ended.
            if (!_tutorialMode && !MatchContext.Current.PlayedBack) OpenMatch.Remember(tinyUsers[0]?.matchId);
            bool first = tinyUsers[0].deviceId == ownDeviceId();
            var player = first ? tinyUsers[0] : tinyUsers[1];
            var opponent = first ? tinyUsers[1] : tinyUsers[0];
            _playerInfo?.Set(player);
            _opponentInfo?.Set(opponent);
            var playerBooster = _tutorialMode ? _tutorialBooster : GameConstants.Boosters?.FirstOrDefault(b => b.ID == player.boosterId);
            var opponentBooster = _tutorialMode ? _tutorialBooster : GameConstants.Boosters?.FirstOrDefault(b => b.ID == opponent.boosterId);
            if (playerBooster != null && opponentBooster != null)
            {
                _playerBooster?.Set(playerBooster);
                _opponentBooster?.Set(opponentBooster);
            }
            var start = first ? TurnType.PLAYER : TurnType.OPPONENT;
            var mm = Movement;
            if (mm != null)
            {
                mm.StartGame(start);
                AnnounceManager.Instance?.PlayAnnounce(GameState.START_GAME);
            }
            // The countdown belongs to the side that really moves first, which is known only now.
            _gameTimerProgress?.ChangeType(start);
            RestartTimer(start, true);
        }

        public void RestartTimer(TurnType turn, bool ignoreVoice)
        {
            if (!ignoreVoice)
            {
                _gameTimerProgress?.ChangeType(turn);
                if (turn == TurnType.PLAYER) AnnounceManager.Instance?.PlayAnnounce(GameState.YOUR_TURN);
                else if (turn == TurnType.OPPONENT) AnnounceManager.Instance?.PlayAnnounce(GameState.OPPONENT_TURN);
            }
            bool playerMoves = turn == TurnType.PLAYER;
            PlayStand(_playerStandAnimator, playerMoves);
            PlayStand(_opponentStandAnimator, !playerMoves);
            _playerInfo?.ChangeColor(playerMoves ? movingTint : waitingTint);
            _opponentInfo?.ChangeColor(playerMoves ? waitingTint : movingTint);
            _timeUpGo?.SetActive(false);
            // The tutorial has no countdown.
            _startTimer = !_tutorialMode;
            _startOpponentDelayTimer = false;
            _gameTimer = _maxGameTimer;
            turnType = Movement != null ? Movement.TurnType : turn;
        }

        static void PlayStand(Animator stand, bool on)
        {
            if (stand == null || !IsAlive(stand) || stand.controller == null) return;
            stand.Play(on ? "on" : "off");
        }

        bool MatchOver => IsEndGame || (Movement != null && Movement.EndGame);

        protected override void Update()
        {
            if (clockHeld) return;
            if (!_startTimer)
            {
                if (_startOpponentDelayTimer)
                {
                    _opponentDelayTimer += Time.deltaTime;
                    if (_opponentDelayTimer > OpponentGrace)
                    {
                        _startOpponentDelayTimer = false;
                        SendTimeout(OpponentDeviceId());
                    }
                }
                return;
            }
            var grid = GridNormal.Instance;
            if ((grid != null && !grid.IsStable) || MovementManager.BoosterMode == BoosterState.SIMULATE) return;
            _gameTimer -= Time.deltaTime;
            _gameTimerProgress?.Set(Math.Clamp(_gameTimer / _maxGameTimer, 0f, 1f));
            if (_gameTimer < WarningSeconds && !_timeRemaining && !MatchOver)
            {
                _timeRemaining = true;
                AnnounceManager.Instance?.PlayAnnounce(GameState.TIME_REMAINING);
            }
            if (_gameTimer < 0 && !MatchOver)
            {
                _startTimer = false;
                _timeRemaining = false;
                _timeUpGo?.SetActive(true);
                AnnounceManager.Instance?.PlayAnnounce(GameState.TIME_UP);
                if (turnType == TurnType.PLAYER)
                    SendTimeout(ownDeviceId());
                else
                {
                    _startOpponentDelayTimer = true;
                    _opponentDelayTimer = 0;
                }
            }
        }

        int TimeoutIndex => Movement != null ? Movement.TimeoutIndex : 0;

        /// <summary>Reports a time-out for a player of the match; one for anybody else would be refused everywhere.</summary>
        void SendTimeout(string deviceId)
        {
            if (!InputChecks.TimeOut(deviceId, GameConstants.CurrentMatchUsers, "sender")) return;
            send?.Invoke("time-out", new TimeoutMessage { deviceId = deviceId, timeoutIndex = TimeoutIndex + 1 });
        }

        /// <summary>The first match user that is not the local player.</summary>
        public string OpponentDeviceId()
        {
            string own = ownDeviceId();
            return GameConstants.CurrentMatchUsers?.FirstOrDefault(u => u.deviceId != own)?.deviceId;
        }

        // ---- scoring ----

        void OnExplosion(Piece piece) => Score(piece);

        /// <summary>Scores a destroyed piece once: a point for the side whose turn it is, and a charge of that
        /// side's booster when the piece is of its colour and no booster is running.</summary>
        public void Score(Piece piece)
        {
            if (piece == null || Movement == null) return;
            if (!_explosionElements.Add(piece.gameObject.GetInstanceID())) return;
            bool opponentTurn = Movement.TurnType == TurnType.OPPONENT;
            var own = opponentTurn ? PieceType.PIECE_2 : PieceType.PIECE_1;
            var button = opponentTurn ? _opponentBooster : _playerBooster;
            if (piece.PieceType == own && MovementManager.BoosterMode == BoosterState.NONE && button != null && ChargesBoosters)
            {
                TrailPiece.FromCell(_trailPiecePrefab, piece, button.PicTransform);
                button.Next();
            }
            _scored[opponentTurn ? 1 : 0]++;
            AddScoreTrail(piece, opponentTurn ? _opponentScore : _playerScore, opponentTurn);
        }

        /// <summary>A spark from the piece to the score: a short scatter, a small random pause, then the flight; the
        /// score gains its point when the spark lands.</summary>
        public void AddScoreTrail(Element element, MatchScore score, bool playerType)
        {
            if (score == null) return;
            var template = playerType ? _scoreTrailRed : _scoreTrailBlue;
            GameObject go = template != null ? GameObject.Instantiate(template, transform) : new GameObject("Spark", transform);
            if (!go.activeSelf) go.SetActive(true);
            var start = element != null && IsAlive(element) ? element.transform.position : transform.position;
            go.transform.position = start;
            var spark = go.GetComponent<ScoreSpark>() ?? go.AddComponent<ScoreSpark>();
            float angle, radius, delay;
            lock (_presentation)
            {
                angle = (float)(_presentation.NextDouble() * Math.PI * 2);
                radius = 0.25f * MathF.Sqrt((float)_presentation.NextDouble());
                delay = 0.01f + 0.04f * (float)_presentation.NextDouble();
            }
            var scatter = start + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
            var target = score.newScoreGo != null ? score.newScoreGo.transform : score.transform;
            _sparks.Add(spark);
            spark.Fly(scatter, delay, target, score, s => _sparks.Remove(s));
        }

        /// <summary>Lands every spark still in flight, so the scores are complete when the match is decided.</summary>
        public void LandSparks()
        {
            foreach (var s in _sparks.ToArray()) s.Land();
            _sparks.Clear();
        }

        // ---- notices ----

        public void OnExtraMove()
        {
            AnnounceManager.Instance?.PlayAnnounce(GameState.EXTRA_MOVE);
            ShowNotice(_extraMoveGo);
        }

        void OnReward() => ShowNotice(_extraMoveHint);

        /// <summary>Shows a notice: a pop in, a moment on screen, then hidden again.</summary>
        public void ShowNotice(GameObject notice, float seconds = 1.6f)
        {
            if (notice == null) return;
            notice.SetActive(true);
            var t = notice.transform;
            Tween.Kill(t);
            t.localScale = new Vector3(0.2f, 0.2f, 1);
            var seq = Tween.Sequence();
            seq.Append(Tween.Scale(t, 1f, 0.25f).SetEase(Ease.OutBack));
            seq.AppendInterval(seconds);
            seq.Append(Tween.Scale(t, 0f, 0.2f));
            seq.OnComplete(() => { if (IsAlive(notice)) notice.SetActive(false); });
            seq.SetTarget(t);
        }
    }
}
