namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A bar showing <see cref="value"/> (0..1) through its foreground: a plain sprite is filled (cut) from the
    /// start edge; a nine-sliced sprite, or any other widget, is shortened from its end edge so a sliced bar keeps
    /// its rounded ends at every value. <see cref="onChange"/> runs when the value changes.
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
        System.Numerics.Vector3 _fullPosition;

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
            bool fromEnd = fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;
            if (fg is UISprite s && !(s.type == UISpriteType.Sliced && s.sprite is { hasBorder: true }))
            {
                s.type = UISpriteType.Filled;
                s.fillDirection = horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
                s.fillOrigin = fromEnd ? 1 : 0;
                s.fillAmount = _value;
                return;
            }
            if (_fullWidth < 0) { _fullWidth = fg.width; _fullHeight = fg.height; _fullPosition = fg.transform.localPosition; }
            // The start edge stays where it was at full length, whatever the widget's pivot.
            var p = _fullPosition;
            if (horizontal)
            {
                fg.width = _fullWidth * _value;
                float k = fromEnd ? fg.pivot.X - 1 : fg.pivot.X;
                p.X += k * (fg.width - _fullWidth);
            }
            else
            {
                fg.height = _fullHeight * _value;
                float k = fromEnd ? fg.pivot.Y - 1 : fg.pivot.Y;
                p.Y += k * (fg.height - _fullHeight);
            }
            fg.transform.localPosition = p;
        }
    }
}
