using Utils;

/// <summary>The booster screen texts by key, from the game's text table in the current language.</summary>
public static class BoosterTexts
{
    public static string Language = "fa";
    static Dictionary<string, string> _table;
    static string _tableLanguage;

    public static string Get(string key)
    {
        if (_table == null || _tableLanguage != Language)
        {
            _table = GameTexts.Table(Language);
            _tableLanguage = Language;
        }
        return _table.TryGetValue(key, out var text) ? text : key;
    }

    public static string Format(string key, params object[] args) => string.Format(Get(key), args);
}
