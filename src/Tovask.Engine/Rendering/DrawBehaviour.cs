using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Engine.Rendering;

/// <summary>A behaviour that draws on the canvas every frame while it is active and enabled, ordered by
/// <see cref="DrawOrder"/> (lower first, so drawn below). <see cref="Draw"/> runs in the draw phase on the main thread.</summary>
public abstract class DrawBehaviour : Behaviour
{
    private static readonly List<DrawBehaviour> LiveList = new();

    /// <summary>Lower orders are drawn first; ties in the order the behaviours were enabled.</summary>
    public int DrawOrder { get; set; }

    internal static List<DrawBehaviour> Live => LiveList;

    internal long Sequence { get; private set; }

    /// <summary>Draws this behaviour's part of the canvas.</summary>
    public abstract void Draw(IGraphics graphics);

    internal override void RefreshLifecycle()
    {
        base.RefreshLifecycle();
        Track();
    }

    internal override void RunDisable()
    {
        base.RunDisable();
        Track();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        Track();
    }

    internal static void Reset() => LiveList.Clear();

    private void Track()
    {
        var live = IsActiveAndEnabled && !IsDestroyed;
        var listed = LiveList.Contains(this);
        if (live && !listed)
        {
            Sequence = FrameLoop.NextSequence();
            LiveList.Add(this);
        }
        else if (!live && listed)
        {
            LiveList.Remove(this);
        }
    }
}
