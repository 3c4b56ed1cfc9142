namespace tovask;

/// <summary>
/// Checks asset keys that come from table cells (icons, illustrations, maps) before they are used to load anything:
/// a key is a plain name, never a path. Rooted paths, ".." and path separators are refused, so a cell cannot reach
/// outside the content; callers show their placeholder instead. Pure; any thread.
/// </summary>
public static class AssetKeyGuard
{
    /// <summary>True for a non-empty key without a path separator, a drive or root, a ".." or a control character.</summary>
    public static bool IsPlainKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
            {
                return false;
            }
        }

        return !Path.IsPathRooted(key);
    }
}
