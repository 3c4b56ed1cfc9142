using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Where the desktop's browser sign-in with Google goes: the OAuth 2.0 authorization and token endpoints and the
/// desktop client id, kept as settings of the deployment rather than in code (the build holds no client secret: the
/// desktop flow proves itself with a code verifier instead). Read once from "settings/google-desktop.json" in the
/// output folder; a missing or unreadable file or member leaves the sign-in unconfigured. Thread-safe.
/// </summary>
public sealed class GoogleDesktopSettings
{
    public const string RelativePath = "settings/google-desktop.json";

    private static readonly object Gate = new();
    private static GoogleDesktopSettings? _current;

    public GoogleDesktopSettings(string authorizationEndpoint, string tokenEndpoint, string clientId)
    {
        AuthorizationEndpoint = authorizationEndpoint ?? string.Empty;
        TokenEndpoint = tokenEndpoint ?? string.Empty;
        ClientId = clientId ?? string.Empty;
    }

    public static GoogleDesktopSettings None { get; } = new(string.Empty, string.Empty, string.Empty);

    public string AuthorizationEndpoint { get; }

    public string TokenEndpoint { get; }

    public string ClientId { get; }

    /// <summary>True when both endpoints are absolute http(s) addresses and a client id is set.</summary>
    public bool IsConfigured => IsWebAddress(AuthorizationEndpoint) && IsWebAddress(TokenEndpoint) && ClientId.Trim().Length > 0;

    public static GoogleDesktopSettings Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));
            }
        }
    }

    /// <summary>Replaces the settings of this process (tests); null reads the file again on next use.</summary>
    public static void Use(GoogleDesktopSettings? settings)
    {
        lock (Gate)
        {
            _current = settings;
        }
    }

    /// <summary>Reads a settings file; what cannot be read is left empty.</summary>
    public static GoogleDesktopSettings Load(string path)
    {
        JObject root;
        try
        {
            root = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            return None;
        }

        return new GoogleDesktopSettings(Member(root, "authorizationEndpoint"), Member(root, "tokenEndpoint"), Member(root, "clientId"));
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string Member(JObject root, string name) => root[name] is JValue { Type: JTokenType.String } value ? ((string)value!).Trim() : string.Empty;
}
