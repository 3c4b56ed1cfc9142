using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask;

/// <summary>
/// The string tables and locales the game ships (the platform under <see cref="LocalizationManager"/>): every asset
/// labelled "Localization" is one table (its key's last part is the table name) with one column per locale. Holds the
/// available locales in the order the tables name them, the selected locale with its change notification, per-locale
/// lookups with the configured fallback locale, and which tables were preloaded. One instance per process while it
/// exists (<see cref="Instance"/>). Main thread.
/// </summary>
public sealed class LocalizationSettings
{
    /// <summary>The asset label of the string tables.</summary>
    public const string TablesLabel = "Localization";

    private static readonly Dictionary<string, string> OwnNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ko"] = "한국어",
        ["en"] = "English",
    };

    private static LocalizationSettings? _instance;
    private static Task<bool>? _initialization;

    private readonly List<Locale> _locales = new();
    private readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _tableNames = new(StringComparer.Ordinal);
    private readonly HashSet<(string Locale, string Table)> _preloaded = new();

    private LocalizationSettings()
    {
    }

    /// <summary>The settings, or null before they were made (or after <see cref="Release"/>).</summary>
    public static LocalizationSettings? Instance => _instance;

    /// <summary>The platform's initialisation: null until it was started.</summary>
    public static Task<bool>? InitializationOperation => _initialization;

    /// <summary>Raised after the selected locale changed, with the new one.</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    public IReadOnlyList<Locale> AvailableLocales => _locales;

    public IReadOnlyCollection<string> TableNames => _tableNames;

    public Locale? SelectedLocale { get; private set; }

    /// <summary>The locale an entry missing in another locale is looked up in; null for none.</summary>
    public string? FallbackLocaleCode { get; set; } = LocalizationManager.DefaultLanguageCode;

    /// <summary>Starts (once) reading the string tables of the asset catalog; the task's result is false when there are
    /// none to read or they could not be read (the settings then do not exist).</summary>
    public static Task<bool> InitializeAsync()
    {
        if (_initialization != null && (!_initialization.IsCompleted || _instance != null))
        {
            return _initialization;
        }

        _initialization = Task.FromResult(TryLoad());
        return _initialization;
    }

    /// <summary>Drops the tables, the locales and the selection, so the next initialisation reads everything afresh.</summary>
    public static void Release()
    {
        _instance = null;
        _initialization = null;
    }

    /// <summary>Settings with the given tables of one locale, selected (tests, tools); null removes the settings.</summary>
    public static void Install(string localeCode, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? tables)
    {
        if (tables == null)
        {
            Release();
            return;
        }

        var settings = new LocalizationSettings { FallbackLocaleCode = null };
        var locale = settings.AddLocale(localeCode);
        foreach (var (name, entries) in tables)
        {
            settings.AddTable(name, new Dictionary<string, Dictionary<string, string>>
            {
                [locale.Code] = entries.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal),
            });
        }

        settings.SelectedLocale = locale;
        _instance = settings;
        _initialization = Task.FromResult(true);
    }

    /// <summary>Settings made from string table texts by table name (tests): each text as a table file.</summary>
    public static LocalizationSettings InstallFromTexts(IReadOnlyDictionary<string, string> tableTexts)
    {
        var settings = new LocalizationSettings();
        foreach (var (name, text) in tableTexts)
        {
            settings.AddTable(name, StringTableFile.Parse(text));
        }

        _instance = settings;
        _initialization = Task.FromResult(true);
        return settings;
    }

    /// <summary>The available locale with exactly this code (letter case aside), or null.</summary>
    public Locale? GetLocale(string? code) =>
        string.IsNullOrEmpty(code) ? null : _locales.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Makes <paramref name="locale"/> the selected one and notifies the listeners (also when it already was).</summary>
    public void SelectLocale(Locale locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        SelectedLocale = locale;
        var handlers = SelectedLocaleChanged;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<Locale>>())
        {
            try
            {
                handler(locale);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Localization] A listener of the language change failed");
            }
        }
    }

    /// <summary>The stored text of <paramref name="key"/> in <paramref name="table"/> for <paramref name="locale"/>
    /// (default: the selected one); a missing or empty text is taken from the fallback locale; null when neither has it.</summary>
    public string? GetEntry(string table, string key, Locale? locale = null)
    {
        locale ??= SelectedLocale;
        if (locale == null)
        {
            return null;
        }

        var text = Find(locale.Code, table, key);
        if (string.IsNullOrEmpty(text) && FallbackLocaleCode != null && !string.Equals(FallbackLocaleCode, locale.Code, StringComparison.OrdinalIgnoreCase))
        {
            text = Find(FallbackLocaleCode, table, key) ?? text;
        }

        return text;
    }

    /// <summary>Makes <paramref name="table"/> of <paramref name="locale"/> ready for lookups; false when there is no such table.</summary>
    public bool PreloadTable(string table, Locale locale)
    {
        if (!_tableNames.Contains(table))
        {
            return false;
        }

        _preloaded.Add((locale.Code, table));
        return true;
    }

    public bool IsPreloaded(string table, Locale locale) => _preloaded.Contains((locale.Code, table));

    private string? Find(string localeCode, string table, string key) =>
        _tables.TryGetValue(localeCode, out var tables) && tables.TryGetValue(table, out var entries) && entries.TryGetValue(key, out var text)
            ? text
            : null;

    private static bool TryLoad()
    {
        var keys = AssetRegistry.KeysOf(TablesLabel);
        var settings = new LocalizationSettings();
        foreach (var key in keys)
        {
            var text = AssetRegistry.LoadText(key);
            if (StringTableFile.Problem(text) is { } problem)
            {
                // Its texts are missing (each shows its key) rather than read from what is not a table.
                Log.Error("[Localization] The packaged string table " + key + " is refused: " + problem + ".");
                continue;
            }

            var slash = key.LastIndexOf('/');
            settings.AddTable(slash >= 0 ? key.Substring(slash + 1) : key, StringTableFile.Parse(text!));
        }

        if (settings._locales.Count == 0)
        {
            return false;
        }

        _instance = settings;
        return true;
    }

    private void AddTable(string name, Dictionary<string, Dictionary<string, string>> byLocale)
    {
        _tableNames.Add(name);
        foreach (var (code, entries) in byLocale)
        {
            var locale = AddLocale(code);
            if (!_tables.TryGetValue(locale.Code, out var tables))
            {
                tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
                _tables[locale.Code] = tables;
            }

            tables[name] = entries;
        }
    }

    private Locale AddLocale(string code)
    {
        var locale = GetLocale(code);
        if (locale == null)
        {
            locale = new Locale(code, OwnNames.GetValueOrDefault(code) ?? code);
            _locales.Add(locale);
        }

        return locale;
    }
}
