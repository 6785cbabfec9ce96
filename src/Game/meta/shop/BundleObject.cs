using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One item inside an offer card: its picture and, above one, how many.</summary>
    public class BundleObject : Component
    {
        public Models.Bundle _bundle;
        public UITexture _picTexture;
        public UILabel _amount;
        /// <summary>The template's own picture (the coin), hidden once a downloaded one is loaded.</summary>
        public GameObject _templatePicture;
        /// <summary>Largest side the picture is shown at; scene data.</summary>
        public float _box = 110;

        public void Set(Models.Bundle bundle)
        {
            _bundle = bundle;
            _amount.text = bundle.amount > 1 ? Localization.Format("shop_amount", bundle.amount) : "";
            var path = GameConstants.GetAssetPicPath(bundle.property, bundle.bundleType);
            // A gold bundle has no path and keeps the template's picture.
            if (string.IsNullOrEmpty(path)) return;
            if (_templatePicture != null) _templatePicture.SetActive(false);
            PictureLoader.Load(this, _picTexture, path, _box);
        }
    }
}
