/*
 * Checks the audio manager, its mixer settings and its clip lookup by running the game headless
 * and comparing active sources, stored values and the calls that reach the sound device. Playback
 * tests call Start, which prepares assets, device and configuration before the manager is first
 * read, and then move time on by stepping the host, 60 frames to the second. Sounds go in through
 * the manager's own methods or through AudioEvents triggers. Static state outlives a test, so the
 * constructor and Dispose both reset it, and the caller of Start disposes the host.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Audio;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.Audio;

/// <summary>The audio manager on the shipped sounds: tracks, debounce, release timers, cross-fades, the stored mixer
/// snapshot, and the game with and without a sound device.</summary>
[Collection("Global")]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Filled by the capture opened in the constructor, so it holds start-up entries too; two tests
    /// judge it by warning level.
    /// </summary>
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public AudioManagerTests()
    {
        // Resetting before the test as well as after it keeps statics left by another test class
        // from leaking in. The capture opens last, so entries logged by the resets stay out of the
        // log.
        GameStaticsReset.ResetAll();
        SoundLibrary.Reset();
        AudioManager.Configure = null;
        _capture = Log.Capture(_log.Add);
    }

    public void Dispose()
    {
        // The capture closes before the resets, and Configure is cleared so that a later manager
        // is not set up by this test's callback.
        _capture.Dispose();
        AudioManager.Configure = null;
        SoundLibrary.Reset();
        GameStaticsReset.ResetAll();
    }

    /// <summary>
    /// The order matters: the host, the assets, the device and the Configure callback are in place
    /// before Instance is read, since that read yields the manager that uses them. One frame is
    /// stepped so start-up work is done before the test acts. With no device given, the current one
    /// stays in use. The caller owns the returned host.
    /// </summary>
    private static (HeadlessHost Host, AudioManager Manager) Start(Action<AudioManager>? configure = null, IAudioDevice? device = null)
    {
        var host = new HeadlessHost();
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        if (device != null)
        {
            AudioDeviceForTests.Use(device);
        }

        AudioManager.Configure = configure;
        var manager = AudioManager.Instance!;
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// Builds a silent mono clip whose length comes from its sample count: 2 seconds is 44100
    /// samples at 22050 a second. It is made on the current device, so call it after Start has
    /// chosen one.
    /// </summary>
    private static SoundClip Clip(double seconds, string name = "test") =>
        AudioDevice.Current.CreateSound(new short[(int)(seconds * 22050)], 22050, 1, name);

    /// <summary>
    /// Inside 0 to 1 the result is 20 times the base-10 logarithm, so 0.5 gives -6.0206, and 0
    /// takes the floor of -80 instead of minus infinity. The input 20 comes back unchanged, where
    /// the formula would give 26.02.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(20f, 20f)]
    [InlineData(-80f, -80f)]
    public void Levels_convert_to_decibels(float norm, float db) => Assert.Equal(db, AudioMixerSettingsSO.NormToDb(norm), 3);

    /// <summary>
    /// The result is 10 to the power of db / 20, so 20 gives 10 and 0.5 gives 1.059254: small
    /// positive inputs are taken as decibels, not as levels. Silence does not round-trip, as level
    /// 0 becomes -80 but -80 becomes 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.059254f)]
    [InlineData(1f, 1.12202f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0.0001f)]
    public void Decibels_convert_to_levels(float db, float norm) => Assert.Equal(norm, AudioMixerSettingsSO.DbToNorm(db), 4);

    [Fact]
    public void The_snapshot_is_stored_as_compact_json_under_its_key()
    {
        var settings = new AudioMixerSettingsSO();
        var s = AudioMixerSettingsSO.DefaultSnapshot();
        s.music = 0.7f;
        s.musicOn = false;
        settings.SaveToPrefs(s);

        // The text pins member names, their order and the short form of 0.7. The key is spelled
        // out instead of taken from PrefsKey, so changing the constant, which would orphan
        // players' stored settings, fails here.
        Assert.Equal(
            "{\"master\":1.0,\"masterOn\":true,\"music\":0.7,\"musicOn\":false,\"sfx\":1.0,\"sfxOn\":true,\"ui\":1.0,\"uiOn\":true,\"voice\":1.0,\"voiceOn\":true}",
            KeyValueStore.GetString("tovask.audio.mixer.settings"));
        Assert.True(settings.LoadFromPrefs(out var back));
        Assert.Equal(s, back);
    }

    [Fact]
    public void Stored_members_that_are_missing_read_as_zero_and_off()
    {
        // Readable JSON counts as a successful load even when it is incomplete. Master therefore
        // gets its level of 0.5 but is off, because masterOn is missing, and the other tracks do
        // not fall back to the default of 1 and on.
        KeyValueStore.SetString(AudioMixerSettingsSO.PrefsKey, "{\"master\":0.5}");
        Assert.True(new AudioMixerSettingsSO().LoadFromPrefs(out var s));

        Assert.Equal((0.5f, false), s.Get(AudioTrack.Master));
        foreach (var track in new[] { AudioTrack.Music, AudioTrack.Sfx, AudioTrack.UI, AudioTrack.Voice })
        {
            Assert.Equal((0f, false), s.Get(track));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void An_unreadable_snapshot_loads_the_defaults_and_start_up_writes_the_tracks_over_it(string stored)
    {
        KeyValueStore.SetString(AudioMixerSettingsSO.PrefsKey, stored);
        var settings = AudioMixerSettingsSO.CreateWithMixer();
        // A failed load returns false yet still fills the out value with usable defaults.
        Assert.False(settings.LoadFromPrefs(out var s));
        Assert.Equal(AudioMixerSettingsSO.DefaultSnapshot(), s);

        // After start-up the same settings load successfully: music carries the configured 0.4 and
        // effects their 1, which shows that the unreadable text was replaced.
        var (host, _) = Start(m =>
        {
            m.mixerSettings = settings;
            m.defaultMusicVolume = 0.4f;
        });
        using (host)
        {
            Assert.True(settings.LoadFromPrefs(out var written));
            Assert.Equal((0.4f, true), written.Get(AudioTrack.Music));
            Assert.Equal((1f, true), written.Get(AudioTrack.Sfx));
        }
    }

    [Fact]
    public void A_switched_off_track_keeps_its_level_in_the_mixer_and_comes_back_at_it()
    {
        var settings = AudioMixerSettingsSO.CreateWithMixer();
        var s = AudioMixerSettingsSO.DefaultSnapshot();
        s.music = 0.7f;
        s.musicOn = false;
        settings.Apply(s);
        // Off is written to the mixer as -80 dB, from which 0.7 could not be recovered. Read still
        // returns 0.7, so the level has to survive apart from that mixer value.
        Assert.True(settings.mixer!.GetFloat("MusicVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.Equal((0.7f, false), settings.Read().Get(AudioTrack.Music));

        // Stored off at 0.6: loading it at start keeps the level, and switching the track on plays at it.
        s.music = 0.6f;
        settings.SaveToPrefs(s);
        // A fresh settings object is used here, so the 0.6 can come from the store alone and not
        // from the Apply call above.
        var (host, manager) = Start(m => m.mixerSettings = AudioMixerSettingsSO.CreateWithMixer());
        using (host)
        {
            Assert.False(manager.IsTrackOn(AudioTrack.Music));
            Assert.Equal(0.6f, manager.GetTrackVolume(AudioTrack.Music), 4);
            var music = manager.Play(Clip(5), AudioTrack.Music, 1f, 1f, true)!;
            Assert.True(music.Mute);

            manager.UnmuteTrack(AudioTrack.Music);
            Assert.False(music.Mute);
            Assert.Equal(0.6f, music.Volume, 4);
            Assert.True(manager.mixerSettings!.mixer!.GetFloat("MusicVolume", out var after));
            Assert.Equal(AudioMixerSettingsSO.NormToDb(0.6f), after, 3);
        }
    }

    [Fact]
    public void Track_levels_scale_playing_sources_and_master_gates_them()
    {
        var (host, manager) = Start();
        using (host)
        {
            // The source's volume is the product of play, track and master levels: 0.8 * 1 * 0.5 =
            // 0.4.
            var sfx = manager.Play(Clip(5, "a"), AudioTrack.Sfx, 0.8f)!;
            // Levels above 1 are clamped, so 1.7 reads back as 1.
            manager.SetTrackVolume(AudioTrack.Music, 1.7f);
            Assert.Equal(1f, manager.GetTrackVolume(AudioTrack.Music));

            manager.SetTrackVolume(AudioTrack.Master, 0.5f);
            Assert.Equal(0.4f, sfx.Volume, 4);
            // Switching master off mutes the source without touching the effects track's own
            // switch. Stopping the master track, in turn, does not reach sources that play on
            // other tracks.
            manager.SetTrackOn(AudioTrack.Master, false);
            Assert.True(sfx.Mute);
            Assert.True(manager.IsTrackOn(AudioTrack.Sfx));

            manager.StopAllOnTrack(AudioTrack.Master);
            Assert.Contains(sfx, manager.ActiveSources);
        }
    }

    [Fact]
    public void A_two_second_clip_at_pitch_two_is_released_after_one_second()
    {
        var (host, manager) = Start();
        using (host)
        {
            var src = manager.Play(Clip(2), AudioTrack.Sfx, 1f, 2f)!;
            // The play time is clip length over pitch, 2 / 2 = 1 second. Checking at 57 and 63
            // frames leaves three frames of slack on each side of frame 60.
            host.Step(57); // 0.95 s
            Assert.Contains(src, manager.ActiveSources);
            Assert.True(src.GameObject.ActiveSelf);

            host.Step(6); // 1.05 s
            // Release means three things: the source leaves the active list, its object is
            // switched off and its metadata is forgotten.
            Assert.DoesNotContain(src, manager.ActiveSources);
            Assert.False(src.GameObject.ActiveSelf);
            Assert.Null(manager.GetMeta(src));
        }
    }

    [Fact]
    public void A_stale_release_timer_leaves_a_newer_sound_on_the_reused_source_alone()
    {
        // A pool of one that cannot grow forces the second play onto the source the first one
        // used.
        var (host, manager) = Start(m =>
        {
            m.initialPoolSize = 1;
            m.poolCanExpand = false;
        });
        using (host)
        {
            var first = manager.Play(Clip(1, "short"))!;
            host.Step(12);
            manager.Stop(first);
            var second = manager.Play(Clip(3, "long"))!;
            Assert.Same(first, second);

            // The first clip started 72 frames ago, past its 60, while the second is 60 frames
            // into its 180. A timer that looked at the source alone would cut the second clip
            // here.
            host.Step(60); // the first play's timer ends here
            Assert.Contains(second, manager.ActiveSources);
            Assert.True(second.IsPlaying);

            // At 185 frames the second clip's own timer has passed its 180, so the source is
            // released after all.
            host.Step(125);
            Assert.DoesNotContain(second, manager.ActiveSources);
        }
    }

    [Fact]
    public void A_pool_that_may_not_grow_cuts_its_first_source_when_all_are_busy()
    {
        var (host, manager) = Start(m =>
        {
            m.initialPoolSize = 2;
            m.poolCanExpand = false;
        });
        using (host)
        {
            var a = manager.Play(Clip(5, "a"))!;
            manager.Play(Clip(5, "b"));
            // With both sources busy the third play takes over the one that started first, so the
            // caller's old reference now plays clip c.
            var c = manager.Play(Clip(5, "c"))!;
            Assert.Same(a, c);
            Assert.Equal("c", c.Clip!.Name);
            Assert.Equal(2, manager.Pool!.Sources.Count);
        }
    }

    [Theory]
    [InlineData(3, 1)] // 0.05 s apart: the second is filtered
    [InlineData(6, 2)] // 0.1 s apart: both play
    public void Repeats_within_the_debounce_gap_play_once(int framesApart, int expectedPlays)
    {
        var device = new RecordingAudioDevice();
        var (host, _) = Start(device: device);
        using (host)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
            host.Step(framesApart);
            AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
            host.Step();
            // Plays are counted at the device, since a filtered request never gets that far.
            Assert.Equal(expectedPlays, device.Plays.Count(p => p == "Sfx/SFX_MainBtn"));
        }
    }

    [Fact]
    public void With_a_sound_device_every_sound_type_plays_its_own_generated_clip()
    {
        var device = new RecordingAudioDevice();
        var (host, manager) = Start(device: device);
        using (host)
        {
            // Taking the rows from the enum makes a newly added sound type fail here until the
            // table gives it a sound key.
            var rows = Enum.GetValues<SoundType>().Where(t => t != SoundType.None).Select(t => (Type: t, Row: manager.Table.Get(t))).ToList();
            Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.Row?.soundName), r.Type + " has no sound key"));
            foreach (var (type, row) in rows)
            {
                if (row!.soundName.StartsWith("BGM_", StringComparison.Ordinal))
                {
                    // Clearing the music track first means each music starts without an earlier
                    // one to fade from.
                    AudioEvents.StopAllOnTrack.Trigger(AudioTrack.Music);
                    AudioEvents.PlayMusic.Trigger(type);
                    host.Step();
                    Assert.Equal("Music/" + row.soundName, device.Plays[^1]);
                    Assert.True(device.Voices[^1].Loop);
                }
                else
                {
                    // Interface sounds are looked up in the effects folder, hence the Sfx prefix
                    // expected below.
                    AudioEvents.PlayUI.Trigger(type);
                    host.Step();
                    Assert.Equal("Sfx/" + row.soundName, device.Plays[^1]);
                }

                // Samples are 16 bit, with a largest value of 32767, so a peak above 1000 rules
                // out an empty or nearly silent clip.
                Assert.True(device.Peaks[device.Plays[^1]] > 1000, type + " is silent");
            }

            // As many distinct names as rows means no two sound types share a clip.
            Assert.Equal(rows.Count, device.Plays.Distinct().Count());
            Assert.DoesNotContain(_log, e => e.Level >= LogLevel.Warn);
        }
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_silently_and_says_so_once()
    {
        var (host, manager) = Start();
        using (host)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.burst);
            AudioEvents.PlayMusic.Trigger(SoundType.titleBGM);
            host.Step();
            // Sources are tracked as usual although nothing is audible, so code that waits for a
            // sound to end behaves the same.
            Assert.Equal(2, manager.ActiveSources.Count);
            Assert.False(AudioDevice.Current.IsAvailable);

            // Destroying the manager and reading Instance again would give a second warning if the
            // notice were tied to one manager.
            GameObject.Destroy(manager.GameObject);
            host.Step();
            _ = AudioManager.Instance;
            host.Step();
        }

        Assert.Single(_log, e => e.Level == LogLevel.Warn && e.Text.Contains("plays silently", StringComparison.Ordinal));
    }

    [Fact]
    public void Music_cross_fades_by_key_and_keeps_playing_when_the_new_music_is_missing()
    {
        var (host, manager) = Start();
        using (host)
        {
            AudioEvents.PlayMusic.Trigger("BGM_Title", 0.8f);
            host.Step();
            var old = Assert.Single(manager.ActiveSources);
            Assert.Equal(0.8f, old.Volume, 4);

            AudioEvents.PlayMusic.Trigger("BGM_NoSuchMusic", 1f, 1f, 2f);
            // 130 frames outlast the 2 second fade, so a fade-out wrongly begun for the missing
            // key would have removed the old source by now.
            host.Step(130);
            Assert.Equal(new[] { old }, manager.ActiveSources);

            AudioEvents.PlayMusic.Trigger("BGM_Lobby", 1f, 1f, 2f);
            // About halfway through the fade the old music has gone from 0.8 to about 0.4 and the
            // new one from 0 to about 0.5. After 126 frames the fade is over and the old source is
            // released.
            host.Step(61);
            Assert.Equal(2, manager.ActiveSources.Count);
            var fresh = manager.ActiveSources[1];
            Assert.InRange(old.Volume, 0.3f, 0.5f);
            Assert.InRange(fresh.Volume, 0.4f, 0.6f);

            host.Step(65);
            Assert.Equal(new[] { fresh }, manager.ActiveSources);
            Assert.Equal(1f, fresh.Volume, 4);
        }
    }

    [Fact]
    public void The_resources_provider_looks_up_interface_sounds_among_the_effects()
    {
        // Interface and effect sounds share one folder, music has its own, and master adds no
        // folder at all.
        Assert.Equal("Sfx/SFX_MainBtn", ResourcesClipProvider.PathOf(AudioTrack.UI, "SFX_MainBtn"));
        Assert.Equal("Music/BGM_Title", ResourcesClipProvider.PathOf(AudioTrack.Music, "BGM_Title"));
        Assert.Equal("SFX_MainBtn", ResourcesClipProvider.PathOf(AudioTrack.Master, "SFX_MainBtn"));
    }

    /// <summary>A sound device that is there: clips and voices as the null device keeps them, with what was played.</summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        private readonly NullAudioDevice _inner = new();

        /// <summary>
        /// Play adds to this list and to Voices together, so the same index in both refers to the
        /// same call.
        /// </summary>
        public List<string> Plays { get; } = new();

        public List<AudioVoice> Voices { get; } = new();

        /// <summary>
        /// Filled in CreateSound alone: a clip that came through LoadSound has no entry, and a
        /// second clip of the same name overwrites the first.
        /// </summary>
        public Dictionary<string, int> Peaks { get; } = new();

        public bool IsAvailable => true;

        public float MasterVolume { get; set; } = 1f;

        public SoundClip LoadSound(byte[] encoded, string extension, string name) => _inner.LoadSound(encoded, extension, name);

        public SoundClip CreateSound(ReadOnlySpan<short> samples, int sampleRate, int channels, string name)
        {
            var peak = 0;
            foreach (var s in samples)
            {
                // The cast to int comes first because Math.Abs on the short -32768 throws, while
                // as an int it gives 32768.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            Peaks[name] = peak;
            return _inner.CreateSound(samples, sampleRate, channels, name);
        }

        public void Unload(SoundClip clip) => _inner.Unload(clip);

        public AudioVoice Play(SoundClip clip, float volume = 1, float pitch = 1, float pan = 0.5f, bool loop = false)
        {
            Plays.Add(clip.Name);
            var voice = _inner.Play(clip, volume, pitch, pan, loop);
            Voices.Add(voice);
            return voice;
        }

        public void StopAll() => _inner.StopAll();

        public void Update() => _inner.Update();

        public void Dispose() => _inner.Dispose();
    }
}
