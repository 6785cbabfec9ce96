/*
 * Collects the scene's sprite renderers, sorts them back to front and draws each through one
 * combined transform on a Canvas. Render takes recoloured copies from Tint, keeps them in a
 * dictionary for the length of one call, and leaves alpha to the draw call.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Art.Board
{
    /// <summary>
    /// Draws the world's sprites onto a bitmap in software, in layer, order and hierarchy order: a picture of the
    /// match scene for checking the art without a window (the world camera's 7.2 × 12.8 view).
    /// </summary>
    public static class Snapshot
    {
        public static Bitmap Render(int width = 720, int height = 1280, Color? background = null)
        {
            var bmp = new Bitmap(width, height);
            var cv = new Canvas(bmp);
            cv.Clear(background ?? new Color(0.13f, 0.10f, 0.22f, 1));
            float ppuScreen = height / 12.8f;
            var worldToScreen = new Matrix3x2(ppuScreen, 0, 0, -ppuScreen, width / 2f, height / 2f);
            var renderers = GameObject.FindAll<SpriteRenderer>()
                .Select((r, i) => (r, i))
                .OrderBy(x => SortingLayers.IndexOf(x.r.sortingLayer))
                .ThenBy(x => x.r.sortingOrder)
                .ThenBy(x => x.i)
                .Select(x => x.r);
            var tinted = new Dictionary<(Sprite, int), Bitmap>();
            foreach (var r in renderers)
            {
                var sprite = r.sprite;
                if (sprite?.texture?.Source == null || r.color.a <= 0.01f) continue;
                var src = sprite.texture.Source;
                int w = src.Width, h = src.Height;
                float ppu = sprite.pixelsPerUnit;
                var pv = sprite.pivot;
                // Maps pixels, y down, to units, y up, about the pivot, which is a fraction of the
                // size: 128 pixels at ppu 100 and pivot 0.5 run from 0.64 down to -0.64.
                var pixToLocal = new Matrix3x2(1 / ppu, 0, 0, -1 / ppu, -pv.X * w / ppu, pv.Y * h / ppu);
                // Row-vector matrices apply left to right: picture, object, world, screen.
                cv.Transform = pixToLocal * r.transform.localToWorldMatrix * worldToScreen;
                var c = r.color;
                // Five bits per channel: colours that fall in the same steps share the first one's
                // tint.
                int key = (int)(c.r * 31) << 10 | (int)(c.g * 31) << 5 | (int)(c.b * 31);
                if (!tinted.TryGetValue((sprite, key), out var tb)) tinted[(sprite, key)] = tb = Tint(src, c);
                // A quarter fill of a 128-pixel picture shows its left 32 pixels; other fill
                // methods are drawn whole.
                float fw = r.fillAmount < 1 && r.fillMethod == FillMethod.Horizontal ? w * Math.Clamp(r.fillAmount, 0, 1) : w;
                if (fw < w)
                {
                    cv.Save();
                    cv.ClipRect(0, 0, fw, h);
                    cv.DrawBitmap(tb, 0, 0, w, h, c.a);
                    cv.Restore();
                }
                else cv.DrawBitmap(tb, 0, 0, w, h, c.a);
            }
            return bmp;
        }

        static Bitmap Tint(Bitmap src, Color c)
        {
            // Works on a clone, so tinting one renderer leaves the sprite's own bitmap as it was.
            var px = (byte[])src.Pixels.Clone();
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = (byte)(px[i] * c.r);
                px[i + 1] = (byte)(px[i + 1] * c.g);
                px[i + 2] = (byte)(px[i + 2] * c.b);
            }
            return new Bitmap(src.Width, src.Height, px);
        }
    }
}
