using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>An offer of a chest: the offer card with the chest's title and description.</summary>
    public class ChestOffer : DailyOffer
    {
        public UILabel _nameLabel;
        public UILabel _descriptionLabel;

        public override void Set(UserShop userShop)
        {
            base.Set(userShop);
            _nameLabel.text = Localization.Get(userShop.sku);
            _descriptionLabel.text = Localization.Get(userShop.sku + "_desc");
        }
    }
}
