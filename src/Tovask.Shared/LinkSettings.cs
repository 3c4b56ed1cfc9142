using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The web addresses the game opens, kept as settings of the build rather than in code: the game's store page (the
/// review prompt), the in-game help page and the outside web form of the lobby, the policy pages and the support mailbox of the settings. Read once from "settings/links.json"
/// in the output folder; a missing or unreadable file or member gives an empty address, which the callers refuse to
/// open. Thread-safe.
/// </summary>
public sealed class LinkSettings
{
    public const string RelativePath = "settings/links.json";

    private static readonly object Gate = new();
    private static LinkSettings? _current;

    public LinkSettings(string storePageUrl, string helpPageUrl, string outsideFormUrl)
        : this(storePageUrl, helpPageUrl, outsideFormUrl, string.Empty, string.Empty, string.Empty)
    {
    }

    public LinkSettings(string storePageUrl, string helpPageUrl, string outsideFormUrl, string privacyPolicyUrl, string termsOfServiceUrl, string supportMailAddress)
    {
        StorePageUrl = storePageUrl ?? string.Empty;
        HelpPageUrl = helpPageUrl ?? string.Empty;
        OutsideFormUrl = outsideFormUrl ?? string.Empty;
        PrivacyPolicyUrl = privacyPolicyUrl ?? string.Empty;
        TermsOfServiceUrl = termsOfServiceUrl ?? string.Empty;
        SupportMailAddress = supportMailAddress ?? string.Empty;
    }

    public string StorePageUrl { get; }

    public string HelpPageUrl { get; }

    public string OutsideFormUrl { get; }

    /// <summary>The privacy policy and terms of service pages and the support mailbox of the settings popups.</summary>
    public string PrivacyPolicyUrl { get; }

    public string TermsOfServiceUrl { get; }

    public string SupportMailAddress { get; }

    public static LinkSettings Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));
            }
        }
    }

    /// <summary>Replaces the settings of this process (tests).</summary>
    public static void Use(LinkSettings? settings)
    {
        lock (Gate)
        {
            _current = settings;
        }
    }

    /// <summary>Reads a settings file; what cannot be read is left empty.</summary>
    public static LinkSettings Load(string path)
    {
        JObject root;
        try
        {
            root = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            return new LinkSettings(string.Empty, string.Empty, string.Empty);
        }

        return new LinkSettings(Member(root, "storePageUrl"), Member(root, "helpPageUrl"), Member(root, "outsideFormUrl"),
            Member(root, "privacyPolicyUrl"), Member(root, "termsOfServiceUrl"), Member(root, "supportMailAddress"));
    }

    private static string Member(JObject root, string name) => root[name] is JValue { Type: JTokenType.String } value ? (string)value! : string.Empty;
}
