/*
 * Turns counted pieces into one side's usable booster. Set binds a catalogue record and empties
 * the button; Next then feeds the gauge while Update steps it and lets the label follow.
 * ChangeToReady decides what a full gauge means, and is the one place where an unlocked button
 * becomes pressable. A press goes through OnClick's checks to ShowBoosterSelector, which passes
 * the use to the booster manager, and ChangeToDefault starts the next fill. Until Set has run,
 * Next, Update, ChangeToReady and OnClick return without effect.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// One side's booster button: a gauge that fills with one unit per counted piece, a label rolling toward the
    /// amount, the ready animation once full, and the press that fires the booster. The opponent's button is
    /// locked: it only displays.
    /// </summary>
    public class BoosterButton : Component
    {
        public bool _lock;
        public bool _tutorialMode;
        Booster _booster;
        readonly BoosterGauge _gauge = new BoosterGauge();
        /// <summary>
        /// True from the start of the ready animation until ChangeToDefault. It stays true when the
        /// booster is merely deactivated, so regaining readiness restores the label and the press
        /// without replaying the animation.
        /// </summary>
        bool _isReady;
        /// <summary>
        /// Set only on an unlocked button. Unlike _isReady, it can be withdrawn while the gauge is
        /// still full.
        /// </summary>
        bool _pressable;

        public int pipeWidgetHeight = 460;

        public ITextTarget _amountLabel;
        public SpriteRenderer _picSprite;
        public Transform PicTransform;
        public GameObject _onBoosterReadyGo;
        public Transform _pipeAnimationWidget;
        public Transform _pipeGrid;
        public GameObject _boosterPiece;
        public GameObject _pipeBtnGo;
        /// <summary>World units per gauge pixel, and the spacing of units in the gauge.</summary>
        public float pixelsToLocal = 0.01f;
        public float unitSpacing = 0.3f;
        /// <summary>The picture of a catalogue record (the record's name names the picture).</summary>
        public System.Func<Booster, Sprite> pictureFor = _ => null;

        /// <summary>
        /// Kept so that ChangeToDefault can stop them; the picture's bob loops endlessly and would
        /// not finish by itself.
        /// </summary>
        public Tweener loopTween, loopTweenPic, pipeCloseTween, pipeOpenTween;

        public Booster Booster => _booster;
        public int CurrentAmount => _gauge.currentAmount;
        public bool IsPressable => _pressable;
        public bool IsReadyShown => _isReady;
        public string LabelText { get; private set; } = "";

        /// <summary>
        /// A full gauge is not enough: the manager must also report this kind as ready. With a
        /// readyCount of 3, an amount of 2 is never ready, and 3 is ready only if the manager
        /// agrees.
        /// </summary>
        public bool IsBoosterReady =>
            _booster != null && MatchBoosterManager.Instance != null && MatchBoosterManager.Instance.IsReady(_booster.boosterType)
            && _gauge.currentAmount >= _booster.readyCount;

        bool _subscribed;

        protected override void OnEnable() => Subscribe();
        protected override void Start() => Subscribe();

        /// <summary>
        /// Called from both OnEnable and Start because the grid may not exist yet at the first; the
        /// flag keeps ChangeToReady from being added twice.
        /// </summary>
        void Subscribe()
        {
            if (_subscribed || GridNormal.Instance == null) return;
            GridNormal.Instance.onStable += ChangeToReady;
            _subscribed = true;
        }

        protected override void OnDisable()
        {
            if (_subscribed && GridNormal.Instance != null) GridNormal.Instance.onStable -= ChangeToReady;
            // Cleared even when the grid is gone, so the next enable can subscribe to whichever
            // grid exists then.
            _subscribed = false;
        }

        public void Set(Booster booster)
        {
            _booster = booster;
            _gauge.readyCount = booster.readyCount;
            if (_picSprite != null)
            {
                var pic = pictureFor(booster);
                // A null picture, which the default pictureFor returns, leaves the current sprite
                // in place.
                if (pic != null) _picSprite.sprite = pic;
            }
            // Must precede ChangeToDefault, which opens the pipe to this height and writes a label
            // containing the new readyCount.
            pipeWidgetHeight = BoosterGauge.PipeHeight(booster.readyCount);
            ChangeToDefault();
        }

        /// <summary>One counted piece.</summary>
        public void Next()
        {
            if (_booster == null) return;
            // When the gauge refuses the unit, no piece is added and no pop is played; only
            // readiness is looked at again.
            if (!_gauge.Next())
            {
                ChangeToReady();
                return;
            }
            if (_boosterPiece != null && _pipeGrid != null)
            {
                var unit = GameObject.Instantiate(_boosterPiece, _pipeGrid);
                if (!unit.activeSelf) unit.SetActive(true);
                unit.GetComponent<BoosterPiece>()?.Set(_lock);
                Reposition();
            }
            GameSounds.PlaySfx(SoundBank.Pop, 1f + 0.05f * _gauge.currentAmount);
        }

        void Reposition()
        {
            // Stacks the units upward from the grid's origin by child order: at a spacing of 0.3
            // the third one, index 2, sits at 0.6.
            for (int i = 0; i < _pipeGrid.childCount; i++)
                _pipeGrid.GetChild(i).localPosition = new Vector3(0, i * unitSpacing, 0);
        }

        protected override void Update()
        {
            if (_booster == null) return;
            switch (_gauge.Step(out int shown))
            {
                case BoosterGauge.StepResult.ShowLabel: ChangeLabel(shown); break;
                case BoosterGauge.StepResult.GoalReached: ChangeToReady(); break;
            }
        }

        public void ChangeLabel() => ChangeLabel(_gauge.currentAmount);

        /// <summary>
        /// The score shown is the rolling value from the gauge's step, which may differ from the
        /// real amount; the goal reads 0 while no booster is bound.
        /// </summary>
        public void ChangeLabel(int score) => SetLabel(BoosterTexts.Format("booster_count", score, _booster?.readyCount ?? 0));

        void SetLabel(string text)
        {
            LabelText = text;
            if (_amountLabel != null) _amountLabel.text = text;
        }

        /// <summary>Re-evaluates readiness; runs at every stable board and when the counter reaches the goal.</summary>
        public void ChangeToReady()
        {
            if (_booster == null) return;
            bool full = _gauge.currentAmount >= _booster.readyCount;
            // Below the goal neither branch changes anything, so the rolling count stays on the
            // label.
            if (!_lock)
            {
                if (IsBoosterReady)
                {
                    ChangeToReadyAnimation();
                    SetLabel(BoosterTexts.Get("booster_ready"));
                    _onBoosterReadyGo?.SetActive(true);
                    _pressable = true;
                }
                else if (full)
                {
                    // Full, but the manager does not hold the kind ready: the press is withdrawn
                    // and the units are kept, so a later stable board can enable it again.
                    _onBoosterReadyGo?.SetActive(false);
                    SetLabel(BoosterTexts.Get("booster_deactive"));
                    _pressable = false;
                }
            }
            else if (full)
            {
                // The locked side goes by the amount alone, without asking the manager, and
                // _pressable stays false.
                ChangeToReadyAnimation();
                SetLabel(BoosterTexts.Get("booster_ready"));
            }
        }

        /// <summary>The press on the ready picture.</summary>
        public void OnClick()
        {
            if (_lock || !_pressable || _booster == null) return;
            var movement = MovementManager.Instance;
            var grid = GridNormal.Instance;
            if (movement == null || grid == null) return;
            // _pressable dates from the last readiness check, so turn, move, end of game, board
            // stability and booster mode are tested afresh at the press.
            if (!BoosterRules.CanPress(movement.TurnType, movement.MoveNumber, movement.EndGame, grid.IsStable, MovementManager.BoosterMode)) return;
            if (MovementManager.InputsWaiting) return; // a received input goes first
            GameSounds.PlayUI(SoundBank.Click);
            ShowBoosterSelector(_booster.boosterType);
        }

        public void ShowBoosterSelector(BoosterType boosterType)
        {
            if (MovementManager.BoosterMode != BoosterState.NONE) return;
            var manager = MatchBoosterManager.Instance;
            if (manager == null) return;
            if (_tutorialMode)
            {
                // The lesson skips the selector and runs DYNAMITE whatever kind was passed in. The
                // mode is set first, so a repeated call is stopped by the check at the top.
                MovementManager.BoosterMode = BoosterState.START;
                var use = new BoosterMessage { boosterType = BoosterType.DYNAMITE, deviceId = User.Instance?.deviceId, payload = null };
                manager.Run(use);
                // Nothing is sent from the lesson: its core takes the use here.
                MatchContext.Current.PlayOnBoard(MatchInput.Booster(use.deviceId, use.boosterType), own: true);
                ChangeToDefault();
                return;
            }
            // The gauge is not emptied here: ChangeToDefault is handed to the manager as a
            // callback.
            manager.ShowSelector(boosterType, ChangeToDefault);
        }

        /// <summary>The ready animation, once per fill: the gauge closes, the pressable picture springs up and bobs.</summary>
        public void ChangeToReadyAnimation()
        {
            if (_isReady) return;
            _isReady = true;
            pipeCloseTween?.Complete();
            GameSounds.PlaySfx(SoundBank.ReadyChime);
            var seq = Tween.Sequence();
            seq.SetDelay(0.7f);
            if (_pipeAnimationWidget != null)
            {
                var pipe = _pipeAnimationWidget;
                float from = pipe.localScale.Y;
                // With 0.01 units per pixel the pipe closes to a height of 1.6.
                seq.Join(Tween.Value(from, 160 * pixelsToLocal, 0.1f, v => pipe.localScale = new Vector3(pipe.localScale.X, v, 1)));
            }
            if (_pipeGrid != null)
            {
                for (int i = 0; i < _pipeGrid.childCount; i++)
                {
                    var unit = _pipeGrid.GetChild(i);
                    var go = unit.gameObject;
                    // The unit may already have been destroyed by the time its tween completes,
                    // hence the check.
                    seq.Join(Tween.LocalMoveY(unit, -7 * pixelsToLocal, 0.1f).OnComplete(() => { if (IsAlive(go)) GameObject.Destroy(go); }));
                    seq.Join(Tween.Scale(unit, new Vector3(1, 0, 1), 0.1f));
                }
            }
            seq.OnComplete(() =>
            {
                if (!IsAlive(gameObject)) return;
                if (_pipeBtnGo != null)
                {
                    _pipeBtnGo.SetActive(true);
                    _pipeBtnGo.transform.localScale = new Vector3(1, 0.7f, 1);
                    loopTween = Tween.Scale(_pipeBtnGo.transform, 0.75f, 0.5f).SetEase(Ease.OutElastic);
                }
                _pipeAnimationWidget?.gameObject.SetActive(false);
                if (PicTransform != null)
                    loopTweenPic = Tween.PunchPosition(PicTransform, new Vector3(0, 0.08f, 0), 1.5f, 3, 1).SetLoops(-1);
            });
            pipeCloseTween = seq;
        }

        /// <summary>Empties the gauge: the amount goes to 0 and the button returns to its idle look.</summary>
        public void ChangeToDefault()
        {
            _gauge.Reset();
            _isReady = false;
            _pressable = false;
            // Stopped before the views are reset, because this sequence's completion would show
            // the press button and hide the pipe on a gauge that is now empty.
            pipeCloseTween?.Kill();
            loopTween?.Kill();
            loopTweenPic?.Kill(true);
            transform.localScale = Vector3.One;
            ChangeLabel(0);
            _onBoosterReadyGo?.SetActive(false);
            _pipeBtnGo?.SetActive(false);
            // Runs from the last child to the first, so the indexes still to visit hold even if a
            // destroyed child leaves the list at once.
            if (_pipeGrid != null)
                for (int i = _pipeGrid.childCount - 1; i >= 0; i--) GameObject.Destroy(_pipeGrid.GetChild(i).gameObject);
            if (_pipeAnimationWidget != null)
            {
                var pipe = _pipeAnimationWidget;
                pipe.gameObject.SetActive(true);
                // Two opening tweens would both write the pipe's height, so the earlier one goes
                // first. The new one starts from the current height; 460 pixels at 0.01 open to
                // 4.6 units in half a second.
                pipeOpenTween?.Kill();
                pipeOpenTween = Tween.Value(pipe.localScale.Y, pipeWidgetHeight * pixelsToLocal, 0.5f, v => pipe.localScale = new Vector3(pipe.localScale.X, v, 1));
            }
        }
    }
}
