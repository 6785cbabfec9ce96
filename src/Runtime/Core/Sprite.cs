using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A region of a texture with a pivot (0..1 of the region, (0.5, 0.5) the centre) and a scale in
    /// texture pixels per world unit. Data only; the drawing code extends this class.
    /// </summary>
    public partial class Sprite
    {
        public Texture texture { get; set; }
        /// <summary>Region in texture pixels.</summary>
        public Rect rect { get; set; }
        public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
        public float pixelsPerUnit { get; set; } = 100f;
        public string name { get; set; }

        public Sprite() { }

        public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = null)
        {
            this.texture = texture;
            this.rect = rect;
            this.pivot = pivot;
            this.pixelsPerUnit = pixelsPerUnit;
            this.name = name ?? texture?.name;
        }

        /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
        public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string name = null) =>
            new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

        public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = null) =>
            new(texture, rect, pivot, pixelsPerUnit, name);

        /// <summary>Size in world units.</summary>
        public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

        public override string ToString() => $"Sprite({name ?? "?"})";
    }
}
