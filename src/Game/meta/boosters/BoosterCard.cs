using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// One booster of the booster page: its picture, name and one line on what it does, how many the player
    /// holds, the gold price and buy button of a bought booster, the refill countdown of an exhausted free one,
    /// and the play button that shows while the card is selected.
    /// </summary>
    public class BoosterCard : Component
    {
        public const float SelectSeconds = 0.3f, DeselectSeconds = 0.2f;
        public const float SelectedScale = 1.15f, SelectedHeight = 64, SelectedTurn = 4;

        public Transform _tweenTransform;
        public UITexture _picSprite;
        public UIButton _button;
        public UILabel _nameLabel;
        public UILabel _descriptionLabel;
        public UILabel _priceLabel;
        public GameObject _playGo;
        public GameObject _timerGo;
        public UILabel _timerLabel;
        public GameObject _addBoosterGo;
        public GameObject _priceGo;
        public UILabel _boosterAmountLabel;
        /// <summary>The card's face and its tint for each way of getting the booster (scene data).</summary>
        public UISprite _face;
        public Color _freeColor, _premiumColor, _specialColor;

        [NonSerialized] bool _showTimer;
        [NonSerialized] UserBooster _userBooster;
        [NonSerialized] Booster _booster;
        [NonSerialized] Action<BoosterCard> _onPlay;
        [NonSerialized] Action _onClick;
        [NonSerialized] bool _set;
        [NonSerialized] string _shownPicture;

        public Booster BoosterModel => _booster;
        public UserBooster Owned => _userBooster;
        /// <summary>The player holds at least one.</summary>
        public bool IsReady => _userBooster != null && _userBooster.amount > 0;
        public bool IsSelected { get; private set; }
        public bool TimerShown => _showTimer;
        public UIButton PlayButton => _playGo.GetComponent<UIButton>();
        public UIButton BuyButton => _addBoosterGo.GetComponent<UIButton>();

        protected override void Awake()
        {
            _button.onClick.Add(OnCardClick);
            PlayButton.onClick.Add(OnPlay);
            BuyButton.onClick.Add(BuyBooster);
            _playGo.transform.localScale = new Vector3(0, 0, 1);
            _playGo.SetActive(false);
        }

        protected override void OnEnable()
        {
            if (_set) Set(_booster, _onPlay, _onClick);
        }

        public void Set(Booster booster, Action<BoosterCard> onPlay, Action onClick)
        {
            _booster = booster;
            _onPlay = onPlay;
            _onClick = onClick;
            _set = true;
            ShowPicture();
            if (_face != null)
                _face.color = booster.productType switch
                {
                    ProductType.FREEMIUM => _freeColor,
                    ProductType.OTHER => _specialColor,
                    _ => _premiumColor,
                };
            _nameLabel.text = Localization.Get(booster.name);
            _descriptionLabel.text = Localization.Get(booster.name + "_desc");
            _userBooster = User.Instance.userBoosters?.FirstOrDefault(b => b.boosterId == booster.ID)
                ?? new UserBooster(0, booster.ID, 0, 0);
            _boosterAmountLabel.text = Localization.Format("shop_amount", _userBooster.amount);
            _priceLabel.text = booster.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool premium = booster.productType == ProductType.PREMIUM;
            _priceGo.SetActive(premium);
            _addBoosterGo.SetActive(premium);
            _timerGo.SetActive(false);
            _showTimer = false;
            if (booster.productType == ProductType.FREEMIUM && _userBooster.amount == 0)
            {
                _timerGo.SetActive(true);
                _showTimer = true;
                ShowTimer();
            }
        }

        void ShowPicture()
        {
            var path = _booster.picPath;
            var import = ImportObject.Instance;
            if (string.IsNullOrEmpty(path) || path == _shownPicture || import == null || !gameObject.activeInHierarchy) return;
            _shownPicture = path;
            StartRoutine(import.GetTexture(path, t => { if (IsAlive(_picSprite) && t != null) _picSprite.mainTexture = t; }));
        }

        void OnPlay()
        {
            if (_userBooster.amount > 0) _onPlay?.Invoke(this);
            else DialogBox.Instance?.ShowError(Localization.Get("low_booster"));
        }

        void OnCardClick()
        {
            _onClick?.Invoke();
            Select();
        }

        protected override void Update()
        {
            if (_showTimer) ShowTimer();
        }

        /// <summary>The refill countdown from the login's clock; it hides once its value drops below zero or when
        /// the clock has no entry. The amount itself is refilled by the server at the next login.</summary>
        void ShowTimer()
        {
            var clock = TimeManager.Instance;
            if (clock != null && clock.BoostersTimer.TryGetValue(_booster.ID, out float left) && (int)left >= 0)
            {
                _timerLabel.text = UnixTimeStamp.Clock((int)left);
                return;
            }
            _timerGo.SetActive(false);
            _showTimer = false;
        }

        public void Select()
        {
            IsSelected = true;
            Finish();
            Lift(10);
            _playGo.SetActive(true);
            Tween.Scale(_playGo.transform, 1, SelectSeconds).SetEase(Ease.OutBack);
            Tween.Scale(_tweenTransform, SelectedScale, SelectSeconds);
            Tween.LocalMoveY(_tweenTransform, SelectedHeight, SelectSeconds);
            Tween.LocalRotate(_tweenTransform, SelectedTurn, SelectSeconds);
        }

        public void Deselect()
        {
            bool was = IsSelected;
            IsSelected = false;
            Finish();
            if (was) Lift(-10);
            // Shrunk away it is also switched off, so the hidden button cannot take a tap meant for the card under it.
            Tween.Scale(_playGo.transform, new Vector3(0, 0, 1), DeselectSeconds).OnComplete(() => _playGo.SetActive(false));
            Tween.Scale(_tweenTransform, 1, DeselectSeconds);
            Tween.LocalMoveY(_tweenTransform, 0, DeselectSeconds);
            Tween.LocalRotate(_tweenTransform, 0, DeselectSeconds);
        }

        void Finish()
        {
            Tween.Complete(_tweenTransform);
            Tween.Complete(_playGo.transform);
        }

        /// <summary>The raised card draws over its neighbours.</summary>
        void Lift(int by)
        {
            foreach (var w in _tweenTransform.gameObject.GetComponentsInChildren<UIWidget>(true)) w.depth += by;
        }

        /// <summary>Bound to the buy button: one more of a gold booster, if the player can afford it.</summary>
        public void BuyBooster()
        {
            var user = User.Instance;
            if (user.gold < _booster.price)
            {
                DialogBox.Instance?.ShowError(Localization.Get("low_gold"));
                return;
            }
            var server = ServerManager.Instance;
            if (server == null) return;
            int price = _booster.price;
            var booster = _booster;
            server.BuyBooster(booster.ID, bought =>
            {
                if (bought == null) return;
                AddUserBooster(bought);
                MainManager.ChangeGold(User.Instance.gold - price);
            }, () => PurchaseTrouble.Report("purchase_unsure", fresh =>
            {
                var held = fresh.userBoosters?.FirstOrDefault(b => b.boosterId == booster.ID);
                if (held != null && IsAlive(this) && ReferenceEquals(booster, _booster)) AddUserBooster(held);
            }));
        }

        /// <summary>Merges a returned ownership record into the player's and shows its amount.</summary>
        public void AddUserBooster(UserBooster userBooster)
        {
            var user = User.Instance;
            user.userBoosters ??= new List<UserBooster>();
            var mine = user.userBoosters.FirstOrDefault(b => b.boosterId == userBooster.boosterId);
            if (mine != null)
            {
                mine.amount = userBooster.amount;
                mine.remainingTime = userBooster.remainingTime;
                _userBooster = mine;
            }
            else
            {
                user.userBoosters.Add(userBooster);
                _userBooster = userBooster;
            }
            _boosterAmountLabel.text = Localization.Format("shop_amount", userBooster.amount);
            Tween.Complete(_boosterAmountLabel.transform);
            Tween.PunchScale(_boosterAmountLabel.transform, new Vector3(0.5f, 0.5f, 0), 0.4f, 1, 1);
        }
    }
}
