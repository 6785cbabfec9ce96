/*
 * Turns a click and the keyboard state of each frame into edits of one string, and mirrors that
 * string onto a label with a caret. Typing, Backspace and the value setter end in SetValue, which
 * cuts to the limit, stores, refreshes the label and only then runs the change handlers. Focus is
 * not stored here: it is read from UICamera, so Update refreshes each frame to notice when it has
 * moved. The caret is placed by repeating the alignment and line sums UILabel draws with, so the
 * two must change together.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A text field: a click gives it the keyboard, typed text (Persian or Latin, as the keyboard sends it)
    /// is appended to <see cref="value"/> up to <see cref="characterLimit"/>, Backspace deletes (repeating
    /// while held), Enter submits, Escape or a press elsewhere lets go. The label shows the value shaped for
    /// display, or <see cref="defaultText"/> when empty; a blinking caret marks the end of the text.
    /// </summary>
    public class UIInput : Component, IPointerHandler
    {
        public enum Validation { None, Integer, Alphanumeric, Name }
        public enum InputType { Standard, Password }

        /// <summary>The input whose <see cref="onChange"/> or <see cref="onSubmit"/> is running.</summary>
        public static UIInput current;

        public UILabel label;
        public string defaultText = "";
        public Color defaultColor = new(1, 1, 1, 0.45f);
        public Color activeTextColor = Color.white;
        public Color caretColor = Color.white;
        /// <summary>0: no limit.</summary>
        public int characterLimit;
        public Validation validation = Validation.None;
        public InputType inputType = InputType.Standard;
        public readonly List<Action> onChange = new();
        public readonly List<Action> onSubmit = new();

        /// <summary>
        /// Not null: the setter turns null into an empty string, and SetValue is the one place that
        /// assigns it.
        /// </summary>
        string _value = "";
        /// <summary>
        /// Seconds Backspace has been down since the press, less 0.05 for each repeat already made.
        /// </summary>
        float _backspaceHeld;
        UISprite _caret;

        public string value
        {
            get => _value;
            set => SetValue(value ?? "", notify: true);
        }

        /// <summary>
        /// Clearing acts only while this object holds the focus, so it cannot take the focus away
        /// from another field.
        /// </summary>
        public bool isSelected
        {
            get => ReferenceEquals(UICamera.selectedObject, gameObject);
            set
            {
                if (value) UICamera.Select(gameObject);
                else if (isSelected) UICamera.Select(null);
            }
        }

        protected internal override void Start() => Refresh();

        /// <summary>
        /// An unchanged value returns early, so handlers do not run for it. The label is refreshed
        /// before the handlers, which therefore see text and label in step.
        /// </summary>
        void SetValue(string v, bool notify)
        {
            if (characterLimit > 0 && StringInfoLength(v) > characterLimit) v = Truncate(v, characterLimit);
            if (v == _value) return;
            _value = v;
            Refresh();
            if (notify) Run(onChange);
        }

        void Run(List<Action> list)
        {
            // The previous input is put back even if a handler throws, so a handler that changes a
            // second input finds itself as current again afterwards. Running over a copy lets
            // handlers add or remove entries in the list.
            var prev = current;
            current = this;
            try { foreach (var a in list.ToArray()) a(); }
            finally { current = prev; }
        }

        void IPointerHandler.OnPress(bool pressed) { }
        void IPointerHandler.OnClick() => isSelected = true;
        void IPointerHandler.OnDrag(Vector2 delta) { }

        /// <summary>Types text as if from the keyboard: each character is validated and the limit applies.</summary>
        public void Type(string text)
        {
            // Starts from the present value so that the limit and the position rules count what is
            // already there. The whole text makes one SetValue call, hence at most one change
            // notice.
            var sb = new System.Text.StringBuilder(_value);
            foreach (var ch in text)
            {
                // Keys such as Backspace and Enter can arrive as control characters; Update
                // handles those keys itself.
                if (char.IsControl(ch)) continue;
                if (characterLimit > 0 && sb.Length >= characterLimit) break;
                if (!Accepts(ch, sb)) continue;
                sb.Append(ch);
            }
            SetValue(sb.ToString(), notify: true);
        }

        public void Backspace()
        {
            if (_value.Length == 0) return;
            int cut = _value.Length - 1;
            // A character outside the basic plane takes two chars, which must go together. With
            // "a😀" the length is 3, cut drops from 2 to 1, and "a" is left.
            if (cut > 0 && char.IsLowSurrogate(_value[cut]) && char.IsHighSurrogate(_value[cut - 1])) cut--;
            SetValue(_value[..cut], notify: true);
        }

        public void Submit()
        {
            // Handlers run while the field still has the focus; it is let go afterwards.
            Run(onSubmit);
            isSelected = false;
        }

        /// <summary>
        /// Judges one char against the text before it: a minus counts only as the first char, an
        /// apostrophe only after another. Digits and letters are the Unicode ones, so Persian
        /// digits pass as Integer. Name also takes U+200C, the zero-width non-joiner used inside
        /// Persian words.
        /// </summary>
        bool Accepts(char ch, System.Text.StringBuilder sofar) => validation switch
        {
            Validation.Integer => char.IsDigit(ch) || (ch == '-' && sofar.Length == 0),
            Validation.Alphanumeric => char.IsLetterOrDigit(ch),
            Validation.Name => char.IsLetter(ch) || ch == ' ' || ch == '\u200C' || (ch == '\'' && sofar.Length > 0),
            _ => true,
        };

        static int StringInfoLength(string s) => s.Length;
        static string Truncate(string s, int n) => s.Length <= n ? s : s[..n];

        protected internal override void Update()
        {
            bool selected = isSelected;
            if (selected)
            {
                // Text goes in before Enter is tested, so characters arriving in the same frame
                // are part of what is submitted.
                if (Input.inputString.Length > 0) Type(Input.inputString);
                if (Input.GetKeyDown(Key.Backspace)) { Backspace(); _backspaceHeld = 0; }
                else if (Input.GetKey(Key.Backspace))
                {
                    // Held: repeat after a short pause, like a keyboard.
                    _backspaceHeld += Time.unscaledDeltaTime;
                    // Taking off 0.05 instead of resetting leaves about 0.40, so the next deletion
                    // comes 0.05 s later: roughly 20 a second, and at most one per frame.
                    if (_backspaceHeld > 0.45f) { Backspace(); _backspaceHeld -= 0.05f; }
                }
                if (Input.GetKeyDown(Key.Enter)) Submit();
                else if (Input.GetKeyDown(Key.Escape)) isSelected = false;
            }
            Refresh();
        }

        void Refresh()
        {
            if (label == null) return;
            bool empty = _value.Length == 0;
            bool selected = isSelected;
            // A selected empty field shows no default text, only the caret.
            if (empty && !selected)
            {
                label.text = defaultText;
                label.color = defaultColor;
            }
            else
            {
                label.text = inputType == InputType.Password ? new string('•', _value.Length) : _value;
                label.color = activeTextColor;
            }
            UpdateCaret(selected);
        }

        void UpdateCaret(bool selected)
        {
            // Made on first need as a child of the label, so its position is in the label's own
            // space. It is not a raycast target, so it does not catch clicks meant for the field.
            if (_caret == null)
            {
                var go = new GameObject("Caret", label.transform);
                _caret = go.AddComponent<UISprite>();
                _caret.solid = true;
                _caret.raycastTarget = false;
            }
            // Each phase lasts 1/2.2, about 0.45 s: at 0.3 s the product is 0.66, giving 0 and
            // visible; at 0.5 s it is 1.1, giving 1 and hidden. Hiding is done through alpha.
            bool blinkOn = ((int)(Time.unscaledTime * 2.2)) % 2 == 0;
            _caret.gameObject.SetActive(selected);
            if (!selected) return;
            _caret.color = caretColor.WithAlpha(blinkOn ? caretColor.a : 0);
            _caret.depth = label.depth + 1;
            float size = label.finalFontSize;
            _caret.SetDimensions(MathF.Max(2, size * 0.08f), size * 1.05f);
            // The caret follows the logical end of the text: the left end of a right-to-left last line.
            var lines = label.processedLines;
            string last = lines.Count == 0 ? "" : lines[^1];
            float w = label.font.MeasureWidth(last, size, label.spacingX);
            var rect = label.localRect;
            // Left edge of the last line, chosen as UILabel does when drawing; automatic alignment
            // falls back to the pivot.
            float left = label.alignment switch
            {
                TextAlignment.Left => rect.xMin,
                TextAlignment.Right => rect.xMax - w,
                TextAlignment.Center => rect.center.X - w / 2,
                _ => label.pivot.X < 0.25f ? rect.xMin : label.pivot.X > 0.75f ? rect.xMax - w : rect.center.X - w / 2,
            };
            bool rtl = _value.Length > 0 && IsRightToLeftEnd(_value);
            // With text, the caret stands 3 units outside the line's end. For left 10 and width 80
            // that is 93, or 7 when the text ends right-to-left.
            float x = _value.Length == 0 ? (label.pivot.X > 0.75f ? rect.xMax : label.pivot.X < 0.25f ? rect.xMin : rect.center.X) : rtl ? left - 3 : left + w + 3;
            float blockH = label.printedSize.Y;
            float top = label.pivot.Y > 0.75f ? rect.yMax : label.pivot.Y < 0.25f ? rect.yMin + blockH : rect.center.Y + blockH / 2;
            // Steps down from the top of the block to the last line: three lines of size 32 with
            // spacing 4 give 72.
            float lineTop = top - (Math.Max(1, lines.Count) - 1) * (size + label.spacingY);
            _caret.transform.localPosition = new Vector3(x, lineTop - size / 2, 0);
        }

        /// <summary>Whether the last strong character typed is right-to-left (the caret then sits on the left).</summary>
        static bool IsRightToLeftEnd(string s)
        {
            // Walks back over digits, spaces and punctuation to the last char that settles a
            // direction: "abc 12" stops at c and is left-to-right. If none does, RTL decides on
            // the whole string.
            for (int i = s.Length - 1; i >= 0; i--)
            {
                char c = s[i];
                if (c >= 0x0590 && c <= 0x08FF || c >= 0xFB1D && c <= 0xFEFF) return true;
                if (char.IsLetter(c)) return false;
            }
            return RTL.IsRightToLeft(s);
        }
    }
}
