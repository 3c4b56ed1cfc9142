using System.Globalization;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// Remembers, per player on the device, the chapter whose new-chapter badge the chapter selector still has to show
/// (one chapter at a time; 0 for none), under the user-scoped key "ChapterOpenBadgePendingChapter_{environment}_{user}".
/// Without a bound environment or user the key is empty: reads give 0 and writes are ignored. Static; main thread.
/// </summary>
public static class ChapterOpenBadgeStateStorage
{
    public const string PENDING_CHAPTER_KEY = "ChapterOpenBadgePendingChapter";

    public static string StorageKey => LocalStorageContext.GetStorageKey(PENDING_CHAPTER_KEY, LocalDataScope.User);

    /// <summary>The pending chapter id, 0 when none is stored or no player is bound.</summary>
    public static int LoadPendingChapter()
    {
        var key = StorageKey;
        return string.IsNullOrEmpty(key) || !int.TryParse(KeyValueStore.GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? 0 : id;
    }

    /// <summary>The pending chapter id, 0 when none is stored.</summary>
    public static int GetPending() => LoadPendingChapter();

    public static bool IsPending(int chapterId) => chapterId >= 1 && chapterId == LoadPendingChapter();

    /// <summary>Stores the chapter id (ids below 1 are ignored) and saves the store.</summary>
    public static void MarkPending(int chapterId)
    {
        var key = StorageKey;
        if (chapterId < 1 || string.IsNullOrEmpty(key))
        {
            return;
        }

        KeyValueStore.SetString(key, chapterId.ToString(CultureInfo.InvariantCulture));
        KeyValueStore.Commit();
    }

    /// <summary>The player saw the new chapter: the pending mark is cleared.</summary>
    public static void ConfirmSeen()
    {
        var key = StorageKey;
        if (string.IsNullOrEmpty(key) || LoadPendingChapter() <= 0)
        {
            return;
        }

        KeyValueStore.SetString(key, "0");
        KeyValueStore.Commit();
    }
}
