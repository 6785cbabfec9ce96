using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The main scene: the event connection, the scene switcher and three roots — the menu (header, the play
    /// control, the booster choice, the waiting page and the hint page), the match and the tutorial.
    /// </summary>
    public static class MainScene
    {
        public const string Name = "Main";

        // Layout (virtual pixels, origin at the centre, y up).
        static readonly Vector2 HeaderAt = new(0, 570);
        static readonly Vector2 ArenaAt = new(0, 150);
        static readonly Vector2 PlayAt = new(0, -330);
        const float ArenaBox = 380;
        const int PageDepth = 50;

        public static void Register() => SceneManager.Register(Name, Build);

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

            var menu = new GameObject("Menu");
            menu.SetActive(false);
            var match = new GameObject("Match");
            match.SetActive(false);
            match.AddComponent<MatchRoot>();
            var tutorial = new GameObject("Tutorial");
            tutorial.SetActive(false);

            var switcher = new GameObject("Scene").AddComponent<LoadSceneManager>();
            switcher._menuRoot = menu;
            switcher._matchRoot = match;
            switcher._tutorialRoot = tutorial;

            var socket = new GameObject("MatchSocket").AddComponent<MatchSocketManager>();
            socket._matchGo = match;
            socket.dialogs = DialogBox.Instance;

            BuildMenu(menu);
            menu.SetActive(true);
        }

        static void BuildMenu(GameObject menu)
        {
            var ui = UIRoot.Create("Menu UI");
            ui.transform.SetParent(menu.transform);
            var t = ui.transform;
            var main = menu.AddComponent<MainManager>();
            var making = menu.AddComponent<MatchMakingManager>();

            // Header: gold on the left, the player's name in the middle, trophies on the right.
            var header = UiKit.Node(t, "Header", HeaderAt);
            UiKit.Panel(header.transform, "Bar", 700, 110, Vector2.Zero, Color.FromHex("#2d2470"), 10);
            UiKit.Sprite(header.transform, "Coin", MenuArt.Coin(), 64, 64, new Vector2(-300, 0), Color.white, 12);
            main._goldLabel = UiKit.Label(header.transform, "Gold", "", 38, new Vector2(-200, 0), MenuArt.Gold, 12, Font.Bold, 150);
            main._goldLabel.convertNumbers = true;
            UiKit.Sprite(header.transform, "Trophy", MenuArt.Trophy(), 66, 66, new Vector2(300, 2), Color.white, 12);
            main._trophyLabel = UiKit.Label(header.transform, "Trophies", "", 38, new Vector2(200, 0), MenuArt.Gold, 12, Font.Bold, 150);
            main._trophyLabel.convertNumbers = true;
            var name = UiKit.Label(header.transform, "Name", "", 30, Vector2.Zero, MenuArt.Ink, 12, null, 240);
            main.onLogin += () => name.text = Models.User.Instance.name;

            // The arena picture, centre stage, bobbing gently over a glow.
            UiKit.Sparkles(t, "Arena Glow", ArenaAt, 200, 10, new Color(0.7f, 0.8f, 1f, 0.6f), 3);
            var arenaHolder = UiKit.Node(t, "Arena", ArenaAt);
            var arena = UiKit.Node(arenaHolder.transform, "Picture").AddComponent<UITexture>();
            arena.depth = 5;
            arena.raycastTarget = false;
            main._arenaTexture = arena;
            main._arenaBox = ArenaBox;
            Tween.LocalMoveY(arenaHolder.transform, ArenaAt.Y + 14, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            var arenaName = UiKit.Label(t, "Arena Name", "", 40, new Vector2(0, ArenaAt.Y - ArenaBox / 2 - 50), MenuArt.Ink, 6, Font.Bold, 600);
            arenaName.effectStyle = LabelEffect.Shadow;
            main.onLogin += () => arenaName.text = Localization.Get(GameConstants.GetArena.name);

            // The play control: big, breathing, with sparks.
            UiKit.Sparkles(t, "Play Sparks", PlayAt, 150, 12, new Color(0.6f, 1f, 0.7f, 0.8f), 8);
            var play = UiKit.Button(t, "Play", Localization.Get("play"), PlayAt, MenuArt.Play, 20, 380, 150, 64);
            Tween.Scale(play.transform, 1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

            var boosterPage = BoosterPage(t);
            var waiting = WaitingPage(t, making);
            var hint = HintPage(t);
            making._boosterPage = boosterPage;
            making._matchMakingPage = waiting;
            making._hintPage = hint;
            SocialScene.Build(t, menu, making);

            play.onClick.Add(() =>
            {
                if (!MainManager.LoginCompelete) return;
                main.ChangeMatchNameToNormal();
                making.ShowBoosterPage(MatchMakingManager.MatchName);
            });
        }

        static GameObject BoosterPage(Transform t)
        {
            var page = UiKit.Node(t, "BoosterPage");
            UiKit.Shade(page.transform, "Shade", 0.7f, PageDepth);
            UiKit.Panel(page.transform, "Frame", 680, 760, new Vector2(0, 0), Color.FromHex("#3b2f86"), PageDepth + 1, blocking: true);
            UiKit.Label(page.transform, "Title", Localization.Get("select_booster"), 36, new Vector2(0, 320), MenuArt.Gold, PageDepth + 2, Font.Bold, 600);
            var grid = UiKit.Node(page.transform, "Grid", new Vector2(0, 20));
            var choice = page.AddComponent<BoosterChoicePage>();
            choice._grid = grid.transform;
            choice._depth = PageDepth + 3;
            UiKit.Button(page.transform, "Close", Localization.Get("close"), new Vector2(0, -310), MenuArt.Danger, PageDepth + 3, 240, 84, 32)
                .onClick.Add(() => page.SetActive(false));
            page.SetActive(false);
            return page;
        }

        static GameObject WaitingPage(Transform t, MatchMakingManager making)
        {
            var page = UiKit.Node(t, "WaitingPage");
            Backdrop(page.transform, PageDepth + 10);
            making._statusLabel = UiKit.Label(page.transform, "Title", Localization.Get("searching_opponent"), 44, new Vector2(0, 400), MenuArt.Gold, PageDepth + 12, Font.Bold, 640);
            making._playerInfo = Card(page.transform, "Player", new Vector2(0, 170), PageDepth + 12);
            UiKit.Label(page.transform, "Versus", Localization.Get("versus"), 40, new Vector2(0, 0), MenuArt.Ink, PageDepth + 12, Font.Bold, 300);
            making._opponentInfo = Card(page.transform, "Opponent", new Vector2(0, -170), PageDepth + 12);
            var unknown = making._opponentInfo._lockedGo;
            unknown.AddComponent<RollingMatchMaking>()._minValue = -12;

            UiKit.Label(page.transform, "Waiting", Localization.Get("waiting_time"), 28, new Vector2(0, -355), new Color(1, 1, 1, 0.7f), PageDepth + 12, null, 400);
            var clock = UiKit.Label(page.transform, "EstimateTime", "", 40, new Vector2(0, -400), MenuArt.Ink, PageDepth + 12, Font.Bold, 300);
            clock.convertNumbers = true;
            making._estimateTime = clock.gameObject.AddComponent<EstimateTime>();
            making._estimateTime._label = clock;
            var cancel = UiKit.Button(page.transform, "Cancel", Localization.Get("cancel"), new Vector2(0, -510), MenuArt.Danger, PageDepth + 13, 260, 90);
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

        static MatchMakingInfo Card(Transform parent, string name, Vector2 pos, int depth)
        {
            var card = UiKit.Node(parent, name, pos);
            UiKit.Sprite(card.transform, "Frame", MenuArt.Frame(), 220, 220, Vector2.Zero, Color.white, depth);
            var locked = UiKit.Sprite(card.transform, "Unknown", MenuArt.Unknown(), 110, 110, Vector2.Zero, Color.white, depth + 1).gameObject;
            var icon = UiKit.Node(card.transform, "Picture").AddComponent<UITexture>();
            icon.SetDimensions(190, 190);
            icon.depth = depth + 2;
            icon.raycastTarget = false;
            var label = UiKit.Label(card.transform, "Name", "", 32, new Vector2(0, -135), MenuArt.Ink, depth + 2, Font.Bold, 400);
            var info = card.AddComponent<MatchMakingInfo>();
            info._characterIcon = icon;
            info._characterName = label;
            info._lockedGo = locked;
            return info;
        }

        static HintPageController HintPage(Transform t)
        {
            var page = UiKit.Node(t, "HintPage");
            Backdrop(page.transform, PageDepth + 20);
            var controller = page.AddComponent<HintPageController>();
            controller._playerName = UiKit.Label(page.transform, "PlayerName", "", 42, new Vector2(0, 380), MenuArt.Sky, PageDepth + 22, Font.Bold, 600);
            UiKit.Label(page.transform, "Versus", Localization.Get("versus"), 34, new Vector2(0, 320), MenuArt.Ink, PageDepth + 22, null, 300);
            controller._opponentName = UiKit.Label(page.transform, "OpponentName", "", 42, new Vector2(0, 260), MenuArt.Danger, PageDepth + 22, Font.Bold, 600);
            string[] hints = { "tut_two_moves", "tut_booster_charge", "tut_special", "tut_score" };
            var list = new List<GameObject>();
            foreach (var key in hints)
            {
                var hint = UiKit.Node(page.transform, "Hint " + key, new Vector2(0, -40));
                UiKit.Panel(hint.transform, "Frame", 620, 300, Vector2.Zero, Color.FromHex("#2d2470"), PageDepth + 21);
                UiKit.Sprite(hint.transform, "Logo", MenuArt.Logo(), 120, 120, new Vector2(0, 70), Color.white, PageDepth + 22);
                UiKit.Paragraph(hint.transform, "Text", Localization.Get(key), 32, new Vector2(0, -60), MenuArt.Ink, PageDepth + 22, 560, 120);
                list.Add(hint);
            }
            controller._hints = list.ToArray();
            page.SetActive(false);
            return controller;
        }
    }
}
