/*
 * Builds the characters page and its character panel from code when the menu calls Build through
 * Page. Build lays out the title and grid, then gives the CharacterController the grid, a button
 * template and the panel. ButtonTemplate and Panel work alike: they make the nodes first, then add
 * the component that drives them and hand it references to those nodes. Character names and prices
 * start as empty labels, while fixed texts are localized once, at build time. The panel hangs
 * under the overlay instead of the page and starts hidden.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>The characters page as scene data: a titled grid of character buttons, and the character panel over the menu.</summary>
    public static class CharacterPageScene
    {
        public const string Name = "Characters";

        const float ButtonWidth = 214, ButtonHeight = 290;
        /// <summary>
        /// A cell is larger than its button, which leaves gaps of 228 - 214 = 14 between columns
        /// and 316 - 290 = 26 between rows; three columns take 684.
        /// </summary>
        const float CellWidth = 228, CellHeight = 316;
        const int PerRow = 3;
        /// <summary>
        /// Base for the depths in the character panel. Parts that overlap are told apart by their
        /// offset: shade 0, frame 1, stage 2, glow 3, figure 4, loading 5, confetti 20.
        /// </summary>
        const int PanelDepth = 40;
        static readonly Color Face = Color.FromHex("#4b3bb0");
        static readonly Color Frame = Color.FromHex("#3b2f86");
        /// <summary>
        /// Panel makes one particle system for each colour here, so adding a colour adds a system.
        /// </summary>
        static readonly Color[] ConfettiColors = { Color.FromHex("#ff4d5e"), Color.FromHex("#ffd23f"), Color.FromHex("#3ddc84"), Color.FromHex("#4aa8ff"), Color.FromHex("#b56cff") };

        public static readonly MenuPage Page = new()
        {
            name = Name, titleKey = "characters", icon = MenuArt.CharacterIcon, order = 40, build = Build,
        };

        static void Build(MenuPageContext c)
        {
            var page = c.root;
            var title = UiKit.Label(page, "Title", Localization.Get("characters_title"), 38, new Vector2(0, 440), MenuArt.Gold, c.depth + 2, Font.Bold, 640);
            title.effectStyle = LabelEffect.Shadow;
            // Half a cell is taken off because the first row is centred on the node: at 380 - 158
            // = 222 its cells reach up to 380, which leaves room for the title at 440.
            var gridGo = UiKit.Node(page, "Grid", new Vector2(0, 380 - CellHeight / 2));
            var grid = gridGo.AddComponent<UIGrid>();
            grid.cellWidth = CellWidth;
            grid.cellHeight = CellHeight;
            grid.maxPerLine = PerRow;
            grid.pivot = new Vector2(0.5f, 1);
            // Buttons read from the right, as Persian does.
            UiKit.RightToLeft(grid);

            var controller = page.gameObject.AddComponent<CharacterController>();
            controller._grid = grid;
            controller._characterButton = ButtonTemplate(c.depth + 2);
            controller._verifyCharacter = Panel(c.overlay);
            // Each login fills the buttons again from the character list. A login that comes
            // before the controller has started, or while there is no list, is skipped.
            c.main.onLogin += () => { if (controller.Started && GameConstants.Characters != null) controller.Set(GameConstants.Characters); };
            // Needs the panel assigned two lines up. It goes to the front of the quit control's
            // list, ahead of the panels already there; the search includes inactive objects, and
            // without a quit control nothing is registered.
            c.main.gameObject.GetComponentInChildren<QuitControl>(true)?._panels.Insert(0, controller._verifyCharacter.gameObject);
        }

        static CharacterButton ButtonTemplate(int depth)
        {
            var root = GameObject.CreateTemplate("CharacterButton");
            var face = UiKit.Panel(root.transform, "Face", ButtonWidth, ButtonHeight, Vector2.Zero, Face, depth, blocking: true);
            var button = face.gameObject.AddComponent<UIButton>();
            button.pressedScale = 0.96f;
            UiKit.Sprite(root.transform, "Glow", MenuArt.Glow(), 200, 200, new Vector2(0, 30), new Color(1, 1, 1, 0.3f), depth + 1);
            var portrait = UiKit.Node(root.transform, "Portrait", new Vector2(0, 30)).AddComponent<UITexture>();
            portrait.SetDimensions(170, 170);
            portrait.depth = depth + 2;
            // The picture lies over the face, which carries the button, so it must not take the
            // touches meant for it.
            portrait.raycastTarget = false;
            var name = UiKit.Label(root.transform, "Name", "", 30, new Vector2(0, -78), MenuArt.Ink, depth + 3, Font.Bold, ButtonWidth - 20);
            name.effectStyle = LabelEffect.Shadow;
            // Centred at (81, 119), so with a half size of 32 the tick sticks out 6 units past the
            // card's top right corner.
            var tick = UiKit.Sprite(root.transform, "Tick", MenuArt.Tick(), 64, 64, new Vector2(ButtonWidth / 2 - 26, ButtonHeight / 2 - 26), Color.white, depth + 5);
            // The owned text and the price pill share the spot at (0, -120), so they overlap
            // unless one is hidden; CharacterButton receives both objects.
            var owned = UiKit.Label(root.transform, "Owned", Localization.Get("character_owned"), 24, new Vector2(0, -120), new Color(0.7f, 1f, 0.8f, 1), depth + 3, Font.Bold, ButtonWidth - 30);
            var price = UiKit.Sprite(root.transform, "Price", MenuArt.Button(), 130, 44, new Vector2(0, -120), Color.FromHex("#241a52"), depth + 3, sliced: true);
            UiKit.Sprite(price.transform, "Coin", MenuArt.Coin(), 32, 32, new Vector2(42, 2), Color.white, depth + 4);
            var priceLabel = UiKit.Label(price.transform, "Label", "", 26, new Vector2(-14, 3), MenuArt.Gold, depth + 4, Font.Bold, 76);

            var b = root.AddComponent<CharacterButton>();
            b._picTexture = portrait;
            b._nameLabel = name;
            b._tikGo = tick.gameObject;
            b._ownedGo = owned.gameObject;
            b._priceGo = price.gameObject;
            b._priceLabel = priceLabel;
            b._button = button;
            return b;
        }

        /// <summary>The character panel: the figure on a glowing stage, its texts and price, buy / select / selected, close.</summary>
        static VerifyCharacter Panel(Transform overlay)
        {
            var panel = UiKit.Node(overlay, "CharacterPanel");
            var p = panel.transform;
            UiKit.Shade(p, "Shade", 0.7f, PanelDepth);
            UiKit.Panel(p, "Frame", 640, 1000, Vector2.Zero, Frame, PanelDepth + 1, blocking: true);
            var name = UiKit.Label(p, "Name", "", 48, new Vector2(0, 430), MenuArt.Gold, PanelDepth + 2, Font.Bold, 560);
            name.effectStyle = LabelEffect.Shadow;
            UiKit.Panel(p, "Stage", 560, 460, new Vector2(0, 145), Color.FromHex("#241a52"), PanelDepth + 2);
            UiKit.Sprite(p, "StageGlow", MenuArt.Glow(), 440, 440, new Vector2(0, 145), new Color(0.7f, 0.6f, 1f, 0.45f), PanelDepth + 3);
            // An empty holder: VerifyCharacter gets it as the parent for the figure. The loading
            // node has the same centre, with its parts one depth above the figure.
            var figure = UiKit.Node(p, "Figure", new Vector2(0, 145));

            var loading = UiKit.Node(p, "Loading", new Vector2(0, 145));
            UiKit.Label(loading.transform, "Text", Localization.Get("character_downloading"), 28, new Vector2(0, 30), MenuArt.Ink, PanelDepth + 5, null, 480);
            var bar = UiKit.Bar(loading.transform, "Bar", 380, 40, new Vector2(0, -30), PanelDepth + 5);

            var description = UiKit.Paragraph(p, "Description", "", 30, new Vector2(0, -150), MenuArt.Ink, PanelDepth + 2, 540, 100);
            var price = UiKit.Sprite(p, "Price", MenuArt.Button(), 220, 64, new Vector2(0, -240), Color.FromHex("#241a52"), PanelDepth + 2, sliced: true);
            UiKit.Sprite(price.transform, "Coin", MenuArt.Coin(), 48, 48, new Vector2(70, 2), Color.white, PanelDepth + 3);
            var priceLabel = UiKit.Label(price.transform, "Label", "", 34, new Vector2(-20, 3), MenuArt.Gold, PanelDepth + 3, Font.Bold, 130);

            // Buy, Select and the Selected mark all stand at (0, -330), one for each state of the
            // character. Moving one means moving all three, and two active together would cover
            // each other.
            var buy = UiKit.Button(p, "Buy", Localization.Get("character_buy"), new Vector2(0, -330), MenuArt.Play, PanelDepth + 3, 320, 96);
            var select = UiKit.Button(p, "Select", Localization.Get("select"), new Vector2(0, -330), MenuArt.Sky, PanelDepth + 3, 320, 96);
            var selected = UiKit.Node(p, "Selected", new Vector2(0, -330));
            UiKit.Sprite(selected.transform, "Tick", MenuArt.Tick(), 70, 70, new Vector2(110, 0), Color.white, PanelDepth + 3);
            UiKit.Label(selected.transform, "Text", Localization.Get("selected"), 38, new Vector2(-20, 2), MenuArt.Gold, PanelDepth + 3, Font.Bold, 260);

            var confetti = new List<ParticleSystem>();
            foreach (var color in ConfettiColors)
            {
                var ps = UiKit.Node(p, "Confetti", new Vector2(0, 120)).AddComponent<ParticleSystem>();
                ps.texture = MenuArt.Confetti();
                ps.loop = false;
                ps.playOnAwake = false;
                // With no emission rate, no looping and no play on awake, a system gives off
                // nothing by itself; the pieces have to be emitted by whoever holds the confetti
                // array.
                ps.emissionRate = 0;
                ps.startSpeed = new Vector2(250, 650);
                ps.direction = 90;
                ps.spread = 120;
                // A piece shot straight up at the top speed of 650 stops rising after 650 / 900,
                // about 0.72 seconds. Even the shortest life of 1.2 seconds therefore shows it
                // falling.
                ps.gravity = new Vector2(0, -900);
                ps.startLifetime = new Vector2(1.2f, 2f);
                ps.startSize = new Vector2(14, 24);
                ps.startSpin = new Vector2(-360, 360);
                ps.startColor = color;
                // The same colour with zero alpha, so a piece fades out without changing hue.
                ps.colorEnd = new Color(color.r, color.g, color.b, 0);
                ps.worldSpace = false;
                // Above every other offset used in this panel, so the pieces fly in front of the
                // buttons too.
                ps.sortingOrder = PanelDepth + 20;
                ps.gameObject.SetActive(false);
                confetti.Add(ps);
            }

            var close = UiKit.Button(p, "Close", Localization.Get("close"), new Vector2(0, -440), MenuArt.Danger, PanelDepth + 3, 240, 80);
            // Closing only hides the panel. The controller and the quit control keep references to
            // this one object, so it must not be destroyed here.
            close.onClick.Add(() => panel.SetActive(false));

            var verify = panel.AddComponent<VerifyCharacter>();
            verify._nameLabel = name;
            verify._descriptionLabel = description;
            verify._characterParent = figure.transform;
            verify._selectButton = select;
            verify._buyButton = buy;
            verify._selectedGo = selected;
            verify._priceLabel = priceLabel;
            verify._priceGo = price.gameObject;
            verify._loadingGo = loading;
            verify._downloadProgressBar = bar;
            verify._panel = panel;
            verify._confetti = confetti.ToArray();
            verify._figureOffset = new Vector3(0, -10, 0);
            verify._figureScale = 95;
            // Between the stage glow at 3 and the loading parts at 5.
            verify._figureDepth = PanelDepth + 4;
            // Hidden only once everything is wired. Callers use the returned reference, since a
            // search that leaves out inactive objects would not find the component.
            panel.SetActive(false);
            return verify;
        }
    }
}
