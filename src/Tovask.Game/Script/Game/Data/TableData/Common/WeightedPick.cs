namespace tovask;

/// <summary>
/// The weighted pick of drop groups and random boxes: walk the entries in order with a running sum and take the
/// first whose running sum plus its weight exceeds the threshold (draw x total). Entries of weight 0 are never
/// taken; a total of 0 takes nothing. Stateless.
/// </summary>
internal static class WeightedPick
{
    /// <summary>A draw in [0, 1) in steps of 10^-7 from the engine's global random source.</summary>
    public static float Draw() => Util.Rand();

    public static T? Pick<T>(IReadOnlyList<T> entries, Func<T, float> weight, float threshold)
        where T : class
    {
        float s = 0f;
        foreach (T entry in entries)
        {
            float w = weight(entry);
            if (threshold < s + w)
            {
                return entry;
            }

            s += w;
        }

        return null;
    }
}
