using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Events;

/// <summary>One graphic under a point: the object, its graphic and canvas, and its rank (0 is nearest). Immutable.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, int Index, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}
