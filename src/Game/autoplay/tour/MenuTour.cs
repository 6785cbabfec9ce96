using System.Collections;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Autoplay
{
    /// <summary>
    /// Walks the main menu as a new player would, through injected pointer input only: once the menu has logged
    /// in, it runs the steps of <see cref="TourSteps"/> one after another, prints "tour &lt;step&gt; ok" (or
    /// "tour &lt;step&gt; failed: &lt;why&gt;" and stops), and saves the screen after each step when asked.
    /// Lives across scene loads, beside the autoplayer, which it hands the menu back to when done.
    /// </summary>
    public class MenuTour : Component
    {
        /// <summary>Game seconds a step waits for a server's answer: long, as a sped-up run on a loaded machine
        /// gets few real seconds for them.</summary>
        public const float ServerSeconds = 40;

        /// <summary>Folder for "&lt;step&gt;.png" after each step (null: no pictures).</summary>
        public string shotsFolder;
        public List<TourStep> steps = TourSteps.All.ToList();
        /// <summary>Raised once when the tour ends, passed or failed.</summary>
        public event Action onFinished;

        public bool Done { get; private set; }
        public bool Failed { get; private set; }
        public string Failure { get; private set; }
        /// <summary>What the tour bought, for the matches played after it.</summary>
        public uint boughtBoosterId, boughtCharacterId;
        public readonly List<string> lines = new();

        readonly Stack<IEnumerator> _stack = new();
        int _index = -1;
        int _settle;

        protected override void Update()
        {
            if (Done) return;
            if (_index < 0)
            {
                // Wait for the menu's login, then let the first page settle before touching anything.
                if (!MainManager.LoginCompelete || PageController.Instance == null || FooterController.Instance?._footerSelected == null) return;
                if (++_settle < 60) return;
                Next();
                return;
            }
            Advance();
            if (Failed)
            {
                Finish();
                return;
            }
            if (_stack.Count > 0) return;
            Report(steps[_index].name + " ok");
            Shot(steps[_index].name);
            Next();
        }

        void Next()
        {
            _index++;
            if (_index >= steps.Count)
            {
                Finish();
                return;
            }
            _stack.Clear();
            _stack.Push(steps[_index].run(this));
        }

        /// <summary>Runs the current step's routines until one asks for the next frame (nested routines run inline).</summary>
        void Advance()
        {
            while (_stack.Count > 0 && !Failed)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                return;
            }
        }

        void Finish()
        {
            Done = true;
            _stack.Clear();
            onFinished?.Invoke();
        }

        void Report(string line)
        {
            var text = "tour " + line;
            lines.Add(text);
            Log.Info(text);
            Console.Out.WriteLine(text);
            Console.Out.Flush();
        }

        /// <summary>Ends the tour at the current step with the reason.</summary>
        public void Fail(string why)
        {
            if (Failed) return;
            Failed = true;
            Failure = why;
            Report(steps[_index].name + " failed: " + why);
            Shot(steps[_index].name + "-failed");
        }

        /// <summary>Saves the screen as "&lt;name&gt;.png" in the shots folder (the software renderer draws the
        /// window's picture, with or without a window).</summary>
        public void Shot(string name)
        {
            if (string.IsNullOrEmpty(shotsFolder)) return;
            Directory.CreateDirectory(shotsFolder);
            SoftwareRenderer.Snapshot().SavePng(Path.Combine(shotsFolder, name + ".png"));
        }

        // ---- what steps are made of ----

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
        }

        public IEnumerator Seconds(float s) => Frames((int)Math.Ceiling(s / Time.fixedDeltaTime));

        /// <summary>Waits until the condition holds, failing with <paramref name="why"/> after the given seconds.</summary>
        public IEnumerator Until(Func<bool> condition, float seconds, string why)
        {
            int frames = (int)Math.Ceiling(seconds / Time.fixedDeltaTime);
            for (int i = 0; i < frames; i++)
            {
                if (condition()) yield break;
                yield return null;
            }
            if (!condition()) Fail(why);
        }

        /// <summary>A tap on a widget, after checking a finger could reach it. <paramref name="aim"/> is where to
        /// touch when the widget's own centre is not on its visible part (a tab reaching below the screen).</summary>
        public IEnumerator Tap(Transform widget, Transform aim = null)
        {
            if (widget == null || !widget.gameObject.activeInHierarchy)
            {
                Fail((widget != null ? widget.gameObject.name : "a control") + " is not shown");
                yield break;
            }
            if (!TourPointer.Reachable(widget, aim ?? widget, out var why))
            {
                Fail(why);
                yield break;
            }
            yield return TourPointer.Tap(TourPointer.At(aim ?? widget));
        }

        /// <summary>Taps the footer of a page and waits until the row shows that page with its footer selected.</summary>
        public IEnumerator GoToPage(int index)
        {
            var footer = FooterController.Instance;
            var tab = footer._footers[index];
            yield return Tap(tab._bgSprite.transform, tab._iconSpite.transform);
            yield return Until(() => InStep(index), 3, "the row did not settle on page " + index + " after its footer was tapped");
            yield return Seconds(0.3f);
        }

        /// <summary>The row shows the page and its footer is the selected one, and no other.</summary>
        public static bool InStep(int index)
        {
            var pages = PageController.Instance;
            var footer = FooterController.Instance;
            if (pages == null || footer == null || pages.CurrentPage != index || footer.SelectedIndex != index) return false;
            if (footer._footers.Count(f => f.IsSelected) != 1) return false;
            var view = pages._centerOnchiled.GetComponentInParent<UIScrollView>();
            var page = pages._pages[index].transform;
            var local = view.transform.InverseTransformPoint(page.position);
            return MathF.Abs(local.X - view.panel.clipRect.center.X) < 2;
        }
    }
}
