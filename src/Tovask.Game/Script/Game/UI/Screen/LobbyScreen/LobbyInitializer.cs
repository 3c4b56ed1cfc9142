using tovask.Audio;
using tovask.Engine.Async;

namespace tovask;

/// <summary>The lobby scene's start-up: once the scene has loaded (a lobby started by itself: once its bootstrap has
/// signed in), the music track is silenced and the lobby music starts (none when the sound table has no lobby row).
/// Main thread; lives with the scene.</summary>
public class LobbyInitializer : SceneInitializerBase
{
    public override async Task OnInitializeAsync()
    {
        if (GameObject.GetComponent<LobbyBootstrap>() is { IsReady: false } bootstrap)
        {
            await bootstrap.WhenDone;
        }

        await GameTask.NextFrame();
        AudioEvents.StopAllOnTrack.Trigger(AudioTrack.Music);
        if (AudioManager.HasInstance && AudioManager.Instance?.Table.Get(SoundType.lobbyBGM) is { soundName.Length: > 0 } row)
        {
            AudioEvents.PlayMusic.Trigger(row.soundName, 1f, 1f, 0f);
        }
    }
}
