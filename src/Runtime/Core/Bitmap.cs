namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A managed RGBA8 image: rows top to bottom, four bytes a pixel (straight alpha).
    /// Codecs live with the drawing code, which extends this type in its own files.
    /// </summary>
    public partial class Bitmap
    {
        public int Width { get; }
        public int Height { get; }
        public byte[] Pixels { get; }

        public Bitmap(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"bitmap size {width}x{height}");
            Width = width;
            Height = height;
            Pixels = new byte[checked(width * height * 4)];
        }

        /// <summary>Wraps an existing buffer (not copied); it must hold width × height × 4 bytes.</summary>
        public Bitmap(int width, int height, byte[] pixels)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"bitmap size {width}x{height}");
            ArgumentNullException.ThrowIfNull(pixels);
            if (pixels.Length != width * height * 4)
                throw new ArgumentException($"expected {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
            Width = width;
            Height = height;
            Pixels = pixels;
        }

        int Offset(int x, int y)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
            return (y * Width + x) * 4;
        }

        public Color GetPixel(int x, int y)
        {
            int o = Offset(x, y);
            return Color.FromBytes(Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]);
        }

        public void SetPixel(int x, int y, Color c)
        {
            int o = Offset(x, y);
            var (r, g, b, a) = c.ToBytes();
            Pixels[o] = r; Pixels[o + 1] = g; Pixels[o + 2] = b; Pixels[o + 3] = a;
        }

        public void Fill(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            for (int o = 0; o < Pixels.Length; o += 4)
            {
                Pixels[o] = r; Pixels[o + 1] = g; Pixels[o + 2] = b; Pixels[o + 3] = a;
            }
        }
    }
}
