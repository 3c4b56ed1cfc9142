using System.Numerics;

namespace tovask.Engine.UI;

/// <summary>A component that narrows where its object's graphic counts as hit. Main thread.</summary>
public interface IRaycastFilter
{
    /// <summary>False to let the pointer at <paramref name="point"/> (canvas units, y up) pass through.</summary>
    bool IsRaycastLocationValid(Vector2 point);
}
