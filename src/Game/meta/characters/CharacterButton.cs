/*
 * Shows one catalogue character as a tappable tile and reports taps to the callback given to Set.
 * Set stores the character, requests its portrait and fills the title; Refresh redraws only what
 * depends on the player, so it can be called alone after a purchase or selection.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// One character of the characters page: the portrait, the title, a tick on the one in use, and whether the
    /// player owns it or what it costs. Tapping it opens the character panel.
    /// </summary>
    public class CharacterButton : Component
    {
        public UITexture _picTexture;
        public UILabel _nameLabel;
        public GameObject _tikGo;
        public GameObject _ownedGo;
        public GameObject _priceGo;
        public UILabel _priceLabel;
        public UIButton _button;

        [NonSerialized] Action _onClick;
        [NonSerialized] Character _character;
        [NonSerialized] string _shownPicture;

        public Character Caracter => _character;

        protected override void Awake() => _button.onClick.Add(OnClick);

        /// <summary>
        /// Does nothing before the first Set. Later it repeats Set, which fetches a portrait
        /// skipped while the button was inactive.
        /// </summary>
        protected override void OnEnable()
        {
            if (_character != null) Set(_character, _onClick);
        }

        public void Set(Character character, Action onClick)
        {
            _character = character;
            _onClick = onClick;
            var import = ImportObject.Instance;
            if (!string.IsNullOrEmpty(character.picPath) && character.picPath != _shownPicture && import != null && gameObject.activeInHierarchy)
            {
                // Remembered before the download starts, so repeated Set calls with the same path
                // do not request it again.
                _shownPicture = character.picPath;
                StartRoutine(import.GetTexture(character.picPath, t => { if (IsAlive(_picTexture) && t != null) _picTexture.mainTexture = t; }));
            }
            _nameLabel.text = Localization.Get(character.name + "_name");
            Refresh();
        }

        public void Refresh()
        {
            if (_character == null) return;
            var user = User.Instance;
            _tikGo.SetActive(_character.ID == user.selectedCharacter);
            // Uses the same ownership test as the character panel, so tile and panel agree.
            bool owned = VerifyCharacter.Owns(user, _character);
            _ownedGo.SetActive(owned);
            _priceGo.SetActive(!owned);
            _priceLabel.text = _character.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void OnClick() => _onClick?.Invoke();
    }
}
