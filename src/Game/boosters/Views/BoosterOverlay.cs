using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Dims the board's surroundings while a booster is in progress. It plays on an animator: "Show" fades the
    /// shade in; the boolean "end" leads to "End", which fades it out and, at its close, hides the overlay
    /// (unless a new use has shown it again meanwhile).
    /// </summary>
    public class BoosterOverlay : Component
    {
        public SpriteRenderer _shade;
        public float shownAlpha = 0.45f;
        public bool end;

        [System.NonSerialized] Animator _animator;

        public const float FadeIn = 0.25f;
        public const float FadeOut = 0.35f;

        public Animator Animator
        {
            get
            {
                if (_animator != null && IsAlive(_animator)) return _animator;
                if (_shade == null) return null;
                _animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
                if (_animator.controller == null) _animator.controller = Controller(PathOf(_shade.transform), shownAlpha);
                return _animator;
            }
        }

        /// <summary>The overlay's state machine, on the shade at <paramref name="shadePath"/>.</summary>
        public static AnimatorController Controller(string shadePath, float alpha)
        {
            var controller = new AnimatorController("BoosterOverlay");
            controller.AddBool("end");
            var show = new AnimationClip("Show", FadeIn).Alpha(shadePath, (0f, 0f), (FadeIn, alpha));
            var exit = new AnimationClip("End", FadeOut).Alpha(shadePath, (0f, alpha), (FadeOut, 0f)).Event(FadeOut, nameof(OnExitFinished));
            controller.AddState("Show", show, 1f, false);
            controller.AddState("End", exit, 1f, false);
            controller.AddTransition("Show", "End").When("end", true);
            controller.AddTransition("End", "Show").When("end", false);
            controller.defaultState = "Show";
            return controller;
        }

        string PathOf(Transform t)
        {
            var parts = new List<string>();
            for (var p = t; p != null && p != transform; p = p.parent) parts.Insert(0, p.name);
            return string.Join("/", parts);
        }

        public void Show()
        {
            end = false;
            bool wasShown = gameObject.activeSelf;
            gameObject.SetActive(true);
            var animator = Animator;
            if (animator == null) return;
            animator.SetBool("end", false);
            // Coming back from hidden restarts the fade in; a second show while shown changes nothing.
            if (!wasShown) animator.Play("Show");
        }

        public void End()
        {
            end = true;
            var animator = Animator;
            if (animator == null)
            {
                gameObject.SetActive(false);
                return;
            }
            animator.SetBool("end", true);
        }

        /// <summary>The close of the exit: the overlay hides itself.</summary>
        public void OnExitFinished()
        {
            if (!end || !IsAlive(gameObject)) return;
            // The event comes before the clip's last pose is applied; the shade ends clear either way.
            if (_shade != null) _shade.color = new Color(_shade.color.r, _shade.color.g, _shade.color.b, 0f);
            gameObject.SetActive(false);
        }
    }
}
