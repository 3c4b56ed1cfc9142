using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Lets touches reach its object's graphic only inside a set of target areas: a point counts when an area of
/// <see cref="targetAreas"/> exists, is active in the hierarchy and contains it. No areas block every touch. Main thread.
/// </summary>
public sealed class CompositeRaycastFilter : Behaviour, IRaycastFilter
{
#pragma warning disable IDE1006, CA1819 // Field name as the layout sets it; the layout hands over the array.
    public RectTransform?[] targetAreas = [];
#pragma warning restore IDE1006, CA1819

    public bool IsRaycastLocationValid(Vector2 point)
    {
        foreach (var area in targetAreas ?? [])
        {
            if (area != null && !area.IsDestroyed && area.GameObject.ActiveInHierarchy && area.ContainsScreenPoint(point))
            {
                return true;
            }
        }

        return false;
    }
}
