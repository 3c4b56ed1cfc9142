namespace tovask;

/// <summary>
/// Localised texts by string table ("name", "description", "ui", ...) and key. Until string tables are installed
/// there are no localisation settings and every lookup answers its key. Main thread only.
/// </summary>
public static class LocalizationManager
{
    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? _tables;
    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? _englishTables;

    /// <summary>True once string tables are installed.</summary>
    public static bool HasSettings => _tables != null;

    /// <summary>Installs the string tables of the current locale (null removes them).</summary>
    public static void SetStringTables(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? tables) => _tables = tables;

    /// <summary>Installs the English string tables that analytics report texts in (null removes them).</summary>
    public static void SetEnglishStringTables(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? tables) => _englishTables = tables;

    /// <summary>
    /// The English text of the key in the string table <paramref name="collection"/>: the installed English tables, or
    /// the current tables while the selected locale is English. A missing text gives collection + "/" + key when
    /// <paramref name="returnDebugKey"/> is set (else empty); without any tables the key itself.
    /// </summary>
    public static string GetEnglishLoc(string? collection, string? key, bool returnDebugKey)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        var tables = _englishTables ?? (string.Equals(CurrentLocaleCode.Trim(), "en", StringComparison.OrdinalIgnoreCase) ? _tables : null);
        if (tables == null || string.IsNullOrEmpty(collection))
        {
            return key;
        }

        if (tables.TryGetValue(collection, out IReadOnlyDictionary<string, string>? table) && table.TryGetValue(key, out string? text) &&
            !string.IsNullOrEmpty(text))
        {
            return text;
        }

        return returnDebugKey ? collection + "/" + key : string.Empty;
    }

    /// <summary>The entry's text, or null when the table or entry is missing or there are no settings.</summary>
    public static string? GetEntry(string? collection, string? key)
    {
        if (_tables == null || string.IsNullOrEmpty(collection) || string.IsNullOrEmpty(key))
        {
            return null;
        }

        return _tables.TryGetValue(collection, out IReadOnlyDictionary<string, string>? table) && table.TryGetValue(key, out string? text)
            ? text
            : null;
    }

    public static string GetLoc(string? collection, string? key, bool returnDebugKey)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        if (_tables == null || string.IsNullOrEmpty(collection))
        {
            return key;
        }

        string? text = GetEntry(collection, key);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }

        return returnDebugKey ? collection + "/" + key : string.Empty;
    }

    /// <summary>The selected locale's code; without one, the language of the saved game options; else "ko".</summary>
    public static string GetCurrentLanguageCode()
    {
        if (!string.IsNullOrWhiteSpace(CurrentLocaleCode))
        {
            return CurrentLocaleCode.Trim();
        }

        var saved = GameContext.Repository?.gameOptionInfo.language;
        return string.IsNullOrWhiteSpace(saved) ? DefaultLanguageCode : saved.Trim().ToLowerInvariant();
    }

    /// <summary>The code of the selected locale, empty until one is selected.</summary>
    public static string CurrentLocaleCode { get; set; } = string.Empty;

    public const string DefaultLanguageCode = "ko";
}
