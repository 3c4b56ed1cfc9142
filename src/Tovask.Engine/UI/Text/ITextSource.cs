namespace tovask.Engine.UI.Text;

/// <summary>
/// Where the engine's own widgets (the gallery's captions) get player-visible texts: the game installs its localized
/// string tables through <see cref="TextLookup.Install"/>. Main thread.
/// </summary>
public interface ITextSource
{
    /// <summary>The code of the language texts are given in ("ko", "en").</summary>
    string LanguageCode { get; }

    /// <summary>The codes of the languages that can be selected, in the order to offer them.</summary>
    IReadOnlyList<string> LanguageCodes { get; }

    /// <summary>The text of <paramref name="key"/> in <paramref name="table"/> in the selected language; null when there is none.</summary>
    string? Find(string table, string key);

    /// <summary>Selects another language; <see cref="Changed"/> follows once it is in use.</summary>
    void SelectLanguage(string code);

    /// <summary>Raised after the selected language changed.</summary>
    event Action? Changed;
}
