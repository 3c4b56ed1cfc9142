using tovask.Engine;

namespace tovask;

/// <summary>Texts of the string table "toastMessage" by key. Stateless; main thread.</summary>
public static class ToastMessageString
{
    public const string collection = "toastMessage";

    /// <summary>The localized text; "" for no key; the key itself without settings, or for a missing entry when
    /// <paramref name="returnDebugKey"/>, else "".</summary>
    public static string GetToastMessage(string? key, bool returnDebugKey = true)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        if (!LocalizationManager.HasSettings)
        {
            return key;
        }

        return LocalizationManager.GetEntry(collection, key) ?? (returnDebugKey ? key : string.Empty);
    }
}

/// <summary>A configurable text reference of a toast: a string reference, a manual table and key, or the reference
/// then the key; a debug key ("table/key") when nothing resolves and that is allowed. Main thread.</summary>
public sealed class ToastLocalizedText
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public TextResolveMode resolveMode = TextResolveMode.StringReferenceThenManualKey;
    public LocalizedStringReference stringReference;
    public string tableCollection = ToastMessageString.collection;
    public string entryKey = string.Empty;
    public bool showDebugKeyWhenMissing = true;
#pragma warning restore IDE1006

    public bool HasStringReference => !stringReference.IsEmpty;

    public bool HasManualKey => !string.IsNullOrWhiteSpace(tableCollection) && !string.IsNullOrWhiteSpace(entryKey);

    public bool HasAnyKey => HasStringReference || HasManualKey;

    public void SetManualReference(string collection, string key)
    {
        tableCollection = collection;
        entryKey = key;
    }

    public bool TryGetText(out string text)
    {
        text = string.Empty;
        var ok = resolveMode switch
        {
            TextResolveMode.StringReference => TryReference(out text),
            TextResolveMode.ManualKey => TryManual(out text),
            _ => TryReference(out text) || TryManual(out text),
        };
        if (ok)
        {
            return true;
        }

        if (showDebugKeyWhenMissing)
        {
            text = DebugKey();
            return true;
        }

        text = string.Empty;
        return false;
    }

    private bool TryReference(out string text)
    {
        text = string.Empty;
        try
        {
            if (!HasStringReference || !LocalizationManager.HasSettings)
            {
                return false;
            }

            text = LocalizationManager.GetEntry(stringReference.TableReference, stringReference.EntryReference) ?? string.Empty;
            return text.Length > 0;
        }
        catch (Exception ex)
        {
            Log.Warn("[ToastLocalizedText] StringReference resolve failed. error:" + ex.Message);
            text = string.Empty;
            return false;
        }
    }

    private bool TryManual(out string text)
    {
        text = string.Empty;
        var table = tableCollection?.Trim() ?? string.Empty;
        var key = entryKey?.Trim() ?? string.Empty;
        if (table.Length == 0 || key.Length == 0 || !LocalizationManager.HasSettings)
        {
            return false;
        }

        text = LocalizationManager.GetLoc(table, key, false);
        return text.Length > 0;
    }

    private string DebugKey()
    {
        var table = tableCollection?.Trim() is { Length: > 0 } t ? t : stringReference.TableReference is { Length: > 0 } rt ? rt : "<LOCALIZE_EMPTY>";
        var key = entryKey?.Trim() is { Length: > 0 } k ? k : stringReference.EntryReference is { Length: > 0 } re ? re : "<KEY>";
        return table + "/" + key;
    }
}

/// <summary>The toast one kind of click on a common button raises. Main thread.</summary>
public sealed class CommonBtnToastMessageSettings
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool useToast;
    public int channel;
    public int messageType;
    public bool force;
    public string sfx = string.Empty;
    public ToastLocalizedText title = new();
    public ToastLocalizedText message = new();
#pragma warning restore IDE1006

    public bool UseToast => useToast;

    public int Channel => channel;

    public int MessageType => messageType;

    public bool Force => force;

    public string Sfx => sfx;

    public ToastLocalizedText Title => title;

    public ToastLocalizedText Message => message;

    public void SetUseToast(bool use) => useToast = use;

    /// <summary>True only when the toast is used and its message resolves to a text; a title without a key stays "".</summary>
    public bool TryGetToast(out string resolvedTitle, out string resolvedMessage)
    {
        resolvedTitle = string.Empty;
        resolvedMessage = string.Empty;
        if (!useToast)
        {
            return false;
        }

        if (title.HasAnyKey && title.TryGetText(out var t))
        {
            resolvedTitle = t;
        }

        return message != null && message.TryGetText(out resolvedMessage) && resolvedMessage.Length > 0;
    }
}
