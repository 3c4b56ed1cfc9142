using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// Which store-review prompts were shown, one flag per review slot in the device's key-value store under
/// "MarketReviewSlot{0|1}Exposed_{environment}_{user}" ("live" and "unknown" stand in for empty parts). A slot outside
/// the two has no key: it reads as not shown and is never written. Static; main thread.
/// </summary>
public static class MarketReviewStateStorage
{
    public const string REVIEW_SLOT0_EXPOSED_KEY = "MarketReviewSlot0Exposed";
    public const string REVIEW_SLOT1_EXPOSED_KEY = "MarketReviewSlot1Exposed";

    public static string BuildKey(string suffix, string? environmentKey, string? userId) =>
        suffix + "_" + (string.IsNullOrEmpty(environmentKey) ? "live" : environmentKey) + "_" + (string.IsNullOrEmpty(userId) ? "unknown" : userId);

    /// <summary>The slot's key, or empty for a slot without one.</summary>
    public static string GetKey(string? environmentKey, string? userId, int slot) => slot switch
    {
        0 => BuildKey(REVIEW_SLOT0_EXPOSED_KEY, environmentKey, userId),
        1 => BuildKey(REVIEW_SLOT1_EXPOSED_KEY, environmentKey, userId),
        _ => string.Empty,
    };

    public static bool HasReviewExposed(string? environmentKey, string? userId, int slot)
    {
        var key = GetKey(environmentKey, userId, slot);
        return key.Length > 0 && KeyValueStore.GetInt(key, 0) > 0;
    }

    public static void MarkReviewExposed(string? environmentKey, string? userId, int slot)
    {
        var key = GetKey(environmentKey, userId, slot);
        if (key.Length == 0)
        {
            return;
        }

        KeyValueStore.SetInt(key, 1);
        KeyValueStore.Commit();
    }

    public static void ClearReviewExposed(string? environmentKey, string? userId, int slot)
    {
        var key = GetKey(environmentKey, userId, slot);
        if (key.Length == 0)
        {
            return;
        }

        KeyValueStore.DeleteKey(key);
        KeyValueStore.Commit();
    }
}
