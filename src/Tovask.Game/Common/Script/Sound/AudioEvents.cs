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
    /// <summary>Overwrites an event's one instance with <paramref name="value"/> and raises a copy of it.</summary>
    private static void Publish<T>(ref T instance, T value)
    {
        instance = value;
        EventBus.Raise(instance);
    }

    /// <summary>What a play request names: a sound type (with an empty key), a key, or a clip in hand.</summary>
    private readonly record struct SoundSource(SoundType SoundType, string? Key, SoundClip? Clip)
    {
        public static SoundSource Of(SoundType soundType) => new(soundType, string.Empty, null);

        public static SoundSource Of(string? key) => new(SoundType.None, key, null);

        public static SoundSource Of(SoundClip? clip) => new(SoundType.None, null, clip);
    }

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

        public PlaySfx(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(soundType), volume, pitch, loop) { }

        public PlaySfx(string? key, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(key), volume, pitch, loop) { }

        public PlaySfx(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(clip), volume, pitch, loop) { }

        private PlaySfx(SoundSource source, float volume, float pitch, bool loop)
        {
            (soundType, key, clip) = source;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlaySfx(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlaySfx(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlaySfx(clip, volume, pitch, loop));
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

        public PlayUI(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(soundType), volume, pitch, loop) { }

        public PlayUI(string? key, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(key), volume, pitch, loop) { }

        public PlayUI(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(clip), volume, pitch, loop) { }

        private PlayUI(SoundSource source, float volume, float pitch, bool loop)
        {
            (soundType, key, clip) = source;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayUI(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayUI(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayUI(clip, volume, pitch, loop));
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

        public PlayVoice(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(soundType), volume, pitch, loop) { }

        public PlayVoice(string? key, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(key), volume, pitch, loop) { }

        public PlayVoice(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) : this(SoundSource.Of(clip), volume, pitch, loop) { }

        private PlayVoice(SoundSource source, float volume, float pitch, bool loop)
        {
            (soundType, key, clip) = source;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayVoice(soundType, volume, pitch, loop));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayVoice(key, volume, pitch, loop));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) => Publish(ref e, new PlayVoice(clip, volume, pitch, loop));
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

        public PlayMusic(SoundType soundType, float volume = 1f, float pitch = 1f, float crossfade = 0f) : this(SoundSource.Of(soundType), volume, pitch, crossfade) { }

        public PlayMusic(string? key, float volume = 1f, float pitch = 1f, float crossfade = 0f) : this(SoundSource.Of(key), volume, pitch, crossfade) { }

        public PlayMusic(SoundClip? clip, float volume = 1f, float pitch = 1f, float crossfade = 0f) : this(SoundSource.Of(clip), volume, pitch, crossfade) { }

        private PlayMusic(SoundSource source, float volume, float pitch, float crossfade)
        {
            (soundType, key, clip) = source;
            this.volume = volume;
            this.pitch = pitch;
            crossfadeSeconds = crossfade;
        }

        /// <summary>Raises the named sound.</summary>
        public static void Trigger(SoundType soundType, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Publish(ref e, new PlayMusic(soundType, volume, pitch, crossfade));

        /// <summary>Raises a sound by its key.</summary>
        public static void Trigger(string? key, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Publish(ref e, new PlayMusic(key, volume, pitch, crossfade));

        /// <summary>Raises a clip already in hand.</summary>
        public static void Trigger(SoundClip? clip, float volume = 1f, float pitch = 1f, float crossfade = 0f) => Publish(ref e, new PlayMusic(clip, volume, pitch, crossfade));
    }

    /// <summary>Stop every sound of one track.</summary>
    public struct StopAllOnTrack
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static StopAllOnTrack e;

        public AudioTrack track;

        public StopAllOnTrack(AudioTrack t) => track = t;

        public static void Trigger(AudioTrack t) => Publish(ref e, new StopAllOnTrack(t));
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

        public static void Trigger(AudioTrack t, bool on) => Publish(ref e, new SetTrackOn(t, on));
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

        public static void Trigger(AudioTrack t, float v) => Publish(ref e, new SetTrackVolume(t, v));
    }
}
#pragma warning restore CA1034, CA2211, CA1051, IDE1006
