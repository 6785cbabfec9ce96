using System.Numerics;

namespace Pelmaviston.Runtime
{
    public enum UISpriteType { Simple, Sliced, Filled }
    public enum UIFlip { Nothing, Horizontally, Vertically, Both }

    /// <summary>
    /// A sprite stretched over the widget's rectangle: whole, nine-sliced (the sprite's borders keep their
    /// size) or cut by a fill amount. The sprite comes from <see cref="sprite"/>, or by
    /// <see cref="spriteName"/> from <see cref="atlas"/>.
    /// </summary>
    public class UISprite : UIWidget, ISpriteTarget
    {
        Sprite _sprite;
        public SpriteAtlas atlas;
        string _spriteName;
        public UISpriteType type = UISpriteType.Simple;
        public UIFlip flip = UIFlip.Nothing;
        public FillMethod fillDirection = FillMethod.Horizontal;
        float _fillAmount = 1;
        /// <summary>Meaning depends on the fill direction: see <see cref="FillMethod"/> origins.</summary>
        public int fillOrigin;
        public bool fillClockwise = true;
        /// <summary>Fill the widget with a colour only (no picture), e.g. backgrounds and bars.</summary>
        public bool solid;

        public Sprite sprite
        {
            get => _sprite ?? (atlas != null && _spriteName != null ? atlas.GetSprite(_spriteName) : null);
            set => _sprite = value;
        }

        public string spriteName
        {
            get => _spriteName ?? _sprite?.name;
            set
            {
                _spriteName = value;
                if (atlas != null) _sprite = null;
            }
        }

        public float fillAmount
        {
            get => _fillAmount;
            set => _fillAmount = Math.Clamp(value, 0, 1);
        }

        /// <summary>Sets the size to the sprite's pixel size.</summary>
        public void MakePixelPerfect()
        {
            var s = sprite;
            if (s != null) SetDimensions(s.rect.width, s.rect.height);
        }

        protected internal override void OnFill(DrawContext ctx)
        {
            var s = sprite;
            if (s == null && !solid) return;
            bool fx = flip == UIFlip.Horizontally || flip == UIFlip.Both;
            bool fy = flip == UIFlip.Vertically || flip == UIFlip.Both;
            float amount = type == UISpriteType.Filled ? _fillAmount : 1;
            ctx.Sprite(solid ? null : s, localRect, color, fx, fy, type == UISpriteType.Sliced, amount, fillDirection, fillOrigin, fillClockwise);
        }
    }
}
