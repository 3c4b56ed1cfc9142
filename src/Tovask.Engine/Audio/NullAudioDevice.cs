/*
 * Imitates playback with a clock instead of sound, so callers see voices start, run and end as
 * they would on a real device. Clips made here carry only a format and a duration, with no native
 * sound behind them. Play adds a voice to a shared list, and Update must run each frame to move
 * the voices forward by the unscaled delta time. Stopping or finishing only sets a flag on the
 * voice, which stays in the list until Update trims it.
 */
namespace tovask.Engine.Audio;

/// <summary>The silent audio device (headless, or when the sound device fails). Voices end after their clip's duration
/// in unscaled game time, or never while looping. Main thread.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<NullVoice> _voices = new();

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices started so far (tests may assert that a sound was played).</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public SoundClip LoadSound(byte[] encoded, string extension, string name)
    {
        var (rate, channels, frames) = WaveFile.ReadFormat(encoded);
        return new SoundClip(name, frames / (double)rate, rate, channels, null);
    }

    public SoundClip CreateSound(ReadOnlySpan<short> samples, int sampleRate, int channels, string name)
    {
        WaveFile.CheckFormat(sampleRate, channels);
        // The span counts the samples of all channels together, so it is divided by the channels
        // first: 88200 samples in stereo at 44100 Hz give 1 second.
        return new SoundClip(name, samples.Length / (double)channels / sampleRate, sampleRate, channels, null);
    }

    public void Unload(SoundClip clip)
    {
        foreach (var v in _voices)
        {
            if (v.Clip == clip)
            {
                // Stop only sets a flag and leaves the list alone, which is why it may be called
                // inside this foreach.
                v.Stop();
            }
        }

        clip.IsUnloaded = true;
    }

    public AudioVoice Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsUnloaded)
        {
            throw new ObjectDisposedException(clip.Name, "The sound was unloaded.");
        }

        var voice = new NullVoice(clip, loop) { Volume = volume, Pitch = pitch, Pan = pan };
        _voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in _voices)
        {
            v.Stop();
        }
    }

    public void Update()
    {
        var dt = GameTime.UnscaledDeltaTime;
        foreach (var v in _voices)
        {
            v.Advance(dt);
        }

        // Keep a bounded history: finished voices beyond the most recent few are forgotten.
        if (_voices.Count > 256)
        {
            _voices.RemoveAll(v => !v.IsPlaying);
        }
    }

    public void Dispose() => StopAll();

    private sealed class NullVoice(SoundClip clip, bool loop) : AudioVoice(clip, loop)
    {
        private double _position;
        private bool _stopped;

        public override bool IsPlaying => !_stopped && !IsPaused;

        public override bool IsPaused => _paused;

        public override float Volume { get; set; }

        public override float Pitch { get; set; }

        public override float Pan { get; set; }

        private bool _paused;

        public override void Stop() => _stopped = true;

        /// <summary>
        /// A voice that has already stopped cannot become paused.
        /// </summary>
        public override void Pause() => _paused = !_stopped;

        public override void Resume() => _paused = false;

        public void Advance(float dt)
        {
            if (_stopped || _paused)
            {
                return;
            }

            // The floor of 0.01 keeps the position moving at zero or negative pitch; at pitch 2 a
            // clip of 1 second ends after 0.5 seconds.
            _position += dt * Math.Max(0.01f, Pitch);
            if (_position >= Clip.Duration)
            {
                if (Loop && Clip.Duration > 0)
                {
                    // The remainder carries the overshoot into the next round: position 1.2 in a
                    // clip of 0.5 seconds becomes 0.2. A looping clip of zero length takes the
                    // other branch, since a remainder by zero would be NaN.
                    _position %= Clip.Duration;
                }
                else
                {
                    _stopped = true;
                }
            }
        }
    }
}
