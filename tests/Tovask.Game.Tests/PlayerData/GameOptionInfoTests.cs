/*
 * Exercises the player's sound, haptic and battle speed options: the clean-up on import, the link
 * between volume and mute, and the delayed save. Sound changes are observed through audio events
 * on the event bus, and saves through the key-value store. The save test relies on the host's
 * driven frames, so its timing is repeatable.
 */
using Newtonsoft.Json.Linq;
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.PlayerData;

public sealed class GameOptionInfoTests : PlayerDataTest
{
    [Fact]
    public void Defaults_and_stored_values_are_normalised_on_load()
    {
        var options = new GameOptionInfo();
        Assert.Equal((0.9f, 1.0f, 1.25f, true, true, false, false, false), (options.bgmVolume, options.sfxVolume, options.battleTimeScale,
            options.isOnHaptic, options.isOnPush, options.isOnBattleAuto, options.bgmMute, options.sfxMute));
        Assert.Equal(LocalDataScope.Device, options.StorageScope);

        // Each value shows one rule: 1.7 is cut to 1, a volume of 0 turns mute on, a time scale of
        // 1.0 becomes 1.25, and the haptic switch is passed on to HapticsUtility.
        options.ImportJson(JObject.Parse("""{"bgmVolume":1.7,"sfxVolume":0,"battleTimeScale":1.0,"isOnHaptic":false}"""));
        Assert.Equal(1f, options.bgmVolume);
        Assert.True(options.sfxMute);
        Assert.Equal(1.25f, options.battleTimeScale);
        Assert.False(HapticsUtility.IsOn);
        // Two toggles go from 1.25 to 2.0 and back, so 1.0 is not part of the cycle.
        options.ToggleBattleTimeScale();
        Assert.Equal(2.0f, options.battleTimeScale);
        options.ToggleBattleTimeScale();
        Assert.Equal(1.25f, options.battleTimeScale);
    }

    [Fact]
    public void Volume_and_mute_rules_drive_the_tracks()
    {
        var volumes = new List<(AudioTrack, float)>();
        var switches = new Dictionary<AudioTrack, bool>();
        using var v = EventBus.Subscribe<AudioEvents.SetTrackVolume>(e => volumes.Add((e.track, e.volume01)));
        // Keeps the latest state of each track. Reading a track that had no event would throw, so
        // the checks below also prove that an event was raised.
        using var s = EventBus.Subscribe<AudioEvents.SetTrackOn>(e => switches[e.track] = e.on);
        var options = new GameOptionInfo();

        options.SetBGMVolume(0f, false);
        Assert.True(options.bgmMute);
        Assert.False(switches[AudioTrack.Music]);
        options.SetBGMVolume(0.3f, false);
        Assert.False(options.bgmMute);
        Assert.True(switches[AudioTrack.Music]);

        // The effects mute covers two tracks, Sfx and UI, so both must go off together.
        options.SetSFXMute(true, false);
        Assert.False(switches[AudioTrack.Sfx] || switches[AudioTrack.UI]);
        // Unmuting at volume 0 would leave the sound inaudible, so the volume is lifted to 0.5.
        options.SetSFXVolume(0f, false);
        options.SetSFXMute(false, false);
        Assert.Equal(0.5f, options.sfxVolume);
        Assert.True(switches[AudioTrack.UI]);
    }

    [Fact]
    public void Ten_slider_moves_within_a_second_save_once_a_second_after_the_last()
    {
        var options = new GameOptionInfo();
        // The moves fall on frames 0 to 36 and the store is checked at frames 40, 90 and 105.
        // Nothing at 90 shows that each move restarts the wait. The last volume, 10 / 20 = 0.5, is
        // the one reloaded below.
        for (var i = 1; i <= 10; i++)
        {
            var volume = i / 20f;
            OnMainLoop(() => options.SetBGMVolume(volume, true));
            Host.Step(4); // about 83 ms apart
        }

        Assert.False(KeyValueStore.HasKey("gameOptionInfo"));
        Host.Step(50); // 0.83 s after the last change
        Assert.False(KeyValueStore.HasKey("gameOptionInfo"));
        Host.Step(15);
        Assert.True(KeyValueStore.HasKey("gameOptionInfo"));
        Assert.False(options.HasPendingSave);

        var reloaded = new GameOptionInfo();
        reloaded.Load();
        Assert.Equal(0.5f, reloaded.bgmVolume);

        // Removing the key makes the later check prove a new write. No frame is stepped after the
        // two calls, so that write can come only from the immediate save, which also clears the
        // pending one.
        KeyValueStore.DeleteKey("gameOptionInfo");
        OnMainLoop(() =>
        {
            options.SetBGMVolume(0.7f, true);
            options.SetHaptic(false, true); // an immediate save takes over the pending one
        });
        Assert.True(KeyValueStore.HasKey("gameOptionInfo"));
        Assert.False(options.HasPendingSave);
    }
}
