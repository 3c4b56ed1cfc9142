using System.Globalization;
using tovask.Engine;

/// <summary>
/// Links the game opens: a URL with an escaped query pair appended, and mail links.
/// </summary>
public static partial class Util
{
    /// <summary>The URL with key=value appended to its query; key and value are escaped.</summary>
    public static string GeturlAppend(string url, string key, string value)
    {
        var builder = new UriBuilder(new Uri(url));
        var pair = string.Format(CultureInfo.InvariantCulture, "{0}={1}", Uri.EscapeDataString(key), Uri.EscapeDataString(value));
        var query = builder.Query;
        builder.Query = query.Length > 1 ? query[1..] + "&" + pair : pair;
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The mail link that <see cref="SendMail"/> opens; subject and body are escaped.</summary>
    public static string BuildMailLink(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? string.Empty) + "&body=" + Uri.EscapeDataString(body ?? string.Empty);

    /// <summary>Asks the platform to open a mail to <paramref name="address"/> with the given subject and body.</summary>
    public static void SendMail(string address, string subject, string body) => Application.OpenURL(BuildMailLink(address, subject, body));
}
