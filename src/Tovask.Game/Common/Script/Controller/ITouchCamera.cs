using System.Numerics;

namespace tovask;

/// <summary>Converts between screen pixels (origin bottom left, y up) and world points for touch controls. Main thread.</summary>
public interface ITouchCamera
{
    /// <summary>The world point at <paramref name="screenPoint"/>; z is the depth in front of the camera.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screenPoint);

    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    Vector3 WorldToViewportPoint(Vector3 worldPoint);
}
