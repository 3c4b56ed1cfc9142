using tovask.Engine;

namespace tovask.Effect;

/// <summary>
/// A renderer's pending completion: counts frame time (scaled or unscaled) from the frame after it starts, and is
/// polled once per frame by its renderer. Stopping it cancels the completion for good. Main thread.
/// </summary>
internal sealed class CompletionWait
{
    private Action? _onComplete;
    private bool _firstFrame;

    public bool IsRunning { get; private set; }

    public float Elapsed { get; set; }

    public void Start(Action? onComplete)
    {
        _onComplete = onComplete;
        Elapsed = 0f;
        _firstFrame = true;
        IsRunning = true;
    }

    public void Stop()
    {
        IsRunning = false;
        _onComplete = null;
    }

    /// <summary>True when the wait skips this frame: the frame it was started in is not counted.</summary>
    public bool SkipFirstFrame()
    {
        if (!_firstFrame)
        {
            return false;
        }

        _firstFrame = false;
        return true;
    }

    public static float FrameTime(bool unscaled) => unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;

    /// <summary>Ends the wait and invokes its completion.</summary>
    public void Complete()
    {
        var done = _onComplete;
        Stop();
        done?.Invoke();
    }
}
