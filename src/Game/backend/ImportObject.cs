using System.Collections;
using System.Text;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// Downloads the game's pictures and character bundles on first use and keeps them as files in the
    /// cache folder; an item is fetched again only when the server's manifest gives it another version
    /// than the one cached. The routines are started by the callers, so they stop with their caller.
    /// </summary>
    public partial class ImportObject : SceneSingleton<ImportObject>
    {
        /// <summary>The most recently loaded bundle; shared by all bundle loads of the process.</summary>
        public static LastLoadedFile lastLoadedFile = new();

        /// <summary>Progress (0 to 1) of the bundle download in flight, read by the loading bar.</summary>
        public static float DownloadProgress;

        /// <summary>The scene's importer, made on first use by a view that loads a picture or a figure.</summary>
        public static ImportObject Ensure() => Instance != null ? Instance : new GameObject("ImportObject").AddComponent<ImportObject>();

        static string _cacheFolder;

        /// <summary>Root of the asset cache: a folder of its own inside the app data folder.</summary>
        public static string CacheFolder
        {
            get => _cacheFolder ?? Path.Combine(AppData.Folder, "cache");
            set => _cacheFolder = value;
        }

        /// <summary>The cache file of a URL, or null when the URL is refused.</summary>
        public static string LocalPath(string path) => AssetCachePath.Map(CacheFolder, path);

        static string _manifestPath;

        /// <summary>The manifest URL whose local copy records what the cache holds: the one last fetched.</summary>
        public static string ManifestPath
        {
            get => _manifestPath ?? GameConstants.AssetManifestPath;
            set => _manifestPath = value;
        }

        public IEnumerator GetManifest(string path, Action<List<AssetManifest>> lastAssetManifest, Action<List<AssetManifest>> onSucceed)
        {
            lastLoadedFile = new LastLoadedFile();
            ManifestPath = path;
            var local = LoadTextAsset(path);
            var request = HttpExchange.Get(path);
            while (!request.isDone)
                yield return null;
            lastAssetManifest?.Invoke(ParseManifest(local));
            if (!request.succeeded)
            {
                // No path handles a missing manifest; the cached copy is kept for the next run.
                Log.Warning("manifest download failed: " + request.responseCode + " " + request.error);
                yield break;
            }
            var current = ParseManifest(Encoding.UTF8.GetString(request.data));
            if (current == null)
            {
                Log.Warning("manifest unreadable: " + path);
                yield break;
            }
            // The local copy is left to SaveAssetManifest: it must list only versions actually in the cache, or
            // an asset not fetched this run (or whose download failed) would count as current next run.
            onSucceed?.Invoke(current);
        }

        public static bool IsOverride(string path, List<AssetManifest> lastManifest, List<AssetManifest> currentManifest)
        {
            if (lastManifest == null)
            {
                Log.Info("IsOverride: true => (lastManifest == null)");
                return true;
            }
            var last = Find(lastManifest, path);
            var current = Find(currentManifest, path);
            if (last != null && current != null && last.version == current.version)
            {
                Log.Info("IsOverride: false => (last.version == current.version)");
                return false;
            }
            Log.Info("IsOverride: true => !! ");
            Log.Info("LAST: " + Json.Serialize(last));
            Log.Info("current: " + Json.Serialize(currentManifest));
            return true;
        }

        public static void SaveAssetManifest(string path)
        {
            var current = Find(GameConstants.CurrentAssetManifest, path);
            if (current == null)
                return;
            GameConstants.LastAssetManifest ??= new List<AssetManifest>();
            var last = Find(GameConstants.LastAssetManifest, path);
            if (last != null)
                last.version = current.version;
            else
                GameConstants.LastAssetManifest.Add(new AssetManifest { path = path, version = current.version });
            SaveAsset(ManifestPath, Encoding.UTF8.GetBytes(Json.Serialize(GameConstants.LastAssetManifest)));
        }

        public IEnumerator GetTexture(string path, Action<Texture> onSucceed)
        {
            var cached = LoadImage(path);
            if (cached != null && !IsOverride(path, GameConstants.LastAssetManifest, GameConstants.CurrentAssetManifest))
            {
                onSucceed?.Invoke(cached);
                yield break;
            }
            var request = HttpExchange.Get(path);
            while (!request.isDone)
                yield return null;
            if (!request.succeeded)
                yield break;
            var texture = DecodeTexture(request.data, path);
            if (texture == null)
                yield break;
            SaveImage(path, texture);
            onSucceed?.Invoke(texture);
            SaveAssetManifest(path);
        }

        IEnumerator TrackProgress(HttpExchange request)
        {
            while (!request.isDone)
            {
                DownloadProgress = request.downloadProgress;
                yield return new WaitForSecondsRealtime(0.1f);
            }
            DownloadProgress = request.downloadProgress;
        }

        /// <summary>Writes bytes to the cache file of a URL, creating its folders; refused URLs write nothing.</summary>
        public static bool SaveAsset(string path, byte[] bytes)
        {
            var file = LocalPath(path);
            if (file == null)
            {
                Log.Warning("asset path refused: " + path);
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            File.WriteAllBytes(file, bytes ?? Array.Empty<byte>());
            return true;
        }

        public static string LoadTextAsset(string path)
        {
            var file = LocalPath(path);
            return file != null && File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
        }

        /// <summary>Stores a texture as PNG under the URL's own name.</summary>
        public static bool SaveImage(string path, Texture texture)
        {
            if (texture?.Source == null)
                return false;
            return SaveAsset(path, texture.Source.EncodePng());
        }

        public static Texture LoadImage(string path)
        {
            var file = LocalPath(path);
            if (file == null || !File.Exists(file))
                return null;
            return DecodeTexture(File.ReadAllBytes(file), path);
        }

        static Texture DecodeTexture(byte[] bytes, string name)
        {
            try
            {
                return Texture.FromBytes(bytes, name);
            }
            catch (Exception e) when (e is InvalidDataException || e is ArgumentException || e is NotSupportedException || e is IndexOutOfRangeException)
            {
                Log.Warning("picture unreadable: " + name + ": " + e.Message);
                return null;
            }
        }

        static List<AssetManifest> ParseManifest(string text)
        {
            if (string.IsNullOrEmpty(text))
                return null;
            try
            {
                return Json.Deserialize<List<AssetManifest>>(text);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        static AssetManifest Find(List<AssetManifest> manifest, string path)
        {
            if (manifest == null)
                return null;
            foreach (var entry in manifest)
                if (entry != null && entry.path == path)
                    return entry;
            return null;
        }
    }
}
