using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// One offer of the day: its items, its price and, once bought, the purchased marker. A tap asks for
    /// confirmation; the purchase takes the gold and shows the marker at once, and the server's answer brings
    /// the rewards. A refused purchase puts back what was shown and then shows the server's own balance.
    /// </summary>
    public class DailyOffer : Component
    {
        public UILabel _priceLabel;
        public Transform _bundlesParent;
        public GameObject _bundlePrefab;
        public GameObject _isPurchasedGo;
        /// <summary>The offer's title (the localised text of its sku), where the card has room for one.</summary>
        public UILabel _titleLabel;
        /// <summary>Lays the items out once they are made (scene data).</summary>
        public Action<Transform> reposition;

        protected UserShop _userShop;
        public UserShop UserShop => _userShop;

        /// <summary>Buys the offer on the server (a test may answer instead).</summary>
        public Action<string, string, uint, Action<List<PurchaseReward>>, Action> purchase =
            (sku, token, id, onSucceed, onError) => ServerManager.Instance.PurchaseOffer(sku, token, id, onSucceed, onError);

        /// <summary>Fetches the server's record of the user after a refused purchase (a test may answer instead).</summary>
        public Action<Action<User>> refresh = onUser => ServerManager.Instance.Login(onUser, null, null);

        public virtual void Set(UserShop userShop)
        {
            _userShop = userShop;
            if (userShop.priceType == PriceType.GOLD) _priceLabel.text = Localization.Format("shop_gold_price", userShop.price);
            foreach (var bundle in userShop.bundles)
            {
                var item = GameObject.Instantiate(_bundlePrefab, _bundlesParent);
                item.SetActive(true);
                item.GetComponent<BundleObject>().Set(bundle);
            }
            _isPurchasedGo.SetActive(userShop.isPurchased);
            if (_titleLabel != null) _titleLabel.text = Localization.Get(userShop.sku);
            reposition?.Invoke(_bundlesParent);
        }

        public void OnClick()
        {
            var itemName = ShopRows.ItemName(_userShop);
            var itemType = AnalyticManager.GetItemType(_userShop.bundles);
            if (_userShop.priceType == PriceType.GOLD)
                DialogBox.Instance.ShowVerify("", _userShop.price, _userShop.priceType, "", _bundlesParent.gameObject, () => Purchase(itemType, itemName));
        }

        /// <summary>The confirm action of the purchase with gold.</summary>
        public void Purchase(string itemType, string itemName)
        {
            var user = User.Instance;
            var dialogs = DialogBox.Instance;
            if (user.gold < _userShop.price)
            {
                dialogs.CloseVerify();
                dialogs.ShowError(Localization.Get("low_gold"));
                return;
            }
            var offer = _userShop;
            PurchaseSucceed();
            RewardLedger.SetGold(user, user.gold - offer.price);
            purchase(offer.sku, Guid.NewGuid().ToString(), offer.ID,
                rewards => RewardCollector.Instance?.GetRewards(itemType, itemName, "Offer", offer.sku, rewards),
                () => Refused(user, offer));
            dialogs.CloseVerify();
            AnalyticManager.ReportFlow(CurrencyFlow.Sink, AnalyticManager.Gold, offer.price, itemType, itemName, "Offer");
            AnalyticManager.Report("Shop", new[] { "Purchase", "Sku" }, new[] { "Succeed", offer.sku });
        }

        public void PurchaseSucceed()
        {
            _userShop.isPurchased = true;
            _isPurchasedGo.SetActive(true);
        }

        /// <summary>
        /// The server kept its gold and the offer: show again what was shown before the tap, then the balance and
        /// the marker the server reports (another device may have spent meanwhile), or the new day's offers when
        /// this one's day is over.
        /// </summary>
        void Refused(User user, UserShop offer)
        {
            Log.Info("offer " + offer.sku + " refused; restoring the gold and the marker");
            DialogBox.Instance?.ShowError(Localization.Get("purchase_unsure"));
            if (ReferenceEquals(user, User.Instance)) RewardLedger.SetGold(user, user.gold + offer.price);
            if (ReferenceEquals(offer, _userShop) && IsAlive(this)) SetPurchased(false);
            refresh?.Invoke(fresh =>
            {
                if (fresh == null) return;
                RewardLedger.SetGold(User.Instance, fresh.gold);
                var mine = fresh.userShops?.FirstOrDefault(s => s.ID == offer.ID);
                if (mine != null && IsAlive(this) && ReferenceEquals(offer, _userShop)) SetPurchased(mine.isPurchased);
                // The offer is no longer the server's (its day is over): the shop shows the offers it now deals.
                else if (mine == null && fresh.userShops != null) ShopCoinManager.Instance?.Build();
            });
        }

        void SetPurchased(bool purchased)
        {
            _userShop.isPurchased = purchased;
            _isPurchasedGo.SetActive(purchased);
        }
    }
}
