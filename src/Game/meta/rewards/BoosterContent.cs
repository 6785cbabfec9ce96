using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A card of boosters: the booster's picture and how many.</summary>
    public class BoosterContent : ChestContent
    {
        public UISprite _iconSprite;
        public UILabel _amountLabel;
        /// <summary>The booster's title, when the card has room for it.</summary>
        public UILabel _nameLabel;

        public override void Set(PurchaseReward reward)
        {
            _amountLabel.text = Amount(reward.amount);
            var booster = GameConstants.Boosters?.FirstOrDefault(b => b.ID == reward.baseId);
            if (booster == null) return;
            _iconSprite.sprite = RewardArt.BoosterIcon(booster);
            if (_nameLabel != null) _nameLabel.text = Localization.Get(booster.name);
        }
    }
}
