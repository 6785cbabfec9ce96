/*
 * Set stores the callback and hooks Press to the button; until Set has run, Press does nothing.
 */
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One button of the emoji panel: its localised text, and what a press does.</summary>
    public class MatchEmojiObject : Component
    {
        public ITextTarget _label;
        public UIButton _button;
        Action _onClick;

        public string Description { get; private set; }

        public void Set(string description, Action onClick)
        {
            Description = description;
            if (_label != null) _label.text = Localization.Get(description);
            _onClick = onClick;
            _button ??= GetComponent<UIButton>();
            if (_button != null)
            {
                // Clearing first keeps a repeated Set from adding Press twice, which would run the
                // callback twice for one click.
                _button.onClick.Clear();
                _button.onClick.Add(Press);
            }
        }

        public void Press() => _onClick?.Invoke();
    }
}
