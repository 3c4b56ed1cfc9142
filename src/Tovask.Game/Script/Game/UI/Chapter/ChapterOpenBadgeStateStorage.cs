using System.Globalization;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// Remembers, per player, the chapter whose next chapter has just opened, so the chapter selector can badge it.
/// This smallest form stores the mark; the selector reads it. Static; main thread.
/// </summary>
public static class ChapterOpenBadgeStateStorage
{
    public const string BaseKey = "ChapterOpenBadgePendingChapter";

    public static string StorageKey => LocalStorageContext.GetStorageKey(BaseKey, LocalDataScope.User);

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

    /// <summary>The pending chapter id, 0 when none is stored.</summary>
    public static int GetPending()
    {
        var key = StorageKey;
        return string.IsNullOrEmpty(key) || !int.TryParse(KeyValueStore.GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? 0 : id;
    }
}
