/*
 * Loads character bundles through a coroutine that tries the cached file first and downloads when
 * that file is missing, outdated or lacks the wanted object. A download is checked against its
 * ".manifest" companion, written to the cache, read back from there and only then handed to the
 * callback. The version is recorded in the local manifest last, which is what lets a later call
 * use the cached file. Failures end the coroutine without invoking the callback, so a caller must
 * not wait on it alone.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    public partial class ImportObject
    {
        /// <summary>Delivers the object named <paramref name="objectName"/> from the bundle at <paramref name="path"/>.</summary>
        public IEnumerator GetAsset(string path, string objectName, Action<GameObject> onSucceed)
        {
            if (string.IsNullOrEmpty(path))
                yield break;
            var cached = LoadAsset(path);
            if (cached != null && !IsOverride(path, GameConstants.LastAssetManifest, GameConstants.CurrentAssetManifest))
            {
                var asset = cached.LoadAsset(objectName);
                cached.Unload(false);
                if (asset != null)
                {
                    onSucceed?.Invoke(asset);
                    yield break;
                }
                cached = null; // a cached bundle without the object is fetched again
            }
            Log.Info("get asset path: " + path);
            // Reached with a bundle only when its version is outdated, for example 3 cached
            // against 4 in the current manifest; nothing was taken from it.
            cached?.Unload(true);

            var request = HttpExchange.Get(path);
            // Runs beside this coroutine and copies the request's progress into DownloadProgress
            // until the request is done.
            StartRoutine(TrackProgress(request));
            while (!request.isDone)
                yield return null;
            if (!request.succeeded)
            {
                // A failed download must not replace a good cached bundle with an error page.
                Log.Warning("asset download failed: " + path + " " + request.responseCode + " " + request.error);
                yield break;
            }

            // GetManifest resets lastLoadedFile, so the first download of a path after it takes
            // this full branch; a repeat of the latest path reuses the object in memory.
            if (lastLoadedFile.path != path)
            {
                var companion = HttpExchange.Get(path + ".manifest");
                while (!companion.isDone)
                    yield return null;
                // Only a companion that arrived can reject the bundle; without one, the load below
                // decides.
                if (companion.succeeded && !Matches(companion.data, request.data))
                {
                    Log.Warning("asset bundle does not match its companion file: " + path);
                    yield break;
                }
                SaveAsset(path, request.data);
                if (companion.succeeded)
                    SaveAsset(path + ".manifest", companion.data);
                var bundle = LoadAsset(path);
                var asset = bundle?.LoadAsset(objectName);
                if (asset == null)
                {
                    Log.Warning("asset bundle unreadable: " + path);
                    bundle?.Unload(true);
                    yield break;
                }
                lastLoadedFile = new LastLoadedFile { path = path, asset = asset };
                onSucceed?.Invoke(asset);
                // Recording the version before the object loaded would mark an unreadable file as
                // current.
                SaveAssetManifest(path);
                bundle.Unload(false);
            }
            else
            {
                SaveAsset(path, request.data);
                onSucceed?.Invoke(lastLoadedFile.asset);
                SaveAssetManifest(path);
            }
        }

        /// <summary>The cached bundle of a URL, or null when there is none or it does not read as a bundle.</summary>
        public static AssetBundle LoadAsset(string path)
        {
            if (string.IsNullOrEmpty(path))
                return null;
            var file = LocalPath(path);
            if (file == null || !File.Exists(file))
                return null;
            return AssetBundle.LoadFromFile(file);
        }

        /// <summary>Whether a bundle's bytes have the size and digest its companion file gives.</summary>
        static bool Matches(byte[] companion, byte[] bundle)
        {
            try
            {
                using var doc = JsonDocument.Parse(companion);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                    return false;
                // Both properties are optional, but a size that is present must equal the byte
                // count exactly.
                if (root.TryGetProperty("size", out var size) && (!size.TryGetInt64(out var n) || n != bundle.Length))
                    return false;
                // The comparison is case-sensitive against lowercase hex, so a digest written in
                // uppercase does not match.
                if (root.TryGetProperty("sha256", out var digest))
                    return digest.ValueKind == JsonValueKind.String
                        && string.Equals(digest.GetString(), Convert.ToHexStringLower(SHA256.HashData(bundle)), StringComparison.Ordinal);
                return true;
            }
            catch (JsonException)
            {
                // An empty or non-JSON companion counts as a mismatch, so the bundle is not saved.
                return false;
            }
        }
    }
}
