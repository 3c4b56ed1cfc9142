namespace tovask.Engine.Audio;

/// <summary>A loaded sound: decoded samples held by the audio device. Created and unloaded on the main thread.</summary>
public sealed class SoundClip
{
    internal SoundClip(string name, double duration, int sampleRate, int channels, object? native)
    {
        Name = name;
        Duration = duration;
        SampleRate = sampleRate;
        Channels = channels;
        Native = native;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public bool IsUnloaded { get; internal set; }

    internal object? Native { get; }

    public override string ToString() => Name;
}
