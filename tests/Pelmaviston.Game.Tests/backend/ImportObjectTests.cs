/*
 * Tests when ImportObject downloads a file and when it serves it from the cache. Publish and Host
 * change what the loopback server offers, FetchManifest plays the start of a run, and Picture or
 * Bundle asks for a file and waits for the routine to end. The choice rests on two static lists in
 * GameConstants: the last manifest says which versions are cached, and the current one says what
 * the server offers. A test therefore calls Publish before FetchManifest, and FetchManifest before
 * it asks for a file. Calling FetchManifest again stands for the next run.
 */
using System.Collections.Concurrent;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>The asset cache against a loopback asset host whose manifest the test edits.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class ImportObjectTests : IDisposable
    {
        readonly string _cache = Path.Combine(Path.GetTempPath(), "pelmaviston-cache-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// The server's background task reads this while the test changes it, hence the concurrent
        /// dictionary. Keys are URL paths with their leading slash.
        /// </summary>
        readonly ConcurrentDictionary<string, byte[]> _files = new();
        readonly FakeHttpServer _host;
        readonly ImportObject _import;
        readonly Component _caller;

        public ImportObjectTests()
        {
            // The engine is reset before the game objects below are made, since they belong to the
            // engine that is running at that time.
            EngineLoop.Reset();
            // These statics outlive a test, so each one is put back to its first-run state;
            // otherwise a manifest or remembered bundle from an earlier test could decide the
            // outcome.
            ImportObject.CacheFolder = _cache;
            ImportObject.ManifestPath = null;
            ImportObject.lastLoadedFile = new LastLoadedFile();
            GameConstants.LastAssetManifest = null;
            GameConstants.CurrentAssetManifest = null;
            _host = new FakeHttpServer((req, _) => _files.TryGetValue(req.Url.AbsolutePath, out var bytes)
                ? (200, bytes, null)
                : FakeHttpServer.Text(404, "missing"));
            _import = new GameObject("import").AddComponent<ImportObject>();
            _caller = new GameObject("caller").AddComponent<Probe>();
        }

        public void Dispose()
        {
            // The server stops first, so that it takes no more requests while the cache folder is
            // being removed.
            _host.Dispose();
            ImportObject.CacheFolder = null;
            try { Directory.Delete(_cache, true); } catch { }
        }

        sealed class Probe : Component { }

        string Url(string path) => _host.Url + path;

        static byte[] Png(byte red, int size = 3)
        {
            var bitmap = new Bitmap(size, size);
            bitmap.Fill(new Color(red / 255f, 0, 0, 1));
            return bitmap.EncodePng();
        }

        /// <summary>
        /// Replaces the whole manifest, so a path left out of the call is no longer listed. With no
        /// arguments it publishes an empty list, which is still a valid manifest.
        /// </summary>
        void Publish(params (string path, int version)[] entries)
            => _files["/Manifest.txt"] = System.Text.Encoding.UTF8.GetBytes(
                Json.Serialize(entries.Select(e => new AssetManifest { path = Url(e.path), version = e.version }).ToList()));

        /// <summary>Runs the start-up's manifest step: last = the local copy, current = the download.</summary>
        void FetchManifest()
        {
            bool done = false;
            _caller.StartRoutine(_import.GetManifest(Url("/Manifest.txt"),
                last => GameConstants.LastAssetManifest = last,
                current => { GameConstants.CurrentAssetManifest = current; done = true; }));
            Assert.True(EngineLoop.PumpUntil(() => done));
            // Steps on a little after the callback, so that anything the routine still has to do
            // is not left over for the next call.
            EngineLoop.PumpFor(0.05);
        }

        /// <summary>
        /// A failed fetch never calls back, so the end of the routine is watched separately. The
        /// result is then null instead of a timeout.
        /// </summary>
        Texture Picture(string path)
        {
            Texture got = null;
            bool finished = false;
            var routine = _caller.StartRoutine(Wrap(_import.GetTexture(Url(path), t => got = t), () => finished = true));
            Assert.True(EngineLoop.PumpUntil(() => finished));
            return got;
        }

        /// <summary>
        /// The engine runs the inner routine to its end before it resumes here, so "after" fires
        /// whether or not the inner one delivered anything.
        /// </summary>
        static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action after)
        {
            yield return inner;
            after();
        }

        /// <summary>
        /// Compares with the recorded path and query together, so a request with a query string
        /// would not be counted under the plain path.
        /// </summary>
        int RequestsFor(string path) => _host.Requests.Count(r => r.Path == path);

        [Fact]
        public void The_manifest_url_and_its_local_copy_follow_the_configured_origin()
        {
            var before = Utils.BackendSettings.ServerUrl;
            try
            {
                // The origin is given with a trailing slash, and the manifest URL must still have
                // just one before its file name.
                Utils.BackendSettings.UseOrigin("http://assets.example:7/");
                Assert.Equal("http://assets.example:7/Manifest.txt", GameConstants.AssetManifestPath);
                // Before any manifest has been fetched, the local copy is named after that same URL.
                Assert.Equal(ImportObject.LocalPath("http://assets.example:7/Manifest.txt"), ImportObject.LocalPath(ImportObject.ManifestPath));
            }
            finally
            {
                // The origin is static and is used by other tests too, so the earlier one is
                // restored even when an assert fails.
                Utils.BackendSettings.UseOrigin(before);
            }
        }

        [Fact]
        public void First_run_downloads_on_use_and_records_exactly_what_was_fetched()
        {
            _files["/pics/a.png"] = Png(200);
            _files["/pics/b.png"] = Png(100);
            Publish(("/pics/a.png", 3), ("/pics/b.png", 1));
            FetchManifest();
            // With no local copy on disk the last manifest is null, not an empty list.
            Assert.Null(GameConstants.LastAssetManifest);
            Assert.Equal(2, GameConstants.CurrentAssetManifest.Count);
            Assert.False(File.Exists(ImportObject.LocalPath(Url("/Manifest.txt")))); // nothing is cached yet

            var texture = Picture("/pics/a.png");
            Assert.NotNull(texture);
            Assert.Equal(3, texture.Width);
            var cached = ImportObject.LocalPath(Url("/pics/a.png"));
            Assert.StartsWith(Path.GetFullPath(_cache), cached);
            Assert.True(ImportObject.LoadImage(Url("/pics/a.png")) != null);

            // The server lists two pictures, but the local manifest names only a.png, the one that
            // was asked for. Had b.png been recorded as well, a later run would take it for
            // cached.
            var local = Json.Deserialize<List<AssetManifest>>(File.ReadAllText(ImportObject.LocalPath(Url("/Manifest.txt"))));
            var entry = Assert.Single(local);
            Assert.Equal((Url("/pics/a.png"), 3), (entry.path, entry.version));
        }

        [Theory]
        [InlineData(3, 3, 0)] // same version: served from the cache without a request
        [InlineData(3, 2, 1)] // older on the server: fetched again
        [InlineData(3, 4, 1)]
        public void A_cached_picture_is_fetched_again_only_when_its_version_changes(int cachedVersion, int serverVersion, int downloads)
        {
            _files["/pics/a.png"] = Png(200);
            Publish(("/pics/a.png", cachedVersion));
            FetchManifest();
            Assert.NotNull(Picture("/pics/a.png"));

            // Next run: the local copy says what is cached; the server may have moved on.
            _files["/pics/a.png"] = Png(50);
            Publish(("/pics/a.png", serverVersion));
            FetchManifest();
            Assert.Equal(cachedVersion, GameConstants.LastAssetManifest.Single().version);
            // The first run already made a request, so only the difference from this count belongs
            // to the second run.
            int before = RequestsFor("/pics/a.png");
            var texture = Picture("/pics/a.png");
            Assert.Equal(downloads, RequestsFor("/pics/a.png") - before);
            byte expectedRed = downloads == 0 ? (byte)200 : (byte)50;
            // The first byte of the pixel data is the red of the first pixel, which tells the
            // cached picture from the new one.
            Assert.Equal(expectedRed, texture.Source.Pixels[0]);
        }

        [Fact]
        public void An_unlisted_picture_is_downloaded_every_time_and_a_failed_one_calls_nothing_back()
        {
            _files["/pics/free.png"] = Png(10);
            Publish();
            FetchManifest();
            Assert.NotNull(Picture("/pics/free.png"));
            Assert.NotNull(Picture("/pics/free.png"));
            // The version check has no entry to compare for an unlisted path, so both asks reach
            // the server.
            Assert.Equal(2, RequestsFor("/pics/free.png"));
            Assert.Null(Picture("/pics/gone.png"));

            // This one arrives with status 200 but cannot be decoded. It counts as failed just
            // like the 404 above: there is no callback, and nothing can be loaded from the cache
            // afterwards.
            _files["/pics/junk.png"] = System.Text.Encoding.UTF8.GetBytes("not a picture");
            Assert.Null(Picture("/pics/junk.png"));
            Assert.Null(ImportObject.LoadImage(Url("/pics/junk.png")));
        }

        [Fact]
        public void A_missing_manifest_reports_only_the_local_copy()
        {
            _files["/pics/a.png"] = Png(9);
            Publish(("/pics/a.png", 1));
            FetchManifest();
            Assert.NotNull(Picture("/pics/a.png"));
            // From here the manifest gets a 404, while the local copy written by the first
            // download is still on disk.
            _files.TryRemove("/Manifest.txt", out _);
            List<AssetManifest> last = null;
            bool currentCalled = false;
            _caller.StartRoutine(_import.GetManifest(Url("/Manifest.txt"), l => last = l, _ => currentCalled = true));
            Assert.True(EngineLoop.PumpUntil(() => last != null));
            // Steps on for a while after the local copy was reported, so that a late call of the
            // second callback would still be noticed.
            EngineLoop.PumpFor(0.1);
            Assert.False(currentCalled);
            Assert.Equal(Url("/pics/a.png"), Assert.Single(last).path);
        }

        [Fact]
        public void A_version_announced_but_not_fetched_is_not_taken_for_cached_next_run()
        {
            _files["/pics/a.png"] = Png(200);
            Publish(("/pics/a.png", 1));
            FetchManifest();
            Assert.NotNull(Picture("/pics/a.png"));

            // A run that sees version 2 but never shows the picture, then a run that does.
            Publish(("/pics/a.png", 2));
            // This run learns of version 2 but fetches no picture, so the local manifest has to
            // stay at version 1.
            FetchManifest();
            _files["/pics/a.png"] = Png(50);
            FetchManifest();
            // If the downloaded manifest were saved whole, this would be 2 and equal to the
            // server's version. The picture would then be served from the cache with red 200
            // instead of 50.
            Assert.Equal(1, GameConstants.LastAssetManifest.Single().version);
            Assert.Equal((byte)50, Picture("/pics/a.png").Source.Pixels[0]);
        }

        [Fact]
        public void File_functions_map_scheme_less_paths_and_refuse_escaping_ones()
        {
            // A path without a scheme is used as written below the cache folder, with no host
            // folder in front.
            Assert.True(ImportObject.SaveAsset("pics/local.png", Png(1)));
            Assert.True(File.Exists(Path.Combine(_cache, "pics", "local.png")));
            Assert.NotNull(ImportObject.LoadImage("pics/local.png"));

            Assert.True(ImportObject.SaveAsset("https://h/notes/a.txt", System.Text.Encoding.UTF8.GetBytes("سلام")));
            Assert.Equal("سلام", ImportObject.LoadTextAsset("https://h/notes/a.txt"));
            Assert.Null(ImportObject.LoadTextAsset("https://h/notes/none.txt"));

            // Lies beside the cache folder, one level up, with a unique name, so the last assert
            // cannot be misled by a file that was there before.
            var outside = Path.Combine(Path.GetDirectoryName(_cache), "escaped-" + Guid.NewGuid().ToString("N") + ".txt");
            // Three ways to reach the same place: a relative climb, a climb behind a host, and a
            // file URL with an absolute path. SaveAsset reports a refusal by returning false, not
            // by throwing.
            Assert.False(ImportObject.SaveAsset("../" + Path.GetFileName(outside), new byte[] { 1 }));
            Assert.False(ImportObject.SaveAsset("https://h/../../" + Path.GetFileName(outside), new byte[] { 1 }));
            Assert.False(ImportObject.SaveAsset("file://" + outside, new byte[] { 1 }));
            Assert.False(File.Exists(outside));
        }

        [Fact]
        public void IsOverride_compares_versions_for_equality_and_logs_why()
        {
            var lines = new List<string>();
            Action<LogLevel, string> listen = (_, m) => lines.Add(m);
            Log.listener += listen;
            try
            {
                var current = new List<AssetManifest> { new() { path = "https://h/a", version = 3 } };
                // With no last manifest nothing is known to be cached, so the file has to be
                // fetched.
                Assert.True(ImportObject.IsOverride("https://h/a", null, current));
                Assert.Equal("IsOverride: true => (lastManifest == null)", lines.Last());
                Assert.False(ImportObject.IsOverride("https://h/a", new() { new() { path = "https://h/a", version = 3 } }, current));
                Assert.Equal("IsOverride: false => (last.version == current.version)", lines.Last());
                // Cleared so that the comparison below covers just the lines of the next call, in
                // their exact order.
                lines.Clear();
                // The cached version 4 is higher than the server's 3 and the answer is still true.
                // Versions are compared for equality, so a server that goes back to an older
                // version is followed.
                Assert.True(ImportObject.IsOverride("https://h/a", new() { new() { path = "https://h/a", version = 4 } }, current));
                Assert.Equal(new[]
                {
                    "IsOverride: true => !! ",
                    "LAST: {\"path\":\"https://h/a\",\"version\":4}",
                    "current: [{\"path\":\"https://h/a\",\"version\":3}]",
                }, lines);
                Assert.True(ImportObject.IsOverride("https://h/b", current, current)); // listed nowhere
            }
            finally
            {
                Log.listener -= listen;
            }
        }

        /// <summary>
        /// Works like Picture: null means that the routine ended without delivering the named
        /// object.
        /// </summary>
        GameObject Bundle(string path, string objectName = "hero")
        {
            GameObject got = null;
            bool finished = false;
            _caller.StartRoutine(Wrap(_import.GetAsset(Url(path), objectName, o => got = o), () => finished = true));
            Assert.True(EngineLoop.PumpUntil(() => finished));
            return got;
        }

        /// <summary>
        /// Serves the bundle and, under the same path with ".manifest" added, its companion.
        /// Without an explicit companion a matching one is computed; passing one made from other
        /// bytes produces a failed check.
        /// </summary>
        void Host(string path, byte[] bundle, byte[] companion = null)
        {
            _files[path] = bundle;
            _files[path + ".manifest"] = companion ?? BundleFixture.Companion(bundle);
        }

        [Fact]
        public void A_bundle_is_downloaded_checked_cached_and_then_served_from_the_cache()
        {
            Host("/bundles/hero.bundle", BundleFixture.Valid());
            Publish(("/bundles/hero.bundle", 2));
            FetchManifest();
            var hero = Bundle("/bundles/hero.bundle");
            Assert.Equal("hero", hero.name);
            Assert.NotNull(hero.GetComponent<Animator>());
            Assert.True(File.Exists(ImportObject.LocalPath(Url("/bundles/hero.bundle"))));
            Assert.True(File.Exists(ImportObject.LocalPath(Url("/bundles/hero.bundle.manifest"))));
            // Fetching the bundle updates the last manifest in memory too, without another
            // FetchManifest.
            Assert.Equal(2, GameConstants.LastAssetManifest.Single().version);

            FetchManifest(); // next run, same version
            var again = Bundle("/bundles/hero.bundle");
            Assert.Equal("hero", again.name);
            // Still one request after the second ask, so the second object came from the cache.
            Assert.Equal(1, RequestsFor("/bundles/hero.bundle"));
            // The bundle holds only "hero", so asking for another name delivers nothing, even
            // though the file itself is good.
            Assert.Null(Bundle("/bundles/hero.bundle", "villain"));
        }

        [Fact]
        public void Asking_twice_for_a_bundle_that_must_be_downloaded_gives_the_remembered_object()
        {
            Host("/bundles/hero.bundle", BundleFixture.Valid());
            Publish(); // unlisted: fetched on every ask
            FetchManifest();
            var first = Bundle("/bundles/hero.bundle");
            var second = Bundle("/bundles/hero.bundle");
            Assert.NotNull(first);
            // The second ask downloads the bundle again but hands out the object already loaded.
            // Its companion was therefore requested only once, as the counts below show.
            Assert.Same(first, second);
            Assert.Equal(2, RequestsFor("/bundles/hero.bundle"));
            Assert.Equal(1, RequestsFor("/bundles/hero.bundle.manifest"));
        }

        [Fact]
        public void A_bundle_that_fails_its_check_or_its_download_changes_nothing()
        {
            var good = BundleFixture.Valid();
            Host("/bundles/hero.bundle", good);
            Publish(("/bundles/hero.bundle", 1));
            FetchManifest();
            Assert.NotNull(Bundle("/bundles/hero.bundle"));
            var file = ImportObject.LocalPath(Url("/bundles/hero.bundle"));

            // Version 2 arrives with bytes that do not match their companion file.
            var tampered = (byte[])good.Clone();
            // Inverts one byte near the end. The length stays the same, so the size in the
            // companion still matches and only the hash can reveal the change.
            tampered[^10] ^= 0xFF;
            Host("/bundles/hero.bundle", tampered, BundleFixture.Companion(good));
            Publish(("/bundles/hero.bundle", 2));
            FetchManifest();
            // Forgets the object loaded under version 1, which could otherwise be handed out again
            // and hide the failed check.
            ImportObject.lastLoadedFile = new LastLoadedFile();
            Assert.Null(Bundle("/bundles/hero.bundle"));
            // The good file from version 1 is still there byte for byte, so a rejected download
            // must not be written over it.
            Assert.Equal(good, File.ReadAllBytes(file));

            // Version 3 cannot be downloaded at all.
            _files.TryRemove("/bundles/hero.bundle", out _);
            Publish(("/bundles/hero.bundle", 3));
            FetchManifest();
            Assert.Null(Bundle("/bundles/hero.bundle"));
            Assert.Equal(good, File.ReadAllBytes(file));
            // Neither version 2 nor version 3 was stored, so the record stays at 1 and the next
            // run will try the download again.
            Assert.Equal(1, GameConstants.LastAssetManifest.Single().version);
        }
    }
}
