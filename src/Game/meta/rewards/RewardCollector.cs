using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// Takes the rewards the server granted for a purchase: credits what was granted directly and lists it in
    /// the prize list, and hands a chest's contents to the chest opening, which credits and reveals them.
    /// </summary>
    public class RewardCollector : SceneSingleton<RewardCollector>
    {
        /// <summary>The characters page, switched off and on when a character arrives so that it rebuilds.</summary>
        public GameObject _characterPanel;

        /// <param name="itemType">analytics label of what was bought</param>
        /// <param name="itemName">analytics label of what was bought</param>
        /// <param name="from">where it was bought ("Offer" for the daily offers)</param>
        /// <param name="sku">the sprite name of the chest to show</param>
        public void GetRewards(string itemType, string itemName, string from, string sku, List<PurchaseReward> rewards)
        {
            if (rewards == null || rewards.Count == 0) return;
            if (rewards[0].rewardType == 0) PrizeManager.Instance?.Set(rewards);
            var chest = new List<PurchaseReward>();
            bool characters = false;
            foreach (var reward in rewards)
            {
                if (reward.rewardType == 1)
                {
                    chest.Add(reward);
                    continue;
                }
                if (reward.rewardType != 0) continue;
                AnalyticManager.Report("Prize", new[] { reward.bundleType.ToString(), "ItemType" }, new[] { Decimal(reward.amount), itemType });
                characters |= RewardLedger.Credit(User.Instance, reward);
                if (reward.bundleType == BundleType.GOLD)
                    AnalyticManager.ReportFlow(CurrencyFlow.Source, AnalyticManager.Gold, reward.amount, itemType, itemName, from);
                else if (reward.bundleType == BundleType.BOOSTER)
                    AnalyticManager.ReportFlow(CurrencyFlow.Source, AnalyticManager.BoosterCurrency, reward.amount, itemType, itemName, from);
            }
            if (characters) Rebuild(_characterPanel);
            if (rewards.Any(r => r.rewardType == 0 && r.bundleType == BundleType.EMOJI)) EmojiManager.Instance?.RefreshOwned();
            if (chest.Count > 0) ChestManager.Instance?.ShowChestRewards(chest, sku);
        }

        static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Switches a page off and on, so that it builds itself again from the user.</summary>
        public static void Rebuild(GameObject page)
        {
            if (page == null) return;
            if (page.activeSelf)
            {
                page.SetActive(false);
                page.SetActive(true);
            }
            // The characters page makes its buttons once; a button shows a new owner when refreshed.
            var characters = page.GetComponent<CharacterController>();
            if (characters != null)
                foreach (var button in characters._characters) button.Refresh();
        }
    }
}
