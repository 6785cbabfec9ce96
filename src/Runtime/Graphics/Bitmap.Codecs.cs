/*
 * Turns bitmaps into encoded image bytes or files and back through ImageCodec, and copies pixels
 * whole or by region; the loading methods all end in Decode.
 */
namespace Pelmaviston.Runtime
{
    public partial class Bitmap
    {
        /// <summary>Decodes PNG or JPEG bytes (whichever they are).</summary>
        public static Bitmap Decode(byte[] bytes)
        {
            var px = ImageCodec.Decode(bytes, out int w, out int h);
            return new Bitmap(w, h, px);
        }

        /// <summary>
        /// Both names forward to Decode, so neither insists on its own format.
        /// </summary>
        public static Bitmap DecodePng(byte[] bytes) => Decode(bytes);
        public static Bitmap DecodeJpeg(byte[] bytes) => Decode(bytes);

        public byte[] EncodePng() => ImageCodec.EncodePng(Pixels, Width, Height);

        public static Bitmap Load(string file) => Decode(File.ReadAllBytes(file));
        public void SavePng(string file) => File.WriteAllBytes(file, EncodePng());

        /// <summary>
        /// The pixel array is duplicated, so edits to one bitmap do not show in the other.
        /// </summary>
        public Bitmap Clone() => new(Width, Height, (byte[])Pixels.Clone());

        /// <summary>A copy of the region (x, y, w, h), y down from the top row.</summary>
        public Bitmap Crop(int x, int y, int w, int h)
        {
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > Width || y + h > Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"region ({x}, {y}, {w}, {h}) outside {Width}x{Height}");
            var result = new Bitmap(w, h);
            // Copies row by row at 4 bytes per pixel: in a bitmap 10 wide, region (2, 3) starts at
            // byte (3 * 10 + 2) * 4 = 128.
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(Pixels, ((y + row) * Width + x) * 4, result.Pixels, row * w * 4, w * 4);
            return result;
        }
    }
}
