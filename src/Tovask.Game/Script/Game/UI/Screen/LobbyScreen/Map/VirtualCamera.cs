using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A view onto the lobby's map layer, with a priority: the camera of the highest priority is the live one, and the
/// layer blends toward its framing (zoom) over <see cref="VirtualCameraBrain.BlendSeconds"/>. A camera may carry a
/// storyboard overlay drawn over the view. Main thread.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority { get; set; }

    /// <summary>The framing of this camera: the view's scale.</summary>
    public float Zoom { get; set; } = 1f;

    public StoryboardOverlay? Storyboard { get; set; }
}
