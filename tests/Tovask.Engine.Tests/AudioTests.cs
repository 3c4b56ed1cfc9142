/*
 * Checks mixer volumes, the life of an audio source's sounds, and message delivery by method name.
 * The audio tests create clips from silent samples on a headless host and judge by the state and
 * volume of the voices, not by any output.
 */
using tovask.Engine.Audio;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine;

public sealed class AudioTests : EngineTest
{
    [Fact]
    public void Mixer_group_volumes_multiply_down_the_tree_and_follow_changes_while_playing()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("BGM", exposedVolumeParameter: "BGMVolume");
        mixer.ExposeVolume(mixer.Master, "MasterVolume");
        var clip = host.Audio.CreateSound(new short[44100], 44100, 1, "loop");

        var voice = mixer.Play(clip, music, volume: 0.5f, loop: true);
        Assert.Equal(0.5f, voice.Volume, 4);

        // Decibels become gain as 10^(dB/20): -20 dB is 0.1, so 0.5 falls to 0.05, and about -6.02
        // dB on the master halves that to 0.025.
        Assert.True(mixer.SetFloat("BGMVolume", -20f));
        Assert.Equal(0.05f, voice.Volume, 4);
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.Equal(0.025f, voice.Volume, 4);
        // -80 dB must give exactly 0: plain conversion would leave a gain of 0.0001, and this
        // check has no tolerance.
        Assert.True(mixer.SetFloat("BGMVolume", -80f));
        Assert.Equal(0f, voice.Volume);

        Assert.False(mixer.SetFloat("Nope", 0));
        Assert.True(mixer.GetFloat("BGMVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.Equal(-20f, AudioMixer.GainToDecibels(0.1f), 3);
    }

    [Fact]
    public void An_audio_source_stops_its_sound_when_disabled_and_plays_on_enable()
    {
        using var host = new HeadlessHost();
        var clip = host.Audio.CreateSound(new short[22050], 22050, 1, "hit");
        var go = new GameObject("speaker");
        // The object is inactive while the source is set up, so the clip and PlayOnEnable are in
        // place before the enable that has to start the sound.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnEnable = true;
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(clip);
        // The one-shot plays on a voice of its own beside the looping one.
        Assert.Equal(2, host.Audio.Voices.Count(v => v.IsPlaying));

        host.Step(120);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(host.Audio.Voices, v => v.IsPlaying);
    }

    [Fact]
    public void Messages_reach_named_objects_by_method_name()
    {
        var go = new GameObject("GoogleSignInBridge");
        var receiver = go.AddComponent<Receiver>();
        Assert.True(GameObject.Find("GoogleSignInBridge")!.SendMessage("OnSignInResult", "token-1"));
        Assert.True(go.SendMessage("Ping"));
        // An argument of the wrong type counts as not delivered, just like a missing method;
        // neither leaves an entry in Received.
        Assert.False(go.SendMessage("OnSignInResult", 42));
        Assert.False(go.SendMessage("Missing"));
        Assert.Equal(["token-1", "ping"], receiver.Received);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = new();

        /// <summary>
        /// Private on purpose of the check: SendMessage has to find receivers that are not public.
        /// </summary>
        private void OnSignInResult(string payload) => Received.Add(payload);

        private void Ping() => Received.Add("ping");
    }
}
