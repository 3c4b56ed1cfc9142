using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Stops walks through nested drop groups and random boxes that come back to a group already on the walk:
/// such a reference cycle in the sheets is logged as an error and the repeated group contributes nothing.
/// Main thread only.
/// </summary>
internal static class DropCycleGuard
{
    private static readonly HashSet<(bool box, int id)> Active = new();

    /// <summary>Enters a group; false (after logging) when the group is already on the current walk.</summary>
    public static bool Enter(bool box, int id)
    {
        if (Active.Add((box, id)))
        {
            return true;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "[Table] Cyclic reference: {0} {1} refers back to itself through its rewards; the repeated reference gives nothing.",
            box ? "RandomBox" : "DropData", id));
        return false;
    }

    public static void Exit(bool box, int id) => Active.Remove((box, id));

    /// <summary>Runs <paramref name="walk"/> inside the group, or answers <paramref name="onCycle"/> for a cycle.</summary>
    public static T Walk<T>(bool box, int id, T onCycle, Func<T> walk)
    {
        if (!Enter(box, id))
        {
            return onCycle;
        }

        try
        {
            return walk();
        }
        finally
        {
            Exit(box, id);
        }
    }
}
