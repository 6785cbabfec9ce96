using Pelmaviston.Runtime;
using Utils;

/// <summary>
/// The booster screen texts by key, in the language the player chose: the game's localisation table when it is
/// loaded, else the game's own text table in <see cref="Language"/> (tools and tests that load no table).
/// </summary>
public static class BoosterTexts
{
    public static string Language = "fa";
    static Dictionary<string, string> _table;
    static string _tableLanguage;

    public static string Get(string key)
    {
        if (Localization.HasKey(key)) return Localization.Get(key);
        if (_table == null || _tableLanguage != Language)
        {
            _table = GameTexts.Table(Language);
            _tableLanguage = Language;
        }
        return _table.TryGetValue(key, out var text) ? text : key;
    }

    public static string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), args);
}
