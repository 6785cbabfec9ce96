/*
 * Runs ImportObject and ServerManager against the server supplied by the LiveServer fixture. The
 * one test goes through them in the order the game needs: the manifest first, then the character
 * list, then a portrait and each character's bundle. Results arrive through callbacks, so each
 * step starts a routine and pumps the engine until its variable is set. The cache and both
 * manifests are static, so the constructor resets them and Dispose gives the cache folder back.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>The cache against the real asset host: its manifest, a picture and every character bundle it renders.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class ImportObjectLiveTests : IClassFixture<LiveServer>, IDisposable
    {
        readonly LiveServer _server;
        /// <summary>
        /// A new folder name for each instance keeps files from earlier runs from being served in
        /// place of a download.
        /// </summary>
        readonly string _cache = Path.Combine(Path.GetTempPath(), "pelmaviston-live-cache-" + Guid.NewGuid().ToString("N"));

        public ImportObjectLiveTests(LiveServer server)
        {
            _server = server;
            EngineLoop.Reset();
            BackendSettings.HashSalt = server.Salt;
            ImportObject.CacheFolder = _cache;
            ImportObject.ManifestPath = null;
            ImportObject.lastLoadedFile = new LastLoadedFile();
            GameConstants.LastAssetManifest = null;
            GameConstants.CurrentAssetManifest = null;
        }

        public void Dispose()
        {
            ImportObject.CacheFolder = null;
            try { Directory.Delete(_cache, true); } catch { }
        }

        /// <summary>
        /// Routines are started on a component, and this empty one exists only to run them.
        /// </summary>
        sealed class Caller : Component { }

        [Fact]
        public void Fetches_the_manifest_a_picture_and_each_character_bundle_of_the_catalogue()
        {
            var import = new GameObject("import").AddComponent<ImportObject>();
            var caller = new GameObject("caller").AddComponent<Caller>();
            var rest = new GameObject("rest").AddComponent<ServerManager>();
            rest.serverUrl = _server.Url;
            rest.deviceId = "live-assets";

            bool manifest = false;
            caller.StartRoutine(import.GetManifest(_server.Url + "/Manifest.txt", l => GameConstants.LastAssetManifest = l,
                c => { GameConstants.CurrentAssetManifest = c; manifest = true; }));
            Assert.True(EngineLoop.PumpUntil(() => manifest));
            Assert.NotEmpty(GameConstants.CurrentAssetManifest);

            List<Character> characters = null;
            // The failure callback does nothing, so a failed call shows up as a timeout in the
            // next line.
            rest.GetCharacters(c => characters = c, () => { });
            Assert.True(EngineLoop.PumpUntil(() => characters != null));
            Assert.NotEmpty(characters);

            Texture portrait = null;
            caller.StartRoutine(import.GetTexture(characters[0].picPath, t => portrait = t));
            Assert.True(EngineLoop.PumpUntil(() => portrait != null), "portrait not delivered");
            Assert.True(portrait.Width > 0);

            foreach (var character in characters)
            {
                // The bundle has to be listed in the manifest, because the count at the end relies
                // on its fetch being recorded there.
                Assert.Contains(GameConstants.CurrentAssetManifest, m => m.path == character.prefabPath);
                GameObject figure = null;
                caller.StartRoutine(import.GetAsset(character.prefabPath, character.name, o => figure = o));
                Assert.True(EngineLoop.PumpUntil(() => figure != null), character.name + " not delivered");
                Assert.Equal(character.name, figure.name);

                // The checks play on a copy, so the delivered figure keeps its own state.
                var copy = GameObject.Instantiate(figure, null);
                var animator = copy.GetComponent<Animator>();
                foreach (var state in new[] { "Idle", "Happy", "Sad", "Hey", "Angry" })
                    Assert.True(animator.HasState(state), character.name + " lacks " + state);
                Assert.NotEmpty(copy.GetComponentsInChildren<SpriteRenderer>());
                animator.Play("Happy");
                Engine.RunSteps(90);
                // A normalized time of 1 is one full length of the state, so the 90 steps have to
                // carry "Happy" to its end.
                Assert.True(animator.CurrentState.normalizedTime >= 1);
            }
            // One entry for the portrait and one for each character's bundle: three characters
            // give four. Files that the server lists but the test never asked for are not counted.
            Assert.Equal(characters.Count + 1, GameConstants.LastAssetManifest.Count);
        }
    }
}
