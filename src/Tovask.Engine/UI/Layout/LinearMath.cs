namespace tovask.Engine.UI.Layout;

/// <summary>
/// Distributes sizes along one axis the way box layouts do: below the preferred total, sizes go from minimum towards
/// preferred in proportion; above it, the extra space goes to the flexible items by their flexibility. Pure.
/// </summary>
public static class LinearMath
{
    /// <summary>The size of each item for <paramref name="available"/> space (spacing already taken off).</summary>
    public static float[] Distribute(IReadOnlyList<LayoutSizes> items, float available)
    {
        var sizes = new float[items.Count];
        Distribute(items, available, sizes);
        return sizes;
    }

    /// <summary>Writes the size of each item into <paramref name="sizes"/> (at least as long as the items).</summary>
    public static void Distribute(IReadOnlyList<LayoutSizes> items, float available, Span<float> sizes)
    {
        float min = 0, pref = 0, flex = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            min += it.Min;
            pref += Math.Max(it.Min, it.Preferred);
            flex += it.Flexible;
        }
        if (available <= pref)
        {
            float t = pref - min <= 0 ? 1f : Math.Clamp((available - min) / (pref - min), 0f, 1f);
            for (int i = 0; i < items.Count; i++)
            {
                sizes[i] = items[i].Min + (Math.Max(items[i].Min, items[i].Preferred) - items[i].Min) * t;
            }

            return;
        }
        float extra = available - pref;
        for (int i = 0; i < items.Count; i++)
        {
            float p = Math.Max(items[i].Min, items[i].Preferred);
            sizes[i] = flex > 0 ? p + extra * (items[i].Flexible / flex) : p;
        }
    }
}
