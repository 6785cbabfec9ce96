using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A player card of the waiting page: the character's picture and the player's name.</summary>
    public class MatchMakingInfo : Component
    {
        public UITexture _characterIcon;
        public UILabel _characterName;
        /// <summary>Shown while the card is locked (opponent not yet found); scene data.</summary>
        public GameObject _lockedGo;

        /// <summary>Names the card and loads the picture at <paramref name="path"/>; a missing picture leaves it empty.</summary>
        public void Set(string path, string userName)
        {
            _characterName.text = userName ?? "";
            _characterIcon.gameObject.SetActive(true);
            if (_lockedGo != null) _lockedGo.SetActive(false);
            _characterIcon.mainTexture = null;
            var import = ImportObject.Instance;
            if (import != null && !string.IsNullOrEmpty(path) && gameObject.activeInHierarchy)
                StartRoutine(import.GetTexture(path, texture =>
                {
                    if (RuntimeObject.IsAlive(_characterIcon)) _characterIcon.mainTexture = texture;
                }));
        }

        /// <summary>Hides the picture: the opponent is not known yet.</summary>
        public void Lock()
        {
            _characterIcon.gameObject.SetActive(false);
            _characterName.text = "";
            if (_lockedGo != null) _lockedGo.SetActive(true);
        }
    }
}
