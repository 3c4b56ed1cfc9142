using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>
/// The component that makes one effect template visible and reports when a non-looping play is over. Every renderer
/// leaves its template replayable after <see cref="StopAndClear"/>. Main thread.
/// </summary>
public interface IEffectRenderer
{
    /// <summary>The renderer's own object.</summary>
    GameObject Root { get; }

    /// <summary>Draws the effect on that sorting layer and order; an empty layer name changes nothing.</summary>
    void SetSorting(string layer, int order);

    void SetPaused(bool paused);

    void SetUnscaledTime(bool unscaled);

    void SetSkin(int skinIndex);

    /// <summary>Starts playing; a non-looping play invokes <paramref name="onComplete"/> once when it is over.</summary>
    void Play(int animationIndex, bool loop, Action? onComplete);

    /// <summary>Stops at once and cancels any pending completion.</summary>
    void StopAndClear();
}
