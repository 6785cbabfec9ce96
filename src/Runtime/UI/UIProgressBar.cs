namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A bar showing <see cref="value"/> (0..1) through its foreground: a sprite is filled from the start
    /// edge, any other widget is resized. <see cref="onChange"/> runs when the value changes.
    /// </summary>
    public class UIProgressBar : UIWidget
    {
        public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

        /// <summary>The bar that fired the running <see cref="onChange"/>.</summary>
        public static UIProgressBar current;

        public UIWidget foregroundWidget;
        public UIWidget backgroundWidget;
        public FillDirection fillDirection = FillDirection.LeftToRight;
        /// <summary>0 for a smooth bar; otherwise values snap to this many steps.</summary>
        public int numberOfSteps;
        public readonly List<Action> onChange = new();

        float _value = 1;
        float _fullWidth = -1, _fullHeight = -1;

        public float value
        {
            get => _value;
            set
            {
                float v = Math.Clamp(value, 0, 1);
                if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
                if (v == _value) return;
                _value = v;
                Apply();
                var prev = current;
                current = this;
                try { foreach (var a in onChange.ToArray()) a(); }
                finally { current = prev; }
            }
        }

        protected internal override void Start() => Apply();

        void Apply()
        {
            var fg = foregroundWidget;
            if (fg == null) return;
            bool horizontal = fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
            if (fg is UISprite s)
            {
                s.type = UISpriteType.Filled;
                s.fillDirection = horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
                s.fillOrigin = fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom ? 1 : 0;
                s.fillAmount = _value;
                return;
            }
            if (_fullWidth < 0) { _fullWidth = fg.width; _fullHeight = fg.height; }
            if (horizontal) fg.width = _fullWidth * _value; else fg.height = _fullHeight * _value;
        }
    }
}
