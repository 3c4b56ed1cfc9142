using tovask.Engine;

namespace tovask;

/// <summary>
/// Opens web pages with the system's opener (the desktop's own program, started with the address as its one argument,
/// never through a shell). Tests replace <see cref="Opener"/> to record the call instead of opening anything.
/// Static; main thread.
/// </summary>
public static class SystemUrlOpener
{
    /// <summary>What opens an address; true when it was handed to the system.</summary>
    public static Func<string, bool> Opener { get; set; } = Application.OpenURL;

    /// <summary>Opens an absolute http or https address; anything else is refused and logged.</summary>
    public static bool OpenWebPage(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn("[SystemUrlOpener] Refused to open \"" + url + "\": not an http or https address.");
            return false;
        }

        return Opener(uri.AbsoluteUri);
    }

    /// <summary>Opens a "mailto:" address in the mail program; anything else, or one without an address, is refused.</summary>
    public static bool OpenMail(string? mailtoUri)
    {
        if (string.IsNullOrWhiteSpace(mailtoUri) || !Uri.TryCreate(mailtoUri, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeMailto
            || !mailtoUri.StartsWith("mailto:", StringComparison.Ordinal) || mailtoUri.Length <= "mailto:".Length || mailtoUri["mailto:".Length] == '?')
        {
            Log.Warn("[SystemUrlOpener] Refused to open \"" + mailtoUri + "\": not a mail address link.");
            return false;
        }

        return Opener(mailtoUri);
    }

    /// <summary>Puts back the system's opener (tests).</summary>
    internal static void ResetForTests() => Opener = Application.OpenURL;
}
