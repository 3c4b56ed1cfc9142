using tovask.Engine.Scene;

namespace tovask.Engine.Audio;

/// <summary>
/// A behaviour that plays a <see cref="SoundClip"/>: one voice at a time through an optional mixer group, plus
/// overlapping one-shots. Disabling or destroying it stops its sound; <see cref="PlayOnEnable"/> starts it when enabled.
/// Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = new();
    private AudioVoice? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public SoundClip? Clip { get; set; }

    /// <summary>The mixer group the sound goes through; null plays straight to the device.</summary>
    public AudioMixerGroup? Output { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null)
            {
                ApplyVolume(_voice, _volume);
            }
        }
    }

    /// <summary>Silences the sound without changing <see cref="Volume"/>; unmuting plays on at the volume.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null)
            {
                ApplyVolume(_voice, _volume);
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0.01f, value);
            if (_voice != null)
            {
                _voice.Pitch = _pitch;
            }
        }
    }

    /// <summary>True while the main voice plays (not paused, not finished).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>True while the main voice is paused.</summary>
    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the sound playing.</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = Clip == null ? null : Start(Clip, _volume, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _oneShots.RemoveAll(v => !v.IsPlaying);
        _oneShots.Add(Start(clip, _volume * volumeScale, false));
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var v in _oneShots)
        {
            v.Stop();
        }

        _oneShots.Clear();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private AudioVoice Start(SoundClip clip, float volume, bool loop)
    {
        volume = _mute ? 0f : volume;
        return Output != null
            ? Output.Mixer.Play(clip, Output, volume, _pitch, 0.5f, loop)
            : AudioDevice.Current.Play(clip, volume, _pitch, 0.5f, loop);
    }

    private void ApplyVolume(AudioVoice voice, float volume)
    {
        volume = _mute ? 0f : volume;
        if (Output != null)
        {
            Output.Mixer.SetVoiceVolume(voice, volume);
        }
        else
        {
            voice.Volume = volume;
        }
    }
}
