using System.Collections;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// One player card of the match screen: the player's name, the character's animated figure loaded from its
    /// bundle and placed under <see cref="_characterParent"/>, and the character's picture.
    /// </summary>
    public class MatchUserInfo : Component
    {
        public ITextTarget _nameLabel;
        public Transform _characterParent;
        public UITexture _texture;

        /// <summary>Where the figure and the picture come from; the asset cache unless a test says otherwise.</summary>
        public Func<Character, Action<GameObject>, IEnumerator> loadFigure;
        public Func<string, Action<Texture>, IEnumerator> loadPicture;

        public TinyUser User { get; private set; }
        public Character Character { get; private set; }

        public void Set(TinyUser tinyUser)
        {
            User = tinyUser;
            if (tinyUser == null) return;
            if (_nameLabel != null) _nameLabel.text = tinyUser.name;
            var character = GameConstants.Characters?.FirstOrDefault(c => c.ID == tinyUser.characterId);
            Character = character;
            if (character == null)
            {
                Log.Warning("no catalogue character " + tinyUser.characterId + " for " + tinyUser.name);
                return;
            }
            var figure = (loadFigure ?? CacheFigure)(character, template => Place(template, character));
            if (figure != null) StartRoutine(figure);
            var picture = (loadPicture ?? CachePicture)(GameConstants.GetAssetPicPath(character.ID, BundleType.CHARACTER), texture =>
            {
                if (_texture != null && IsAlive(_texture)) _texture.mainTexture = texture;
            });
            if (picture != null) StartRoutine(picture);
        }

        static IEnumerator CacheFigure(Character c, Action<GameObject> done) =>
            string.IsNullOrEmpty(c.prefabPath) ? null : ImportObject.Ensure().GetAsset(c.prefabPath, c.name, done);

        static IEnumerator CachePicture(string path, Action<Texture> done) =>
            string.IsNullOrEmpty(path) ? null : ImportObject.Ensure().GetTexture(path, done);

        void Place(GameObject template, Character character)
        {
            if (template == null || _characterParent == null || !IsAlive(this)) return;
            for (int i = _characterParent.childCount - 1; i >= 0; i--) GameObject.Destroy(_characterParent.GetChild(i).gameObject);
            var figure = GameObject.Instantiate(template, _characterParent);
            figure.name = character.name;
            if (!figure.activeSelf) figure.SetActive(true);
            figure.transform.localPosition = System.Numerics.Vector3.Zero;
            // The moods and call-outs play through the same component as the drawn characters'; a figure from a
            // bundle plays its own animator's states, one without an animator gets the drawn moods.
            if (figure.GetComponent<Animator>() == null && figure.GetComponent<CharacterAnimator>() == null)
                figure.AddComponent<CharacterAnimator>().figure = figure.transform;
            var animation = figure.GetComponent<CharacterAnimation>() ?? figure.AddComponent<CharacterAnimation>();
            animation.UseVoice(character.ID);
            onPlaced?.Invoke(animation);
        }

        /// <summary>Raised when the figure has been placed.</summary>
        public event Action<CharacterAnimation> onPlaced;

        /// <summary>The placed figure's animation, or null until it has loaded.</summary>
        public CharacterAnimation GetCharacter()
        {
            if (_characterParent == null || _characterParent.childCount == 0) return null;
            var child = _characterParent.GetChild(0);
            if (child.gameObject.IsDestroyed) return null;
            return child.gameObject.GetComponent<CharacterAnimation>();
        }

        /// <summary>Tints the figure once it has been placed.</summary>
        public void ChangeColor(Color color)
        {
            if (!gameObject.activeInHierarchy) return;
            StartRoutine(ChangeColorWhenPlaced(color));
        }

        Color? _wantedColor;
        public Color? TintColor => _wantedColor;

        IEnumerator ChangeColorWhenPlaced(Color color)
        {
            // Only the latest request is applied: an earlier one waiting for the figure gives way.
            _wantedColor = color;
            while (GetCharacter() == null) yield return null;
            if (_wantedColor != color) yield break;
            foreach (var sprite in _characterParent.GetChild(0).gameObject.GetComponentsInChildren<SpriteRenderer>(true))
                sprite.color = color;
        }
    }
}
