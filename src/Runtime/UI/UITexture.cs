namespace Pelmaviston.Runtime
{
    /// <summary>A whole texture (or the <see cref="uvRect"/> part of it, 0..1 from the top-left) over the widget.</summary>
    public class UITexture : UIWidget
    {
        public Texture mainTexture;
        public Rect uvRect = new(0, 0, 1, 1);

        public void MakePixelPerfect()
        {
            if (mainTexture != null) SetDimensions(mainTexture.Width * uvRect.width, mainTexture.Height * uvRect.height);
        }

        protected internal override void OnFill(DrawContext ctx)
        {
            if (mainTexture == null) return;
            ctx.Quad(mainTexture, localRect, uvRect, color);
        }
    }
}
