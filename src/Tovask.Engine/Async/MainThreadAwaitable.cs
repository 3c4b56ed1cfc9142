using System.Runtime.CompilerServices;

namespace tovask.Engine.Async;

/// <summary>Awaiting it continues on the main loop, in its next scheduler phase, from whatever thread awaited.</summary>
public readonly struct MainThreadAwaitable : INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;

    /// <summary>Always false: the continuation is queued even on the main thread, so it runs in a later frame.</summary>
    public bool IsCompleted => false;

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        FrameScheduler.Context.Post(static c => ((Action)c!)(), continuation);
    }

    public void GetResult()
    {
    }
}
