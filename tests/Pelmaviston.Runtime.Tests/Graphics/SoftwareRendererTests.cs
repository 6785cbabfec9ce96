/*
 * Checks the pixels that SoftwareRenderer.Snapshot paints, with no window involved. Each test sets
 * a black background, places widgets under Root, calls Engine.Step after its changes and then
 * samples the 720 × 1280 bitmap. Flat shapes are compared by colour, and text by where or how much
 * ink appears.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Pelmaviston.Runtime.Tests.UI;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    public class SoftwareRendererTests : UITest
    {
        /// <summary>
        /// Turns canvas coordinates, from the centre with y up, into bitmap ones, from the top left
        /// with y down: (-200, 30) becomes pixel (160, 610).
        /// </summary>
        static Color At(Bitmap b, float vx, float vy) => b.GetPixel((int)(360 + vx), (int)(640 - vy));

        [Fact]
        public void Snapshots_draw_sprites_tinted_clipped_and_in_order()
        {
            WorldCamera.backgroundColor = Color.black;
            var white = Sprite.FromBitmap(Filled(8, Color.white), 100, "white");
            var red = Box("Red", 0, 0, 100, 100);
            red.color = Color.red;
            // Red covers x from -50 to 50 and blue from -10 to 90, so the samples at -30, 20 and
            // 80 meet red alone, both, and blue alone.
            var blue = Box("Blue", 40, 0, 100, 100, depth: 1);
            blue.color = new Color(0, 0, 1, 0.5f);
            var clip = new GameObject("Clip", Root.transform).AddComponent<UIPanel>();
            clip.clipping = UIClipping.Clip;
            // The clip keeps y from -20 to 20 of a widget that reaches from -100 to 100, so the
            // sample at 30 lies in the widget but is cut away.
            clip.baseClipRegion = new Vector4(-200, 0, 40, 40);
            var clipped = Box("Clipped", -200, 0, 200, 200, clip.transform);
            clipped.solid = false;
            clipped.sprite = white;
            Engine.Step();
            var b = SoftwareRenderer.Snapshot();
            Assert.Equal((720, 1280), (b.Width, b.Height));
            Assert.Equal(Color.black, At(b, 300, 300));
            Near(new Color(1, 0, 0, 1), At(b, -30, 0));
            Near(new Color(0.5f, 0, 0.5f, 1), At(b, 20, 0));          // half-transparent blue over red
            Near(new Color(0, 0, 0.5f, 1), At(b, 80, 0));
            Near(Color.white, At(b, -200, 0));
            Assert.Equal(Color.black, At(b, -200, 30));                   // outside the clip
        }

        [Fact]
        public void Text_is_drawn_from_the_font_outlines_without_a_window()
        {
            WorldCamera.backgroundColor = Color.black;
            var label = new GameObject("Hello", Root.transform).AddComponent<UILabel>();
            label.fontSize = 96;
            label.SetDimensions(600, 120);
            label.text = "O";
            Engine.Step();
            var b = SoftwareRenderer.Snapshot();
            // A ring: some row through the letter is inked, then empty for a while (the counter), then inked.
            bool ring = false;
            for (int y = 592; y < 688 && !ring; y++)
            {
                var row = Enumerable.Range(280, 160).Select(x => b.GetPixel(x, y).r > 0.7f).ToArray();
                int first = Array.IndexOf(row, true), last = Array.LastIndexOf(row, true);
                // Skips rows without ink, where IndexOf gives -1, and rows whose ink spans less
                // than 30 pixels.
                if (first < 0 || last - first < 30) continue;
                int gap = 0, longest = 0;
                // Ink at 10 to 19 and at 50 to 59 gives a span of 49 and a longest gap of 30,
                // enough for a ring.
                for (int x = first; x <= last; x++) { gap = row[x] ? 0 : gap + 1; longest = Math.Max(longest, gap); }
                ring = longest >= 12;
            }
            Assert.True(ring, "no row shows the O's two sides with its empty counter between them");

            label.text = "سلام";
            Engine.Step();
            b = SoftwareRenderer.Snapshot();
            // Measures only the amount of ink, in a box of 200 × 80 pixels around the centre.
            int inked = 0;
            for (int yy = 600; yy < 680; yy++)
                for (int x = 260; x < 460; x++)
                    if (b.GetPixel(x, yy).r > 0.8f) inked++;
            Assert.True(inked > 400, $"{inked} pixels of Persian text");
        }

        static Bitmap Filled(int size, Color c)
        {
            var b = new Bitmap(size, size);
            b.Fill(c);
            return b;
        }

        /// <summary>
        /// The margin of 0.03, about 7 steps of 255, absorbs 8-bit rounding. Alpha isn't compared.
        /// </summary>
        static void Near(Color expected, Color actual)
        {
            Assert.True(MathF.Abs(expected.r - actual.r) < 0.03f && MathF.Abs(expected.g - actual.g) < 0.03f && MathF.Abs(expected.b - actual.b) < 0.03f,
                $"expected {expected}, got {actual}");
        }
    }
}
