using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Documents;

namespace tovask;

/// <summary>
/// One notification document of the player as the client reads it: what became available ("type"), whether it is
/// still unread, its source and free-form payload, and its times. Text fields read as the stored value's text (empty
/// when missing); the payload is an empty object unless the document holds a map; times are read as timestamps or as
/// invariant-culture text. A plain record; main thread.
/// </summary>
public sealed class NotificationData
{
    public const string StatusUnread = "UNREAD";
    public const string StatusRead = "READ";

#pragma warning disable IDE1006 // member names kept as the record is documented
    public string notificationId { get; set; } = string.Empty;

    public string type { get; set; } = string.Empty;

    public string status { get; set; } = string.Empty;

    public string sourceType { get; set; } = string.Empty;

    public string sourceId { get; set; } = string.Empty;

    public JObject payload { get; set; } = new();

    public DateTime? createdAt { get; set; }

    public DateTime? readAt { get; set; }

    public DateTime? expiresAt { get; set; }
#pragma warning restore IDE1006

    /// <summary>The status is exactly "UNREAD" (case-sensitive).</summary>
    public bool IsUnread => string.Equals(status, StatusUnread, StringComparison.Ordinal);

    public bool HasSourceId => sourceId.Length > 0;

    /// <summary>The source id as a 32-bit integer (white space and a sign allowed, invariant culture).</summary>
    public bool TryGetSourceIdInt(out int value)
    {
        value = 0;
        return HasSourceId && int.TryParse(sourceId, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The notification as the quest container keeps it.</summary>
    public QuestNotification ToQuestNotification() => new(notificationId, sourceType, sourceId, createdAt, expiresAt);

    /// <summary>The notification of a document; null for a missing or deleted document.</summary>
    public static NotificationData? FromSnapshot(DocumentSnapshot? document)
    {
        if (document == null || !document.Exists)
        {
            return null;
        }

        return new NotificationData
        {
            notificationId = document.Id,
            type = FirebaseMaintenanceService.GetString(document, "type"),
            status = FirebaseMaintenanceService.GetString(document, "status"),
            sourceType = FirebaseMaintenanceService.GetString(document, "sourceType"),
            sourceId = FirebaseMaintenanceService.GetString(document, "sourceId"),
            payload = ReadPayload(document),
            createdAt = FirebaseMaintenanceService.GetDateTime(document, "createdAt"),
            readAt = FirebaseMaintenanceService.GetDateTime(document, "readAt"),
            expiresAt = FirebaseMaintenanceService.GetDateTime(document, "expiresAt"),
        };
    }

    private static JObject ReadPayload(DocumentSnapshot document)
    {
        try
        {
            return document.ContainsField("payload") && document.GetValue("payload") is JObject map ? map : new JObject();
        }
        catch (KeyNotFoundException)
        {
            return new JObject();
        }
    }
}
