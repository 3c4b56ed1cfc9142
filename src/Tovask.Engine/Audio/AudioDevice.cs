namespace tovask.Engine.Audio;

/// <summary>The audio device of the process: silent until the windowed host opens the real one. The real device is
/// opened at most once per process. Main thread.</summary>
public static class AudioDevice
{
    private static IAudioDevice _current = new NullAudioDevice();

    public static IAudioDevice Current => _current;

    /// <summary>True once the log has said that there is no sound: a player is told once per process.</summary>
    public static bool SilenceReported { get; private set; }

    /// <summary>Logs <paramref name="message"/> as a warning unless silence was reported already; true when it was logged.</summary>
    public static bool ReportSilence(string message)
    {
        if (SilenceReported)
        {
            return false;
        }

        SilenceReported = true;
        Log.Warn(message);
        return true;
    }

    internal static void Use(IAudioDevice device) => _current = device ?? throw new ArgumentNullException(nameof(device));

    internal static void Reset()
    {
        SilenceReported = false;
        // The real device stays open for the process; anything else (the null device, a test double) is replaced.
        if (_current is not RaylibAudioDevice)
        {
            _current = new NullAudioDevice();
        }
    }
}
