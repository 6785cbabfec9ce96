/*
 * Checks the asset host over HTTP on a freshly started TestServer, and the art generators by
 * calling them directly. The manifest test takes the catalogue answers as the truth, compares
 * their paths with the manifest and then downloads what the manifest lists. The direct tests
 * render art twice to compare bytes, and open a character bundle as a zip to check that its JSON
 * refers only to layers and images it contains. Both halves meet in the version, which
 * AssetLibrary.VersionOf computes from an asset's bytes.
 */
using System.IO.Compression;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;
using Pelmaviston.Server.Art;
using Pelmaviston.Server.Assets;

namespace Pelmaviston.Server.Tests
{
    public class AssetHostTests
    {
        /// <summary>
        /// Gathers the expected paths from five catalogue answers. A character gives two, its
        /// picture and its bundle; a chest gives its picture and the open-chest path that
        /// AssetLibrary derives from it.
        /// </summary>
        static async Task<List<string>> CataloguePaths(TestServer s)
        {
            var paths = new List<string>();
            paths.AddRange(Json.Deserialize<List<Booster>>((await s.GetAsync("/booster", "d")).text).Select(x => x.picPath));
            foreach (var ch in Json.Deserialize<List<Character>>((await s.GetAsync("/character", "d")).text)) paths.AddRange(new[] { ch.picPath, ch.prefabPath });
            paths.AddRange(Json.Deserialize<List<Emoji>>((await s.GetAsync("/emoji", "d")).text).Select(x => x.picPath));
            foreach (var c in Json.Deserialize<List<Chest>>((await s.GetAsync("/chest", "d")).text)) paths.AddRange(new[] { c.picPath, AssetLibrary.OpenChestPath(c.picPath) });
            paths.AddRange(Json.Deserialize<List<Arena>>((await s.GetAsync("/arena", "d")).text).Select(x => x.picPath));
            return paths;
        }

        [Fact]
        public async Task Manifest_lists_exactly_the_catalogue_assets_and_each_one_downloads_at_its_version()
        {
            await using var s = await TestServer.StartAsync();
            var res = await s.Http.GetAsync("/Manifest.txt");
            Assert.Equal(200, (int)res.StatusCode);
            var manifest = Json.Deserialize<List<AssetManifest>>(await res.Content.ReadAsStringAsync());
            var expected = await CataloguePaths(s);
            // Both sides are sorted ordinally, so order does not matter but a missing, extra or
            // repeated path does.
            Assert.Equal(expected.OrderBy(p => p, StringComparer.Ordinal), manifest.Select(m => m.path).OrderBy(p => p, StringComparer.Ordinal));

            foreach (var entry in manifest)
            {
                var bytes = await s.Http.GetByteArrayAsync(entry.path);
                // The version is recomputed from the bytes received, so a manifest entry made from
                // other bytes than those served fails here.
                Assert.Equal(AssetLibrary.VersionOf(bytes), entry.version);
                if (entry.path.EndsWith(".png"))
                {
                    var bmp = Bitmap.DecodePng(bytes);
                    Assert.True(bmp.Width >= 256 && bmp.Height >= 256, entry.path);
                }
                else
                {
                    // Anything but a picture has a companion at its own path plus .manifest, whose
                    // size and lower-case hex SHA-256 must describe this same download.
                    var companion = JsonDocument.Parse(await s.Http.GetStringAsync(entry.path + ".manifest")).RootElement;
                    Assert.Equal(bytes.Length, companion.GetProperty("size").GetInt64());
                    Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), companion.GetProperty("sha256").GetString());
                }
            }
        }

        /// <summary>
        /// Uri folds plain dot segments before sending, so the first case asks for /salt.txt and
        /// the last for /bundles/game.db, while the %2F case goes out with its slashes still
        /// escaped. The third path is well formed but names no rendered picture.
        /// </summary>
        [Theory]
        [InlineData("/pics/../salt.txt")]
        [InlineData("/pics/..%2F..%2Fsalt.txt")]
        [InlineData("/pics/boosters/nothing.png")]
        [InlineData("/bundles/characters/boy.bundle/../../game.db")]
        public async Task Paths_outside_the_rendered_set_are_not_found(string path)
        {
            await using var s = await TestServer.StartAsync();
            var res = await s.Http.GetAsync(path);
            Assert.Equal(404, (int)res.StatusCode);
        }

        [Fact]
        public async Task Head_answers_as_get_without_the_body()
        {
            await using var s = await TestServer.StartAsync();
            var manifest = Json.Deserialize<List<AssetManifest>>(await s.Http.GetStringAsync("/Manifest.txt"));
            foreach (var path in new[] { "/Manifest.txt", manifest.First(m => m.path.Contains("pics/")).path, manifest.First(m => m.path.Contains("bundles/")).path })
            {
                using var get = await s.Http.GetAsync(path);
                var body = await get.Content.ReadAsByteArrayAsync();
                using var head = await s.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
                Assert.Equal(200, (int)head.StatusCode);
                Assert.Empty(await head.Content.ReadAsByteArrayAsync());
                // The length announced on HEAD must be the one GET really sends, although the HEAD
                // body is empty.
                Assert.Equal(body.Length, head.Content.Headers.ContentLength);
                Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
                Assert.Equal(get.Headers.ETag, head.Headers.ETag);
            }
            using var missing = await s.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/pics/boosters/nothing.png"));
            Assert.Equal(404, (int)missing.StatusCode);
        }

        /// <summary>
        /// The two sides of a pair are separate renders, so a clock, an unseeded random number or a
        /// zip entry's time stamp reaching the output would show as a difference.
        /// </summary>
        [Fact]
        public void Art_renders_to_the_same_bytes_every_time()
        {
            Assert.Equal(BoosterArt.Render("owl_booster").EncodePng(), BoosterArt.Render("owl_booster").EncodePng());
            Assert.Equal(CharacterBundle.Build("rooster"), CharacterBundle.Build("rooster"));
        }

        [Theory]
        [InlineData("boy")]
        [InlineData("rooster")]
        [InlineData("girl")]
        [InlineData("cat")]
        [InlineData("bear")]
        public void Character_bundle_holds_only_data_and_animates_every_state(string name)
        {
            using var zip = new ZipArchive(new MemoryStream(CharacterBundle.Build(name)));
            var entries = zip.Entries.Select(e => e.FullName).ToList();
            Assert.All(entries, e => Assert.True(e == "bundle.json" || e.EndsWith(".png"), e));

            using var json = JsonDocument.Parse(zip.GetEntry("bundle.json").Open());
            var obj = json.RootElement.GetProperty("objects").EnumerateArray().Single();
            Assert.Equal(name, obj.GetProperty("name").GetString());
            // The names are gathered before any parent is checked, so a layer may come before its
            // parent in the array. An empty parent marks a layer that hangs from no other.
            var layers = obj.GetProperty("layers").EnumerateArray().Select(l => l.GetProperty("name").GetString()).ToHashSet();
            foreach (var l in obj.GetProperty("layers").EnumerateArray())
            {
                Assert.Contains(l.GetProperty("image").GetString(), entries);
                var parent = l.GetProperty("parent").GetString();
                Assert.True(parent == "" || layers.Contains(parent));
            }
            var states = obj.GetProperty("states").EnumerateArray().ToList();
            Assert.Equal(new[] { "Idle", "Happy", "Sad", "Hey", "Angry" }, states.Select(st => st.GetProperty("name").GetString()));
            foreach (var st in states)
            {
                var duration = st.GetProperty("duration").GetSingle();
                foreach (var track in st.GetProperty("tracks").EnumerateArray())
                {
                    Assert.Contains(track.GetProperty("layer").GetString(), layers);
                    var keys = track.GetProperty("keys").EnumerateArray().ToList();
                    // Holds whenever the times do not fall; two keys may share a time.
                    Assert.Equal(keys.Select(k => k.GetProperty("time").GetSingle()).OrderBy(t => t), keys.Select(k => k.GetProperty("time").GetSingle()));
                    Assert.All(keys, k => Assert.InRange(k.GetProperty("time").GetSingle(), 0, duration));
                    // An image track names zip entries instead of numbers. The other tracks of a
                    // state that does not loop must finish at rest, scale at 1 and the rest at 0,
                    // so no layer is left displaced when the state ends.
                    if (track.GetProperty("property").GetString() == "image")
                        Assert.All(keys, k => Assert.Contains(k.GetProperty("image").GetString(), entries));
                    else if (!st.GetProperty("loop").GetBoolean())
                        Assert.Equal(track.GetProperty("property").GetString() == "scale" ? 1f : 0f, keys[^1].GetProperty("value").GetSingle());
                }
            }
            foreach (var png in entries.Where(e => e.EndsWith(".png")))
            {
                using var ms = new MemoryStream();
                zip.GetEntry(png).Open().CopyTo(ms);
                var bmp = Bitmap.DecodePng(ms.ToArray());
                // With one canvas size for all pictures, an image track can swap one for another
                // without the layer changing size.
                Assert.Equal((CharacterArt.Width, CharacterArt.Height), (bmp.Width, bmp.Height));
            }
        }
    }
}
