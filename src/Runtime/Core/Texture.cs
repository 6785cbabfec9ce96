namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Image data as the game sees it. Only data here; uploading and decoding are added by the drawing
    /// code in its own part of this class.
    /// </summary>
    public partial class Texture
    {
        public int Width { get; protected set; }
        public int Height { get; protected set; }
        /// <summary>The pixels this texture was made from, when it was made from a bitmap.</summary>
        public Bitmap Source { get; protected set; }
        public string name { get; set; }

        public Texture(Bitmap source, string name = null)
        {
            ArgumentNullException.ThrowIfNull(source);
            Source = source;
            Width = source.Width;
            Height = source.Height;
            this.name = name;
        }

        public Texture(int width, int height, string name = null)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
            Width = width;
            Height = height;
            this.name = name;
        }

        public override string ToString() => $"Texture({name ?? "?"}, {Width}x{Height})";
    }
}
