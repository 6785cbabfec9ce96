using System.Numerics;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The menu's row of pages and its footer, as scene data. The row is a horizontal scroll view clipped to the
    /// page area, drawn under the header and footer; the footer is a strip of tabs reaching below the screen's
    /// bottom edge, drawn at three quarters of its own units.
    /// </summary>
    public static class MenuRow
    {
        public const float PagesY = 0;
        const float FooterY = -700;
        const float FooterScale = 0.75f;
        const int FooterDepth = 30;
        static readonly Color TabColor = Color.FromHex("#4a3aa8");
        static readonly Color TabSelectedColor = Color.FromHex("#7b61ff");

        public static (PageController pages, FooterController footer) Build(Transform ui, Transform overlay, Controllers.MainManager main, List<MenuPage> pages)
        {
            // The row: a clipping panel below the root's own widgets, so header, footer and overlays cover it.
            var view = UiKit.Node(ui, "Pages", new Vector2(0, PagesY));
            var panel = view.AddComponent<UIPanel>();
            panel.depth = -1;
            panel.clipping = UIClipping.Clip;
            panel.baseClipRegion = new Vector4(0, 0, MenuPages.PageWidth, MenuPages.PageHeight + 120);
            var scroll = view.AddComponent<UIScrollView>();
            scroll.movement = UIScrollView.Movement.Horizontal;
            scroll.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
            var row = UiKit.Node(view.transform, "Row");
            var centre = row.AddComponent<UICenterOnChild>();
            centre.springStrength = 12;

            int initial = Math.Max(0, pages.FindIndex(p => p.initial));
            for (int i = 0; i < pages.Count; i++)
            {
                var page = UiKit.Node(row.transform, pages[i].name, new Vector2(i * MenuPages.PageWidth, 0));
                // An invisible surface over the whole page, so a swipe that starts on empty space moves the row.
                var surface = UiKit.Sprite(page.transform, "Surface", MenuArt.White(), MenuPages.PageWidth, MenuPages.PageHeight, Vector2.Zero, new Color(1, 1, 1, 0), 0);
                surface.raycastTarget = true;
                pages[i].build(new MenuPageContext { root = page.transform, main = main, row = scroll, overlay = overlay, depth = 2 });
            }
            var controller = view.AddComponent<PageController>();
            controller._centerOnchiled = centre;
            controller._pageParent = row.transform;

            var footer = BuildFooter(ui, pages, initial);
            // The page controller wakes before the footer starts: the footer's first selection moves the row.
            footer.onSelect = controller.GoToPage;
            return (controller, footer);
        }

        /// <summary>Hands a page widget's drags to its vertical list, and sideways ones to the row.</summary>
        public static void RouteDrags(GameObject go, UIScrollView row, UIScrollView list)
        {
            if (go.GetComponent<UIDragScrollView>() != null) return;
            go.AddComponent<UIDragScrollView>().scrollView = list;
            var changer = go.AddComponent<ScrollViewChanger>();
            changer._horizontalScrollView = row;
            changer._verticalScrollView = list;
        }

        /// <summary>Routes every hit-testable widget under <paramref name="root"/> (see <see cref="RouteDrags"/>).</summary>
        public static void RouteAllDrags(Transform root, UIScrollView row, UIScrollView list)
        {
            foreach (var w in root.gameObject.GetComponentsInChildren<UIWidget>(true))
                if (w.raycastTarget) RouteDrags(w.gameObject, row, list);
        }

        static FooterController BuildFooter(Transform ui, List<MenuPage> pages, int initial)
        {
            var root = UiKit.Node(ui, "Footer", new Vector2(0, FooterY));
            root.AddComponent<UIAnchor>().side = UIAnchor.Side.Bottom;
            root.transform.localScale = new Vector3(FooterScale, FooterScale, 1);
            float width = MenuPages.PageWidth / FooterScale;
            float cell = width / Math.Max(1, pages.Count);
            // The strip behind the tabs, from the tabs' resting top to well below the screen.
            var strip = UiKit.Sprite(root.transform, "Strip", MenuArt.White(), width + 400, Footer.DefaultHeight + 400, Vector2.Zero, Color.FromHex("#241a52"), FooterDepth, sliced: true);
            strip.pivot = new Vector2(0.5f, 1);
            strip.transform.localPosition = new Vector3(0, Footer.DefaultHeight - 40, 0);
            strip.raycastTarget = true;
            var tabs = UiKit.Node(root.transform, "Tabs");
            for (int i = 0; i < pages.Count; i++)
            {
                var p = pages[i];
                var go = UiKit.Node(tabs.transform, p.name, new Vector2((i - (pages.Count - 1) / 2f) * cell, 0));
                var bg = UiKit.Sprite(go.transform, "Background", MenuArt.FooterTab(), cell - 8, Footer.DefaultHeight, Vector2.Zero, TabColor, FooterDepth + 1, sliced: true);
                bg.pivot = new Vector2(0.5f, 0);
                bg.raycastTarget = true;
                var icon = UiKit.Sprite(go.transform, "Icon", p.icon(), 120, 120, new Vector2(0, Footer.DefaultIconY), Color.white, FooterDepth + 3);
                var label = UiKit.Label(go.transform, "Label", Localization.Get(p.titleKey), 40, new Vector2(0, 118), MenuArt.Ink, FooterDepth + 3, Font.Bold, cell - 16);
                label.effectStyle = LabelEffect.Shadow;
                label.effectColor = new Color(0, 0, 0, 0.5f);
                var footer = go.AddComponent<Footer>();
                footer._bgSprite = bg;
                footer._iconSpite = icon;
                footer._label = label;
                footer._defaultName = MenuArt.FooterTab();
                footer._selectName = MenuArt.FooterTabSelected();
                footer._defaultColor = TabColor;
                footer._selectColor = TabSelectedColor;
                footer._firstWidth = cell - 8;
                var button = bg.gameObject.AddComponent<UIButton>();
                button.pressedScale = 1;
                button.onClick.Add(footer.OnClick);
                footer.Rest();
            }
            var controller = root.AddComponent<FooterController>();
            controller._footerParent = tabs.transform;
            controller._initSelect = initial;
            return controller;
        }
    }
}
