using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>Blends the view (the rect it sits on) toward the framing of the live camera among its cameras. Main thread.</summary>
public sealed class VirtualCameraBrain : Behaviour
{
    public const float BlendSeconds = 0.4f;

    public List<VirtualCamera> Cameras { get; } = new();

    /// <summary>The camera of the highest priority (the first of equals); walked without allocating, every frame.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? live = null;
            foreach (var camera in Cameras)
            {
                if (camera != null && !camera.IsDestroyed && (live == null || camera.Priority > live.Priority))
                {
                    live = camera;
                }
            }

            return live;
        }
    }

    protected override void Update()
    {
        if (Live is not { } live || GetComponent<RectTransform>() is not { } view)
        {
            return;
        }

        var current = view.LocalScale.X;
        var step = GameTime.DeltaTime / BlendSeconds * Math.Max(0.05f, Math.Abs(live.Zoom - 1f) + 0.05f);
        var next = current < live.Zoom ? Math.Min(live.Zoom, current + step) : Math.Max(live.Zoom, current - step);
        if (next != current)
        {
            view.LocalScale = new Vector2(next, next);
        }
    }
}
