using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The chest opening. Everything in the chest is credited first; then the closed chest arrives and shakes,
    /// bursts open, and each tap brings out the next card from it — a tap during a card's reveal only hurries
    /// it. A tap after the last card closes the panel.
    /// </summary>
    public class ChestManager : SceneSingleton<ChestManager>
    {
        /// <summary>Seconds the closed chest shakes before it opens by itself (a tap opens it at once).</summary>
        public float _introSeconds = 1.1f;

        public UITexture _chestSprite;
        public GameObject _chestPanel;
        public Transform _cardParent;
        public GameObject _goldContent;
        public GameObject _emojiContent;
        public GameObject _boosterContent;
        public GameObject _characterContent;
        public GameObject _characterPanel;

        /// <summary>Shows the chest picture named by a sprite name (<c>sku</c> closed, <c>sku</c>+"_o" open); scene data.</summary>
        public Action<UITexture, string> showSprite;
        /// <summary>Light, sparks and sound of the opening (scene data): the chest arriving, bursting open, a card coming out.</summary>
        public Action onArrive, onOpen, onCard, onClose;

        int _index;
        Views.ChestContent _lastContent;
        string _sku;
        List<PurchaseReward> _rewards = new();
        Routine _intro;

        public string SpriteName { get; private set; }
        /// <summary>The chest's sprite name as given (the offer's sku, also the key of its title).</summary>
        public string Sku => _sku;
        public Views.ChestContent LastContent => IsAlive(_lastContent) ? _lastContent : null;
        public int Index => _index;
        public int RewardCount => _rewards.Count;
        public bool Opening => _intro != null;

        public void ShowChestRewards(List<PurchaseReward> rewards, string sku)
        {
            _sku = sku;
            Show(sku);
            _rewards = rewards;
            _index = 0;
            bool characters = false;
            foreach (var reward in rewards) characters |= RewardLedger.Credit(User.Instance, reward);
            if (characters) RewardCollector.Rebuild(_characterPanel);
            // The emoji page must not offer for sale what the chest just gave.
            if (rewards.Any(r => r.bundleType == BundleType.EMOJI)) EmojiManager.Instance?.RefreshOwned();
            ClearCards();
            _lastContent = null;
            _chestPanel.SetActive(true);
            if (_intro != null) StopRoutine(_intro);
            _intro = _introSeconds > 0 ? StartRoutine(Intro()) : null;
            if (_intro == null) Next();
        }

        /// <summary>The closed chest drops in and trembles harder and harder, then opens.</summary>
        IEnumerator Intro()
        {
            var t = _chestSprite.transform;
            Tween.Kill(t);
            t.localScale = new Vector3(0.2f, 0.2f, 1);
            t.localRotation = 0;
            Tween.Scale(t, 1f, 0.35f).SetEase(Ease.OutBack);
            onArrive?.Invoke();
            yield return new WaitForSeconds(0.35f);
            Tween.PunchRotation(t, 7, _introSeconds - 0.35f, 14, 0.2f);
            yield return new WaitForSeconds(_introSeconds - 0.35f);
            _intro = null;
            Next();
        }

        /// <summary>Bound to a tap on the chest panel.</summary>
        public void Next()
        {
            if (_intro != null)
            {
                // A tap while the chest trembles opens it at once.
                StopRoutine(_intro);
                _intro = null;
            }
            var shown = LastContent;
            if (shown != null && !shown.IsEnd)
            {
                shown.AddSpeed();
                return;
            }
            bool first = _index == 0;
            Show(_sku + "_o");
            var chest = _chestSprite.transform;
            Tween.Complete(chest);
            Tween.Kill(chest);
            chest.localRotation = 0;
            chest.localScale = Vector3.One;
            Tween.PunchScale(chest, 0.3f, 0.4f, 1, 1f);
            ClearCards();
            _lastContent = null;
            while (_index < _rewards.Count && Template(_rewards[_index].bundleType) == null) _index++; // a chest in a chest has no card
            if (_index >= _rewards.Count)
            {
                _chestPanel.SetActive(false);
                onClose?.Invoke();
                return;
            }
            if (first) onOpen?.Invoke();
            var card = GameObject.Instantiate(Template(_rewards[_index].bundleType), _cardParent);
            card.SetActive(true);
            _lastContent = card.GetComponentInChildren<Views.ChestContent>(true);
            _lastContent.Set(_rewards[_index]);
            _index++;
            onCard?.Invoke();
        }

        void Show(string spriteName)
        {
            SpriteName = spriteName;
            showSprite?.Invoke(_chestSprite, spriteName);
        }

        void ClearCards()
        {
            for (int i = _cardParent.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(_cardParent.GetChild(i).gameObject);
        }

        GameObject Template(BundleType type) => RewardCards.For(type, _goldContent, _characterContent, _emojiContent, _boosterContent);
    }
}
