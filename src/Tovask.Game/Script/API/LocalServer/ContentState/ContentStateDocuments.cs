using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using tovask.Backend.Apps;
using tovask.Backend.Documents;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's side of the documents that announce a change to the client: it rewrites
/// "users/{uid}/mailState/summary" when a mail arrives, "users/{uid}/questState/summary" when an accepted call changed
/// the player's quests, "system/noticeState" when a notice is posted, and writes the player's notification documents
/// ("users/{uid}/notifications/{id}") and their read state. Versions only grow. Acts on the player the server is bound
/// to, in the project of the bound environment. Static; main thread.
/// </summary>
public static class ContentStateDocuments
{
    public const string InvalidNotificationId = "InvalidNotificationId";

    private static readonly Regex NotificationIdPattern = new("^[A-Za-z0-9_-]{1,128}$", RegexOptions.CultureInvariant);

    /// <summary>The project whose documents the clients of an environment follow.</summary>
    public static string ProjectOf(string? environment) =>
        string.Equals(environment, "stage", StringComparison.Ordinal) ? FirebaseEnvironmentSettings.StageProjectId : BackendApp.DefaultProjectId;

    /// <summary>A notification id the server accepts: one path segment of letters, digits, '-' and '_'.</summary>
    public static bool IsValidNotificationId(string? notificationId) => notificationId != null && NotificationIdPattern.IsMatch(notificationId);

    /// <summary>Follows the server's accepted calls: a change of the quests raises the quest state version, and a
    /// session start posts the server's notice (its state document written once, with the notice's version).</summary>
    public static void Attach(LocalFunctionServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.Applied -= OnApplied;
        server.Applied += OnApplied;
    }

    /// <summary>A mail reached the bound player's mailbox: the mail state's version rises by one.</summary>
    public static void MailArrived(string mailId)
    {
        if (Bound() is not { } bound)
        {
            return;
        }

        var path = FirebaseContentStateManager.MailStatePath(bound.UserId);
        Write(bound.Database, path, new JObject
        {
            ["latestVersion"] = NextVersion(bound.Database, path),
            ["latestMailId"] = mailId,
            ["latestReceivedAt"] = Timestamp(Timef.time),
        });
    }

    /// <summary>The bound player's quests changed: the quest state's version rises by one.</summary>
    public static void QuestsChanged()
    {
        if (Bound() is not { } bound)
        {
            return;
        }

        var path = FirebaseContentStateManager.QuestStatePath(bound.UserId);
        Write(bound.Database, path, new JObject
        {
            ["latestVersion"] = NextVersion(bound.Database, path),
            ["updatedAt"] = Timestamp(Timef.time),
        });
    }

    /// <summary>A notice of the given version was posted in the environment; an older version changes nothing.</summary>
    public static void NoticePosted(string? environment, long version, string noticeId)
    {
        var database = DocumentDatabase.ForProject(ProjectOf(environment));
        var current = database.Read(FirebaseContentStateManager.NoticeStatePath)?.Value<long?>("latestVersion") ?? 0;
        if (version <= current)
        {
            return;
        }

        Write(database, FirebaseContentStateManager.NoticeStatePath, new JObject
        {
            ["latestVersion"] = version,
            ["latestNoticeId"] = noticeId,
            ["latestPublishedAt"] = Timestamp(Timef.time),
        });
    }

    /// <summary>Writes an unread notification for the bound player; false for an id the server does not accept.</summary>
    public static bool Notify(string notificationId, string type, string sourceType, string sourceId, JObject? payload = null)
    {
        if (!IsValidNotificationId(notificationId) || Bound() is not { } bound)
        {
            return false;
        }

        var now = Timef.time;
        Write(bound.Database, NotificationPath(bound.UserId, notificationId), new JObject
        {
            ["type"] = type,
            ["status"] = NotificationData.StatusUnread,
            ["sourceType"] = sourceType,
            ["sourceId"] = sourceId,
            ["payload"] = payload ?? new JObject(),
            ["createdAt"] = Timestamp(now),
        });
        return true;
    }

    /// <summary>Marks the bound player's notification read; false for an id the server does not accept. A
    /// notification that does not exist (or is read already) is left as it is.</summary>
    public static bool MarkNotificationRead(string? notificationId)
    {
        if (!IsValidNotificationId(notificationId) || Bound() is not { } bound)
        {
            return false;
        }

        var path = NotificationPath(bound.UserId, notificationId!);
        if (bound.Database.Read(path) is { } fields && fields.Value<string?>("status") == NotificationData.StatusUnread)
        {
            fields["status"] = NotificationData.StatusRead;
            fields["readAt"] = Timestamp(Timef.time);
            Write(bound.Database, path, fields);
        }

        return true;
    }

    private static string NotificationPath(string userId, string notificationId) => "users/" + userId + "/notifications/" + notificationId;

    private static (DocumentDatabase Database, string UserId)? Bound()
    {
        if (!LocalFunctionServer.HasInstance)
        {
            return null;
        }

        var server = LocalFunctionServer.Instance;
        // The user id becomes a path segment: an id that is not one (never made by the sign-in service) writes nothing.
        return IsValidNotificationId(server.UserId) ? (DocumentDatabase.ForProject(ProjectOf(server.Environment)), server.UserId) : null;
    }

    private static long NextVersion(DocumentDatabase database, string path) =>
        Math.Max(0, database.Read(path)?.Value<long?>("latestVersion") ?? 0) + 1;

    private static JObject Timestamp(DateTime time)
    {
        var stamp = DocumentTimestamp.FromDateTime(time);
        return new JObject { ["seconds"] = stamp.Seconds, ["nanoseconds"] = stamp.Nanoseconds };
    }

    private static void Write(DocumentDatabase database, string path, JObject fields) => database.Set(path, fields);

    private static void OnApplied(LocalCall call, JObject changed)
    {
        if (LocalFunctionServer.HasInstance && string.Equals(call.Callable, LocalFunctionServer.Instance.SessionStartCallable, StringComparison.Ordinal))
        {
            NoticePosted(LocalFunctionServer.Instance.Environment, GetNoticesHandler.LatestNoticeVersion, GetNoticesHandler.LatestNoticeId);
            return;
        }

        // A fetch answers with the quests as they are: announcing it as a change would send a client that follows
        // the version into fetching again and again.
        var read = string.Equals(call.Callable, GetQuestsAPI.CallableName, StringComparison.Ordinal);
        if (!read && (changed.ContainsKey(QuestContainer.CONTAINER_KEY) || changed.ContainsKey(QuestProgressRecord.DATA_KEY)))
        {
            QuestsChanged();
        }
    }
}
