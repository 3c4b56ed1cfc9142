/*
 * Holds one announcement read from server JSON and tells whether it is active at the current
 * server time. ImportJson overwrites every member, using a default for what is missing, so nothing
 * from an earlier import survives. Afterwards only MarkRead changes the object.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One announcement: texts, version, the active period in server milliseconds and the read state. Main thread only.</summary>
public sealed class NoticeInfo
{
    public NoticeInfo()
    {
    }

    public NoticeInfo(JObject? json)
    {
        // The result is dropped here, so a caller has to test noticeId for an empty string to spot
        // an unusable notice.
        ImportJson(json);
    }

    public string noticeId { get; private set; } = string.Empty;

    public long version { get; private set; }

    public string? title { get; private set; }

    public string? body { get; private set; }

    public long startsAt { get; private set; }

    public long endsAt { get; private set; }

    public bool pinned { get; private set; }

    public bool popup { get; private set; }

    public bool popupOnce { get; private set; }

    public string imageUrl { get; private set; } = string.Empty;

    public long publishedAt { get; private set; }

    public bool read { get; private set; }

    /// <summary>
    /// The start is inclusive and the end exclusive, and 0 or less leaves that side open. With
    /// startsAt 1000 and endsAt 2000, 1000 and 1999 are active and 2000 is not.
    /// </summary>
    public bool IsActive
    {
        get
        {
            var now = Timef.timestamp;
            if (startsAt > 0 && now < startsAt)
            {
                return false;
            }

            return endsAt <= 0 || now < endsAt;
        }
    }

    /// <summary>Reads the notice; true when it has a non-empty id.</summary>
    public bool ImportJson(JObject? json)
    {
        if (json == null)
        {
            return false;
        }

        noticeId = JsonValues.ReadString(json, "noticeId") ?? string.Empty;
        version = JsonValues.ReadLong(json, "version") ?? 0;
        title = JsonValues.ReadString(json, "title");
        body = JsonValues.ReadString(json, "body");
        startsAt = WholeNumber(json["startsAt"]);
        endsAt = WholeNumber(json["endsAt"]);
        pinned = JsonValues.ReadBool(json, "pinned") ?? false;
        popup = JsonValues.ReadBool(json, "popup") ?? false;
        popupOnce = JsonValues.ReadBool(json, "popupOnce") ?? false;
        imageUrl = JsonValues.ReadString(json, "imageUrl") ?? string.Empty;
        publishedAt = WholeNumber(json["publishedAt"]);
        read = JsonValues.ReadBool(json, "read") ?? false;
        return noticeId.Length > 0;
    }

    public void MarkRead() => read = true;

    // A nullable whole number: 0 when missing, null or not a whole number (the token's text is parsed).
    private static long WholeNumber(JToken? token)
    {
        if (token == null || token.Type == JTokenType.Null)
        {
            return 0;
        }

        // A string token is read by its value because ToString would wrap it in quotes and the
        // parse would fail.
        var text = token.Type == JTokenType.String ? token.Value<string>() : token.ToString(Newtonsoft.Json.Formatting.None);
        // Fractions such as 1.5 and numbers too large for a long also give 0, which IsActive takes
        // as no limit.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
