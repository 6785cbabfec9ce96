using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A checkbox or, with a <see cref="group"/>, one option of a radio group: a click flips it, the
    /// <see cref="activeSprite"/> shows the state, and <see cref="onChange"/> runs on every change.
    /// </summary>
    public class UIToggle : Component, IPointerHandler
    {
        static readonly List<UIToggle> _all = new();

        public static UIToggle current;

        /// <summary>0: independent; toggles sharing another number allow one active at a time.</summary>
        public int group;
        public UIWidget activeSprite;
        public bool startsActive;
        /// <summary>Whether a grouped toggle may be switched off leaving none active.</summary>
        public bool optionCanBeNone;
        public readonly List<Action> onChange = new();
        public AudioClip clickSound;

        bool _value, _begun;

        static UIToggle()
        {
            Engine.resetting += () => _all.Clear();
        }

        protected internal override void OnEnable() { if (!_all.Contains(this)) _all.Add(this); }
        protected internal override void OnDisable() => _all.Remove(this);

        protected internal override void Start()
        {
            if (_begun) return;
            _begun = true;
            if (startsActive && !_value) Set(true, notify: true);
            else Show();
        }

        public bool value
        {
            get => _value;
            set => Set(value, notify: true);
        }

        /// <summary>The active toggle of a group, or null.</summary>
        public static UIToggle GetActiveToggle(int group) => _all.FirstOrDefault(t => t.group == group && t._value);

        public void Set(bool state, bool notify = true)
        {
            _begun = true;
            if (!state && group != 0 && !optionCanBeNone && _value)
            {
                // Switching off the only active option of a group is refused.
                if (!_all.Any(t => t != this && t.group == group && t._value)) return;
            }
            if (state == _value) { Show(); return; }
            _value = state;
            if (state && group != 0)
                foreach (var other in _all.ToArray())
                    if (other != this && other.group == group && other._value) other.Set(false, notify);
            Show();
            if (!notify) return;
            var prev = current;
            current = this;
            try { foreach (var a in onChange.ToArray()) a(); }
            finally { current = prev; }
        }

        void Show()
        {
            if (activeSprite != null) activeSprite.alpha = _value ? 1 : 0;
        }

        void IPointerHandler.OnPress(bool pressed) { }

        void IPointerHandler.OnClick()
        {
            if (clickSound != null) Audio.PlayUI(clickSound);
            if (group != 0 && _value && !optionCanBeNone) return;
            value = !_value;
        }

        void IPointerHandler.OnDrag(Vector2 delta) { }
    }
}
