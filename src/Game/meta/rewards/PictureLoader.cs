using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Loads a downloaded picture (through the asset loader and its cache) into a texture widget, fitted to a box.
    /// A card built while its page is hidden loads its picture the first time it is shown.
    /// </summary>
    public static class PictureLoader
    {
        /// <summary>Starts the load on <paramref name="owner"/>; nothing happens without a path.</summary>
        public static void Load(Component owner, UITexture target, string path, float box)
        {
            if (target == null || string.IsNullOrEmpty(path)) return;
            if (!owner.gameObject.activeInHierarchy)
            {
                var pending = owner.gameObject.GetComponent<PendingPicture>() ?? owner.gameObject.AddComponent<PendingPicture>();
                pending.Add(target, path, box);
                return;
            }
            var import = ImportObject.Instance;
            if (import == null) return;
            owner.StartRoutine(import.GetTexture(path, texture =>
            {
                if (!RuntimeObject.IsAlive(target) || texture == null) return;
                target.mainTexture = texture;
                float fit = box / Math.Max(1, Math.Max(texture.Width, texture.Height));
                target.SetDimensions(texture.Width * fit, texture.Height * fit);
            }));
        }
    }
}
