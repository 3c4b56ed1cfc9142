using tovask.Engine.Audio;
using tovask.Engine.Events;

namespace tovask.Audio;

/// <summary>
/// The sound requests of the game, raised on the global event bus; the audio manager is their only listener. Each
/// event type keeps one static instance that its <c>Trigger</c> overwrites completely before raising a copy of it.
/// Raised on the main thread.
/// </summary>
#pragma warning disable CA1034, CA2211, CA1051, IDE1006 // The events are small nested value types with public fields, as their callers use them.
public static class AudioEvents
{
    /// <summary>Play a sound effect on the Sfx track.</summary>
    public struct PlaySfx
    {
        /// <summary>The one instance that <see cref="Trigger(SoundType, float, float, bool)"/> and its overloads fill before raising a copy of it.</summary>
        public static PlaySfx e;

        public SoundType soundType;
        public string? key;
        public SoundClip? clip;
        public float volume;
        public float pitch;
        public bool loop;

        public PlaySfx(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            this.soundType = soundType;
            key = string.Empty;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlaySfx(string? key, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            this.key = key;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlaySfx(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            key = null;
            this.clip = clip;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlaySfx(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlaySfx(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlaySfx(clip, volume, pitch, loop));

        private static void Raise(PlaySfx value)
        {
            e = value;
            EventBus.Raise(e);
        }
    }

    /// <summary>Play an interface sound on the UI track.</summary>
    public struct PlayUI
    {
        /// <summary>The one instance that <see cref="Trigger(SoundType, float, float, bool)"/> and its overloads fill before raising a copy of it.</summary>
        public static PlayUI e;

        public SoundType soundType;
        public string? key;
        public SoundClip? clip;
        public float volume;
        public float pitch;
        public bool loop;

        public PlayUI(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            this.soundType = soundType;
            key = string.Empty;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlayUI(string? key, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            this.key = key;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlayUI(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            key = null;
            this.clip = clip;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayUI(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayUI(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayUI(clip, volume, pitch, loop));

        private static void Raise(PlayUI value)
        {
            e = value;
            EventBus.Raise(e);
        }
    }

    /// <summary>Play a voice on the Voice track.</summary>
    public struct PlayVoice
    {
        /// <summary>The one instance that <see cref="Trigger(SoundType, float, float, bool)"/> and its overloads fill before raising a copy of it.</summary>
        public static PlayVoice e;

        public SoundType soundType;
        public string? key;
        public SoundClip? clip;
        public float volume;
        public float pitch;
        public bool loop;

        public PlayVoice(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            this.soundType = soundType;
            key = string.Empty;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlayVoice(string? key, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            this.key = key;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        public PlayVoice(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            soundType = SoundType.None;
            key = null;
            this.clip = clip;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayVoice(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayVoice(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Raise(new PlayVoice(clip, volume, pitch, loop));

        private static void Raise(PlayVoice value)
        {
            e = value;
            EventBus.Raise(e);
        }
    }

    /// <summary>Play looping music on the Music track, cross-faded from the music playing when <see cref="crossfadeSeconds"/> is above 0.</summary>
    public struct PlayMusic
    {
        /// <summary>The one instance that <see cref="Trigger(SoundType, float, float, float)"/> and its overloads fill before raising a copy of it.</summary>
        public static PlayMusic e;

        public SoundType soundType;
        public string? key;
        public SoundClip? clip;
        public float volume;
        public float pitch;
        public float crossfadeSeconds;

        public PlayMusic(SoundType soundType, float volume = 1f, float pitch = 1f, float crossfade = 0f)
        {
            this.soundType = soundType;
            key = string.Empty;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            crossfadeSeconds = crossfade;
        }

        public PlayMusic(string? key, float volume = 1f, float pitch = 1f, float crossfade = 0f)
        {
            soundType = SoundType.None;
            this.key = key;
            clip = null;
            this.volume = volume;
            this.pitch = pitch;
            crossfadeSeconds = crossfade;
        }

        public PlayMusic(SoundClip? clip, float volume = 1f, float pitch = 1f, float crossfade = 0f)
        {
            soundType = SoundType.None;
            key = null;
            this.clip = clip;
            this.volume = volume;
            this.pitch = pitch;
            crossfadeSeconds = crossfade;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Raise(new PlayMusic(soundType, volume, pitch, crossfade));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Raise(new PlayMusic(key, volume, pitch, crossfade));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Raise(new PlayMusic(clip, volume, pitch, crossfade));

        private static void Raise(PlayMusic value)
        {
            e = value;
            EventBus.Raise(e);
        }
    }

    /// <summary>Stop every sound of one track.</summary>
    public struct StopAllOnTrack
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static StopAllOnTrack e;

        public AudioTrack track;

        public StopAllOnTrack(AudioTrack t) => track = t;

        public static void Trigger(AudioTrack t)
        {
            e = new StopAllOnTrack(t);
            EventBus.Raise(e);
        }
    }

    /// <summary>Switch an audio track on or off.</summary>
    public struct SetTrackOn
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static SetTrackOn e;

        public AudioTrack track;
        public bool on;

        public SetTrackOn(AudioTrack t, bool o)
        {
            track = t;
            on = o;
        }

        public static void Trigger(AudioTrack t, bool on)
        {
            e = new SetTrackOn(t, on);
            EventBus.Raise(e);
        }
    }

    /// <summary>Set the volume (0 to 1) of an audio track.</summary>
    public struct SetTrackVolume
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static SetTrackVolume e;

        public AudioTrack track;
        public float volume01;

        public SetTrackVolume(AudioTrack t, float v)
        {
            track = t;
            volume01 = v;
        }

        public static void Trigger(AudioTrack t, float v)
        {
            e = new SetTrackVolume(t, v);
            EventBus.Raise(e);
        }
    }
}
#pragma warning restore CA1034, CA2211, CA1051, IDE1006
