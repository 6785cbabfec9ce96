using System.Numerics;
using Models;
using Controllers;
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>One arena of the ladder: its name, the trophies it takes, its picture and the features it brings.</summary>
    public class Arena : Component
    {
        public const float PictureScale = 0.6f;

        public UILabel _nameLabel;
        public UILabel _trophyLabel;
        public UITexture _picTexture;
        public Transform _unlockFeaturesParent;
        /// <summary>Shown on arenas the player has not reached, and on the player's own; scene data.</summary>
        public GameObject _lockedGo;
        public GameObject _currentGo;
        /// <summary>Makes one feature badge under the features' holder; scene data.</summary>
        public Action<Transform, FeatureType, int, int> _featureBadge;

        public Models.Arena ArenaModel { get; private set; }

        public void Set(Models.Arena arena, Models.Arena current)
        {
            ArenaModel = arena;
            _nameLabel.text = Localization.Get(arena.name ?? "");
            _trophyLabel.text = arena.trophy.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_lockedGo != null) _lockedGo.SetActive(arena.trophy > current.trophy && arena.ID != current.ID);
            if (_currentGo != null) _currentGo.SetActive(arena.ID == current.ID);
            var features = arena.unlockFeatures ?? new List<UnlockFreature>();
            if (_unlockFeaturesParent != null && _featureBadge != null)
                for (int i = 0; i < features.Count; i++) _featureBadge(_unlockFeaturesParent, features[i].featureType, i, features.Count);
            LoadPicture(arena.picPath);
        }

        void LoadPicture(string path)
        {
            var import = ImportObject.Instance;
            if (import == null || string.IsNullOrEmpty(path) || !gameObject.activeInHierarchy) return;
            StartRoutine(import.GetTexture(path, texture =>
            {
                if (!IsAlive(_picTexture) || texture == null) return;
                _picTexture.mainTexture = texture;
                _picTexture.SetDimensions(texture.Width * PictureScale, texture.Height * PictureScale);
            }));
        }
    }
}
