using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A card of gold: the amount.</summary>
    public class GoldContent : ChestContent
    {
        public UILabel _goldLabel;

        public override void Set(PurchaseReward reward) => _goldLabel.text = Amount(reward.amount);
    }
}
