/*
 * Keeps typed values in a sorted in-memory dictionary that mirrors a JSON file. Getters and
 * setters reach it through Values, which calls Load on first touch; setters and deletes change
 * memory and raise _dirty. Save turns the dictionary into JSON and lowers _dirty only after the
 * write succeeds, while SaveIfChanged is the automatic route that also respects _saveFailed.
 * Unload returns the class to its unloaded state, so Save must come first if pending changes
 * matter.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Stored key-value preferences: "prefs.json" in the data folder, read on first use and written
    /// atomically by <see cref="Save"/> (and at the end of any step that changed something). A key holds
    /// one value of one type; reading it as another type gives the default. Main thread only.
    /// </summary>
    public static class Prefs
    {
        public const string FileName = "prefs.json";

        enum Kind { Int, Float, String }

        /// <summary>
        /// Null means not loaded yet. The boxed value's runtime type must match its kind, because
        /// the getters unbox with an exact cast.
        /// </summary>
        static SortedDictionary<string, (Kind kind, object value)> _values;
        static bool _dirty;
        static bool _saveFailed; // stops the end-of-step save from retrying (and logging) every step

        static SortedDictionary<string, (Kind kind, object value)> Values => _values ??= Load();

        public static string FilePath => AppData.PathOf(FileName);

        /// <summary>
        /// The kind test comes before the unboxing cast, which would throw on a boxed float.
        /// </summary>
        public static int GetInt(string key, int defaultValue = 0) =>
            Values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

        public static float GetFloat(string key, float defaultValue = 0f) =>
            Values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

        public static string GetString(string key, string defaultValue = "") =>
            Values.TryGetValue(key, out var v) && v.kind == Kind.String ? (string)v.value : defaultValue;

        public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
        public static void SetFloat(string key, float value) => Set(key, Kind.Float, value);
        /// <summary>
        /// A null is stored as an empty string, so a later GetString returns "" and not the
        /// caller's default.
        /// </summary>
        public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

        public static bool HasKey(string key) => key != null && Values.ContainsKey(key);

        public static void DeleteKey(string key)
        {
            if (key != null && Values.Remove(key)) _dirty = true;
        }

        public static void DeleteAll()
        {
            // Going through Values loads the file first, so _values is non-null and Save goes on
            // to write an empty object.
            Values.Clear();
            _dirty = true;
        }

        static void Set(string key, Kind kind, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            // JSON has no NaN or infinity, so one such value would make serialization throw in
            // Save, outside its try block.
            if (kind == Kind.Float && !float.IsFinite((float)value)) throw new ArgumentException("preferences hold finite numbers only", nameof(value));
            // Setting an equal value of the same kind causes no write. SetInt("a", 3) twice
            // dirties once, but SetFloat("a", 3) afterwards replaces the entry because the kind
            // differs.
            if (Values.TryGetValue(key, out var old) && old.kind == kind && Equals(old.value, value)) return;
            Values[key] = (kind, value);
            _dirty = true;
            // A real change gives the automatic save another try after a failure.
            _saveFailed = false;
        }

        /// <summary>Writes the file now if anything changed since the last write.</summary>
        public static void Save()
        {
            if (!_dirty || _values == null) return;
            var root = new JsonObject();
            foreach (var (k, (kind, value)) in _values)
            {
                // The type name is stored beside the value because a JSON number alone can't tell
                // kinds apart: a float 1 is written as {"float": 1} and so loads as a float again.
                root[k] = kind switch
                {
                    Kind.Int => new JsonObject { ["int"] = (int)value },
                    Kind.Float => new JsonObject { ["float"] = (float)value },
                    _ => new JsonObject { ["string"] = (string)value },
                };
            }
            var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            try
            {
                AppData.WriteAtomic(FilePath, Encoding.UTF8.GetBytes(text));
                _dirty = false;
                _saveFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // _dirty stays true here, so an explicit Save still tries again.
                _saveFailed = true;
                Log.Error($"preferences not saved: {e.Message}");
            }
        }

        static SortedDictionary<string, (Kind, object)> Load()
        {
            // Ordinal comparison keeps keys case-sensitive and their order independent of the
            // current culture.
            var d = new SortedDictionary<string, (Kind, object)>(StringComparer.Ordinal);
            string path;
            try { path = FilePath; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preferences folder unusable ({e.Message}); preferences last only for this run");
                return d;
            }
            if (!File.Exists(path)) return d;
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) is not JsonObject root)
                    throw new JsonException("not an object");
                foreach (var (k, node) in root)
                {
                    // Entries of another shape or with an unknown type name are skipped without a
                    // log line, and the next successful Save drops them from the file.
                    if (node is not JsonObject o || o.Count != 1) continue;
                    var (type, v) = o.First();
                    switch (type)
                    {
                        case "int": d[k] = (Kind.Int, v!.GetValue<int>()); break;
                        case "float": d[k] = (Kind.Float, v!.GetValue<float>()); break;
                        case "string": d[k] = (Kind.String, v!.GetValue<string>()); break;
                    }
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
            {
                // Keep the unreadable file for diagnosis and start afresh rather than refusing to run.
                Log.Warning($"preferences file unreadable ({e.Message}); starting with empty preferences");
                try { File.Move(path, path + ".corrupt", overwrite: true); } catch (IOException) { }
                // Entries read before the failure are discarded too, so a file loads whole or not
                // at all.
                d.Clear();
            }
            return d;
        }

        internal static void SaveIfChanged()
        {
            if (_dirty && !_saveFailed) Save();
        }

        /// <summary>Forgets the loaded values (unsaved changes included), so the next read loads the current folder's file.</summary>
        internal static void Unload()
        {
            _values = null;
            // A flag left over from the old values would make the next loaded set look changed.
            _dirty = false;
            _saveFailed = false;
        }
    }
}
