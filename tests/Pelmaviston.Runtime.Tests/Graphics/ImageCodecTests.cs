/*
 * Checks that pictures survive encoding and decoding, and that bytes which are no picture are
 * refused without disturbing a texture. Pattern supplies a bitmap of known pixels for the lossless
 * PNG cases, while the JPEG case makes its own flat picture and compares by range, because that
 * format loses detail. The class has no fields, so each test builds what it needs.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    public class ImageCodecTests
    {
        /// <summary>
        /// The channels vary differently over x and y, and alpha falls from 255 to 75, so a swapped
        /// channel, a flipped row or a lost alpha changes the bytes. The largest values, 216, 240
        /// and 216, fit a byte without wrapping.
        /// </summary>
        static Bitmap Pattern()
        {
            var b = new Bitmap(7, 5);
            for (int y = 0; y < 5; y++)
                for (int x = 0; x < 7; x++)
                    b.SetPixel(x, y, Color.FromBytes((byte)(x * 36), (byte)(y * 60), (byte)(x * y * 9), (byte)(255 - x * 30)));
            return b;
        }

        [Fact]
        public void Png_round_trip_keeps_every_byte_including_alpha()
        {
            var original = Pattern();
            var png = original.EncodePng();
            Assert.True(ImageCodec.LooksLikePicture(png));
            var back = Bitmap.DecodePng(png);
            Assert.Equal(7, back.Width);
            Assert.Equal(5, back.Height);
            Assert.Equal(original.Pixels, back.Pixels);
        }

        [Fact]
        public void Jpeg_decodes_to_opaque_pixels_close_to_the_original()
        {
            var original = new Bitmap(16, 16);
            original.Fill(new Color(0.8f, 0.2f, 0.1f));
            using var ms = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WriteJpg(original.Pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 95);
            var jpeg = ms.ToArray();
            Assert.True(ImageCodec.LooksLikePicture(jpeg));
            var back = Bitmap.DecodeJpeg(jpeg);
            var p = back.GetPixel(8, 8);
            Assert.Equal(1f, p.a);
            Assert.InRange(p.r, 0.75f, 0.85f);
            Assert.InRange(p.g, 0.15f, 0.25f);
        }

        [Theory]
        [InlineData(new byte[] { })]
        [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
        [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })] // truncated PNG
        public void Unreadable_bytes_fail_with_a_clear_error(byte[] bytes)
        {
            Assert.ThrowsAny<Exception>(() => Bitmap.Decode(bytes));
            var t = new Texture(2, 2);
            // Decode throws for these bytes, but LoadImage returns false and keeps the texture's
            // size.
            Assert.False(t.LoadImage(bytes));
            Assert.Equal(2, t.Width);
        }

        [Fact]
        public void Texture_from_bytes_keeps_the_pixels_and_asks_for_an_upload_when_changed()
        {
            var tex = Texture.FromBytes(Pattern().EncodePng(), "p");
            Assert.Equal(7, tex.Width);
            Assert.True(tex.NeedsUpload);
            // Plays the renderer's part after an upload: NeedsUpload is false once both versions
            // agree, and LoadImage must set them apart again.
            tex.uploadedVersion = tex.version;
            Assert.False(tex.NeedsUpload);
            Assert.True(tex.LoadImage(new Bitmap(3, 3).EncodePng()));
            Assert.Equal(3, tex.Width);
            Assert.True(tex.NeedsUpload);
        }
    }
}
