namespace tovask.Engine.UI.Widgets;

/// <summary>
/// Positions of the items of a virtualized list along its scroll axis (variable extents, kept as prefix sums) and
/// the range visible in a window of the content. Pure; main thread.
/// </summary>
public sealed class VirtualRange
{
    private double[] _starts = Array.Empty<double>();

    public int Count { get; private set; }
    public float Spacing { get; private set; }
    public float PaddingStart { get; private set; }
    public float PaddingEnd { get; private set; }

    /// <summary>Total content length.</summary>
    public float ContentLength { get; private set; }

    /// <summary>Recomputes positions for <paramref name="count"/> items whose extents <paramref name="extent"/> gives.</summary>
    public void Rebuild(int count, Func<int, float> extent, float spacing, float paddingStart = 0, float paddingEnd = 0)
    {
        Count = Math.Max(0, count);
        Spacing = spacing;
        PaddingStart = paddingStart;
        PaddingEnd = paddingEnd;
        if (_starts.Length < Count + 1)
        {
            _starts = new double[Count + 1];
        }

        double pos = paddingStart;
        for (int i = 0; i < Count; i++)
        {
            _starts[i] = pos;
            pos += Math.Max(0f, extent(i)) + (i < Count - 1 ? spacing : 0);
        }
        _starts[Count] = pos;
        ContentLength = (float)(pos + paddingEnd);
    }

    public float Start(int index) => (float)_starts[index];

    public float Extent(int index) => (float)(_starts[index + 1] - _starts[index] - (index < Count - 1 ? Spacing : 0));

    /// <summary>First and last index (inclusive) overlapping [offset, offset + length); (0, -1) when none.</summary>
    public (int First, int Last) Visible(float offset, float length)
    {
        if (Count == 0 || length <= 0)
        {
            return (0, -1);
        }

        int first = IndexAt(offset);
        int last = IndexAt(offset + length);
        if (last >= 0 && Start(last) >= offset + length && last > first)
        {
            last--;
        }

        return (first, last);
    }

    /// <summary>The index of the item at <paramref name="position"/> (clamped to the list).</summary>
    public int IndexAt(float position)
    {
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_starts[mid] <= position)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }
}
