/*
 * Runs LocalizationManager on two kinds of data: small tables written here for lookup and format
 * rules, and the shipped assets for start-up, language switches and reloads. Lookup tests install
 * the texts and select a locale directly. The others set the device language, start
 * InitLocalization or SetLanguage, and let a HeadlessHost run until the returned task is done.
 * Settings, game context and caches are static, so they are reset around each test, and log
 * entries are captured to count reports.
 */
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.Localization;

/// <summary>Lookups, the first language, the run-time switch with its labels, and the guarded format templates.</summary>
[Collection("Global")]
public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Columns are separated by tabs and the header row names the locales. OnlyKorean leaves its
    /// English cell empty to test the fallback, and Gallery_Quit has two spaces in a row that must
    /// survive loading.
    /// </summary>
    private const string Ui = "key\tko\ten\nGallery_Quit\tEsc  나가기\tEsc  Quit\nTwoValues\t{0}과 {1}\t{0} and {1}\nOnlyKorean\t한국어만\t\n";
    /// <summary>
    /// NetworkFail is empty in both languages, so no fallback can fill it; this is the case of a
    /// key that exists without any text.
    /// </summary>
    private const string Msg = "key\tko\ten\nNetworkFail\t\t\nRetry\t다시 시도\tRetry\n";
    private const string AppInfo = "key\tko\ten\nLanguageDisplayName\t한국어\tEnglish\n";

    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    /// <summary>
    /// Capture starts after the reset, so nothing the reset might log can enter the counts of the
    /// tests.
    /// </summary>
    public LocalizationManagerTests()
    {
        GameStaticsReset.ResetAll();
        _capture = Log.Capture(_log.Add);
    }

    public void Dispose()
    {
        _capture.Dispose();
        GameStaticsReset.ResetAll();
    }

    private static void InstallShippedLike() => LocalizationSettings.InstallFromTexts(new Dictionary<string, string>
    {
        ["ui"] = Ui,
        ["msg"] = Msg,
        ["appInfo"] = AppInfo,
    });

    /// <summary>
    /// Needs installed tables and a code that they contain: both the settings and the locale found
    /// are taken as not null.
    /// </summary>
    private static void Select(string code) => LocalizationSettings.Instance!.SelectLocale(LocalizationSettings.Instance.GetLocale(code)!);

    /// <summary>
    /// With no tables GetLoc returns the bare key even when the debug key is off. GetLocByLocale
    /// differs: it returns an empty string with the flag off and the key with it on.
    /// </summary>
    [Fact]
    public void Lookups_before_the_tables_exist_answer_the_key()
    {
        Assert.Equal("NetworkFail", LocalizationManager.GetLoc("msg", "NetworkFail", false));
        Assert.Equal(string.Empty, LocalizationManager.GetLoc("msg", null, true));
        Assert.Equal(string.Empty, LocalizationManager.GetLocByLocale("msg", "NetworkFail", "en", false));
        Assert.Equal("NetworkFail", LocalizationManager.GetLocByLocale("msg", "NetworkFail", "en", true));
        Assert.Equal("ko", LocalizationManager.GetCurrentLanguageCode());
    }

    /// <summary>
    /// The flag decides what a missing text becomes: "msg/NoSuchKey" when on, an empty string when
    /// off. An empty table name is an exception, as the key itself comes back even with the flag
    /// off, and a null or empty key gives an empty string in both rows that have one.
    /// </summary>
    [Theory]
    [InlineData("ui", "", true, "")]
    [InlineData("ui", null, true, "")]
    [InlineData("", "NetworkFail", false, "NetworkFail")]
    [InlineData("msg", "NetworkFail", true, "msg/NetworkFail")] // stored text empty: as if missing
    [InlineData("msg", "NetworkFail", false, "")]
    [InlineData("msg", "NoSuchKey", true, "msg/NoSuchKey")]
    [InlineData("nosuchtable", "Retry", false, "")]
    [InlineData("msg", "Retry", false, "Retry")]
    [InlineData("ui", "OnlyKorean", true, "한국어만")] // an English gap falls back to the Korean text
    public void GetLoc_in_english_follows_the_fallback_rules(string collection, string? key, bool debugKey, string expected)
    {
        InstallShippedLike();
        Select("en");
        Assert.Equal(expected, LocalizationManager.GetLoc(collection, key, debugKey));
    }

    [Fact]
    public void Lookups_by_locale_and_language_names()
    {
        InstallShippedLike();
        Select("ko");
        Assert.Equal(string.Empty, LocalizationManager.GetLocByLocale("", "NetworkFail", "en", false));
        Assert.Equal("Retry", LocalizationManager.GetEnglishLoc("msg", "Retry"));
        Assert.Equal("Retry", LocalizationManager.GetLocByLocale("msg", "Retry", "fr")); // no such locale: English
        Assert.Equal("다시 시도", LocalizationManager.GetLoc("msg", "Retry"));
        // A null code stands for the language in use, which is Korean here.
        Assert.Equal("한국어", LocalizationManager.GetLanguageDisplayName(null));
        Assert.Equal("English", LocalizationManager.GetLanguageDisplayName("en"));
    }

    /// <summary>
    /// Null and empty become "ko". A single space, capitals and a region suffix pass through
    /// unchanged, so callers must not expect trimming or lower case.
    /// </summary>
    [Theory]
    [InlineData(null, "ko")]
    [InlineData("", "ko")]
    [InlineData(" ", " ")]
    [InlineData("EN", "EN")]
    [InlineData("ko-KR", "ko-KR")]
    public void Language_codes_are_normalised_only_when_empty(string? code, string expected) =>
        Assert.Equal(expected, LocalizationManager.NormalizeLanguageCode(code));

    /// <summary>
    /// A saved option decides before the device does, even when it can't be used: device "ko" with
    /// saved "de" ends in English, not Korean.
    /// </summary>
    [Theory]
    [InlineData("ko", null, "ko")] // Korean device
    [InlineData("en", null, "en")]
    [InlineData("fr", null, "en")] // no locale for the device language: English
    [InlineData("", null, "en")]
    [InlineData("en", "ko", "ko")] // a saved option wins over the device
    [InlineData("ko", "de", "en")] // a saved code without tables: English
    public void The_first_language_comes_from_the_saved_option_else_the_device(string device, string? saved, string expected)
    {
        // Assets, device language and saved option have to be in place before InitLocalization
        // runs, because the choice is made there.
        AddShippedTables();
        LocalizationManager.SystemLanguageProvider = () => device;
        if (saved != null)
        {
            GameContext.Instance.gameDataRepository.gameOptionInfo.SetLanguage(saved, false);
        }

        using var host = new HeadlessHost();
        host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());

        Assert.True(LocalizationManager.Instance.IsInitialized);
        Assert.Equal(expected, LocalizationManager.CurrentLocaleCode);
        Assert.Equal(saved ?? string.Empty, GameContext.Instance.gameDataRepository.gameOptionInfo.language); // never written back
    }

    /// <summary>
    /// A call during the run returns the very same task, so both callers finish together. A call
    /// after the end returns the shared completed task and starts no new work.
    /// </summary>
    [Fact]
    public void Initialisation_called_again_while_it_runs_waits_for_the_first_and_runs_once()
    {
        AddShippedTables();
        LocalizationManager.SystemLanguageProvider = () => "ko";
        using var host = new HeadlessHost();
        var manager = LocalizationManager.Instance!;

        var first = manager.InitLocalization();
        var second = manager.InitLocalization();
        // The host has not been run yet, so the first call can't have finished; without this check
        // the second call might not overlap it at all.
        Assert.False(first.IsCompleted);
        Assert.Same(first, second);
        host.RunUntilComplete(Task.WhenAll(first, second));

        Assert.True(manager.IsInitialized);
        // The preload message is logged once per run, which makes its count the proof that the
        // work was not repeated.
        Assert.Single(_log, e => e.Text.Contains("테이블 자동 프리로드 완료", StringComparison.Ordinal));
        Assert.Same(Task.CompletedTask, manager.InitLocalization());
    }

    [Fact]
    public void Without_string_tables_initialisation_reports_once_and_lookups_keep_answering_keys()
    {
        // The random folder name points to a directory that doesn't exist, so start-up finds no
        // string tables whatever earlier runs left on the machine.
        using var host = new HeadlessHost(new HostOptions { AssetPath = Path.Combine(Path.GetTempPath(), "tovask-no-assets-" + Guid.NewGuid().ToString("N")) });
        Engine.Assets.AssetRegistry.Initialize(host.Options.AssetPath);
        host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());

        Assert.False(LocalizationManager.Instance.IsInitialized);
        // Compares the whole message, so a change to its wording must be made here too.
        Assert.Single(_log, e => e.Level == LogLevel.Error && e.Text == "[Localization] 시스템 초기화 실패. Addressables 빌드 상태를 확인하세요.");
        Assert.Equal("Retry", LocalizationManager.GetLoc("msg", "Retry"));
    }

    /// <summary>
    /// Compares three ways to fill a label: the game's LocalizeTextEvent, the engine's LookupText,
    /// and a LocalizeTextEvent whose automatic text is off. The first two follow a switch while
    /// visible, and the third keeps its authored text.
    /// </summary>
    [Fact]
    public void A_language_switch_at_run_time_rerenders_visible_labels_saves_and_announces_it()
    {
        AddShippedTables();
        LocalizationManager.SystemLanguageProvider = () => "ko";
        using var host = new HeadlessHost();
        _ = GameContext.Instance;
        var manager = LocalizationManager.Instance!;
        host.RunUntilComplete(manager.InitLocalization());
        var events = 0;
        // Counts the language change alone, so other localization events, such as any sent during
        // loading, can't disturb the expected total of one.
        using var sub = EventBus.Subscribe<LocalizationEvent>(e => events += e.EventType == LocalizationEventTypes.ChangeLanguage ? 1 : 0);

        var label = new GameObject("QuitLabel").AddComponent<Label>();
        LocalizeTextEvent.Attach(label, "ui", "Gallery_Quit");
        var engineLabel = new GameObject("EngineLabel").AddComponent<Label>();
        engineLabel.GameObject.AddComponent<LookupText>().Set("ui", "Gallery_Quit", "fallback");
        var frozen = new GameObject("Frozen").AddComponent<Label>();
        frozen.Text = "authored";
        // Setting a reference does not turn the automatic text on; that takes Attach as above or
        // SetUpdateText(true).
        frozen.GameObject.AddComponent<LocalizeTextEvent>().SetManualReference("ui", "Gallery_Quit");
        Assert.Equal("Esc  나가기", label.Text);
        Assert.Equal("Esc  나가기", engineLabel.Text);

        host.RunUntilComplete(manager.SetLanguage("en"));

        Assert.Equal("Esc  Quit", label.Text);
        Assert.Equal("Esc  Quit", engineLabel.Text);
        Assert.Equal("authored", frozen.Text); // its automatic text is off
        Assert.Equal("en", GameContext.Instance.gameDataRepository.gameOptionInfo.language);
        Assert.Equal(1, events);

        // Through the engine's hook (the gallery's language button), and a hidden label catches up when shown.
        label.GameObject.SetActive(false);
        // The call reports at once whether a next language was chosen, while the switch itself
        // needs the two steps below. From English the next one is Korean.
        Assert.True(TextLookup.SelectNextLanguage());
        host.Step(2);
        Assert.Equal("ko", LocalizationManager.CurrentLocaleCode);
        Assert.Equal("Esc  나가기", engineLabel.Text);
        // The hidden label still shows the old English text here; it is brought up to date when
        // its object becomes active again.
        Assert.Equal("Esc  Quit", label.Text);
        label.GameObject.SetActive(true);
        Assert.Equal("Esc  나가기", label.Text);
    }

    /// <summary>
    /// The entry gets its name from ShowUI and not from a text reference set by the test, so it has
    /// to redraw itself when the language changes.
    /// </summary>
    [Fact]
    public void A_reward_entry_draws_its_name_again_in_the_new_language()
    {
        AddShippedTables();
        LocalizationManager.SystemLanguageProvider = () => "ko";
        using var host = new HeadlessHost();
        _ = GameContext.Instance;
        var manager = LocalizationManager.Instance!;
        host.RunUntilComplete(manager.InitLocalization());
        var entry = new GameObject("Reward").AddComponent<RewardUI>();
        entry.nameLabel = new GameObject("Name").AddComponent<Label>();
        entry.ShowUI(new ConsumeData(ConsumeType.Exp, 0, 250));
        Assert.Equal("경험치", entry.nameLabel.Text);

        host.RunUntilComplete(manager.SetLanguage("en"));
        // Gives the entry two frames to redraw after the switch has completed.
        host.Step(2);

        Assert.Equal("EXP", entry.nameLabel.Text);
    }

    /// <summary>
    /// Changing the language makes the cached notices stale, since their text belongs to the old
    /// one. "en" to "EN" must not count as a change, while "en" to "ko" must.
    /// </summary>
    [Fact]
    public void Selecting_the_same_language_in_other_letters_keeps_the_mail_and_notice_caches()
    {
        AddShippedTables();
        using var host = new HeadlessHost();
        var manager = LocalizationManager.Instance!;
        host.RunUntilComplete(manager.SetLanguage("en", false));
        // Marked after the first switch, because that switch may itself make the cache stale.
        ServerDataRequestCache.MarkFresh("notices");

        host.RunUntilComplete(manager.SetLanguage("EN", false));
        Assert.False(ServerDataRequestCache.CanRequest("notices")); // still fresh

        host.RunUntilComplete(manager.SetLanguage("ko", false));
        Assert.True(ServerDataRequestCache.CanRequest("notices")); // stale after a real change
    }

    /// <summary>
    /// The device and the option both say "ko" while "en" is in use, so English after the reload
    /// can only come from the language remembered across the update.
    /// </summary>
    [Fact]
    public void The_language_in_use_survives_a_content_update_even_when_the_option_holds_another()
    {
        AddShippedTables();
        LocalizationManager.SystemLanguageProvider = () => "ko";
        using var host = new HeadlessHost();
        var manager = LocalizationManager.Instance!;
        host.RunUntilComplete(manager.InitLocalization());
        host.RunUntilComplete(manager.SetLanguage("en", false));
        GameContext.Instance.gameDataRepository.gameOptionInfo.SetLanguage("ko", false);

        host.RunUntilComplete(manager.PrepareForContentUpdateAsync(CancellationToken.None));
        // Preparing for the update takes the manager back to its state before start-up and drops
        // the settings, so ReloadLocalization has to follow before lookups work again.
        Assert.False(manager.IsInitialized);
        Assert.False(LocalizationManager.HasSettings);
        host.RunUntilComplete(manager.ReloadLocalization());

        Assert.Equal("en", LocalizationManager.CurrentLocaleCode);
    }

    /// <summary>
    /// "{0} and {1}" with A and B gives "A and B". Values without a matching placeholder are
    /// ignored, so a plain text may be asked for with arguments.
    /// </summary>
    [Theory]
    [InlineData("TwoValues", "A and B")]
    [InlineData("Gallery_Quit", "Esc  Quit")] // no placeholders: the text as it is
    public void Format_templates_fill_their_values(string key, string expected)
    {
        InstallShippedLike();
        Select("en");
        Assert.Equal(expected, LocalizationManager.GetLocFormat("ui", key, "A", "B"));
    }

    [Fact]
    public void A_bad_format_template_shows_the_key_logs_once_and_never_throws()
    {
        // Both templates are broken in different ways: the Korean one never closes its brace, and
        // the English one asks for {2}. With a single value passed, index 2 is out of range, which
        // would make string.Format throw.
        LocalizationSettings.InstallFromTexts(new Dictionary<string, string> { ["ui"] = "key\tko\ten\nBroken\t{0} {1\t{0} {2}\n" });
        Select("en");

        Assert.Equal("ui/Broken", LocalizationManager.GetLocFormat("ui", "Broken", 1));
        Assert.Equal("ui/Broken", LocalizationManager.GetLocFormat("ui", "Broken", 1));
        // Two failed calls leave one warning, so a label redrawn again and again does not flood
        // the log.
        Assert.Single(_log, e => e.Level == LogLevel.Warn && e.Text.Contains("ui/Broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through the sources of a label's text on one object, changing one setting after
    /// another; later steps build on the references left by the earlier ones.
    /// </summary>
    [Fact]
    public void Label_resolution_rules()
    {
        InstallShippedLike();
        Select("en");
        var host = new GameObject("TitleText");
        var label = host.AddComponent<Label>();
        var text = host.AddComponent<LocalizeTextEvent>();
        // Automatic text is off on a newly added component, and without this call the label would
        // not follow the references set below.
        text.SetUpdateText(true);

        text.SetManualReference("", "NetworkFail");
        Assert.Equal("<LOCALIZE_EMPTY>/NetworkFail", label.Text);
        // With both table and key empty, the object's own name takes the place of the key, so the
        // marker on screen leads to the label that needs a reference.
        text.SetManualReference("", "");
        Assert.Equal("<LOCALIZE_EMPTY>/TitleText", label.Text);
        // Spaces around the table and key are cut, so "  msg " and " Retry  " find msg/Retry.
        text.SetManualReference("  msg ", " Retry  ");
        Assert.Equal("Retry", label.Text);
        // The manual msg/Retry is still set at this point, so the Esc text shows that a string
        // reference wins over it.
        text.SetStringReference(new LocalizedStringReference("ui", "Gallery_Quit"));
        Assert.Equal("Esc  Quit", label.Text); // the reference first
        text.ShowDebugKeyWhenMissing = false;
        // The string reference has to be emptied first, otherwise it would still win over the
        // manual key set next. With debug keys off, the empty NetworkFail text then gives an empty
        // label instead of "msg/NetworkFail".
        text.SetStringReference(default, false);
        text.SetManualReference("msg", "NetworkFail");
        Assert.Equal(string.Empty, label.Text);

        text.SetManualReference("name", "", false);
        // Takes the key from the object's name and keeps the table set just before, which gives
        // the pair "name" and "TitleText".
        text.SetManualReferenceByObjectName(false);
        Assert.Equal(("name", "TitleText"), (text.TableCollection, text.EntryKey));
    }

    /// <summary>The shipped string tables, as the game reads them from its assets.</summary>
    private static void AddShippedTables() =>
        Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
}
