using tovask.Engine.Events;

namespace tovask.Audio;

/// <summary>
/// The sound requests of the game, raised on the global event bus; the audio manager is their listener. This
/// smallest form carries the sound-effect request by key. Raised on the main thread.
/// </summary>
public static class AudioEvents
{
    /// <summary>Play a sound effect on the sound-effect track.</summary>
    public struct PlaySfx
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static PlaySfx e;

        public string key;
        public float volume;
        public float pitch;
        public bool loop;

        /// <summary>Raises a sound-effect request for a sound key.</summary>
        public static void Trigger(string key, float volume = 1f, float pitch = 1f, bool loop = false)
        {
            e.key = key;
            e.volume = volume;
            e.pitch = pitch;
            e.loop = loop;
            EventBus.Raise(e);
        }
    }

    /// <summary>Set the volume (0 to 1) of an audio track.</summary>
    public struct SetTrackVolume
    {
        /// <summary>The one instance that <see cref="Trigger"/> fills before raising a copy of it.</summary>
        public static SetTrackVolume e;

        public AudioTrack track;
        public float volume;

        public static void Trigger(AudioTrack track, float volume)
        {
            e.track = track;
            e.volume = volume;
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

        public static void Trigger(AudioTrack track, bool on)
        {
            e.track = track;
            e.on = on;
            EventBus.Raise(e);
        }
    }
}
