using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>Marks a part of a screen or popup that its <see cref="UIDynamicCanvasBinder"/> moves into the dynamic canvas,
/// with the settings of its move and of its follower. Plain settings; main thread.</summary>
public sealed class UIDynamicGroupTag : Behaviour
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public bool includeInactive = true;
    public bool createReferencePlaceholder = true;
    public FollowUpdateMode updateMode = FollowUpdateMode.EventDriven;
    public int throttleFrames = 1;
    public bool warmupEnabled = true;
    public int warmupMaxRenders = 8;
    public int warmupStableRenders = 2;
    public float warmupEpsilonPx = 0.25f;
    public RectTransform? overrideDynamicRoot;
    public Canvas? overrideRootCanvas;
    public int order;
#pragma warning restore IDE1006
}
