using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A card of one character: its portrait, downloaded through the asset loader, and its title.</summary>
    public class CharacterContent : ChestContent
    {
        public Transform _characterParent;
        public UITexture _texture;
        public UILabel _nameLabel;
        /// <summary>Largest side the portrait is shown at; scene data.</summary>
        public float _box = 220;

        public override void Set(PurchaseReward reward)
        {
            if (_characterParent != null)
                for (int i = _characterParent.childCount - 1; i >= 0; i--) GameObject.Destroy(_characterParent.GetChild(i).gameObject);
            var character = GameConstants.Characters?.FirstOrDefault(c => c.ID == reward.baseId);
            if (character == null) return;
            if (_nameLabel != null) _nameLabel.text = Localization.Get(character.name + "_name");
            PictureLoader.Load(this, _texture, character.picPath, _box);
        }
    }
}
