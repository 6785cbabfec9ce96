using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// One footer button: a tab that rises, lights up and shows its label when its page is selected, and sinks
    /// back when another is. Heights and the icon's place are in the footer's own units.
    /// </summary>
    public class Footer : Component
    {
        public const float SelectedHeight = 330, DefaultHeight = 240;
        public const float SelectedIconY = 217, DefaultIconY = 140;
        public const float Seconds = 0.1f;

        public UISprite _bgSprite;
        public UISprite _iconSpite;
        public UILabel _label;
        /// <summary>The background's sprites when not selected and when selected (scene data).</summary>
        public Sprite _defaultName;
        public Sprite _selectName;
        public Color _selectColor = Color.white;
        public Color _defaultColor = Color.white;
        public float _firstWidth;

        [NonSerialized] Action _onClick;

        public bool IsSelected { get; private set; }

        public void Set(Action onClick) => _onClick = onClick;

        /// <summary>Bound to the tab's button.</summary>
        public void OnClick() => _onClick?.Invoke();

        public void Select()
        {
            IsSelected = true;
            _bgSprite.sprite = _selectName;
            _bgSprite.color = _selectColor;
            Animate(SelectedHeight, 1, SelectedIconY);
            var icon = _iconSpite.transform;
            Tween.Complete(icon);
            icon.localScale = Vector3.One;
            Tween.PunchScale(icon, new Vector3(0.25f, -0.2f, 0), 0.5f, 0, 1);
            AnalyticManager.Report("Footer", "Select", gameObject.name);
        }

        public void Deselect()
        {
            IsSelected = false;
            _bgSprite.color = _defaultColor;
            _bgSprite.sprite = _defaultName;
            Animate(DefaultHeight, 0, DefaultIconY);
        }

        /// <summary>Puts the tab in its resting state at once (the row's first layout).</summary>
        public void Rest()
        {
            IsSelected = false;
            _bgSprite.sprite = _defaultName;
            _bgSprite.color = _defaultColor;
            _bgSprite.height = DefaultHeight;
            _label.alpha = 0;
            _iconSpite.transform.localPosition = new Vector3(0, DefaultIconY, 0);
        }

        void Animate(float height, float labelAlpha, float iconY)
        {
            Tween.Kill(this);
            Tween.Kill(_label);
            Tween.Value(_bgSprite.height, height, Seconds, h => _bgSprite.height = h).SetTarget(this);
            Tween.Fade(_label, labelAlpha, Seconds).SetTarget(_label);
            Tween.LocalMoveY(_iconSpite.transform, iconY, Seconds);
        }
    }
}
