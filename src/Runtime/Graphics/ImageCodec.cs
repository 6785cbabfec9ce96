using StbImageSharp;
using StbImageWriteSharp;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Managed picture codecs: PNG/JPEG (and whatever else the decoder knows) to straight RGBA8, RGBA8 to PNG.
    /// No native calls, so the server and headless runs use the same code as the window.
    /// </summary>
    public static class ImageCodec
    {
        /// <summary>Decodes PNG or JPEG bytes into tightly packed RGBA8 rows, top row first.</summary>
        public static byte[] Decode(byte[] bytes, out int width, out int height)
        {
            if (bytes == null || bytes.Length == 0)
                throw new ArgumentException("no picture data", nameof(bytes));
            ImageResult image;
            try
            {
                image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception e)
            {
                throw new InvalidDataException("not a readable picture: " + e.Message, e);
            }
            if (image == null || image.Data == null)
                throw new InvalidDataException("not a readable picture");
            width = image.Width;
            height = image.Height;
            return image.Data;
        }

        /// <summary>Encodes tightly packed RGBA8 rows (top row first) as a PNG file.</summary>
        public static byte[] EncodePng(byte[] rgba, int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "empty picture");
            if (rgba == null || rgba.Length < width * height * 4)
                throw new ArgumentException("pixel data shorter than width × height × 4", nameof(rgba));
            using var stream = new MemoryStream();
            new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }

        /// <summary>True when the bytes start with the PNG or JPEG signature.</summary>
        public static bool LooksLikePicture(byte[] bytes)
        {
            if (bytes == null || bytes.Length < 4) return false;
            bool png = bytes[0] == 0x89 && bytes[1] == 0x50 && bytes[2] == 0x4E && bytes[3] == 0x47;
            bool jpeg = bytes[0] == 0xFF && bytes[1] == 0xD8;
            return png || jpeg;
        }
    }
}
