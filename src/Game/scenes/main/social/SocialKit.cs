using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>The pieces every social page is made of: its own drawing layer, the backdrop, the title, a
    /// clipped list and the close control.</summary>
    static class SocialKit
    {
        public static readonly Color Card = Color.FromHex("#3b2f86");
        public static readonly Color CardDark = Color.FromHex("#2d2470");
        public static readonly Color Field = Color.FromHex("#221a55");
        public static readonly Color Soft = new(1, 1, 1, 0.7f);

        /// <summary>A page object with its own panel, drawn above everything of lower panel depth.</summary>
        public static GameObject Layer(Transform parent, string name, int panelDepth)
        {
            var go = UiKit.Node(parent, name);
            go.AddComponent<UIPanel>().depth = panelDepth;
            return go;
        }

        /// <summary>The menu's background picture over the whole screen, catching every press.</summary>
        public static void Backdrop(Transform parent, int depth)
        {
            var back = UiKit.Node(parent, "Backdrop").AddComponent<UITexture>();
            back.mainTexture = MenuArt.Background();
            back.SetDimensions(760, 1350);
            back.depth = depth;
            back.raycastTarget = true;
        }

        public static UILabel Title(Transform parent, string key, float y, int depth)
        {
            var l = UiKit.Label(parent, "Title", Localization.Get(key), 50, new Vector2(0, y), MenuArt.Gold, depth, Font.Bold, 600);
            l.effectStyle = LabelEffect.Shadow;
            l.effectColor = new Color(0, 0, 0, 0.5f);
            return l;
        }

        public static UIButton Close(Transform parent, Vector2 pos, int depth, Action close)
        {
            var b = UiKit.Button(parent, "Close", Localization.Get("close"), pos, MenuArt.Danger, depth, 240, 86, 32);
            b.onClick.Add(close);
            return b;
        }

        /// <summary>A vertical list clipped to a box; its content starts at the box's top edge.</summary>
        public static (UIScrollView view, Transform content) List(Transform parent, string name, Vector2 centre, float w, float h, int panelDepth)
        {
            var go = UiKit.Node(parent, name, centre);
            var panel = go.AddComponent<UIPanel>();
            panel.depth = panelDepth;
            panel.clipping = UIClipping.Clip;
            panel.baseClipRegion = new Vector4(0, 0, w, h);
            var view = go.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Vertical;
            // The drag surface behind the rows, so the list scrolls from anywhere inside it.
            var surface = UiKit.Sprite(go.transform, "Surface", MenuArt.White(), w, h, Vector2.Zero, new Color(1, 1, 1, 0), -1);
            surface.raycastTarget = true;
            var content = UiKit.Node(go.transform, "Content", new Vector2(0, h / 2));
            return (view, content.transform);
        }

        /// <summary>A number label that draws Persian digits.</summary>
        public static UILabel Number(Transform parent, string name, int size, Vector2 pos, Color color, int depth, float width = 200)
        {
            var l = UiKit.Label(parent, name, "", size, pos, color, depth, Font.Bold, width);
            l.convertNumbers = true;
            return l;
        }
    }
}
