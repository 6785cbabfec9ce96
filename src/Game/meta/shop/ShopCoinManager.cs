using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The shop page: the offers of the day in three rows — packs of several items, chests, single items — and
    /// the way to the fortune wheel with its countdown.
    /// </summary>
    public class ShopCoinManager : SceneSingleton<ShopCoinManager>
    {
        public UILabel _fortuneWheelLabel;
        public GameObject _fortuneWheelPanel;
        public Transform _dailyBundleParent;
        public Transform _dailyOfferParent;
        public Transform _dailyChestOfferParent;
        public GameObject _dailyBundlePrefab;
        public GameObject _dailyOfferPrefab;
        public GameObject _dailyChestOfferPrefab;
        /// <summary>The single-item row as a whole (its title and its cards), hidden when it has no card.</summary>
        public GameObject _dailyOfferRow;
        /// <summary>Lays a row out once its cards are made (scene data).</summary>
        public Action<Transform> reposition;

        public readonly List<DailyOffer> offers = new();

        /// <summary>Builds the rows from the user's offers of this login (the menu logs in on every entry).</summary>
        public void Build()
        {
            foreach (var parent in new[] { _dailyBundleParent, _dailyOfferParent, _dailyChestOfferParent })
                for (int i = parent.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(parent.GetChild(i).gameObject);
            offers.Clear();
            SetDailyOffers(User.Instance.userShops ?? new List<UserShop>());
        }

        public void SetDailyOffers(List<UserShop> userShops)
        {
            var user = User.Instance;
            foreach (var offer in userShops)
            {
                var row = ShopRows.Route(offer, user);
                if (row == null) continue;
                var (parent, template) = row switch
                {
                    ShopRow.Bundle => (_dailyBundleParent, _dailyBundlePrefab),
                    ShopRow.Chest => (_dailyChestOfferParent, _dailyChestOfferPrefab),
                    _ => (_dailyOfferParent, _dailyOfferPrefab),
                };
                var card = GameObject.Instantiate(template, parent);
                card.SetActive(true);
                var view = card.GetComponent<DailyOffer>();
                view.Set(offer);
                offers.Add(view);
            }
            if (_dailyOfferRow != null) _dailyOfferRow.SetActive(_dailyOfferParent.childCount > 0);
            foreach (var parent in new[] { _dailyBundleParent, _dailyOfferParent, _dailyChestOfferParent }) reposition?.Invoke(parent);
        }

        protected override void Update()
        {
            if (_fortuneWheelLabel == null) return;
            float left = FortuneWheelManager.Countdown;
            _fortuneWheelLabel.text = left > 0 ? UnixTimeStamp.Clock((long)left) : Localization.Get("fortune_wheel_open");
        }

        /// <summary>Bound to the wheel button: the wheel opens once the wait has run out.</summary>
        public void OpenFortuneWheelPanel()
        {
            if (FortuneWheelManager.Countdown > 0)
            {
                DialogBox.Instance?.ShowError(Localization.Get("fortune_wheel_time_error"));
                return;
            }
            _fortuneWheelPanel.SetActive(true);
        }
    }
}
