namespace tovask;

/// <summary>
/// The Google OAuth client ids of the Android, iOS and desktop clients (deployment settings); each raw id may hold the
/// full client id or only its prefix. On this platform the ids name the local stand-in of the sign-in. Main thread.
/// </summary>
public sealed class GoogleAuthSettings
{
    public const string AssetName = "GoogleAuthSettings";

    /// <summary>The domain suffix of every Google OAuth client id, with its leading dot.</summary>
    public const string GOOGLE_SUFFIX = ".apps.googleusercontent.com";

#pragma warning disable CA1051 // the settings are plain fields, as the asset stores them
    public string AndroidWebClientIdRaw = "local-tovask-web";
    public string iOSClientIdRaw = "local-tovask-ios";
    public string DesktopClientIdRaw = "local-tovask-desktop";
    public string DesktopClientSecret = string.Empty;
#pragma warning restore CA1051

    public string AndroidWebClientId => ExtractPrefix(AndroidWebClientIdRaw) + GOOGLE_SUFFIX;

    public string iOSClientId => ExtractPrefix(iOSClientIdRaw) + GOOGLE_SUFFIX;

    public string DesktopClientId => ExtractPrefix(DesktopClientIdRaw) + GOOGLE_SUFFIX;

    /// <summary>The reversed client id that Google publishes as the iOS URL scheme.</summary>
    public string iOSUrlScheme => string.Join(".", GOOGLE_SUFFIX.TrimStart('.').Split('.').Reverse()) + "." + ExtractPrefix(iOSClientIdRaw);

    /// <summary>The settings that ship with the build.</summary>
    public static GoogleAuthSettings Load() => new();

    public static string ExtractPrefix(string? rawId)
    {
        if (string.IsNullOrEmpty(rawId))
        {
            return string.Empty;
        }

        var text = rawId.Trim();
        return text.EndsWith(GOOGLE_SUFFIX, StringComparison.Ordinal) ? text[..^GOOGLE_SUFFIX.Length] : text;
    }
}
