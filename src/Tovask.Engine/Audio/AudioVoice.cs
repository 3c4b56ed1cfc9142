namespace tovask.Engine.Audio;

/// <summary>One playing instance of a <see cref="SoundClip"/>. Volume is 0..1, pitch a rate factor (1 = normal), pan
/// 0 (left) .. 1 (right). Main thread.</summary>
public abstract class AudioVoice
{
    protected AudioVoice(SoundClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
    }

    public SoundClip Clip { get; }

    /// <summary>Restart from the beginning when the end is reached.</summary>
    public bool Loop { get; set; }

    public abstract bool IsPlaying { get; }

    public abstract bool IsPaused { get; }

    public abstract float Volume { get; set; }

    public abstract float Pitch { get; set; }

    public abstract float Pan { get; set; }

    public abstract void Stop();

    public abstract void Pause();

    public abstract void Resume();
}
