/*
 * Reads numbered columns into an array and guards indexed access to such lists.
 */
using System.Globalization;

namespace tovask.Tutorial;

/// <summary>Fixed-size integer arrays read from numbered columns, with the range check of their indexers. Stateless.</summary>
internal static class SlotArray
{
    /// <summary>
    /// Columns count from 0: format "slot{0}" with count 3 reads slot0, slot1 and slot2.
    /// </summary>
    public static int[] Read(TSVRow data, string format, int count, int defaultValue)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = data.GetInt(string.Format(CultureInfo.InvariantCulture, format, i), defaultValue);
        }

        return values;
    }

    public static T At<T>(IReadOnlyList<T> values, int index, string paramName, string message)
    {
        if (index < 0 || index >= values.Count)
        {
            // The message's {0} receives the last valid index, which is -1 for an empty list.
            throw new ArgumentOutOfRangeException(paramName, index, string.Format(CultureInfo.InvariantCulture, message, values.Count - 1));
        }

        return values[index];
    }
}
