using tovask.Engine;

namespace tovask;

/// <summary>
/// The social SDK as the start-up uses it: initialise it, tell it the app is active, and ask whether it is ready.
/// On this platform it is a local stand-in that is ready as soon as it is initialised and sends nothing anywhere.
/// Main thread.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs once it is ready.</summary>
    void Init(Action? onInitComplete);

    /// <summary>Tells the SDK the app has been opened.</summary>
    void ActivateApp();
}

/// <summary>The process's social SDK (<see cref="LocalSocialSdk"/> unless a test sets another).</summary>
public static class SocialSdk
{
    public static ISocialSdk Current { get; set; } = new LocalSocialSdk();
}

/// <summary>The local stand-in: ready at once, and the app activation is only logged.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp() => Log.Info("[SocialSdk] App activated.");
}
