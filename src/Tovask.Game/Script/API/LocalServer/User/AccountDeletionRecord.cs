using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The local server's mark of a deleted account ("accountDeletion" in the stored document: "deleted" and
/// "deletedAt"): a deletion keeps the account's progress and only marks it, the session start refuses a marked account
/// ("AccountDeleted", which the title answers with its restore question) and the restore removes the mark. Stateless;
/// main thread.
/// </summary>
public static class AccountDeletionRecord
{
    public const string DATA_KEY = "accountDeletion";
    public const string AccountDeletedErrorCode = "AccountDeleted";

    public static bool IsDeleted(JObject document) => document[DATA_KEY] is JObject record && record.Value<bool?>("deleted") == true;

    /// <summary>The changed data that marks the account deleted at <paramref name="now"/> (or unmarks it).</summary>
    public static JObject Mark(bool deleted, long now) => new() { ["deleted"] = deleted, ["deletedAt"] = deleted ? now : 0 };
}
