using tovask.Engine.Audio;

namespace tovask.Audio;

/// <summary>Loads sound clips by key for the audio manager. Main thread.</summary>
public interface IAudioClipProvider
{
    /// <summary>The clip of <paramref name="key"/> for <paramref name="track"/>, or null when there is none.</summary>
    Task<SoundClip?> LoadClipAsync(AudioTrack track, string key);
}
