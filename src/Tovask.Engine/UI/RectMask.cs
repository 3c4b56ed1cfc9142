using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the children to this object's rectangle (scroll viewports). Main thread.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>False when a mask over <paramref name="obj"/> hides <paramref name="point"/> (canvas units, y up).</summary>
    public static bool IsVisibleThroughMasks(GameObject obj, System.Numerics.Vector2 point)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var m = o.GetComponent<RectMask>();
            if (m != null && m.Enabled && !m.RectTransform.WorldRect.ContainsInclusive(point))
            {
                return false;
            }
        }
        return true;
    }
}
