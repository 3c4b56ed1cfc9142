/*
 * Keeps one label's text in step with the selected language. Setters store the table, key,
 * reference and mode, then by default call RefreshText, which asks GetResolvedText for the string
 * and assigns it to the label. While enabled, the component listens to two sources: the current
 * LocalizationSettings for a changed selection, and the event bus for settings that were replaced.
 * Both lead back to RefreshText, so the label is written in one place. Lookups return null for
 * missing or empty text, which lets the resolver move on to the next source or the debug key.
 */
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Writes a localized text into the <see cref="Label"/> on its object: from a string reference chosen with the screen,
/// from a table name and key, or from the first of the two that resolves; refreshed when enabled and after every change
/// of the selected language while enabled. Does nothing until <see cref="UpdateText"/> is switched on. Main thread.
/// </summary>
#pragma warning disable IDE1006 // The settings keep the names they are authored with.
public sealed class LocalizeTextEvent : Behaviour
{
    private const string EmptyTablePart = "<LOCALIZE_EMPTY>";
    private const string EmptyKeyPart = "<KEY>";

    /// <summary>
    /// Starts false, so setters and enabling leave the label's existing text alone until
    /// SetUpdateText(true).
    /// </summary>
    private bool updateText;
    private TextResolveMode resolveMode = TextResolveMode.StringReferenceThenManualKey;
    private LocalizedStringReference m_StringReference;
    private string tableCollection = string.Empty;
    private string entryKey = string.Empty;
    private bool showDebugKeyWhenMissing = true;
#pragma warning restore IDE1006
    private Label? _label;
    /// <summary>
    /// The settings object that holds this component's handler. It is kept because Instance may
    /// point to another object by the time the handler must be removed.
    /// </summary>
    private LocalizationSettings? _subscribed;

    public bool UpdateText => updateText;

    public TextResolveMode ResolveMode => resolveMode;

    public string TableCollection => tableCollection;

    public string EntryKey => entryKey;

    public LocalizedStringReference StringReference => m_StringReference;

    /// <summary>Show the table, "/" and the key when nothing resolves (else an empty text).</summary>
    public bool ShowDebugKeyWhenMissing
    {
        get => showDebugKeyWhenMissing;
        set => showDebugKeyWhenMissing = value;
    }

    /// <summary>
    /// A found label is cached; while none is found, each access searches again.
    /// </summary>
    public Label? TargetText => _label ??= GetComponent<Label>();

    public bool HasStringReference => !m_StringReference.IsEmpty;

    public bool HasManualKey => !string.IsNullOrWhiteSpace(tableCollection) && !string.IsNullOrWhiteSpace(entryKey);

    /// <summary>True when string tables exist and a language is selected.</summary>
    public static bool IsLocalizationReady() => LocalizationSettings.Instance?.SelectedLocale != null;

    /// <summary>Names a table and key and switches the automatic text on: the usual set-up of a label in code.</summary>
    public static LocalizeTextEvent Attach(Label label, string collection, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        var component = label.GetComponent<LocalizeTextEvent>() ?? label.GameObject.AddComponent<LocalizeTextEvent>();
        // Both calls pass false so that a component already updating does not show a
        // half-configured text; the label is written once, by SetUpdateText.
        component.SetManualReference(collection, key, false);
        component.SetResolveMode(TextResolveMode.ManualKey, false);
        component.SetUpdateText(true);
        return component;
    }

    public void RefreshText()
    {
        if (!updateText || TargetText is not { } label)
        {
            return;
        }

        label.Text = GetResolvedText();
    }

    public string GetResolvedText() => GetResolvedText(true);

    public string GetRuntimeResolvedText() => GetResolvedText(true);

    /// <summary>
    /// Tries the sources in the order the mode gives and returns the first non-empty text. With
    /// allowManualKey false, a configured manual key is not looked up and the label's current text
    /// comes back instead.
    /// </summary>
    public string GetResolvedText(bool allowManualKey)
    {
        if (!updateText || !IsLocalizationReady())
        {
            // Returning the present text makes a refresh before a language is selected write back
            // what the label already shows, not a debug key.
            return TargetText?.Text ?? string.Empty;
        }

        string? text;
        switch (resolveMode)
        {
            case TextResolveMode.StringReferenceThenManualKey:
                text = TryResolveStringReference();
                if (text != null)
                {
                    return text;
                }

                if (allowManualKey)
                {
                    text = TryResolveManualKey();
                    if (text != null)
                    {
                        return text;
                    }
                }
                else if (HasManualKey)
                {
                    // A manual key exists but the caller excluded it, so the text stays as it is;
                    // without one, control falls through to the debug key or empty text.
                    return TargetText?.Text ?? string.Empty;
                }

                break;
            case TextResolveMode.ManualKey:
                if (!allowManualKey)
                {
                    return TargetText?.Text ?? string.Empty;
                }

                text = TryResolveManualKey();
                if (text != null)
                {
                    return text;
                }

                break;
            case TextResolveMode.StringReference:
                text = TryResolveStringReference();
                if (text != null)
                {
                    return text;
                }

                break;
        }

        return showDebugKeyWhenMissing ? DebugKey() : string.Empty;
    }

    public void SetUpdateText(bool value, bool refresh = true)
    {
        // Switching off leaves the last written text in place, because RefreshText then returns
        // early.
        updateText = value;
        if (refresh)
        {
            RefreshText();
        }
    }

    public void SetResolveMode(TextResolveMode mode, bool refresh = true)
    {
        resolveMode = mode;
        if (refresh)
        {
            RefreshText();
        }
    }

    public void SetStringReference(LocalizedStringReference reference, bool refresh = true)
    {
        m_StringReference = reference;
        if (refresh)
        {
            RefreshText();
        }
    }

    /// <summary>
    /// Changes only the names, not the mode: under StringReference these values are not used for
    /// lookup. Null becomes an empty string, which counts as not named.
    /// </summary>
    public void SetManualReference(string collection, string key, bool refresh = true)
    {
        tableCollection = collection ?? string.Empty;
        entryKey = key ?? string.Empty;
        if (refresh)
        {
            RefreshText();
        }
    }

    /// <summary>Uses the object's name as the key, in table "ui" unless a table is already named.</summary>
    public void SetManualReferenceByObjectName(bool refresh = true)
    {
        if (string.IsNullOrEmpty(tableCollection))
        {
            tableCollection = "ui";
        }

        // The name is copied now; renaming the object later does not change the key.
        entryKey = GameObject.Name;
        if (refresh)
        {
            RefreshText();
        }
    }

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void OnEnable()
    {
        _label ??= GetComponent<Label>();
        // Instance may still be null here. Nothing is attached then, and a later bus event
        // attaches to the settings once they exist.
        Subscribe(LocalizationSettings.Instance);
        EventBus.Subscribe<LocalizationEvent>(OnBusEvent);
        RefreshText();
    }

    protected override void OnDisable()
    {
        // Detaching removes the settings' reference to this component, so a disabled label is no
        // longer refreshed.
        Subscribe(null);
        EventBus.Unsubscribe<LocalizationEvent>(OnBusEvent);
    }

    private void OnSelectedLocaleChanged(Locale locale) => RefreshText();

    // The tables can be replaced (a content update); the bus event reaches a label subscribed to the old ones, which
    // then moves to the new tables and refreshes.
    private void OnBusEvent(LocalizationEvent evt)
    {
        // When the settings are the same object, SelectedLocaleChanged already covers a language
        // change, so no second refresh is made.
        if (!ReferenceEquals(_subscribed, LocalizationSettings.Instance))
        {
            Subscribe(LocalizationSettings.Instance);
            RefreshText();
        }
    }

    private void Subscribe(LocalizationSettings? settings)
    {
        // The old handler is removed before the new one is added, so at most one subscription
        // exists and repeated calls do not cause double refreshes. Null only detaches.
        if (_subscribed != null)
        {
            _subscribed.SelectedLocaleChanged -= OnSelectedLocaleChanged;
        }

        _subscribed = settings;
        if (_subscribed != null)
        {
            _subscribed.SelectedLocaleChanged += OnSelectedLocaleChanged;
        }
    }

    private string? TryResolveStringReference()
    {
        var settings = LocalizationSettings.Instance;
        if (m_StringReference.IsEmpty || settings?.SelectedLocale == null)
        {
            return null;
        }

        try
        {
            // IsEmpty has already ruled out null and blank parts, which justifies the
            // null-forgiving marks. GetEntry itself tries the fallback locale when the selected
            // one has no text.
            var text = settings.GetEntry(m_StringReference.TableReference!.Trim(), m_StringReference.EntryReference!.Trim());
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (Exception ex)
        {
            Log.Warn("[" + nameof(LocalizeTextEvent) + "] StringReference resolve failed. object:" + GameObject.Name + ", error:" + ex.Message);
            // A failed lookup counts as unresolved, so the manual key or debug text can still be
            // used.
            return null;
        }
    }

    private string? TryResolveManualKey()
    {
        var table = tableCollection?.Trim() ?? string.Empty;
        var key = entryKey?.Trim() ?? string.Empty;
        if (table.Length == 0 || key.Length == 0 || LocalizationSettings.Instance == null)
        {
            return null;
        }

        var text = LocalizationManager.GetLoc(table, key, false);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>
    /// Table and key are filled in separately, manual names first whatever the mode. With table
    /// "ui", no manual key and the reference "menu" and "start", the result is "ui/start". With
    /// nothing named on an object called "Title", it is "&lt;LOCALIZE_EMPTY&gt;/Title".
    /// </summary>
    private string DebugKey()
    {
        var table = tableCollection?.Trim() ?? string.Empty;
        if (table.Length == 0 && HasStringReference)
        {
            table = m_StringReference.TableReference?.Trim() ?? string.Empty;
        }

        if (table.Length == 0)
        {
            table = EmptyTablePart;
        }

        var key = entryKey?.Trim() ?? string.Empty;
        if (key.Length == 0 && HasStringReference)
        {
            key = m_StringReference.EntryReference?.Trim() ?? string.Empty;
        }

        if (key.Length == 0)
        {
            key = GameObject?.Name is { Length: > 0 } name ? name : EmptyKeyPart;
        }

        return table + "/" + key;
    }
}
