using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The booster page as scene data: a vertical list (its own clipping scroll view) holding the page's title
    /// and three sections — free, gold and special boosters — each a titled grid of cards; the card template.
    /// Sideways drags anywhere on the page still swipe the menu's row.
    /// </summary>
    public static class BoosterPageScene
    {
        public const string Name = "Boosters";

        const float CardWidth = 210, CardHeight = 290;
        const float CellWidth = 228, CellHeight = 318;
        const int PerRow = 3;
        const float SectionTitleGap = 84;
        static readonly Color FreeTint = Color.FromHex("#2f9a78");
        static readonly Color PremiumTint = Color.FromHex("#5a48c8");
        static readonly Color SpecialTint = Color.FromHex("#b0448a");

        public static readonly MenuPage Page = new()
        {
            name = Name, titleKey = "boosters", icon = MenuArt.BoosterIcon, order = 20, build = Build,
        };

        static void Build(MenuPageContext c)
        {
            var page = c.root;
            var view = UiKit.Node(page, "List");
            var panel = view.AddComponent<UIPanel>();
            panel.depth = -1;
            panel.clipping = UIClipping.Clip;
            panel.baseClipRegion = new Vector4(0, 0, MenuPages.PageWidth, MenuPages.PageHeight);
            var list = view.AddComponent<UIScrollView>();
            list.movement = UIScrollView.Movement.Vertical;

            // A drag surface under the list: empty space scrolls the list up and down, or swipes the row.
            var surface = UiKit.Sprite(page, "ListSurface", MenuArt.White(), MenuPages.PageWidth, MenuPages.PageHeight, Vector2.Zero, new Color(1, 1, 1, 0), c.depth - 1);
            surface.raycastTarget = true;
            MenuRow.RouteDrags(surface.gameObject, c.row, list);

            var tableGo = UiKit.Node(view.transform, "Table", new Vector2(-MenuPages.PageWidth / 2, MenuPages.PageHeight / 2));
            var table = tableGo.AddComponent<UITable>();
            table.columns = 1;
            table.padding = new Vector2(0, 6);
            var title = UiKit.Label(view.transform, "Title", Localization.Get("select_booster"), 38, Vector2.Zero, MenuArt.Gold, c.depth + 2, Font.Bold, 640);
            title.effectStyle = LabelEffect.Shadow;
            var hint = UiKit.Label(title.transform, "Hint", Localization.Get("booster_page_hint"), 26, new Vector2(0, -52), new Color(1, 1, 1, 0.75f), c.depth + 2, null, 640);
            table.onReposition = () =>
            {
                // Every part of the list is centred on the page; the title sits in the first spacer.
                foreach (var child in table.transform.Children)
                    child.localPosition = new Vector3(MenuPages.PageWidth / 2, child.localPosition.Y, 0);
                var first = table.transform.childCount > 0 ? table.transform.GetChild(0) : null;
                if (first != null) title.transform.localPosition = view.transform.InverseTransformPoint(first.position) + new Vector3(0, 30, 0);
            };

            var manager = page.gameObject.AddComponent<BoosterManager>();
            manager._tables = new[] { table };
            manager._freeGrid = Section(tableGo.transform, "Free", "booster_section_free", c.depth);
            manager._premiumGrid = Section(tableGo.transform, "Premium", "booster_section_premium", c.depth);
            manager._specialGrid = Section(tableGo.transform, "Special", "booster_section_special", c.depth);
            manager._boosterPrefab = CardTemplate(c.depth + 2);
            manager.onCardMade = card =>
            {
                foreach (var w in card.gameObject.GetComponentsInChildren<UIWidget>(true))
                    if (w.raycastTarget) MenuRow.RouteDrags(w.gameObject, c.row, list);
            };
            c.main.onLogin += () => { if (manager.Started) manager.Refresh(); };

            var making = page.gameObject.GetComponentInParent<MatchMakingManager>(true);
            if (making != null) making.showBoosterPage = () =>
            {
                int index = MenuPages.IndexOf(Name);
                PageController.Instance?.GoToPage(index);
                FooterController.Instance?.Select(index);
            };
            if (making != null) making.hideBoosterPage = () =>
            {
                var pages = PageController.Instance;
                if (pages == null || pages.CurrentPage != MenuPages.IndexOf(Name)) return;
                int home = MenuPages.IndexOf(HomePageScene.Name);
                pages.GoToPage(home);
                FooterController.Instance?.Select(home);
            };
        }

        /// <summary>Drags on <paramref name="go"/> scroll the list, or swipe the row once they run more sideways than up and down.</summary>
        static UIGrid Section(Transform table, string name, string titleKey, int depth)
        {
            var section = UiKit.Node(table, name);
            // A full-width backing keeps every section as wide as the page, so the table centres them alike.
            var backing = UiKit.Sprite(section.transform, "Backing", MenuArt.Panel(), MenuPages.PageWidth - 24, 10, new Vector2(0, 0), new Color(0.1f, 0.06f, 0.25f, 0.45f), depth - 1, sliced: true);
            var label = UiKit.Label(section.transform, "Title", Localization.Get(titleKey), 32, new Vector2(0, -10), MenuArt.Gold, depth + 1, Font.Bold, 600);
            label.effectStyle = LabelEffect.Shadow;
            var gridGo = UiKit.Node(section.transform, "Grid", new Vector2(0, -SectionTitleGap - CellHeight / 2));
            var grid = gridGo.AddComponent<UIGrid>();
            grid.cellWidth = CellWidth;
            grid.cellHeight = CellHeight;
            grid.maxPerLine = PerRow;
            grid.pivot = new Vector2(0.5f, 1);
            // Cards read from the right, as Persian does; the backing follows the grid's rows.
            UiKit.RightToLeft(grid, () =>
            {
                int rows = (grid.GetChildList().Count + PerRow - 1) / PerRow;
                float h = SectionTitleGap + rows * CellHeight + 20;
                backing.SetDimensions(MenuPages.PageWidth - 24, h);
                backing.transform.localPosition = new Vector3(0, 30 - h / 2, 0);
            });
            return grid;
        }

        /// <summary>The card: a tinted rounded face, the picture, name and one line on what it does, the amount held,
        /// the price pill (the buy button of a gold booster), the refill clock, and the play button under it all.</summary>
        static BoosterCard CardTemplate(int depth)
        {
            var root = GameObject.CreateTemplate("BoosterCard");
            var body = UiKit.Node(root.transform, "Body");
            var face = UiKit.Panel(body.transform, "Face", CardWidth, CardHeight, Vector2.Zero, PremiumTint, depth, blocking: true);
            var button = face.gameObject.AddComponent<UIButton>();
            button.pressedScale = 0.97f;
            UiKit.Sprite(body.transform, "Glow", MenuArt.Glow(), 170, 170, new Vector2(0, 42), new Color(1, 1, 1, 0.35f), depth + 1);
            var picture = UiKit.Node(body.transform, "Picture", new Vector2(0, 42)).AddComponent<UITexture>();
            picture.SetDimensions(118, 118);
            picture.depth = depth + 2;
            picture.raycastTarget = false;
            var name = UiKit.Label(body.transform, "Name", "", 28, new Vector2(0, -38), MenuArt.Ink, depth + 3, Font.Bold, CardWidth - 20);
            name.effectStyle = LabelEffect.Shadow;
            var description = UiKit.Paragraph(body.transform, "Description", "", 19, new Vector2(0, -84), new Color(1, 1, 1, 0.85f), depth + 3, CardWidth - 22, 52);
            description.maxLineCount = 2;

            var amountBack = UiKit.Sprite(body.transform, "AmountBack", MenuArt.Button(), 76, 44, new Vector2(58, 118), Color.FromHex("#241a52"), depth + 3, sliced: true);
            var amount = UiKit.Label(amountBack.transform, "Amount", "", 28, new Vector2(0, 2), MenuArt.Gold, depth + 4, Font.Bold, 70);

            // The price pill is the buy button of a gold booster: a plus, the coin and the price.
            var buy = UiKit.Sprite(body.transform, "Buy", MenuArt.Button(), 118, 48, new Vector2(-42, 118), MenuArt.Play, depth + 3, sliced: true);
            buy.raycastTarget = true;
            buy.gameObject.AddComponent<UIButton>();
            UiKit.Sprite(buy.transform, "Plus", MenuArt.Plus(), 36, 36, new Vector2(-38, 2), Color.white, depth + 4);
            var priceGo = UiKit.Node(buy.transform, "Price");
            UiKit.Sprite(priceGo.transform, "Coin", MenuArt.Coin(), 30, 30, new Vector2(-8, 2), Color.white, depth + 4);
            var price = UiKit.Label(priceGo.transform, "Label", "", 26, new Vector2(28, 3), Color.white, depth + 4, Font.Bold, 50);
            price.effectStyle = LabelEffect.Shadow;

            var timer = UiKit.Sprite(body.transform, "Timer", MenuArt.Button(), 160, 46, new Vector2(0, 2), new Color(0.08f, 0.05f, 0.2f, 0.88f), depth + 5, sliced: true);
            UiKit.Sprite(timer.transform, "Clock", MenuArt.Clock(), 34, 34, new Vector2(58, 1), Color.white, depth + 6);
            var timerLabel = UiKit.Label(timer.transform, "Time", "", 26, new Vector2(-14, 3), MenuArt.Ink, depth + 6, Font.Bold, 116);

            var play = UiKit.Button(body.transform, "Play", Localization.Get("play"), new Vector2(0, -142), MenuArt.Play, depth + 6, 170, 62, 32);

            var card = root.AddComponent<BoosterCard>();
            card._tweenTransform = body.transform;
            card._picSprite = picture;
            card._button = button;
            card._nameLabel = name;
            card._descriptionLabel = description;
            card._priceLabel = price;
            card._playGo = play.gameObject;
            card._timerGo = timer.gameObject;
            card._timerLabel = timerLabel;
            card._addBoosterGo = buy.gameObject;
            card._priceGo = priceGo;
            card._boosterAmountLabel = amount;
            card._face = face;
            card._freeColor = FreeTint;
            card._premiumColor = PremiumTint;
            card._specialColor = SpecialTint;
            return card;
        }
    }
}
