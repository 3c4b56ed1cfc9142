using tovask.Engine.Audio;

namespace tovask.Audio;

/// <summary>
/// Clips of the game's built-in sounds by track folder: Music "Music", Sfx and UI "Sfx", Voice "Voice"; the path is
/// folder, "/", key (the key alone for Master). Synchronous: the task is complete when returned. Main thread.
/// </summary>
public sealed class ResourcesClipProvider : IAudioClipProvider
{
    public static string? FolderOf(AudioTrack track) => track switch
    {
        AudioTrack.Music => "Music",
        AudioTrack.Sfx or AudioTrack.UI => "Sfx",
        AudioTrack.Voice => "Voice",
        _ => null,
    };

    public static string PathOf(AudioTrack track, string key) => FolderOf(track) is { } folder ? folder + "/" + key : key;

    public Task<SoundClip?> LoadClipAsync(AudioTrack track, string key) =>
        Task.FromResult(string.IsNullOrEmpty(key) ? null : SoundLibrary.GetClip(PathOf(track, key)));
}
