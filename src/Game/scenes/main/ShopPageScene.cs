/*
 * Describes the shop page to the menu and builds its widgets, card templates and the overlays it
 * opens. MenuRow calls BuildPage through the Page entry; Build then adds a ShopCoinManager to the
 * page root, creates the reward and wheel panels on the overlay, and fills the manager's fields
 * with row parents, templates and a layout function. No offer cards are placed at that point: the
 * login handler calls the manager's own Build and then links the characters page to the reward
 * components. WideCard and SmallCard make the offer templates, with Price, Ribbon and Item
 * supplying the parts they share.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The shop page as scene data: the wheel's button with its countdown on top, then today's pack, chest and
    /// single-item offers, each card with its items, its gold price and a "bought" ribbon.
    /// </summary>
    public static class ShopPageScene
    {
        public const string Name = "Shop";

        /// <summary>
        /// Holds only values and method references, so creating the entry builds nothing. The icon
        /// is fetched when the footer makes its tab and the page is built when the row is, by which
        /// time the static fields further down have their values.
        /// </summary>
        public static readonly MenuPage Page = new() { name = Name, titleKey = "shop", icon = RewardArt.ShopIcon, order = 10, build = BuildPage };

        static void BuildPage(MenuPageContext c)
        {
            var shop = Build(c.root, c.overlay, c.depth);
            c.main.onLogin += () =>
            {
                shop.Build();
                // Pages are built while the menu is hidden: the characters page is found once it is up.
                var characters = GameObject.FindFirst<CharacterController>(true)?.gameObject;
                // The reward components were created on the overlay by Build, so they are looked
                // up in the scene and not taken from the page. Either may be missing, in which
                // case its link is skipped.
                var collector = GameObject.FindFirst<RewardCollector>(true);
                var chest = GameObject.FindFirst<ChestManager>(true);
                if (collector != null) collector._characterPanel = characters;
                if (chest != null) chest._characterPanel = characters;
            };
        }

        const float RowWidth = 660;
        /// <summary>
        /// Centres of the four rows, which have to fit the card heights used below. The button
        /// spans 315 to 465, the bundle card 75 to 275, the chest card −170 to 50 and the singles
        /// −430 to −190. A taller card needs these moved, and the page itself ends at ±505.
        /// </summary>
        static readonly Vector2 WheelAt = new(0, 390);
        static readonly Vector2 BundleRowAt = new(0, 175);
        static readonly Vector2 ChestRowAt = new(0, -60);
        static readonly Vector2 SingleRowAt = new(0, -310);
        static readonly Color CardColor = Color.FromHex("#3b2f86");
        static readonly Color ChestColor = Color.FromHex("#6a3c8f");
        static readonly Color SingleColor = Color.FromHex("#2d4f8f");

        /// <summary>Fills the page under <paramref name="root"/>; the wheel and the rewards cover <paramref name="overlay"/>.</summary>
        public static ShopCoinManager Build(Transform root, Transform overlay, int depth)
        {
            var shop = root.gameObject.AddComponent<ShopCoinManager>();
            // The large offsets keep the overlays clear of the page's own depths and in order
            // between themselves: with the row's depth of 2, the wheel starts at 202 and the
            // rewards at 302, so rewards cover an open wheel.
            var rewards = RewardScene.Build(overlay, depth + 300);
            var wheel = WheelScene.Build(overlay, depth + 200);
            shop._fortuneWheelPanel = wheel.gameObject;

            // The wheel's button: a little turning wheel, its title and the time left (or "spin!").
            var button = UiKit.Button(root, "FortuneWheel", "", WheelAt, Color.FromHex("#ff8a3d"), depth, RowWidth, 150);
            // The button's built-in label sits in one fixed place; it is switched off because the
            // title and the time below take over as two separate lines.
            UiKit.ButtonLabel(button).gameObject.SetActive(false);
            button.onClick.Add(shop.OpenFortuneWheelPanel);
            var mini = UiKit.Sprite(button.transform, "Wheel", RewardArt.WheelDisc(WheelScene.Slices), 130, 130, new Vector2(240, 0), Color.white, depth + 2);
            Tween.Rotate(mini.transform, 360, 8).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            UiKit.Label(button.transform, "Title", Localization.Get("fortune_wheel"), 40, new Vector2(-40, 28), Color.white, depth + 2, Font.Bold, 380)
                .effectStyle = LabelEffect.Shadow;
            shop._fortuneWheelLabel = UiKit.Label(button.transform, "Time", "", 38, new Vector2(-40, -30), MenuArt.Gold, depth + 2, Font.Bold, 380);
            shop._fortuneWheelLabel.convertNumbers = true;
            shop._fortuneWheelLabel.effectStyle = LabelEffect.Shadow;

            shop._dailyBundleParent = Row(root, "Bundles", BundleRowAt);
            shop._dailyChestOfferParent = Row(root, "Chests", ChestRowAt);
            // Two nodes, so that the manager can address the whole row through the outer one while
            // the inner one holds just the cards. The layout counts children, so anything else
            // added to the row belongs on the outer node.
            var singles = UiKit.Node(root, "SingleRow", SingleRowAt);
            shop._dailyOfferParent = Row(singles.transform, "Singles", Vector2.Zero);
            shop._dailyOfferRow = singles;
            shop._dailyBundlePrefab = WideCard<DailyOffer>("BundleOffer", CardColor, depth, 200);
            shop._dailyChestOfferPrefab = WideCard<ChestOffer>("ChestOffer", ChestColor, depth, 220);
            shop._dailyOfferPrefab = SmallCard(depth);
            shop.reposition = SideBySide;
            return shop;
        }

        static Transform Row(Transform parent, string name, Vector2 at) => UiKit.Node(parent, name, at).transform;

        /// <summary>The cards of a row side by side, centred.</summary>
        static void SideBySide(Transform row)
        {
            int n = row.childCount;
            // The cards share the row's width, but with at most 230 between centres. Three cards
            // get 660 / 3 = 220 and sit at −220, 0 and 220, which leaves 10 between cards of 210;
            // two are capped at 230 and sit at ±115. A single card stays at the centre.
            float step = n > 1 ? Math.Min(RowWidth / n, 230) : 0;
            for (int i = 0; i < n; i++) row.GetChild(i).localPosition = new Vector3((i - (n - 1) / 2f) * step, 0, 0);
        }

        /// <summary>The items of a card in a centred line.</summary>
        static Action<Transform> Items(float step) => t =>
        {
            int n = t.childCount;
            for (int i = 0; i < n; i++) t.GetChild(i).localPosition = new Vector3((i - (n - 1) / 2f) * step, 0, 0);
        };

        /// <summary>
        /// One builder for both full-width cards; the type of T decides the layout. A ChestOffer
        /// has its items on the right with a larger box, and a name, description and sparkles in
        /// place of the title, so its _titleLabel is not set here.
        /// </summary>
        static GameObject WideCard<T>(string name, Color color, int depth, float height) where T : DailyOffer, new()
        {
            var go = GameObject.CreateTemplate(name);
            var face = UiKit.Panel(go.transform, "Frame", RowWidth, height, Vector2.Zero, color, depth, blocking: true);
            var button = face.gameObject.AddComponent<UIButton>();
            button.pressedScale = 0.97f;
            var card = go.AddComponent<T>();
            // The button is on the frame, which takes the press, while the card component is on
            // the template's root.
            button.onClick.Add(card.OnClick);
            bool chest = card is ChestOffer;
            card._bundlesParent = UiKit.Node(go.transform, "Items", new Vector2(chest ? 200 : 90, chest ? 0 : -12)).transform;
            card._bundlePrefab = Item(depth + 2, chest ? 170 : 120);
            card.reposition = Items(150);
            Price(go.transform, card, new Vector2(chest ? -230 : -225, chest ? -60 : -30), depth);
            if (!chest)
            {
                card._titleLabel = UiKit.Label(go.transform, "Title", "", 36, new Vector2(-200, 45), MenuArt.Gold, depth + 2, Font.Bold, 240);
                card._titleLabel.effectStyle = LabelEffect.Shadow;
            }
            if (card is ChestOffer c)
            {
                c._nameLabel = UiKit.Label(go.transform, "Name", "", 40, new Vector2(-150, 55), MenuArt.Gold, depth + 2, Font.Bold, 300);
                c._nameLabel.effectStyle = LabelEffect.Shadow;
                c._descriptionLabel = UiKit.Paragraph(go.transform, "Description", "", 26, new Vector2(-150, 5), MenuArt.Ink, depth + 2, 300, 60);
                UiKit.Sparkles(go.transform, "Sparkle", new Vector2(200, 0), 80, 4, new Color(1, 0.9f, 0.6f, 0.8f), depth + 3);
            }
            // Placed from the card's top right corner, so it follows the height: (250, 70) on the
            // 200 high card and (250, 80) on the 220 high one.
            Ribbon(go.transform, card, new Vector2(RowWidth / 2 - 80, height / 2 - 30), depth);
            return go;
        }

        /// <summary>
        /// The narrow counterpart of WideCard, stacked from top to bottom: title, items, price. Its
        /// width of 210 is tied to the step that SideBySide works out for three cards.
        /// </summary>
        static GameObject SmallCard(int depth)
        {
            var go = GameObject.CreateTemplate("SingleOffer");
            var face = UiKit.Panel(go.transform, "Frame", 210, 240, Vector2.Zero, SingleColor, depth, blocking: true);
            var button = face.gameObject.AddComponent<UIButton>();
            button.pressedScale = 0.95f;
            var card = go.AddComponent<DailyOffer>();
            button.onClick.Add(card.OnClick);
            card._bundlesParent = UiKit.Node(go.transform, "Items", new Vector2(0, 15)).transform;
            card._bundlePrefab = Item(depth + 2, 120);
            card._titleLabel = UiKit.Label(go.transform, "Title", "", 26, new Vector2(0, 92), MenuArt.Gold, depth + 2, Font.Bold, 180);
            card.reposition = Items(100);
            Price(go.transform, card, new Vector2(0, -85), depth);
            Ribbon(go.transform, card, new Vector2(55, 40), depth);
            return go;
        }

        /// <summary>
        /// Adds the pill to the card's template and stores only the label, which the card needs for
        /// writing the price; the coin on the right is fixed decoration.
        /// </summary>
        static void Price(Transform parent, DailyOffer card, Vector2 at, int depth)
        {
            var pill = UiKit.Sprite(parent, "Price", MenuArt.Button(), 170, 54, at, Color.FromHex("#241a52"), depth + 2, sliced: true);
            UiKit.Sprite(pill.transform, "Coin", MenuArt.Coin(), 40, 40, new Vector2(58, 2), Color.white, depth + 3);
            card._priceLabel = UiKit.Label(pill.transform, "Label", "", 28, new Vector2(-18, 3), MenuArt.Gold, depth + 3, Font.Bold, 120);
            card._priceLabel.convertNumbers = true;
        }

        /// <summary>
        /// Drawn at depth + 6, above the items and the price, so that it lies across them. The card
        /// gets the whole ribbon object, so switching it takes the text along. It is left active
        /// here; showing or hiding it is up to the card.
        /// </summary>
        static void Ribbon(Transform parent, DailyOffer card, Vector2 at, int depth)
        {
            var ribbon = UiKit.Sprite(parent, "Bought", MenuArt.Button(), 150, 50, at, MenuArt.Play, depth + 6, sliced: true);
            ribbon.transform.localRotation = -12;
            UiKit.Label(ribbon.transform, "Label", Localization.Get("offer_sold"), 26, new Vector2(0, 2), Color.white, depth + 7, Font.Bold, 140)
                .effectStyle = LabelEffect.Shadow;
            card._isPurchasedGo = ribbon.gameObject;
        }

        /// <summary>
        /// The sizes follow from the box: for 120 the coin is 96 wide and the amount sits at −50.4,
        /// for 170 they are 136 and −71.4. The coin and the texture share one centre and one depth,
        /// and the item gets a reference to each.
        /// </summary>
        static GameObject Item(int depth, float box)
        {
            var go = GameObject.CreateTemplate("Item");
            var item = go.AddComponent<BundleObject>();
            var coin = UiKit.Sprite(go.transform, "Coin", MenuArt.Coin(), box * 0.8f, box * 0.8f, Vector2.Zero, Color.white, depth);
            var pic = UiKit.Node(go.transform, "Picture").AddComponent<UITexture>();
            pic.depth = depth;
            pic.raycastTarget = false;
            item._picTexture = pic;
            item._templatePicture = coin.gameObject;
            item._box = box;
            item._amount = UiKit.Label(go.transform, "Amount", "", 32, new Vector2(0, -box * 0.42f), Color.white, depth + 1, Font.Bold, box);
            item._amount.convertNumbers = true;
            item._amount.effectStyle = LabelEffect.Outline;
            item._amount.effectColor = new Color(0.1f, 0.05f, 0.2f, 0.9f);
            return go;
        }
    }
}
