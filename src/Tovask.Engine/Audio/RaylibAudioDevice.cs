/*
 * Plays clips through Raylib, with one shared native device behind a single instance that TryOpen
 * creates. A clip owns the native sound, and each Play makes an alias of it, wrapped in a voice
 * and kept in a list. Update must run each frame: it asks every voice whether it goes on, restarts
 * looping ones and releases the rest. An alias has to be released before its clip's sound is
 * unloaded, so Unload ends the clip's voices first.
 */
using RL = Raylib_cs;

namespace tovask.Engine.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each voice is a Raylib sound alias of its clip, so one clip plays many times at
/// once; looping voices restart when they reach the end. The device is opened at most once per process
/// (<see cref="TryOpen"/>). Main thread.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private static RaylibAudioDevice? _instance;
    /// <summary>
    /// Kept apart from the instance so that a failed attempt is remembered too: later calls then
    /// return null at once.
    /// </summary>
    private static bool _attempted;
    private readonly List<RaylibVoice> _voices = new();
    private float _master = 1f;

    private RaylibAudioDevice()
    {
    }

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            RL.Raylib.SetMasterVolume(_master);
        }
    }

    /// <summary>The process's Raylib audio device, opened on the first call; null when the machine has no usable sound
    /// output (logged once), in which case the caller uses the null device.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (_attempted)
        {
            return _instance;
        }

        // Set before the attempt, so a failure or an exception on the way does not lead to a
        // second try.
        _attempted = true;
        try
        {
            // Without a sound card the probe fails loudly: the sound library prints its configuration errors and
            // Raylib adds its own. The one warning below says all a player needs to know.
            AlsaErrorOutput.Silence();
            using (Hosting.RaylibLog.Quiet())
            {
                RL.Raylib.InitAudioDevice();
            }

            if (RL.Raylib.IsAudioDeviceReady())
            {
                _instance = new RaylibAudioDevice();
                Log.Info("[Audio] Sound device opened");
            }
            else
            {
                AudioDevice.ReportSilence("[Audio] No sound device could be opened; playing silently.");
            }
        }
        catch (DllNotFoundException ex)
        {
            AudioDevice.ReportSilence("[Audio] Raylib is not available (" + ex.Message + "); playing silently.");
        }

        return _instance;
    }

    public SoundClip LoadSound(byte[] encoded, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        // Raylib picks the decoder by an extension with its leading dot, so "wav" is passed on as
        // ".wav".
        var wave = RL.Raylib.LoadWaveFromMemory(extension.StartsWith('.') ? extension : "." + extension, encoded);
        unsafe
        {
            if (wave.Data == null || wave.SampleCount == 0)
            {
                throw new InvalidDataException("The sound " + name + " could not be decoded.");
            }
        }

        try
        {
            // The sound gets its own buffer from the wave data, so the wave can be unloaded in the
            // finally block whether or not this succeeds.
            var sound = RL.Raylib.LoadSoundFromWave(wave);
            var frames = wave.SampleCount / Math.Max(1u, wave.Channels);
            return new SoundClip(name, frames / (double)wave.SampleRate, (int)wave.SampleRate, (int)wave.Channels, sound);
        }
        finally
        {
            RL.Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Wraps the samples as a WAV in memory and sends them down the same decoding path as loaded
    /// files.
    /// </summary>
    public SoundClip CreateSound(ReadOnlySpan<short> samples, int sampleRate, int channels, string name) =>
        LoadSound(WaveFile.Encode(samples, sampleRate, channels), ".wav", name);

    public void Unload(SoundClip clip)
    {
        // A repeated unload must stop here, or the same native sound would be freed twice.
        if (clip.IsUnloaded)
        {
            return;
        }

        // The copy made by ToList allows removing from the voice list inside the loop. The aliases
        // go first because they read the sample data of the sound unloaded below.
        foreach (var v in _voices.Where(v => v.Clip == clip).ToList())
        {
            v.Release();
            _voices.Remove(v);
        }

        clip.IsUnloaded = true;
        RL.Raylib.UnloadSound((RL.Sound)clip.Native!);
    }

    public AudioVoice Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsUnloaded)
        {
            throw new ObjectDisposedException(clip.Name, "The sound was unloaded.");
        }

        // An alias shares the clip's sample data but has its own playback state, volume, pitch and
        // pan, so voices of one clip do not disturb each other.
        var alias = RL.Raylib.LoadSoundAlias((RL.Sound)clip.Native!);
        // The initializer runs the property setters, which clamp the values and hand them to the
        // alias before it starts to sound.
        var voice = new RaylibVoice(clip, alias, loop) { Volume = volume, Pitch = pitch, Pan = pan };
        RL.Raylib.PlaySound(alias);
        _voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in _voices)
        {
            v.Release();
        }

        _voices.Clear();
    }

    public void Update()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Tick())
            {
                continue;
            }

            v.Release();
            _voices.RemoveAt(i);
        }
    }

    /// <summary>Kept open for the life of the process.</summary>
    public void Dispose() => StopAll();

    private sealed class RaylibVoice(SoundClip clip, RL.Sound alias, bool loop) : AudioVoice(clip, loop)
    {
        private float _volume = 1f;
        private float _pitch = 1f;
        private float _pan = 0.5f;
        private bool _paused;
        /// <summary>
        /// Once true, the alias is freed and must not reach Raylib again, so the members below
        /// check it before each native call. The setters then only store their value.
        /// </summary>
        private bool _released;

        /// <summary>
        /// Worked out from the flags without asking Raylib: a voice that reached its end still
        /// counts as playing until the next Update releases it.
        /// </summary>
        public override bool IsPlaying => !_released && !_paused;

        public override bool IsPaused => _paused && !_released;

        public override float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!_released)
                {
                    RL.Raylib.SetSoundVolume(alias, _volume);
                }
            }
        }

        public override float Pitch
        {
            get => _pitch;
            set
            {
                // Keeps the rate above zero; a pitch of 0 becomes 0.01.
                _pitch = Math.Max(0.01f, value);
                if (!_released)
                {
                    RL.Raylib.SetSoundPitch(alias, _pitch);
                }
            }
        }

        public override float Pan
        {
            get => _pan;
            set
            {
                _pan = Math.Clamp(value, 0f, 1f);
                if (!_released)
                {
                    RL.Raylib.SetSoundPan(alias, _pan);
                }
            }
        }

        /// <summary>
        /// Final, unlike Pause: the alias is freed, so Resume does nothing afterwards. The voice
        /// leaves the device's list at the next Update, when Tick returns false.
        /// </summary>
        public override void Stop() => Release();

        public override void Pause()
        {
            if (!_released && !_paused)
            {
                _paused = true;
                RL.Raylib.PauseSound(alias);
            }
        }

        public override void Resume()
        {
            if (!_released && _paused)
            {
                _paused = false;
                RL.Raylib.ResumeSound(alias);
            }
        }

        /// <summary>False once the voice has finished for good.</summary>
        public bool Tick()
        {
            if (_released)
            {
                return false;
            }

            // The pause flag has to be tested as well, because Raylib reports a paused sound as
            // not playing; without it Update would release the voice and it could not be resumed.
            if (_paused || RL.Raylib.IsSoundPlaying(alias))
            {
                return true;
            }

            // Loop is read only when the end is reached, so changing it during playback decides
            // whether the current round is the last. The restart waits for an Update, which can
            // leave a short gap.
            if (Loop)
            {
                RL.Raylib.PlaySound(alias);
                return true;
            }

            return false;
        }

        public void Release()
        {
            // Stop releases a voice that is still in the list, and Update releases it again when
            // it removes it; this check makes the second call harmless.
            if (_released)
            {
                return;
            }

            _released = true;
            RL.Raylib.StopSound(alias);
            RL.Raylib.UnloadSoundAlias(alias);
        }
    }
}
