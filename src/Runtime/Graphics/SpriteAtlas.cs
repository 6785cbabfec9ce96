/*
 * Builds and holds a set of sprites that can be looked up by name. Pack picks a sheet width, gives
 * the bitmaps places on shelves, copies them in with Blit, then makes a sprite for each place and
 * registers it through Add. Add keeps the ordered list and the name lookup in step, so new sprites
 * have to go through it.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Named sprites sharing one texture. <see cref="Pack"/> lays bitmaps out on shelves into one picture,
    /// so the window binds one texture for all of them.
    /// </summary>
    public sealed class SpriteAtlas
    {
        readonly List<Sprite> _sprites = new();
        readonly Dictionary<string, Sprite> _byName = new();

        public string name;
        public Texture texture { get; private set; }
        public int spriteCount => _sprites.Count;

        public SpriteAtlas(string name = null) { this.name = name; }

        public void Add(Sprite sprite)
        {
            ArgumentNullException.ThrowIfNull(sprite);
            if (sprite.name == null) throw new ArgumentException("atlas sprites need a name");
            if (_byName.ContainsKey(sprite.name)) throw new ArgumentException($"sprite \"{sprite.name}\" already in atlas \"{name}\"");
            _sprites.Add(sprite);
            _byName[sprite.name] = sprite;
            // The first sprite supplies the atlas texture, unless Pack has already set one.
            texture ??= sprite.texture;
        }

        /// <summary>The named sprite, or null.</summary>
        public Sprite GetSprite(string spriteName) => spriteName != null && _byName.TryGetValue(spriteName, out var s) ? s : null;

        /// <summary>All sprites in the order added.</summary>
        public IReadOnlyList<Sprite> GetSprites() => _sprites;

        /// <summary>
        /// Packs the bitmaps into one texture (tallest first, on shelves, <paramref name="padding"/> transparent
        /// pixels between them, edges repeated into the padding so filtering does not bleed).
        /// </summary>
        public static SpriteAtlas Pack(string atlasName, IEnumerable<(string name, Bitmap bitmap)> items,
            float pixelsPerUnit = 100f, int padding = 2, int maxWidth = 2048)
        {
            var list = items.ToList();
            if (list.Count == 0) throw new ArgumentException("nothing to pack");
            // Sorting indices instead of items lets places follow the input order, so the sprites
            // are added in that order too. With the tallest first, the first bitmap on a shelf
            // fixes its height.
            var order = Enumerable.Range(0, list.Count)
                .OrderByDescending(i => list[i].bitmap.Height).ThenBy(i => i).ToList();
            int widest = list.Max(i => i.bitmap.Width) + 2 * padding;
            // Aims at a square sheet: four 60x60 bitmaps with padding 2 take 4 * 64 * 64 = 16384
            // pixels, root 128, plus 1 is 129, which rounds up to 256. The widest padded bitmap
            // overrides maxWidth, so an empty shelf can hold any of them.
            int width = Math.Max(widest, Math.Min(maxWidth, NextPow2((int)Math.Sqrt(list.Sum(i =>
                (double)(i.bitmap.Width + 2 * padding) * (i.bitmap.Height + 2 * padding))) + 1)));
            var places = new (int x, int y)[list.Count];
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                var b = list[i].bitmap;
                int w = b.Width + 2 * padding, h = b.Height + 2 * padding;
                // A bitmap that ends exactly at the right edge still fits; in the example above
                // all four share one shelf.
                if (x + w > width) { x = 0; y += shelf; shelf = 0; }
                // The place is the picture's own corner, inside its padding, and serves both Blit
                // and the sprite rect.
                places[i] = (x + padding, y + padding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            int height = y + shelf;
            var sheet = new Bitmap(width, height);
            for (int i = 0; i < list.Count; i++) Blit(list[i].bitmap, sheet, places[i].x, places[i].y, padding);
            var tex = new Texture(sheet, atlasName);
            var atlas = new SpriteAtlas(atlasName) { texture = tex };
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i].bitmap;
                // Sprite rects are in picture coordinates: x from the left, y from the top row.
                var rect = new Rect(places[i].x, places[i].y, b.Width, b.Height);
                atlas.Add(new Sprite(tex, rect, new Vector2(0.5f, 0.5f), pixelsPerUnit, list[i].name));
            }
            return atlas;
        }

        static void Blit(Bitmap src, Bitmap dst, int dx, int dy, int pad)
        {
            // Rows and columns outside the source are the padding; clamping makes them read the
            // nearest edge pixel.
            for (int row = -pad; row < src.Height + pad; row++)
            {
                int sy = Math.Clamp(row, 0, src.Height - 1);
                for (int col = -pad; col < src.Width + pad; col++)
                {
                    int sx = Math.Clamp(col, 0, src.Width - 1);
                    int s = (sy * src.Width + sx) * 4, d = ((dy + row) * dst.Width + dx + col) * 4;
                    bool edge = row < 0 || col < 0 || row >= src.Height || col >= src.Width;
                    dst.Pixels[d] = src.Pixels[s];
                    dst.Pixels[d + 1] = src.Pixels[s + 1];
                    dst.Pixels[d + 2] = src.Pixels[s + 2];
                    // Padding keeps the edge's colour but gets zero alpha, so filtering across the
                    // border mixes in a matching colour.
                    dst.Pixels[d + 3] = edge ? (byte)0 : src.Pixels[s + 3];
                }
            }
        }

        /// <summary>
        /// Smallest power of two that is at least v, starting from 64.
        /// </summary>
        static int NextPow2(int v)
        {
            int p = 64;
            while (p < v) p <<= 1;
            return p;
        }
    }
}
