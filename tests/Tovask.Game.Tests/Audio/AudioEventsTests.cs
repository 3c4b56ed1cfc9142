/*
 * Covers sound requests from the event to the table and the generated samples. The event tests
 * subscribe lists to the static EventBus, trigger sounds and compare what arrived.
 * AudioEventPlayer is tested the same way, by switching its object off and on and seeing which
 * event type it raises. The table and synthesizer tests need no bus: they feed in rows, note names
 * or a JSON description and check the result.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Events;

namespace tovask.Tests.Game.Audio;

/// <summary>What the sound events carry, the sound table's rows and the synthesizer's notes.</summary>
[Collection("Global")]
public sealed class AudioEventsTests : IDisposable
{
    /// <summary>
    /// The engine state is static, so it is reset before and after each test; otherwise subscribers
    /// from an earlier test could still receive events. The shared xUnit collection keeps its
    /// classes from running in parallel on that state.
    /// </summary>
    public AudioEventsTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    [Fact]
    public void Play_events_write_every_field_and_raise_a_copy()
    {
        var sfx = new List<AudioEvents.PlaySfx>();
        var music = new List<AudioEvents.PlayMusic>();
        using var a = EventBus.Subscribe<AudioEvents.PlaySfx>(sfx.Add);
        using var b = EventBus.Subscribe<AudioEvents.PlayMusic>(music.Add);

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        AudioEvents.PlayMusic.Trigger(SoundType.titleBGM, 0.5f, 1f, 2f);
        AudioEvents.PlayMusic.Trigger("BGM_Lobby");

        var click = Assert.Single(sfx);
        Assert.Equal((SoundType.mainBtn, string.Empty, (object?)null, 1f, 1f, false), (click.soundType, click.key, (object?)click.clip, click.volume, click.pitch, click.loop));
        Assert.Equal((SoundType.titleBGM, 0.5f, 2f), (music[0].soundType, music[0].volume, music[0].crossfadeSeconds));
        // The second music event names only a key, so its type and crossfade must be back at their
        // defaults and not carry over titleBGM and 2 seconds from the event before.
        Assert.Equal((SoundType.None, "BGM_Lobby", 0f), (music[1].soundType, music[1].key, music[1].crossfadeSeconds));
    }

    /// <summary>
    /// The type column is read as a number: 5 is SoundType.fullBurst. Two rows with different ids
    /// share it, and the one inserted last wins.
    /// </summary>
    [Fact]
    public void A_later_row_of_a_sound_type_replaces_an_earlier_one()
    {
        var table = new RowsTable();
        table.Fill(("3000005", "5", "SFX_First"), ("3000006", "5", "SFX_Second"), ("3000007", "x", "SFX_Bad"));
        Assert.Equal("SFX_Second", table.Get(SoundType.fullBurst)!.soundName);
        Assert.Equal("SFX_Bad", table.Get(SoundType.None)!.soundName); // an unreadable type is None
    }

    /// <summary>
    /// A4 is 440 Hz and each semitone multiplies by the twelfth root of two. C4 lies 9 semitones
    /// lower: 440 * 2^(-9/12) = 261.626. Eb3 lies 18 lower, which gives 155.563. Values are
    /// compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#4", 277.183)]
    [InlineData("Eb3", 155.563)]
    public void Notes_have_their_equal_tempered_pitch(string note, double hz) => Assert.Equal(hz, SoundSynth.NoteFrequency(note), 2);

    [Fact]
    public void The_same_description_always_gives_the_same_samples()
    {
        // At 600 beats a minute a beat lasts 0.1 s. The notes take 1 beat for C5, 1 for the rest
        // "-" and 2 for "E5:2", and this longest voice sets the length. The noise voice is there
        // because it would differ between runs if its random numbers weren't repeatable.
        var description = Newtonsoft.Json.Linq.JObject.Parse("{\"bpm\": 600, \"voices\": [{\"wave\": \"noise\", \"length\": 0.1}, {\"wave\": \"square\", \"notes\": \"C5 - E5:2\"}]}");
        var first = SoundSynth.Render("Sfx/Test", description);
        Assert.Equal(first, SoundSynth.Render("Sfx/Test", description));
        Assert.Equal((int)Math.Ceiling(0.4 * SoundSynth.DefaultSampleRate), first.Length); // four beats of 0.1 s
        // Guards against two equal but silent results.
        Assert.True(first.Max() > 1000);
    }

    [Fact]
    public void An_event_player_raises_its_sound_when_enabled_and_once_only_when_asked()
    {
        var ui = new List<AudioEvents.PlayUI>();
        var sfx = new List<AudioEvents.PlaySfx>();
        using var a = EventBus.Subscribe<AudioEvents.PlayUI>(ui.Add);
        using var b = EventBus.Subscribe<AudioEvents.PlaySfx>(sfx.Add);
        var go = new Engine.Scene.GameObject("Popup");
        var player = go.AddComponent<AudioEventPlayer>();
        Assert.Empty(ui); // created without a sound: nothing to raise
        player.SetSoundType(SoundType.commonPopup);
        player.autoPlayOnlyOnce = true;

        // Enabling is what plays the sound, so each off and on pair is one chance to play. With
        // the once-only flag the second pair stays silent until ResetAutoPlayed allows one more.
        go.SetActive(false);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Single(ui);
        player.ResetAutoPlayed();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, ui.Count);

        player.SetTrack(AudioEventPlayerTrack.Music);
        // PlaySfx raises a sound effect whatever track is set; here the track is music.
        player.PlaySfx();
        Assert.Equal(SoundType.commonPopup, Assert.Single(sfx).soundType);
        // A sound of None is refused with false. A track value outside the enum is still accepted,
        // and neither call adds a UI event, so the count below stays at 2.
        Assert.False(player.PlayInternal(AudioEventPlayerTrack.UI, SoundType.None));
        Assert.True(player.PlayInternal((AudioEventPlayerTrack)9, SoundType.mainBtn));
        Assert.Equal(2, ui.Count);
    }

    /// <summary>
    /// Opens the table's row insertion to the test, so rows can be given as plain text, without a
    /// file. They are inserted in the order given, which the replacement rule depends on.
    /// </summary>
    private sealed class RowsTable : SoundTable
    {
        public void Fill(params (string Id, string Type, string Name)[] rows) =>
            InsertData(rows.Select(r => new TSVRow(new Dictionary<string, string> { ["id"] = r.Id, ["soundType"] = r.Type, ["soundName"] = r.Name })).ToList());
    }
}
