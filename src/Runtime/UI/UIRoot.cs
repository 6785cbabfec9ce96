namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Top of a UI tree. Everything below it is laid out in virtual pixels of the 720×1280 design canvas
    /// (origin at the centre, y up) and drawn by the UI camera after the world, widgets by panel and depth.
    /// </summary>
    public class UIRoot : Component
    {
        /// <summary>A root with its UI camera and root panel: the usual start of a screen.</summary>
        public static UIRoot Create(string name = "UI Root")
        {
            var go = new GameObject(name);
            var root = go.AddComponent<UIRoot>();
            go.AddComponent<UIPanel>();
            new GameObject("UI Camera", go.transform).AddComponent<UICamera>();
            return root;
        }

        /// <summary>The root above a transform, or null when it is in the world.</summary>
        public static UIRoot Of(Transform t)
        {
            for (var p = t; p != null; p = p.parent)
                if (p.gameObject.TryGetComponent<UIRoot>(out var r) && r.enabled) return r;
            return null;
        }
    }
}
