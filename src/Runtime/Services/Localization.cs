using System.Globalization;
using System.Text.Json;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// User-facing texts by key, one table per language. <see cref="Get"/> answers in the current
    /// <see cref="Language"/>; a key missing there is returned as it is, so a gap shows up on screen instead
    /// of as an empty label.
    /// </summary>
    public static class Localization
    {
        static readonly Dictionary<string, Dictionary<string, string>> _tables = new();
        static string _language = "fa";

        /// <summary>Raised after the language changes, so labels can refresh.</summary>
        public static event Action onLanguageChanged;

        public static string Language
        {
            get => _language;
            set
            {
                ArgumentException.ThrowIfNullOrEmpty(value);
                if (_language == value) return;
                _language = value;
                onLanguageChanged?.Invoke();
            }
        }

        public static IReadOnlyCollection<string> Languages => _tables.Keys;

        /// <summary>Adds (or replaces) texts of a language; keys already loaded and not in <paramref name="table"/> stay.</summary>
        public static void Load(string language, IEnumerable<KeyValuePair<string, string>> table)
        {
            ArgumentException.ThrowIfNullOrEmpty(language);
            ArgumentNullException.ThrowIfNull(table);
            if (!_tables.TryGetValue(language, out var t)) _tables[language] = t = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in table)
                if (k != null) t[k] = v ?? "";
        }

        /// <summary>Loads a flat JSON object of key → text.</summary>
        public static void LoadJson(string language, string json)
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(json)
                        ?? throw new FormatException("the localisation table is empty");
            Load(language, table);
        }

        public static bool HasKey(string key) =>
            key != null && _tables.TryGetValue(_language, out var t) && t.ContainsKey(key);

        public static string Get(string key)
        {
            if (key == null) return "";
            return _tables.TryGetValue(_language, out var t) && t.TryGetValue(key, out var v) ? v : key;
        }

        /// <summary>The text with {0}, {1} … filled in (invariant culture); a malformed text is returned unfilled, with a warning.</summary>
        public static string Format(string key, params object[] args)
        {
            var text = Get(key);
            try { return string.Format(CultureInfo.InvariantCulture, text, args ?? Array.Empty<object>()); }
            catch (FormatException)
            {
                Log.Warning($"localised text \"{key}\" does not fit its {args?.Length ?? 0} arguments");
                return text;
            }
        }

        internal static void Reset()
        {
            _tables.Clear();
            _language = "fa";
            onLanguageChanged = null;
        }
    }
}
