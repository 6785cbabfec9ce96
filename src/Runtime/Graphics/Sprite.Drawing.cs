using System.Numerics;

namespace Pelmaviston.Runtime
{
    public partial class Sprite
    {
        /// <summary>
        /// Nine-slice borders in texture pixels: left, bottom, right, top. Zero means the sprite stretches whole.
        /// </summary>
        public Vector4 border { get; set; }

        public bool hasBorder => border.X > 0 || border.Y > 0 || border.Z > 0 || border.W > 0;

        /// <summary>A sprite over a whole freshly drawn bitmap.</summary>
        public static Sprite FromBitmap(Bitmap bitmap, float pixelsPerUnit = 100f, string name = null) =>
            Create(new Texture(bitmap, name), pixelsPerUnit, name);

        /// <summary>Size of the region in texture pixels.</summary>
        public Vector2 pixelSize => new(rect.width, rect.height);
    }
}
