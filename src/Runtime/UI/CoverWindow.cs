using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Grows a backdrop so it covers the whole window, letterbox bands included, keeping its shape and never
    /// shrinking below its designed size: a widget under a UI root is resized, a sprite in the world is scaled
    /// to the main camera's view. Its object should sit at the centre (of the root, or of the camera's view).
    /// </summary>
    public class CoverWindow : Component
    {
        Vector2 _designedSize;
        Vector3 _designedScale;
        bool _captured;

        protected internal override void Start() => Apply();

        protected internal override void LateUpdate() => Apply();

        public void Apply()
        {
            var widget = GetComponent<UIWidget>();
            if (!_captured)
            {
                _designedSize = widget != null ? widget.localSize : Vector2.Zero;
                _designedScale = transform.localScale;
                _captured = true;
            }
            if (widget != null)
            {
                float k = Cover(_designedSize, UICamera.visibleSize);
                widget.SetDimensions(_designedSize.X * k, _designedSize.Y * k);
                return;
            }
            var sprite = GetComponent<SpriteRenderer>()?.sprite;
            var cam = Camera.main;
            if (sprite == null || cam == null) return;
            var size = new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit * new Vector2(_designedScale.X, _designedScale.Y);
            float s = Cover(size, new Vector2(Screen.width, Screen.height) / cam.pixelsPerUnit);
            transform.localScale = new Vector3(_designedScale.X * s, _designedScale.Y * s, _designedScale.Z);
        }

        /// <summary>The factor (at least 1) by which <paramref name="size"/> must grow to cover <paramref name="view"/>.</summary>
        static float Cover(Vector2 size, Vector2 view) =>
            size.X <= 0 || size.Y <= 0 ? 1 : MathF.Max(1, MathF.Max(view.X / size.X, view.Y / size.Y));
    }
}
