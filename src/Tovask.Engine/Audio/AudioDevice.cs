namespace tovask.Engine.Audio;

/// <summary>The audio device of the process: silent until the windowed host opens the real one. The real device is
/// opened at most once per process. Main thread.</summary>
public static class AudioDevice
{
    private static IAudioDevice _current = new NullAudioDevice();

    public static IAudioDevice Current => _current;

    internal static void Use(IAudioDevice device) => _current = device ?? throw new ArgumentNullException(nameof(device));

    internal static void Reset()
    {
        if (!_current.IsAvailable)
        {
            _current = new NullAudioDevice();
        }
    }
}
