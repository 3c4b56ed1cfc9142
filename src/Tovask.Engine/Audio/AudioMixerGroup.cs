namespace tovask.Engine.Audio;

/// <summary>A group of an <see cref="AudioMixer"/>: its own volume in decibels, applied on top of its parent's.
/// Main thread.</summary>
public sealed class AudioMixerGroup
{
    private float _decibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's attenuation in decibels (0 = unchanged, <see cref="AudioMixer.SilentDecibels"/> or less = silent).</summary>
    public float VolumeDecibels
    {
        get => _decibels;
        set
        {
            _decibels = Math.Clamp(value, AudioMixer.SilentDecibels, AudioMixer.MaxDecibels);
            Mixer.Reapply();
        }
    }

    /// <summary>The linear gain of this group and all its parents together.</summary>
    public float EffectiveGain => AudioMixer.DecibelsToGain(_decibels) * (Parent?.EffectiveGain ?? 1f);

    public override string ToString() => Name;
}
