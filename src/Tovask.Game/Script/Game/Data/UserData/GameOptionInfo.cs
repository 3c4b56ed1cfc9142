/*
 * Holds the option values and passes changes on to audio, haptics, push and the battle. A setter
 * changes its field, applies it where a system listens, then saves: volumes go through
 * RequestDebounceSave, the other setters through SaveNow. ImportJson overlays the stored values,
 * normalizes them and then applies them all. The two save paths share _debounce, which names the
 * one waiting save; replacing or clearing it is what makes an older waiting task give up.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The device's settings (language, volumes and mutes, battle speed, vibration, push, automatic battle), shared by
/// every player on the device and saved under the device key "gameOptionInfo". Each option is applied to the system
/// it controls at once; volume changes save once, one second of real time after the last change. Main thread only;
/// lives for the whole process.
/// </summary>
public sealed class GameOptionInfo : ServerData
{
    public const string DATA_KEY = "gameOptionInfo";
    public const float MuteVolumeThreshold = 0.0001f;
    public const float DefaultUnmuteVolume = 0.5f;
    public const float DebounceSaveSeconds = 1.0f;
    public const float NormalBattleTimeScale = 1.25f;
    public const float FastBattleTimeScale = 2.0f;

    /// <summary>
    /// Source of the waiting save, or null when none waits. Its identity also tells a running
    /// DebouncedSave whether it is still the current one.
    /// </summary>
    private CancellationTokenSource? _debounce;

    public GameOptionInfo()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
        StorageScope = LocalDataScope.Device;
        // Puts the default haptic setting into effect before any import; sound and push are
        // applied by ApplyAllOptions or their setters.
        ApplyHaptic();
    }

    public string language { get; set; } = string.Empty;

    public float bgmVolume { get; set; } = 0.9f;

    public float sfxVolume { get; set; } = 1.0f;

    public bool bgmMute { get; set; }

    public bool sfxMute { get; set; }

    public float battleTimeScale { get; set; } = NormalBattleTimeScale;

    public bool isOnHaptic { get; set; } = true;

    public bool isOnPush { get; set; } = true;

    public bool isOnBattleAuto { get; set; }

    [JsonIgnore]
    public bool IsBgmMuted => bgmMute || bgmVolume <= MuteVolumeThreshold;

    [JsonIgnore]
    public bool IsSfxMuted => sfxMute || sfxVolume <= MuteVolumeThreshold;

    /// <summary>Whether a debounced save is waiting.</summary>
    [JsonIgnore]
    public bool HasPendingSave => _debounce != null;

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // A missing or unreadable field keeps its current value, so a partial object changes just
        // the options it carries.
        language = JsonValues.ReadString(data, "language") ?? language;
        bgmVolume = ReadFloat(data, "bgmVolume") ?? bgmVolume;
        sfxVolume = ReadFloat(data, "sfxVolume") ?? sfxVolume;
        bgmMute = JsonValues.ReadBool(data, "bgmMute") ?? bgmMute;
        sfxMute = JsonValues.ReadBool(data, "sfxMute") ?? sfxMute;
        battleTimeScale = ReadFloat(data, "battleTimeScale") ?? battleTimeScale;
        isOnHaptic = JsonValues.ReadBool(data, "isOnHaptic") ?? isOnHaptic;
        isOnPush = JsonValues.ReadBool(data, "isOnPush") ?? isOnPush;
        isOnBattleAuto = JsonValues.ReadBool(data, "isOnBattleAuto") ?? isOnBattleAuto;
        // Must come before applying, because ApplySound sends out the volumes and mutes that this
        // step corrects.
        NormalizeOptions();
        ApplyAllOptions();
        return true;
    }

    public override bool UpdateJson(JObject? data) => ImportJson(data);

    public override JObject ExportJson() => new()
    {
        ["language"] = language,
        ["bgmVolume"] = bgmVolume,
        ["sfxVolume"] = sfxVolume,
        ["bgmMute"] = bgmMute,
        ["sfxMute"] = sfxMute,
        ["battleTimeScale"] = battleTimeScale,
        ["isOnHaptic"] = isOnHaptic,
        ["isOnPush"] = isOnPush,
        ["isOnBattleAuto"] = isOnBattleAuto,
    };

    public void SetLanguage(string? code, bool save)
    {
        language = code ?? string.Empty;
        SaveNow(save);
    }

    public void SetBGMVolume(float volume, bool save)
    {
        bgmVolume = Math.Clamp(volume, 0f, 1f);
        // Moving the slider decides the mute: at 0 it turns on, and a muted track set to 0.3 is
        // unmuted. An unmuted track set to 0.3 needs no change and skips the block.
        if (bgmVolume <= MuteVolumeThreshold || bgmMute)
        {
            bgmMute = bgmVolume <= MuteVolumeThreshold;
        }

        ApplySound();
        RequestDebounceSave(save);
    }

    public void SetSFXVolume(float volume, bool save)
    {
        sfxVolume = Math.Clamp(volume, 0f, 1f);
        if (sfxVolume <= MuteVolumeThreshold || sfxMute)
        {
            sfxMute = sfxVolume <= MuteVolumeThreshold;
        }

        ApplySound();
        RequestDebounceSave(save);
    }

    public void SetBGMMute(bool mute, bool save)
    {
        bgmMute = mute;
        // Unmuting at volume 0 would leave the track off, since ApplySound also tests the volume,
        // so the volume is raised to 0.5 first. A volume of 0.3 is kept.
        if (!mute && bgmVolume <= MuteVolumeThreshold)
        {
            bgmVolume = DefaultUnmuteVolume;
        }

        ApplySound();
        SaveNow(save);
    }

    public void SetSFXMute(bool mute, bool save)
    {
        sfxMute = mute;
        // Same rule as for music: an inaudible volume is raised so that unmuting can be heard.
        if (!mute && sfxVolume <= MuteVolumeThreshold)
        {
            sfxVolume = DefaultUnmuteVolume;
        }

        ApplySound();
        SaveNow(save);
    }

    public void SetHaptic(bool isOn, bool save)
    {
        isOnHaptic = isOn;
        ApplyHaptic();
        SaveNow(save);
    }

    public void SetPush(bool isOn, bool save)
    {
        isOnPush = isOn;
        ApplyPush();
        SaveNow(save);
    }

    public void SetBattleAuto(bool isOn, bool save)
    {
        isOnBattleAuto = isOn;
        SaveNow(save);
    }

    public void ToggleBattleAuto(bool save) => SetBattleAuto(!isOnBattleAuto, save);

    /// <summary>Switches between the normal and the fast battle speed and tells the battle (which applies it); does not
    /// save.</summary>
    public void ToggleBattleTimeScale()
    {
        // Goes from 1.25 to 2.0 and from 2.0 back to 1.25; any other value below 2.0 also goes to
        // 2.0. The field is set before the event so that listeners can read the new speed.
        battleTimeScale = battleTimeScale < FastBattleTimeScale ? FastBattleTimeScale : NormalBattleTimeScale;
        BattleEvent.Trigger(BattleEventTypes.ChangeBattleTimeScale);
    }

    /// <summary>With <paramref name="save"/>, cancels a pending debounced save and saves at once.</summary>
    public void SaveNow(bool save)
    {
        if (!save)
        {
            return;
        }

        // Dropping the waiting save first avoids a second write of the same options up to a second
        // later.
        CancelDebounceSave();
        Save();
    }

    /// <summary>
    /// Works one way: an inaudible volume forces the mute on, but an audible one does not clear it,
    /// so a stored volume of 0.7 with mute on stays muted.
    /// </summary>
    public void NormalizeOptions()
    {
        bgmVolume = Math.Clamp(bgmVolume, 0f, 1f);
        sfxVolume = Math.Clamp(sfxVolume, 0f, 1f);
        if (bgmVolume <= MuteVolumeThreshold)
        {
            bgmMute = true;
        }

        if (sfxVolume <= MuteVolumeThreshold)
        {
            sfxMute = true;
        }
    }

    public void ApplyAllOptions()
    {
        // A speed of 1.0 or less, such as 0 from stored data, is replaced by 1.25; higher values
        // are kept.
        if (battleTimeScale <= 1.0f)
        {
            battleTimeScale = NormalBattleTimeScale;
        }

        ApplySound();
        ApplyHaptic();
        ApplyPush();
    }

    public void ApplySound()
    {
        AudioEvents.SetTrackVolume.Trigger(AudioTrack.Music, bgmVolume);
        AudioEvents.SetTrackOn.Trigger(AudioTrack.Music, !bgmMute && bgmVolume > MuteVolumeThreshold);
        // The effects setting drives both the Sfx and the UI track, so interface sounds follow the
        // same volume and mute.
        var sfxOn = !sfxMute && sfxVolume > MuteVolumeThreshold;
        AudioEvents.SetTrackVolume.Trigger(AudioTrack.Sfx, sfxVolume);
        AudioEvents.SetTrackOn.Trigger(AudioTrack.Sfx, sfxOn);
        AudioEvents.SetTrackVolume.Trigger(AudioTrack.UI, sfxVolume);
        AudioEvents.SetTrackOn.Trigger(AudioTrack.UI, sfxOn);
    }

    public void ApplyHaptic() => HapticsUtility.IsOn = isOnHaptic;

    /// <summary>Hands the option to the back-end manager's push manager once the back end is up; before, the push
    /// manager applies the saved option itself when it starts.</summary>
    public void ApplyPush()
    {
        if (FirebaseManager.HasInstance && FirebaseManager.Instance is { IsInitialized: true, Push: { } push })
        {
            push.SetPushEnabled(isOnPush);
        }
    }

    /// <summary>
    /// Each saving call restarts the wait: changes at 0.0, 0.4 and 0.8 seconds give one save at
    /// about 1.8 seconds. Without save, a wait already running is left alone.
    /// </summary>
    public void RequestDebounceSave(bool save)
    {
        if (!save)
        {
            return;
        }

        CancelDebounceSave();
        var pending = new CancellationTokenSource();
        // Set before the task starts, because the task compares this field with its own source to
        // decide whether to save.
        _debounce = pending;
        DebouncedSave(pending).Forget();
    }

    public void CancelDebounceSave()
    {
        var pending = _debounce;
        // Cleared before Cancel, since cancelling may run the waiting task's continuation at once,
        // and that task must already see itself as replaced. The task disposes the source itself.
        _debounce = null;
        pending?.Cancel();
    }

    public override void Dispose()
    {
        // Keeps the delayed task from saving after this object has been disposed.
        CancelDebounceSave();
        base.Dispose();
    }

    private async Task DebouncedSave(CancellationTokenSource pending)
    {
        try
        {
            await GameTask.Delay(DebounceSaveSeconds, unscaled: true, pending.Token);
            // The delay may finish just before a cancellation reaches it, so the identity check,
            // not the token alone, decides whether this task may save.
            if (ReferenceEquals(_debounce, pending))
            {
                _debounce = null;
                Save();
            }
        }
        catch (OperationCanceledException)
        {
            // A later change or an immediate save took over.
        }
        finally
        {
            // Reached with the field still set when the delay ends in a failure or a cancellation
            // from elsewhere; clearing it keeps HasPendingSave truthful. A newer task's source is
            // left untouched.
            if (ReferenceEquals(_debounce, pending))
            {
                _debounce = null;
            }

            pending.Dispose();
        }
    }

    private static float? ReadFloat(JObject data, string name)
    {
        var token = JsonValues.Present(data, name);
        // Integers are accepted because a whole volume may be stored as 1. Other token types, such
        // as strings, give null and the caller keeps its current value.
        return token?.Type is JTokenType.Float or JTokenType.Integer ? token.Value<float>() : null;
    }
}
