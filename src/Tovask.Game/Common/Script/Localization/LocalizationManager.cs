using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Text;

namespace tovask;

/// <summary>
/// The texts and the language of the game. Lookups are static and work at any time: before the string tables exist
/// they answer the key. <see cref="InitLocalization"/> (once, at start) reads the tables and selects the first
/// language: the code kept across a content update, else the saved game option, else the device's language, and "en",
/// then "ko", for a code without tables. <see cref="SetLanguage(string, bool)"/> changes it at run time, saves it in the
/// game options and announces it (<see cref="LocalizationEvent"/>, and the tables' own change notification that the
/// localized labels follow). An app-lifetime manager; everything runs on the main thread.
/// Kept whole: lookups, the language choice and its changes share the one text source and the initialization state that
/// lets lookups answer before the tables exist.
/// </summary>
public sealed class LocalizationManager : PersistentSingleton<LocalizationManager>
{
    public const string TABLE_LABEL = LocalizationSettings.TablesLabel;
    public const string LANGUAGE_DISPLAY_NAME_TABLE = "appInfo";
    public const string LANGUAGE_DISPLAY_NAME_KEY = "LanguageDisplayName";
    public const string DefaultLanguageCode = "ko";
    public const string FallbackLanguageCode = "en";

    private static readonly HashSet<string> ReportedTemplates = new(StringComparer.Ordinal);
    private static string? _localeCodeOverride;
    private static TextSource? _textSource;

    private bool _isInitialized;
    private string _reloadLanguageCode = string.Empty;
    private Task? _initializing;

    public bool IsInitialized => _isInitialized;

    /// <summary>Where the device language comes from (the operating system's locale settings; tests replace it).</summary>
    public static Func<string> SystemLanguageProvider { get; set; } = () => Application.SystemLanguage;

    /// <summary>True once string tables exist.</summary>
    public static bool HasSettings => LocalizationSettings.Instance != null;

    /// <summary>The code of the selected locale, empty until one is selected. Setting it (tests) overrides the code
    /// without changing the tables; an empty value removes the override.</summary>
    public static string CurrentLocaleCode
    {
        get => _localeCodeOverride ?? LocalizationSettings.Instance?.SelectedLocale?.Code ?? string.Empty;
        set => _localeCodeOverride = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Installs the string tables of one locale, selected ("ko" unless a code is overridden); null removes
    /// every table (tests, tools).</summary>
    public static void SetStringTables(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? tables)
    {
        LocalizationSettings.Install(string.IsNullOrEmpty(_localeCodeOverride) ? DefaultLanguageCode : _localeCodeOverride, tables);
        ReportedTemplates.Clear();
    }

    /// <summary>The stored text of the entry in the selected locale, or null when the table or entry is missing or
    /// there are no settings.</summary>
    public static string? GetEntry(string? collection, string? key)
    {
        var settings = LocalizationSettings.Instance;
        if (settings == null || string.IsNullOrEmpty(collection) || string.IsNullOrEmpty(key))
        {
            return null;
        }

        return settings.GetEntry(collection, key);
    }

    /// <summary>The text of <paramref name="key"/> in table <paramref name="collection"/> for the selected locale: ""
    /// for no key; the key itself without settings or table; for a missing or empty entry the table, "/" and the key
    /// when <paramref name="returnDebugKey"/>, else "".</summary>
    public static string GetLoc(string? collection, string? key, bool returnDebugKey = true)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        if (LocalizationSettings.Instance == null || string.IsNullOrEmpty(collection))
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

    /// <summary>As <see cref="GetLoc"/> in the locale <paramref name="localeCode"/> (else "en", else the selected one);
    /// without settings or table the key only when <paramref name="returnDebugKey"/>.</summary>
    public static string GetLocByLocale(string? collection, string? key, string? localeCode, bool returnDebugKey = true)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        var settings = LocalizationSettings.Instance;
        if (settings == null || string.IsNullOrEmpty(collection))
        {
            return returnDebugKey ? key : string.Empty;
        }

        var locale = settings.GetLocale(localeCode) ?? settings.GetLocale(FallbackLanguageCode) ?? settings.SelectedLocale;
        var text = locale == null ? null : settings.GetEntry(collection, key, locale);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }

        return returnDebugKey ? collection + "/" + key : string.Empty;
    }

    /// <summary>The English text, for what must not depend on the player's language.</summary>
    public static string GetEnglishLoc(string? collection, string? key, bool returnDebugKey = true) =>
        GetLocByLocale(collection, key, FallbackLanguageCode, returnDebugKey);

    /// <summary>
    /// The text of <paramref name="key"/> filled with <paramref name="args"/> (invariant culture), its plurals and Korean
    /// particles chosen by the values (<see cref="TextRules.Format"/>). The templates come
    /// from downloadable text, so a template that does not fit its arguments never throws: it shows the table, "/" and
    /// the key, and is reported once as a warning.
    /// </summary>
    public static string GetLocFormat(string? collection, string? key, params object?[] args)
    {
        var template = GetLoc(collection, key, true);
        try
        {
            return TextRules.Format(template, args);
        }
        catch (FormatException ex)
        {
            var debugKey = (collection ?? string.Empty) + "/" + key;
            if (ReportedTemplates.Add(debugKey))
            {
                Log.Warn("[Localization] The text " + debugKey + " is not a usable format for " + args.Length + " value(s): " + ex.Message);
            }

            return debugKey;
        }
    }

    /// <summary>"ko" for a null or empty code, else the code unchanged.</summary>
    public static string NormalizeLanguageCode(string? localeCode) => string.IsNullOrEmpty(localeCode) ? DefaultLanguageCode : localeCode;

    /// <summary>The selected locale's code; without one, the normalised language of the saved game options; else "ko".</summary>
    public static string GetCurrentLanguageCode()
    {
        var selected = CurrentLocaleCode;
        if (!string.IsNullOrEmpty(selected))
        {
            return selected;
        }

        var options = GameContext.HasInstance ? GameContext.Repository?.gameOptionInfo : null;
        return options != null ? NormalizeLanguageCode(options.language) : DefaultLanguageCode;
    }

    /// <summary>The code for a device language: the available locale's that fits it, else the device's own code, else "en".</summary>
    public static string GetLanguageCode(string? sysLang)
    {
        var locale = GetAvailableLocale(sysLang);
        if (locale != null)
        {
            return locale.Code;
        }

        return string.IsNullOrEmpty(sysLang) ? FallbackLanguageCode : sysLang;
    }

    public string ToLanguageCode(string? sysLang) => GetLanguageCode(sysLang);

    /// <summary>The name to show for a language: its "LanguageDisplayName" text, else the locale's own name, else the code.</summary>
    public static string GetLanguageDisplayName(string? localeCode)
    {
        var code = NormalizeLanguageCode(localeCode);
        var text = GetLocByLocale(LANGUAGE_DISPLAY_NAME_TABLE, LANGUAGE_DISPLAY_NAME_KEY, code, false);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }

        return LocalizationSettings.Instance?.GetLocale(code)?.DisplayName ?? code;
    }

    /// <summary>Selects the language of <paramref name="localeCode"/> (else "en", else "ko"), saves it in the game
    /// options when <paramref name="isSave"/>, and announces it.</summary>
    public async Task SetLanguage(string? localeCode, bool isSave = true)
    {
        var init = LocalizationSettings.InitializeAsync();
        if (!init.IsCompleted)
        {
            await init;
            await GameTask.NextFrame();
        }

        var settings = LocalizationSettings.Instance;
        var code = NormalizeLanguageCode(localeCode);
        var locale = settings?.GetLocale(code) ?? settings?.GetLocale(FallbackLanguageCode) ?? settings?.GetLocale(DefaultLanguageCode);
        ApplyLocale(locale, isSave);
    }

    /// <summary>Selects the language that fits the device language <paramref name="systemLanguage"/>.</summary>
    public Task SetLanguageFromSystem(string? systemLanguage, bool isSave = true) => SetLanguage(GetLanguageCode(systemLanguage), isSave);

    /// <summary>Reads the string tables and selects the first language; a second call while the first runs waits for
    /// it, and a call after it finished does nothing.</summary>
    public Task InitLocalization()
    {
        if (_isInitialized)
        {
            return Task.CompletedTask;
        }

        if (_initializing is { IsCompleted: false })
        {
            return _initializing;
        }

        _initializing = RunInitialization();
        return _initializing;
    }

    /// <summary>Before downloaded content is activated: keeps the language in use and drops every table.</summary>
    public async Task PrepareForContentUpdateAsync(CancellationToken cancellationToken)
    {
        _reloadLanguageCode = GetCurrentLanguageCode();
        if (LocalizationSettings.Instance != null)
        {
            LocalizationSettings.Release();
            InstallTextSource();
        }

        _isInitialized = false;
        await GameTask.NextFrame(cancellationToken);
    }

    /// <summary>After a content update: reads the tables again, keeping the language in use before it.</summary>
    public Task ReloadLocalization() => InitLocalization();

    /// <summary>Forgets the tables, the overrides and the reported templates (tests).</summary>
    internal static void ResetForTests()
    {
        LocalizationSettings.Release();
        _localeCodeOverride = null;
        ReportedTemplates.Clear();
        _textSource = null;
        SystemLanguageProvider = () => Application.SystemLanguage;
    }

    private async Task RunInitialization()
    {
        var ok = await LocalizationSettings.InitializeAsync();
        if (!ok)
        {
            Log.Error("[Localization] 시스템 초기화 실패. Addressables 빌드 상태를 확인하세요.");
            return;
        }

        InstallTextSource();
        await GameTask.NextFrame();
        await SetupInitialLanguage();
        await PreloadTablesByLabel();
        await GameTask.NextFrame();
        _isInitialized = true;
    }

    private async Task SetupInitialLanguage()
    {
        string? candidate;
        if (!string.IsNullOrEmpty(_reloadLanguageCode))
        {
            candidate = _reloadLanguageCode;
        }
        else if (GameContext.HasInstance)
        {
            candidate = GameContext.Repository?.gameOptionInfo?.language;
        }
        else
        {
            candidate = string.Empty;
        }

        if (string.IsNullOrEmpty(candidate))
        {
            await SetLanguageFromSystem(SystemLanguageProvider(), false);
        }
        else
        {
            await SetLanguage(candidate, false);
        }

        _reloadLanguageCode = string.Empty;
    }

    private static Task PreloadTablesByLabel()
    {
        var settings = LocalizationSettings.Instance;
        var names = settings?.TableNames.ToList() ?? new List<string>();
        if (settings == null || names.Count == 0)
        {
            Log.Warn("[Localization] 'Localization' 레이블이 지정된 테이블이 없습니다.");
            return Task.CompletedTask;
        }

        var locale = settings.SelectedLocale;
        var loaded = locale == null ? 0 : names.Count(name => settings.PreloadTable(name, locale));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Localization] {0}개의 테이블 자동 프리로드 완료.", loaded));
        return Task.CompletedTask;
    }

    private static void ApplyLocale(Locale? locale, bool isSave)
    {
        var settings = LocalizationSettings.Instance;
        if (locale == null || settings == null)
        {
            return;
        }

        var previous = settings.SelectedLocale?.Code;
        settings.SelectLocale(locale);
        var options = GameContext.HasInstance ? GameContext.Repository?.gameOptionInfo : null;
        if (isSave && options != null)
        {
            options.SetLanguage(locale.Code, true);
        }

        if (!string.Equals(previous, locale.Code, StringComparison.OrdinalIgnoreCase))
        {
            InvalidateLocalizedContentCaches();
        }

        LocalizationEvent.Trigger(LocalizationEventTypes.ChangeLanguage);
    }

    private static void InvalidateLocalizedContentCaches()
    {
        var mails = GameContext.HasInstance ? GameContext.Repository?.mailContainer : null;
        if (mails?.DataKey != null)
        {
            ServerDataRequestCache.Invalidate(mails.DataKey, 0);
        }

        ServerDataRequestCache.Invalidate("notices", 0);
    }

    private static Locale? GetAvailableLocale(string? systemLanguage)
    {
        var settings = LocalizationSettings.Instance;
        if (settings == null || settings.AvailableLocales.Count == 0 || string.IsNullOrEmpty(systemLanguage))
        {
            return null;
        }

        var exact = settings.AvailableLocales.FirstOrDefault(l => string.Equals(l.Code, systemLanguage, StringComparison.Ordinal));
        if (exact != null)
        {
            return exact;
        }

        var device = systemLanguage.Replace('_', '-');
        return settings.AvailableLocales.FirstOrDefault(l => l.CultureChain().Contains(device, StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>Gives the engine's own widgets the selected language's texts (once tables exist).</summary>
    private static void InstallTextSource()
    {
        _textSource ??= new TextSource();
        _textSource.Bind(LocalizationSettings.Instance);
        TextLookup.Install(LocalizationSettings.Instance == null ? null : _textSource);
    }

    /// <summary>The string tables as the engine's text hook sees them.</summary>
    private sealed class TextSource : ITextSource
    {
        private LocalizationSettings? _settings;

        public event Action? Changed;

        public string LanguageCode => _settings?.SelectedLocale?.Code ?? string.Empty;

        public IReadOnlyList<string> LanguageCodes => _settings?.AvailableLocales.Select(l => l.Code).ToList() ?? (IReadOnlyList<string>)Array.Empty<string>();

        public void Bind(LocalizationSettings? settings)
        {
            if (ReferenceEquals(settings, _settings))
            {
                return;
            }

            if (_settings != null)
            {
                _settings.SelectedLocaleChanged -= OnChanged;
            }

            _settings = settings;
            if (_settings != null)
            {
                _settings.SelectedLocaleChanged += OnChanged;
            }
        }

        public string? Find(string table, string key) => _settings == null ? null : GetEntry(table, key);

        public void SelectLanguage(string code) => Instance?.SetLanguage(code).Forget();

        private void OnChanged(Locale locale) => Changed?.Invoke();
    }
}
