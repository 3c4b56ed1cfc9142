using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Marks the object (the top popup) up to whose end the frame is shown from one kept copy of the canvas: everything
/// drawn before it (the world, the screens and bars, the popups below and their dim) and the object itself, with only
/// what changed since the copy was made (a breathing button, a pulsing dot, a countdown) drawn again over it, in boxes
/// around the changed calls. The calls are captured and compared every frame, so a change shows in the next frame; a
/// change that held still for a frame goes into the copy. What is drawn after the object is drawn as usual. One marker
/// at a time: the first the walk draws ends the kept part (see <see cref="FrameKeeper"/>). Main thread.
/// </summary>
public sealed class CachedFrame : Behaviour
{
    /// <summary>Frames shown from the copy so far, all markers together (tests, diagnostics).</summary>
    public static long FramesFromCopy => FrameKeeper.FramesFromCopy;

    /// <summary>Times the whole copy was made so far, all markers together (tests, diagnostics).</summary>
    public static long Renders => FrameKeeper.Renders;

    /// <summary>Boxes of changed pixels drawn again over the copy so far (tests, diagnostics).</summary>
    public static long BoxesDrawn => FrameKeeper.BoxesDrawn;

    /// <summary>Makes the kept copy's render target now on the current device (at a set-up), so that the first marked
    /// popup shown in play makes none; it is kept from popup to popup until <see cref="ReleaseCopyMadeAhead"/>. Nothing
    /// headless.</summary>
    public static void MakeCopyAhead() => FrameKeeper.MakeTargetAhead(GraphicsDevice.Current);

    /// <summary>Lets the copy made ahead go when the screen it was made for is left: with the last marked popup, as a
    /// copy not made ahead goes.</summary>
    public static void ReleaseCopyMadeAhead() => FrameKeeper.ReleaseTargetMadeAhead();

    protected override void OnEnable()
    {
        base.OnEnable();
        FrameKeeper.Markers++;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FrameKeeper.Markers = Math.Max(0, FrameKeeper.Markers - 1);
    }
}
