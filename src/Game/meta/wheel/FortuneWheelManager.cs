using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The fortune wheel. A spin asks the server for the prize, turns the ring fast for a set time, then at a
    /// second, steady speed until the winning slice reaches the marker at the top, stops there and credits the
    /// prize: gold, or one unit of a booster. The spin is allowed only once the wait has run below zero.
    /// </summary>
    public class FortuneWheelManager : SceneSingleton<FortuneWheelManager>
    {
        public Views.FortuneWheel[] _prizes = Array.Empty<Views.FortuneWheel>();
        public GameObject _spinGo;
        public CircleGrid _circleGrid;
        public float _maxSpeed = 9f;
        public float _lerpStep = 1f;
        public float _rotateTime = 2.2f;
        public Transform _upTransform;
        /// <summary>Width and height of the box around the marker, in the marker's own parent's units.</summary>
        public Vector2 _targetBoundary = new(60, 60);
        /// <summary>The ring's radius in the units of the ring's parent (the circle layout works in world units).</summary>
        public float _ringRadius = 230;
        public UILabel _coinCount;
        public UISprite _boosterSprite;
        public GameObject _boosterPrizeGo;
        public GameObject _coinPrizeGo;
        public GameObject _prizeGo;
        /// <summary>The spinning sound: one tick each time a slice passes the marker, its pitch the wheel's speed.</summary>
        public Action<float> _audioSource;

        /// <summary>Asks the server for the prize of a spin (a test may answer instead).</summary>
        public Action<Action<FortuneWheelPrize>, Action> requestPrize =
            (onSucceed, onError) => ServerManager.Instance.GetFortuneWheelPrize(onSucceed, onError);

        /// <summary>Light and sound when the wheel stops on its prize (scene data).</summary>
        public Action<Views.FortuneWheel> onStop;

        bool _spin;
        float _rotateTimer;
        FortuneWheelPrize _fortunePrize;
        Views.FortuneWheel _prize;
        float _pitch;
        float _lastTick;

        public bool Spinning => _spin;
        public Views.FortuneWheel Prize => _prize;
        public float Pitch => _pitch;

        /// <summary>The wait in seconds (below zero: a spin is allowed).</summary>
        public static float Countdown
        {
            get => TimeManager.Instance?.FortuneWheel ?? 0;
            set
            {
                var clock = TimeManager.Instance;
                if (clock != null) clock.FortuneWheel = value;
            }
        }

        protected override void Start()
        {
            Set(GameConstants.FortuneWheels ?? new List<Models.FortuneWheel>());
            Arrange();
        }

        public void Set(List<Models.FortuneWheel> fortuneWheels)
        {
            for (int i = 0; i < fortuneWheels.Count && i < _prizes.Length; i++) _prizes[i].Set(fortuneWheels[i]);
        }

        protected override void OnEnable()
        {
            if (_spin) return; // hiding and showing the panel mid-spin lets it finish
            _spinGo?.SetActive(true);
            _prizeGo?.SetActive(false);
        }

        public void Spin()
        {
            if (_spin) return;
            if (Countdown < 0)
            {
                _spinGo.SetActive(false);
                requestPrize(SpineToTarget, NoPrize);
                return;
            }
            Views.DialogBox.Instance?.ShowError(Localization.Get("fortune_wheel_time_error"));
        }

        /// <summary>
        /// The spin's answer never came: the button is back, and the wait is the server's (restarted if the
        /// spin went through after all, its prize then already in the account).
        /// </summary>
        void NoPrize()
        {
            Log.Info("fortune wheel: the server gave no prize");
            if (!_spin && IsAlive(this)) _spinGo?.SetActive(true);
            PurchaseTrouble.Report("purchase_unsure", fresh => Countdown = fresh.fortuneWheelRemainingTime);
        }

        public void SpineToTarget(FortuneWheelPrize fortunePrize)
        {
            AnalyticManager.Report("FortuneWheel", new[] { "Spin", "UserID" },
                new[] { "Start", User.Instance.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            _lastTick = _circleGrid.Distance;
            _fortunePrize = fortunePrize;
            _rotateTimer = 0;
            _spin = true;
            Countdown = GameConstants.FortuneWheelTime;
            _prize = fortunePrize.fortuneId < 0 ? null
                : _prizes.FirstOrDefault(p => p.FortuneWheelModel != null && p.FortuneWheelModel.ID == (uint)fortunePrize.fortuneId);
            if (_prize == null) Log.Warning("fortune wheel: no slice " + fortunePrize.fortuneId);
        }

        /// <summary>The fast phase's speed: from 0 to the top speed by the blend step.</summary>
        public float FastSpeed => Lerp(0, _maxSpeed, _lerpStep);

        /// <summary>The slow phase's speed: from the top speed to 1 by half the blend step.</summary>
        public float SlowSpeed => Lerp(_maxSpeed, 1, _lerpStep * 0.5f);

        static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

        protected override void Update()
        {
            if (!_spin) return;
            float dt = Time.deltaTime;
            _rotateTimer += dt;
            if (_rotateTimer < _rotateTime)
            {
                Turn(FastSpeed, dt);
                return;
            }
            Turn(SlowSpeed, dt);
            if (_prize == null)
            {
                // An answer naming no slice of ours: stop rather than spin for ever; the server has credited it.
                _spin = false;
                _pitch = 0;
                return;
            }
            if (!ReceivedToTarget()) return;
            _pitch = 0;
            // Half the box's width on, as an angle of the ring.
            _circleGrid.Distance += _targetBoundary.X / Math.Max(1, _ringRadius) * 0.5f * dt;
            Arrange();
            _spin = false;
            _prizeGo.SetActive(true);
            Credit();
            onStop?.Invoke(_prize);
        }

        void Turn(float speed, float dt)
        {
            _pitch = speed;
            _circleGrid.Distance += speed * dt;
            Arrange();
            float slice = 2 * MathF.PI / Math.Max(1, _prizes.Length);
            if (_circleGrid.Distance - _lastTick >= slice)
            {
                _lastTick = _circleGrid.Distance;
                _audioSource?.Invoke(_pitch);
            }
        }

        /// <summary>Lays the ring out at its radius whatever the UI's scale and the window's shape.</summary>
        public void Arrange()
        {
            var camera = _circleGrid._camera != null ? _circleGrid._camera : Camera.main;
            _circleGrid._fixAspect = camera != null ? camera.aspect : Screen.width / (float)Screen.height;
            _circleGrid._radius = _ringRadius * _circleGrid.transform.lossyScale.X;
            _circleGrid.Arrange();
        }

        /// <summary>Whether the winning slice lies strictly inside the box around the marker.</summary>
        public bool ReceivedToTarget()
        {
            if (_prize == null || _upTransform == null) return false;
            var frame = _upTransform.parent;
            var at = frame != null ? frame.InverseTransformPoint(_prize.transform.position) : _prize.transform.position;
            var marker = _upTransform.localPosition;
            return MathF.Abs(at.X - marker.X) < _targetBoundary.X * 0.5f && MathF.Abs(at.Y - marker.Y) < _targetBoundary.Y * 0.5f;
        }

        void Credit()
        {
            var slice = _prize.FortuneWheelModel;
            var user = User.Instance;
            bool coin = slice.fortuneType == FortuneType.COIN;
            _coinPrizeGo.SetActive(coin);
            _boosterPrizeGo.SetActive(!coin);
            string currency = coin ? AnalyticManager.Gold : AnalyticManager.BoosterCurrency;
            if (coin)
            {
                RewardLedger.SetGold(user, user.gold + slice.prize);
                _coinCount.text = slice.prize.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                var booster = GameConstants.Boosters?.FirstOrDefault(b => b.ID == _fortunePrize.boosterId);
                if (booster != null) _boosterSprite.sprite = Views.RewardArt.BoosterIcon(booster);
                // One unit, whatever the slice's number.
                RewardLedger.AddBooster(user, 0, _fortunePrize.boosterId, 1);
            }
            AnalyticManager.ReportFlow(CurrencyFlow.Source, currency, slice.prize, "FORTUNE", "FortuneGold", "Fortune");
            AnalyticManager.Report("Prize", new[] { currency, "ItemType" },
                new[] { slice.prize.ToString(System.Globalization.CultureInfo.InvariantCulture), "FORTUNE" });
        }
    }
}
