using System.Numerics;
using Art.Board;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

namespace Scenes.Tutorial
{
    /// <summary>
    /// The tutorial match as data: a match against the robot on a fixed board, with the lesson on top. The lesson,
    /// step by step:
    ///   1. "these hearts are yours — swap to line up three": the hand shows a swap that pops hearts;
    ///   2. "you have two moves in each turn", until the turn passes;
    ///   3. "now watch your opponent", while the robot plays (the opponent's hand shows each of its swaps);
    ///   4. "your own pieces charge your booster": from here the buttons charge;
    ///   5. "your booster is full — tap it", with a pointer at the button, until it fires;
    ///   6. "every piece destroyed in your turn scores you a point", to the end of the sixth turn;
    ///   7. "great — you're ready", and the button back to the menu, where the name is chosen.
    /// </summary>
    public static class TutorialScene
    {
        public const int Seed = 20240;
        public const string RobotDevice = "robot";
        public const string PlayerCharacter = "boy";
        public const string OpponentCharacter = "rooster";

        // Layout (design pixels, origin at the centre, y up): the lesson's band sits between the move pills
        // and the board, where the match's countdown would be.
        const int Depth = 40;
        static readonly Vector2 BandAt = new Vector2(0, 290);
        const float BandWidth = 700, BandHeight = 104;
        const int TextSize = 25;
        static readonly Vector2 BoosterHintAt = new Vector2(-150, -400);

        /// <summary>The steps by name, in the order of the lesson.</summary>
        public static readonly string[] Steps = { "swap", "two_moves", "opponent_turn", "booster_charge", "booster_fire", "score", "end" };

        public static Booster TutorialBooster() => new Booster { ID = 1, name = "dynamite_booster", boosterType = BoosterType.DYNAMITE, readyCount = 3 };

        public static List<TinyUser> Users()
        {
            var me = User.Instance;
            uint Character(string name) => GameConstants.Characters?.FirstOrDefault(c => c.name == name)?.ID ?? 1;
            return new List<TinyUser>
            {
                new TinyUser { matchId = "tutorial", deviceId = me.deviceId, name = me.name, boosterId = 1, characterId = Character(PlayerCharacter) },
                new TinyUser { matchId = "tutorial", deviceId = RobotDevice, name = Localization.Get("tut_opponent"), boosterId = 1, characterId = Character(OpponentCharacter), isBot = true },
            };
        }

        /// <summary>Builds the tutorial match and its lesson under <paramref name="parent"/>.</summary>
        public static MatchTutorialManager Build(Transform parent)
        {
            var users = Users();
            GameConstants.CurrentMatchUsers = users;
            GameConstants.RandomSeed = Seed;
            var match = MatchContext.Begin(users, "tutorial");
            match.Seed = Seed;
            match.Local = true;

            var s = MatchScreen.Build(parent, tutorialMode: true);
            var hud = s.hud.hud;
            hud._tutorialBooster = TutorialBooster();
            Drive(s, users);
            // The reduced HUD: no countdown, no assists, no emoji; the booster buttons come with their step.
            s.board.timer.gameObject.SetActive(false);
            s.boosters.assists.gameObject.SetActive(false);
            s.hud.emojiButton.gameObject.SetActive(false);
            s.boosters.robot._fixRandom = 0;
            // The lesson lets the robot think itself, 2 s after each turn change.
            s.board.movement.robotThink = null;

            var lessonGo = new GameObject("MatchTutorial", s.board.root.transform);
            lessonGo.SetActive(false);
            var lesson = lessonGo.AddComponent<MatchTutorialManager>();
            lesson._matchManager = s.board.match;
            lesson._movement = s.board.movement;
            lesson._grid = s.board.grid;
            lesson._robotManager = s.boosters.robot;
            lesson._playerBoosterBtn = s.boosters.playerButton;
            lesson._handMove = HandScene.Build<MoveHandHint>(s.board.root.transform, "MoveHandHint");

            var ui = UIRoot.Create("TutorialUI");
            ui.transform.SetParent(s.board.root.transform);
            lesson._boosterHint = BoosterHint(ui.transform);
            Script(lesson, ui.transform, s);
            lessonGo.SetActive(true);
            return lesson;
        }

        /// <summary>The lesson's board is the view of a board core of its own: six turns, both sides the lesson's
        /// dynamite, nothing charging until the booster step switches it on.</summary>
        static void Drive(MatchScreenHandles s, List<TinyUser> users)
        {
            var booster = TutorialBooster();
            var setup = MatchSetup.Of(Seed, users, booster.boosterType, booster.boosterType, booster.readyCount);
            setup.tutorial = true;
            setup.charging = false;
            var match = MatchContext.Current;
            match.Board = BoardCore.Create(setup);
            CoreView.Attach(s.board, s.boosters, match.Board, User.Instance.deviceId);
        }

        /// <summary>The steps: their panels, what each does when shown, and what ends it.</summary>
        static void Script(MatchTutorialManager lesson, Transform ui, MatchScreenHandles s)
        {
            var mm = s.board.movement;
            var hud = s.hud.hud;
            var button = s.boosters.playerButton;
            var lessonT = lesson.transform;

            Step(lessonT, ui, "swap", "tut_swap_own", withHeart: true, onShow: () =>
            {
                lesson.GetJustBluePiece();
                lesson.MoveHintWhenSettled();
            }, doneWhen: () => mm.TurnType == TurnType.PLAYER && mm.MoveNumber >= 1, lesson);
            Step(lessonT, ui, "two_moves", "tut_two_moves", false, null, () => mm.TurnType == TurnType.OPPONENT, lesson);
            Step(lessonT, ui, "opponent_turn", "tut_opponent_turn", false, null, () => mm.TurnType == TurnType.PLAYER, lesson);
            Step(lessonT, ui, "booster_charge", "tut_booster_charge", true, hud.ActiveBooster, () => button.IsBoosterReady, lesson);
            Step(lessonT, ui, "booster_fire", "tut_booster_fire", false, null, () => MovementManager.BoosterMode != BoosterState.NONE, lesson);
            Step(lessonT, ui, "score", "tut_score", false, null, null, lesson);
            EndStep(lessonT, ui, lesson);
        }

        static void Step(Transform steps, Transform ui, string name, string textKey, bool withHeart, Action onShow, Func<bool> doneWhen, MatchTutorialManager lesson)
        {
            var go = new GameObject(name, steps);
            var step = go.AddComponent<TutorialStep>();
            step.key = name;
            var panel = UiKit.Node(ui, "Step " + name, BandAt);
            UiKit.Panel(panel.transform, "Band", BandWidth, BandHeight, Vector2.Zero, new Color(0.12f, 0.09f, 0.30f, 0.92f), Depth);
            float textWidth = withHeart ? BandWidth - 130 : BandWidth - 40;
            if (withHeart)
                UiKit.Sprite(panel.transform, "OwnPiece", PieceArt.Piece(PieceType.PIECE_1, false, 100), 76, 76, new Vector2(BandWidth / 2 - 56, 0), Color.white, Depth + 1);
            UiKit.Paragraph(panel.transform, "Text", Localization.Get(textKey), TextSize, new Vector2(withHeart ? -45 : 0, 0), MenuArt.Ink, Depth + 1, textWidth, BandHeight - 12);
            panel.SetActive(false);
            step.onShow = () =>
            {
                ShowPanel(ui, panel);
                onShow?.Invoke();
            };
            if (doneWhen != null) go.AddComponent<StepTrigger>().Set(doneWhen, lesson.NextStep);
            go.SetActive(false);
        }

        static void EndStep(Transform steps, Transform ui, MatchTutorialManager lesson)
        {
            var go = new GameObject("end", steps);
            var step = go.AddComponent<TutorialStep>();
            step.key = "end";
            var panel = UiKit.Node(ui, "Step end");
            UiKit.Shade(panel.transform, "Shade", 0.55f, Depth + 4);
            UiKit.Panel(panel.transform, "Card", 620, 420, Vector2.Zero, Color.FromHex("#2d2470"), Depth + 5, blocking: true);
            UiKit.Sprite(panel.transform, "Logo", MenuArt.Logo(), 130, 130, new Vector2(0, 110), Color.white, Depth + 6);
            UiKit.Paragraph(panel.transform, "Text", Localization.Get("tut_end"), 32, new Vector2(0, -20), MenuArt.Ink, Depth + 6, 560, 110);
            var next = UiKit.Button(panel.transform, "Next", Localization.Get("tut_next"), new Vector2(0, -140), MenuArt.Play, Depth + 6, 280, 90);
            next.onClick.Add(() =>
            {
                lesson.SaveEndState();
                LoadSceneManager.Instance?.GoToMain();
            });
            panel.SetActive(false);
            step.onShow = () => ShowPanel(ui, panel);
            go.SetActive(false);
        }

        /// <summary>Shows one step's panel, hiding the others'.</summary>
        static void ShowPanel(Transform ui, GameObject panel)
        {
            for (int i = 0; i < ui.childCount; i++)
            {
                var other = ui.GetChild(i).gameObject;
                if (other.name.StartsWith("Step ")) other.SetActive(other == panel);
            }
        }

        /// <summary>A bobbing pointer at the player's booster button with the words to tap it.</summary>
        static GameObject BoosterHint(Transform ui)
        {
            var hint = UiKit.Node(ui, "BoosterHint", BoosterHintAt);
            // The booster row keeps to the window's bottom edge in a tall window; the pointer goes with it.
            hint.AddComponent<UIAnchor>().side = UIAnchor.Side.Bottom;
            UiKit.Panel(hint.transform, "Bubble", 360, 80, new Vector2(60, 40), new Color(1, 0.82f, 0.29f, 0.95f), Depth + 2);
            UiKit.Label(hint.transform, "Text", Localization.Get("tut_tap_booster"), 28, new Vector2(60, 40), MenuArt.Night, Depth + 3, Font.Bold, 340);
            var hand = UiKit.Sprite(hint.transform, "Hand", HandArt.Hand(), 90, 120, new Vector2(-90, -70), Color.white, Depth + 3);
            hand.transform.localRotation = 150;
            Tween.LocalMoveY(hand.transform, hand.transform.localPosition.Y - 18, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            hint.SetActive(false);
            return hint;
        }
    }
}
