/*
 * Assembles the whole main scene in code when the scene manager calls the registered builder.
 * Shared services and dialogs come first, then the camera and background, then three inactive
 * roots for menu, match and tutorial, which are handed to the scene switcher. The menu is filled
 * while still inactive and shown at the end; the match and tutorial roots stay inactive until
 * something activates them. The menu's waiting and hint pages are built hidden and given to the
 * matchmaking manager.
 */
using System.Numerics;
using Art.Board;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The main scene: the event connection, the scene switcher and three roots — the menu (header, the row of
    /// pages with its footer, the waiting page and the hint page), the match and the tutorial.
    /// </summary>
    public static class MainScene
    {
        public const string Name = "Main";

        // Layout (virtual pixels, origin at the centre, y up).
        const int PageDepth = 50;
        // The hint page: the two sides with their pieces, the colour sentence, then one hint.
        const float OwnSideX = 170;
        /// <summary>
        /// The rows are spaced by hand. The colour sentence at y 90 is 90 high and so ends at 45,
        /// while the hint panel at -190 is 300 high and starts at -40, leaving 85 between them.
        /// Check both sums when moving either one.
        /// </summary>
        const float ColourRowY = 300;
        const float PieceSize = 150;
        const float ColourHintY = 90;
        const float HintY = -190;

        /// <summary>
        /// Only stores the builder under the scene's name; nothing is created until the scene is
        /// loaded.
        /// </summary>
        public static void Register() => SceneManager.Register(Name, Build);

        /// <summary>
        /// The order matters. The language is applied before any label asks Localization for its
        /// text, and the dialog layout is ensured before DialogBox.Instance is read for the socket
        /// further down.
        /// </summary>
        public static void Build()
        {
            PreloadManager.ApplyLanguage();
            DialogBoxLayout.Ensure();
            BackendObjects.Ensure();

            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.tag = "MainCamera";
            cam.orthographicSize = 6.4f;
            cam.backgroundColor = MenuArt.Night;
            var back = new GameObject("Background").AddComponent<SpriteRenderer>();
            back.sprite = Pelmaviston.Runtime.Sprite.Create(MenuArt.Background(), 50);
            back.sortingOrder = -100;
            back.transform.localScale = new Vector3(1.06f, 1.06f, 1);
            back.gameObject.AddComponent<CoverWindow>();

            // Each root is made inactive before its components are added, so their enable step
            // waits until the root is shown. For the match this is what delays building: MatchRoot
            // builds its screen in OnEnable, which needs the match users to be stored by then.
            var menu = new GameObject("Menu");
            menu.SetActive(false);
            var match = new GameObject("Match");
            match.SetActive(false);
            match.AddComponent<MatchRoot>();
            var tutorial = new GameObject("Tutorial");
            tutorial.SetActive(false);
            tutorial.AddComponent<TutorialRoot>();

            var switcher = new GameObject("Scene").AddComponent<LoadSceneManager>();
            switcher._menuRoot = menu;
            switcher._matchRoot = match;
            switcher._tutorialRoot = tutorial;

            // The socket lives on its own object outside the three roots, so switching between
            // menu, match and tutorial does not disable it. It gets the match root and the dialog
            // box as references.
            var socket = new GameObject("MatchSocket").AddComponent<MatchSocketManager>();
            socket._matchGo = match;
            socket.dialogs = DialogBox.Instance;

            // Fill the menu before activating it, so that its components find their labels, pages
            // and panels already wired when they are enabled.
            BuildMenu(menu);
            menu.SetActive(true);
        }

        /// <summary>
        /// Puts the managers on the menu object itself and the visuals under one UI root. The
        /// managers must exist first, since the builders below write into their fields and
        /// subscribe to their events.
        /// </summary>
        static void BuildMenu(GameObject menu)
        {
            var ui = UIRoot.Create("Menu UI");
            ui.transform.SetParent(menu.transform);
            var t = ui.transform;
            var main = menu.AddComponent<MainManager>();
            var making = menu.AddComponent<MatchMakingManager>();
            menu.AddComponent<MatchOverNotice>().main = main;

            // Created before the header and the row because both need its transform to hang panels
            // on; its place among the siblings is corrected once they exist.
            var overlay = UiKit.Node(t, "Overlay");
            MenuHeader.Build(t, main, overlay.transform);
            MenuRow.Build(t, overlay.transform, main, MenuPages.Ordered());
            // Panels over the whole menu come after the header and footer, so they draw above both.
            overlay.transform.SetAsLastSibling();

            // These pages are added after the overlay was moved to the end, so they are later
            // siblings than it, and the tutorial added last comes after them all. Moving a call
            // changes this stacking.
            var waiting = WaitingPage(t, making);
            var hint = HintPage(t);
            making._matchMakingPage = waiting;
            making._hintPage = hint;
            SocialScene.Build(t, menu, making);
            // Over the whole menu, the dialog layer excepted: the name dialog opens from the second step.
            TutorialMenuScene.Build(t, menu);
        }

        /// <summary>
        /// Builds the page and stores its changing parts directly in the matchmaking manager:
        /// status text, both cards, clock and cancel button. The page is returned hidden, and the
        /// caller stores it as the page the manager shows.
        /// </summary>
        static GameObject WaitingPage(Transform t, MatchMakingManager making)
        {
            var page = UiKit.Node(t, "WaitingPage");
            Backdrop(page.transform, PageDepth + 10);
            making._statusLabel = UiKit.Label(page.transform, "Title", Localization.Get("searching_opponent"), 44, new Vector2(0, 400), MenuArt.Gold, PageDepth + 12, Font.Bold, 640);
            making._playerInfo = Card(page.transform, "Player", new Vector2(0, 170), PageDepth + 12);
            // Midway between the player's name under the first card and the second card's frame.
            UiKit.Label(page.transform, "Versus", Localization.Get("versus"), 40, new Vector2(0, -20), MenuArt.Ink, PageDepth + 12, Font.Bold, 300);
            making._opponentInfo = Card(page.transform, "Opponent", new Vector2(0, -170), PageDepth + 12);
            // Only the opponent's placeholder gets the rolling effect, as the player is known from
            // the start. The component sits on the placeholder object, so hiding that object stops
            // the effect from showing.
            var unknown = making._opponentInfo._lockedGo;
            unknown.AddComponent<RollingMatchMaking>()._minValue = -12;

            UiKit.Label(page.transform, "Waiting", Localization.Get("waiting_time"), 28, new Vector2(0, -355), new Color(1, 1, 1, 0.7f), PageDepth + 12, null, 400);
            var clock = UiKit.Label(page.transform, "EstimateTime", "", 40, new Vector2(0, -400), MenuArt.Ink, PageDepth + 12, Font.Bold, 300);
            clock.convertNumbers = true;
            // The clock component sits on the label's own object and writes through _label, so
            // both assignments are needed.
            making._estimateTime = clock.gameObject.AddComponent<EstimateTime>();
            making._estimateTime._label = clock;
            var cancel = UiKit.Button(page.transform, "Cancel", Localization.Get("cancel"), new Vector2(0, -510), MenuArt.Danger, PageDepth + 13, 260, 90);
            // The press goes straight to the manager's Reject. The button's object is also handed
            // over, so the manager can hide or show it on its own.
            cancel.onClick.Add(making.Reject);
            making._cancelButton = cancel.gameObject;
            page.SetActive(false);
            return page;
        }

        /// <summary>A page of its own over the menu: the background picture, catching every press.</summary>
        static void Backdrop(Transform parent, int depth)
        {
            var back = UiKit.Node(parent, "Backdrop").AddComponent<UITexture>();
            back.mainTexture = MenuArt.Background();
            back.SetDimensions(760, 1350);
            back.depth = depth;
            back.raycastTarget = true;
        }

        /// <summary>
        /// Makes one matchmaking card with an unknown mark and an empty picture at the same centre.
        /// The picture is one depth above the mark, and MatchMakingInfo holds both along with the
        /// name. The name sits at -135, 25 below the edge of the 220-high frame.
        /// </summary>
        static MatchMakingInfo Card(Transform parent, string name, Vector2 pos, int depth)
        {
            var card = UiKit.Node(parent, name, pos);
            UiKit.Sprite(card.transform, "Frame", MenuArt.Frame(), 220, 220, Vector2.Zero, Color.white, depth);
            var locked = UiKit.Sprite(card.transform, "Unknown", MenuArt.Unknown(), 110, 110, Vector2.Zero, Color.white, depth + 1).gameObject;
            var icon = UiKit.Node(card.transform, "Picture").AddComponent<UITexture>();
            icon.SetDimensions(190, 190);
            icon.depth = depth + 2;
            icon.raycastTarget = false;
            var label = UiKit.PlayerName(UiKit.Label(card.transform, "Name", "", 32, new Vector2(0, -135), MenuArt.Ink, depth + 2, Font.Bold, 400));
            var info = card.AddComponent<MatchMakingInfo>();
            info._characterIcon = icon;
            info._characterName = label;
            info._lockedGo = locked;
            return info;
        }

        /// <summary>
        /// Builds the page hidden and gives its controller the two name labels, the colour sentence
        /// and the array of hints. Depths rise from the backdrop at + 20 through the hint frames at
        /// + 21 to text and pieces at + 22, so keep new parts within that order.
        /// </summary>
        static HintPageController HintPage(Transform t)
        {
            var page = UiKit.Node(t, "HintPage");
            Backdrop(page.transform, PageDepth + 20);
            var controller = page.AddComponent<HintPageController>();
            // Each side under its own piece, in its own colour (the player's on the right, where Persian starts).
            controller._playerName = Side(page.transform, "Player", OwnSideX, PieceType.PIECE_1, BoardArt.PlayerColour, "your_piece", MenuArt.Gold);
            UiKit.Label(page.transform, "Versus", Localization.Get("versus"), 34, new Vector2(0, ColourRowY), MenuArt.Ink, PageDepth + 22, null, 200);
            controller._opponentName = Side(page.transform, "Opponent", -OwnSideX, PieceType.PIECE_2, BoardArt.OpponentColour, "opponent_piece", MenuArt.Ink);
            controller._colourHint = UiKit.Paragraph(page.transform, "ColourHint", Localization.Get("your_colour_hint"), 28, new Vector2(0, ColourHintY), MenuArt.Gold, PageDepth + 22, 660, 90);
            string[] hints = { "tut_two_moves", "tut_booster_charge", "tut_special", "tut_score" };
            var list = new List<GameObject>();
            foreach (var key in hints)
            {
                // Every hint is built at the same point, so two active at once would cover each
                // other. The controller gets them in the order of the keys; a new hint needs only
                // a new key with its text.
                var hint = UiKit.Node(page.transform, "Hint " + key, new Vector2(0, HintY));
                UiKit.Panel(hint.transform, "Frame", 620, 300, Vector2.Zero, Color.FromHex("#2d2470"), PageDepth + 21);
                UiKit.Sprite(hint.transform, "Logo", MenuArt.Logo(), 120, 120, new Vector2(0, 70), Color.white, PageDepth + 22);
                UiKit.Paragraph(hint.transform, "Text", Localization.Get(key), 32, new Vector2(0, -60), MenuArt.Ink, PageDepth + 22, 560, 120);
                list.Add(hint);
            }
            controller._hints = list.ToArray();
            page.SetActive(false);
            return controller;
        }

        /// <summary>One side of the hint page: its piece, the name under it and whose piece it is.</summary>
        static UILabel Side(Transform page, string name, float x, PieceType piece, Color colour, string whose, Color whoseColour)
        {
            // Children are placed relative to the side at y 300: the piece is centred at 390, the
            // name at 280 and the owner line at 228. Only the name label is returned, because it
            // alone is filled in later.
            var side = UiKit.Node(page, name, new Vector2(x, ColourRowY));
            UiKit.Sprite(side.transform, "Piece", PieceArt.Piece(piece, false, 100), PieceSize, PieceSize, new Vector2(0, 90), Color.white, PageDepth + 22);
            var label = UiKit.PlayerName(UiKit.Label(side.transform, "Name", "", 40, new Vector2(0, -20), colour, PageDepth + 22, Font.Bold, 300));
            UiKit.Label(side.transform, "Whose", Localization.Get(whose), 32, new Vector2(0, -72), whoseColour, PageDepth + 22, Font.Bold, 300);
            return label;
        }
    }
}
