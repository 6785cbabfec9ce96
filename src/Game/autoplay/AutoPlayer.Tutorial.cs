using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Autoplay
{
    /// <summary>
    /// The tutorial, as a new player goes through it: the menu's invitation, then in the practice match the swap the
    /// hint hand shows (waiting for it to appear), the booster when the hint points at it, the last step's button;
    /// back in the menu, the name. Each step reached is logged as "autoplay: tutorial &lt;step&gt;".
    /// </summary>
    public partial class AutoPlayer
    {
        /// <summary>The name registered at the tutorial's end (a random one unless set).</summary>
        public string tutorialName;
        /// <summary>Frames the player waits for a hint before it swaps on its own (a board with no hint to give).</summary>
        public const int HintPatience = 60 * 8;

        MatchTutorialManager _lesson;
        int _lessonStep = -1;
        int _idleFrames;
        string _menuStep;

        void Step(string name)
        {
            Log.Info("autoplay: tutorial " + name);
            Console.Out.WriteLine("autoplay: tutorial " + name);
            Console.Out.Flush();
        }

        /// <summary>Drives the menu's tutorial step when one is shown; false when there is none.</summary>
        bool DriveTutorialMenu()
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial == null) return false;
            // Nothing in the menu is pressed before the tutorial has said whether it shows a step.
            if (MainManager.LoginCompelete && !tutorial.IsDecided) return true;
            if (!tutorial.enabled || tutorial.ShownStep < 0) return false;
            var step = tutorial._steps[tutorial.ShownStep];
            if (step == null || !step.activeInHierarchy) return false;
            if (_cooldown-- > 0) return true;
            _cooldown = 40;
            var dialogs = DialogBox.Instance;
            if (tutorial.ShownStep == 0)
            {
                if (tutorial.IsJumping) return true;
                if (_menuStep != "invite") { _menuStep = "invite"; Step("invite"); }
                ClickUi(step.transform.Find("Start"));
                return true;
            }
            if (dialogs != null && dialogs.errorPanelGo.activeSelf)
            {
                ClickUi(dialogs.errorPanelGo.transform.Find("Close"));
                return true;
            }
            if (dialogs == null || !dialogs.RegisterShown)
            {
                if (_menuStep != "name") { _menuStep = "name"; Step("name"); }
                ClickUi(step.transform.Find("ChooseName"));
                return true;
            }
            var name = tutorialName ??= "Auto" + _r.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var field = dialogs._registerName;
            if (field.value != name)
            {
                field.value = "";
                ClickUi(field.transform);
                Then(2, () => Input.InjectText(name));
                return true;
            }
            Step("register " + name);
            ClickUi(dialogs._registerBtn.transform);
            return true;
        }

        void PlayTutorial(MatchScreenHandles s)
        {
            if (s != _match)
            {
                _match = s;
                _lesson = GameObject.FindFirst<MatchTutorialManager>();
                _lessonStep = -1;
                _idleFrames = 0;
            }
            if (_lesson == null) return;
            int step = _lesson.CurrentStep;
            if (step != _lessonStep)
            {
                _lessonStep = step;
                Step("step " + Scenes.Tutorial.TutorialScene.Steps[Math.Clamp(step, 0, Scenes.Tutorial.TutorialScene.Steps.Length - 1)]);
            }
            if (_lesson._endGame)
            {
                var next = GameObject.Find("Step end")?.transform.Find("Next");
                if (next == null || !next.gameObject.activeInHierarchy || _okPressed) return;
                _okPressed = true;
                Then(60, () => { });
                ClickUi(next);
                Then(1, () => Step("done"));
                return;
            }
            var mm = s.board.movement;
            if (mm.TurnType != TurnType.PLAYER || mm.DenyMove || !ChecksumLog.Settled(s)) { _idleFrames = 0; return; }
            if (_cooldown-- > 0) return;
            if (_lesson.BoosterHintShown && s.boosters.playerButton.IsPressable)
            {
                // Counted apart from the matches' own uses, which a soak sums by kind.
                Count("tutorial booster " + s.boosters.playerButton.Booster.boosterType);
                Click(s.boosters.playerButton.transform.position);
                _cooldown = 60;
                return;
            }
            var hand = _lesson._handMove;
            if (hand != null && hand.IsShown)
            {
                Count("tutorial move");
                DragWorld(hand.From, hand.Target);
                _cooldown = 60;
                _idleFrames = 0;
                return;
            }
            // No hint (yet): wait as a new player would, and swap alone only when none comes.
            if (++_idleFrames < HintPatience) return;
            _idleFrames = 0;
            Swap(s);
        }

        /// <summary>A press on one world point and a drag of 60 pixels toward another, then the release.</summary>
        void DragWorld(Vector3 from, Vector3 to)
        {
            var a = MatchScreen.ToInput(from);
            var b = MatchScreen.ToInput(to);
            var dir = b - a;
            if (dir.Length() > 0) dir = Vector2.Normalize(dir);
            var d = dir * 60;
            Then(1, () => { Input.InjectPointerMove(a); Input.InjectPointerDown(a); });
            Then(1, () => Input.InjectPointerMove(a + d * 0.5f));
            Then(1, () => Input.InjectPointerMove(a + d));
            Then(2, () => Input.InjectPointerUp(a + d));
        }
    }
}
