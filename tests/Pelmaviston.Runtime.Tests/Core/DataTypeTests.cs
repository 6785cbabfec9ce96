/*
 * Checks colour parsing, blending and formatting, and the byte layout and bounds checks of
 * bitmaps, without needing a running engine.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    public class DataTypeTests
    {
        /// <summary>
        /// The "#" is optional and missing alpha reads as 255. Short forms double each digit, so
        /// "1234" gives 0x11, 0x22, 0x33, 0x44.
        /// </summary>
        [Theory]
        [InlineData("#FF0000", 255, 0, 0, 255)]
        [InlineData("00ff0080", 0, 255, 0, 128)]
        [InlineData("#abc", 0xAA, 0xBB, 0xCC, 255)]
        [InlineData("1234", 0x11, 0x22, 0x33, 0x44)]
        public void FromHexReadsEveryForm(string hex, int r, int g, int b, int a)
        {
            var c = Color.FromHex(hex);
            Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
        }

        /// <summary>
        /// Covers lengths of 0, 2 and 7 digits, and a right length with letters that are not hex.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("#12")]
        [InlineData("#GG0000")]
        [InlineData("#1234567")]
        public void FromHexRejectsMalformedText(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

        [Fact]
        public void LerpClampsAndRoundTripsThroughHex()
        {
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.black, Color.white, 0.5f));
            Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
            Assert.Equal("FF8000FF", Color.FromHex("#ff8000").ToHex());
        }

        [Fact]
        public void BitmapPixelsAreRgbaRowsTopDown()
        {
            var bmp = new Bitmap(3, 2);
            bmp.SetPixel(2, 1, Color.FromHex("10203040"));
            // Pixel (2, 1) in a bitmap 3 wide starts at byte (1 * 3 + 2) * 4 = 20.
            Assert.Equal(new byte[] { 0x10, 0x20, 0x30, 0x40 }, bmp.Pixels[20..24]);
            Assert.Equal("10203040", bmp.GetPixel(2, 1).ToHex());
            Assert.Throws<ArgumentOutOfRangeException>(() => bmp.GetPixel(3, 0));
            // A 2 by 2 bitmap needs 2 * 2 * 4 = 16 bytes, so 15 is refused.
            Assert.Throws<ArgumentException>(() => new Bitmap(2, 2, new byte[15]));
        }
    }
}
