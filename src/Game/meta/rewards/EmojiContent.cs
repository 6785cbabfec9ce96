/*
 * Fills an emoji card by finding the catalogue entry whose ID equals the reward's baseId; with no
 * catalogue or no match, the card keeps its template's title and picture.
 */
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A card of one emoji: its title, and its face.</summary>
    public class EmojiContent : ChestContent
    {
        public UILabel _nameLabel;
        public UITexture _picTexture;
        public float _box = 200;

        public override void Set(PurchaseReward reward)
        {
            var emoji = GameConstants.Emojis?.FirstOrDefault(e => e.ID == reward.baseId);
            if (emoji == null) return;
            _nameLabel.text = Localization.Get(emoji.name);
            PictureLoader.Load(this, _picTexture, emoji.picPath, _box);
        }
    }
}
