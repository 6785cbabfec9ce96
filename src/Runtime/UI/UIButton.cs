using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A pressable widget: shrinks and darkens while held, plays the interface click sound and runs
    /// <see cref="onClick"/> when released over it. Disabled buttons grey out and ignore presses.
    /// </summary>
    public class UIButton : Component, IPointerHandler
    {
        /// <summary>The button whose <see cref="onClick"/> is running.</summary>
        public static UIButton current;
        /// <summary>Played by every button without its own <see cref="clickSound"/>.</summary>
        public static AudioClip defaultClickSound;

        public GameObject tweenTarget;
        public Color pressedColor = new(0.82f, 0.82f, 0.82f, 1);
        public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.8f);
        /// <summary>Scale of the target while pressed (1 turns the feedback off).</summary>
        public float pressedScale = 0.92f;
        /// <summary>Seconds for the press and release feedback.</summary>
        public float duration = 0.08f;
        public AudioClip clickSound;
        public bool playSound = true;
        public readonly List<Action> onClick = new();

        bool _interactive = true, _pressed, _initialised;
        // Only while the press feedback runs does the button touch the target's scale and colour, so
        // tweens and other scripts may animate them the rest of the time.
        bool _animating;
        Vector3 _baseScale;
        Color _baseColor;
        UIWidget _widget;

        protected internal override void Awake() => Init();

        void Init()
        {
            if (_initialised) return;
            _initialised = true;
            tweenTarget ??= gameObject;
            _widget = tweenTarget.GetComponent<UIWidget>();
            _baseScale = tweenTarget.transform.localScale;
            _baseColor = _widget?.color ?? Color.white;
        }

        /// <summary>The colour the target has when idle; set it instead of the widget's colour.</summary>
        public Color defaultColor
        {
            get { Init(); return _baseColor; }
            set { Init(); _baseColor = value; if (_widget != null) _widget.color = _interactive ? value : value * disabledColor; }
        }

        public bool isEnabled
        {
            get => _interactive;
            set
            {
                Init();
                _interactive = value;
                _pressed &= value;
                if (_widget != null) _widget.color = value ? _baseColor : _baseColor * disabledColor;
            }
        }

        public bool isPressed => _pressed;

        void IPointerHandler.OnPress(bool pressed)
        {
            Init();
            if (!_interactive) return;
            if (pressed && !_pressed)
            {
                // Start from whatever the target looks like now (a tween may have moved it).
                _baseScale = tweenTarget.transform.localScale;
                if (_widget != null) _baseColor = _widget.color;
            }
            _pressed = pressed;
            _animating = true;
        }

        void IPointerHandler.OnClick()
        {
            if (!_interactive) return;
            Click();
        }

        void IPointerHandler.OnDrag(Vector2 delta) { }

        /// <summary>Runs the click as if the player had clicked (sound and handlers).</summary>
        public void Click()
        {
            if (playSound && (clickSound ?? defaultClickSound) is { } clip) Audio.PlayUI(clip);
            var prev = current;
            current = this;
            try
            {
                foreach (var a in onClick.ToArray()) a();
            }
            finally { current = prev; }
        }

        protected internal override void Update()
        {
            if (!_animating || tweenTarget == null || tweenTarget.IsDestroyed) return;
            bool done = true;
            float k = duration <= 0 ? 1 : UIMath.SpringLerp(4.6f / duration, Time.unscaledDeltaTime);
            var wantScale = _pressed ? _baseScale * pressedScale : _baseScale;
            var t = tweenTarget.transform;
            if (t.localScale != wantScale)
            {
                var s = Vector3.Lerp(t.localScale, wantScale, k);
                bool there = Vector3.DistanceSquared(s, wantScale) < 1e-6f;
                t.localScale = there ? wantScale : s;
                done &= there;
            }
            if (_widget != null && _interactive)
            {
                var want = _pressed ? _baseColor * pressedColor : _baseColor;
                if (_widget.color != want)
                {
                    var c = Color.Lerp(_widget.color, want, k);
                    bool there = MathF.Abs(c.r - want.r) + MathF.Abs(c.g - want.g) + MathF.Abs(c.b - want.b) + MathF.Abs(c.a - want.a) < 0.004f;
                    _widget.color = there ? want : c;
                    done &= there;
                }
            }
            // Held down, the feedback stays in charge until release; released, it stops once restored.
            if (done && !_pressed) _animating = false;
        }

        protected internal override void OnDisable()
        {
            if (!_animating) return;
            _pressed = false;
            _animating = false;
            if (tweenTarget != null && !tweenTarget.IsDestroyed)
            {
                tweenTarget.transform.localScale = _baseScale;
                if (_widget != null) _widget.color = _interactive ? _baseColor : _baseColor * disabledColor;
            }
        }
    }
}
