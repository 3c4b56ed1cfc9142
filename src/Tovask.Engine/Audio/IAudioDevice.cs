namespace tovask.Engine.Audio;

/// <summary>
/// The sound output. Raylib's device in a window; the null device headless or when no audio device opens, which keeps
/// voices "playing" for their clip's duration in unscaled time so callers behave the same. Main thread; the frame loop
/// calls <see cref="Update"/> once per frame.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the null device.</summary>
    bool IsAvailable { get; }

    /// <summary>Overall volume, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Decodes an encoded sound (WAV); throws <see cref="InvalidDataException"/> on data it cannot read.</summary>
    SoundClip LoadSound(byte[] encoded, string extension, string name);

    /// <summary>A sound from 16-bit PCM samples, interleaved when <paramref name="channels"/> is 2.</summary>
    SoundClip CreateSound(ReadOnlySpan<short> samples, int sampleRate, int channels, string name);

    void Unload(SoundClip clip);

    /// <summary>Starts a new voice of <paramref name="clip"/>.</summary>
    AudioVoice Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false);

    /// <summary>Stops every voice.</summary>
    void StopAll();

    /// <summary>Restarts finished looping voices and forgets finished ones.</summary>
    void Update();
}
