using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Loads a downloaded picture (through the asset loader and its cache) into a texture widget, fitted to a box.</summary>
    public static class PictureLoader
    {
        /// <summary>Starts the load on <paramref name="owner"/>; nothing happens without a path or a loader.</summary>
        public static void Load(Component owner, UITexture target, string path, float box)
        {
            var import = ImportObject.Instance;
            if (target == null || import == null || string.IsNullOrEmpty(path) || !owner.gameObject.activeInHierarchy) return;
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
