using tovask.Engine.Audio;

namespace tovask.Audio;

/// <summary>
/// Clips by address: the key is looked up as it is, in any folder of the built-in sounds ("Sfx", "Music", "Voice"),
/// whatever the track. A clip once loaded stays loaded. Main thread.
/// </summary>
public sealed class AddressablesClipProvider : IAudioClipProvider
{
    private static readonly string[] Folders = ["Sfx", "Music", "Voice"];

    public Task<SoundClip?> LoadClipAsync(AudioTrack track, string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return Task.FromResult<SoundClip?>(null);
        }

        var clip = SoundLibrary.GetClip(key);
        foreach (var folder in Folders)
        {
            clip ??= SoundLibrary.GetClip(folder + "/" + key);
        }

        return Task.FromResult(clip);
    }
}
