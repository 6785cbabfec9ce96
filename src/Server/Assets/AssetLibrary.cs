using System.Security.Cryptography;
using Models;
using Pelmaviston.Runtime;
using Pelmaviston.Server.Art;
using Pelmaviston.Server.Catalog;

namespace Pelmaviston.Server.Assets
{
    /// <summary>
    /// Every picture and bundle the catalogue names, rendered from the art code. Each asset's manifest version is
    /// taken from a digest of its bytes, so it changes exactly when the asset does. The set is rendered once per
    /// process and written under the data folder's asset directory for inspection and reuse.
    /// </summary>
    public sealed class AssetLibrary
    {
        public sealed record Asset(string Path, byte[] Bytes, string ContentType, int Version, bool Listed);

        readonly Dictionary<string, Asset> _byPath;

        public IReadOnlyList<Asset> Assets { get; }

        AssetLibrary(List<Asset> assets)
        {
            Assets = assets;
            _byPath = assets.ToDictionary(a => a.Path, StringComparer.Ordinal);
        }

        static readonly object Gate = new object();
        static List<Asset> _rendered;

        /// <summary>Renders (once per process) and writes the assets below <paramref name="dir"/>.</summary>
        public static AssetLibrary Render(GameCatalog catalog, string dir)
        {
            List<Asset> assets;
            lock (Gate)
            {
                assets = _rendered ??= RenderAll(catalog);
            }
            if (dir != null) WriteAll(assets, dir);
            return new AssetLibrary(assets);
        }

        public bool TryGet(string path, out Asset asset) => _byPath.TryGetValue(path, out asset);

        /// <summary>The manifest for clients that reach the assets under <paramref name="baseUrl"/>.</summary>
        public byte[] Manifest(string baseUrl) =>
            Json.SerializeToUtf8(Assets.Where(a => a.Listed)
                .Select(a => new AssetManifest { path = GameCatalog.Absolute(baseUrl, a.Path), version = a.Version }).ToList());

        /// <summary>The open variant of a chest picture: "x.png" → "x_o.png".</summary>
        public static string OpenChestPath(string picPath)
        {
            var dot = picPath.LastIndexOf('.');
            return dot < 0 ? picPath + "_o" : picPath.Substring(0, dot) + "_o" + picPath.Substring(dot);
        }

        static List<Asset> RenderAll(GameCatalog catalog)
        {
            var jobs = new List<(string path, Func<byte[]> render, string type, bool listed)>();
            void Png(string path, Func<Bitmap> draw) => jobs.Add((path, () => draw().EncodePng(), "image/png", true));

            foreach (var b in catalog.Boosters) Png(b.picPath, () => BoosterArt.Render(b.name));
            foreach (var ch in catalog.Characters)
            {
                Png(ch.picPath, () => CharacterArt.Portrait(CharacterArt.Get(ch.name)));
                jobs.Add((ch.prefabPath, () => CharacterBundle.Build(ch.name), "application/octet-stream", true));
            }
            foreach (var e in catalog.Emojis) Png(e.picPath, () => EmojiArt.Render(e.name));
            foreach (var c in catalog.Chests)
            {
                Png(c.picPath, () => ChestArt.Render(c.name, open: false));
                Png(OpenChestPath(c.picPath), () => ChestArt.Render(c.name, open: true));
            }
            foreach (var a in catalog.Arenas) Png(a.picPath, () => ArenaArt.Render(a.name));

            var rendered = new Asset[jobs.Count];
            Parallel.For(0, jobs.Count, i =>
            {
                var (path, render, type, listed) = jobs[i];
                var bytes = render();
                rendered[i] = new Asset(path, bytes, type, VersionOf(bytes), listed);
            });
            var list = rendered.ToList();
            foreach (var ch in catalog.Characters)
            {
                var bundle = list.First(a => a.Path == ch.prefabPath);
                var companion = CharacterBundle.Companion(ch.name, bundle.Bytes);
                list.Add(new Asset(ch.prefabPath + ".manifest", companion, "application/json", VersionOf(companion), false));
            }
            return list;
        }

        /// <summary>A positive 31-bit number from the bytes' SHA-256.</summary>
        public static int VersionOf(byte[] bytes)
        {
            var h = SHA256.HashData(bytes);
            var v = BitConverter.ToInt32(h, 0) & 0x7fffffff;
            return v == 0 ? 1 : v;
        }

        static void WriteAll(List<Asset> assets, string dir)
        {
            var root = Path.GetFullPath(dir);
            foreach (var a in assets)
            {
                var file = Path.GetFullPath(Path.Combine(root, a.Path));
                // Paths come from the catalogue files, but never let one leave the asset folder.
                if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) throw new InvalidOperationException("asset path outside the data folder: " + a.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(file));
                if (File.Exists(file) && new FileInfo(file).Length == a.Bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(a.Bytes)) continue;
                var tmp = file + ".tmp";
                File.WriteAllBytes(tmp, a.Bytes);
                File.Move(tmp, file, overwrite: true);
            }
        }
    }
}
