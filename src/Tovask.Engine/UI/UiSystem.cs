using tovask.Engine.Hosting;
using tovask.Engine.Motion;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Layout;

namespace tovask.Engine.UI;

/// <summary>
/// Hooks the interface into the frame once: pointer routing in the input phase, the before-render event and layout
/// after the late update. Installed on first use (a canvas or a graphic);
/// <see cref="Reset"/> puts every interface static back (tests). Main thread.
/// </summary>
public static class UiSystem
{
    private static readonly List<IDisposable> Hooks = new();

    public static bool IsInstalled => Hooks.Count > 0;

    public static void EnsureInstalled()
    {
        if (Hooks.Count > 0)
        {
            return;
        }

        Hooks.Add(FrameLoop.AddHandler(FramePhase.Input, EventSystem.Process));
        Hooks.Add(FrameLoop.AddHandler(FramePhase.LateUpdate, () =>
        {
            Canvas.RaiseWillRenderCanvases();
            LayoutRebuilder.RebuildAllCanvases();
        }));
    }

    /// <summary>Drops the hooks and every interface, motion and art static (after the frame loop's own reset).</summary>
    public static void Reset()
    {
        foreach (var h in Hooks)
        {
            h.Dispose();
        }

        Hooks.Clear();
        Tweens.Reset();
        EventSystem.Reset();
        Canvas.ResetAll();
        Occluders.ResetAll();
        Rendering.FrameKeeper.Reset();
        LayoutRebuilder.Reset();
        ArtLibrary.Reset();
        Widgets.RadialFill.Reset();
        Pools.PoolManager.Reset();
    }
}
