namespace tovask.Engine.Audio;

/// <summary>
/// A mixer of named groups in a tree under "Master"; a group's volume can be exposed as a named parameter set in
/// decibels. Voices played through the mixer follow their group's volume, also when it changes while they play.
/// Main thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level at and below which a group is silent.</summary>
    public const float SilentDecibels = -80f;

    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<(AudioVoice Voice, float Volume, AudioMixerGroup Group)> _voices = new();

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups[Master.Name] = Master;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>Linear gain of a level in decibels (0 dB = 1; silent at <see cref="SilentDecibels"/>).</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level in decibels of a linear gain (0 gives <see cref="SilentDecibels"/>).</summary>
    public static float GainToDecibels(float gain) => gain <= 0.0001f ? SilentDecibels : Math.Max(SilentDecibels, 20f * MathF.Log10(gain));

    /// <summary>Adds a group under <paramref name="parent"/> (default: Master), its volume exposed as
    /// <paramref name="exposedVolumeParameter"/> when given.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedVolumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_groups.ContainsKey(name))
        {
            throw new ArgumentException("The mixer already has a group \"" + name + "\".", nameof(name));
        }

        if (parent != null && parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups[name] = group;
        if (exposedVolumeParameter != null)
        {
            ExposeVolume(group, exposedVolumeParameter);
        }

        return group;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(AudioMixerGroup group, string parameter)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _exposed[parameter] = group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter in decibels; false (and nothing changes) when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            return false;
        }

        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDecibels;
            return true;
        }

        decibels = 0;
        return false;
    }

    /// <summary>Plays <paramref name="clip"/> on the current audio device through <paramref name="group"/>; the voice's
    /// volume is <paramref name="volume"/> times the group's gain. Set the voice's volume through
    /// <see cref="SetVoiceVolume"/> so the group keeps applying.</summary>
    public AudioVoice Play(SoundClip clip, AudioMixerGroup? group = null, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false)
    {
        group ??= Master;
        if (group.Mixer != this)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }

        var voice = AudioDevice.Current.Play(clip, volume * group.EffectiveGain, pitch, pan, loop);
        _voices.RemoveAll(v => !v.Voice.IsPlaying && !v.Voice.IsPaused);
        _voices.Add((voice, volume, group));
        return voice;
    }

    /// <summary>Changes the own volume (0..1) of a voice played through this mixer.</summary>
    public void SetVoiceVolume(AudioVoice voice, float volume)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Voice == voice)
            {
                _voices[i] = (voice, volume, _voices[i].Group);
                voice.Volume = volume * _voices[i].Group.EffectiveGain;
                return;
            }
        }

        voice.Volume = volume;
    }

    internal void Reapply()
    {
        foreach (var (voice, volume, group) in _voices)
        {
            voice.Volume = volume * group.EffectiveGain;
        }
    }
}
