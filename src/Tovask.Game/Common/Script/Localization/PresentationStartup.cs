using tovask.Audio;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Starts the app-lifetime presentation services when the game starts: the audio manager (its pool, sound table and
/// stored mixer snapshot), the localization manager, which reads the string tables and selects the first language, and
/// the notice of saves that fail. The device's options are read first, so the first language is the one the player
/// chose on an earlier start (the device's language only while none was chosen).
/// Main thread, before the first scene's first frame.
/// </summary>
public static class PresentationStartup
{
    public static void Start()
    {
        AudioManager.Configure ??= manager => manager.mixerSettings ??= new AudioMixerSettingsSO();
        SaveFailureNotice.Start();
        GameTask.RunOnMainThread(() =>
        {
            GameContext.Instance.gameDataRepository.LoadDeviceData();
            _ = AudioManager.Instance;

            // Options loaded before the manager existed are applied to its tracks now.
            GameContext.Repository?.gameOptionInfo.ApplySound();

            return LocalizationManager.Instance?.InitLocalization() ?? Task.CompletedTask;
        }).Forget();
    }
}
