/*
 * Turns a component's configured track and sound type into a play event on the bus. Each lifecycle
 * method passes its own timing to TryAutoPlay, which lets through only the configured one and
 * hands over to PlayInternal, where the manual plays by sound type also end. PlayInternal chooses
 * the event from the track. PlaySound takes a key instead and goes straight to the bus, past the
 * sound type check.
 */
using tovask.Audio;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Raises one configured sound on the bus: by itself when it is created, enabled or started (as set), or when a
/// control calls it. Main thread.
/// </summary>
#pragma warning disable IDE1006 // The settings keep the names they are configured with.
public sealed class AudioEventPlayer : Behaviour
{
    public AudioEventPlayerTrack track = AudioEventPlayerTrack.UI;
    public SoundType soundType = SoundType.None;
    public bool autoPlay = true;
    public AudioEventPlayerAutoTiming autoTiming = AudioEventPlayerAutoTiming.Enabled;
    /// <summary>
    /// Limits automatic plays only: manual plays neither look at _autoPlayed nor set it.
    /// </summary>
    public bool autoPlayOnlyOnce;
    private bool _autoPlayed;
#pragma warning restore IDE1006

    public SoundType SoundType => soundType;

    public AudioEventPlayerTrack Track => track;

    public void Play() => PlayInternal(track, soundType);

    /// <summary>Raises the by-key event of the component's track; any key, empty included, is passed on.</summary>
    public void PlaySound(string soundKey)
    {
        // A string argument selects the by-key overload, so soundType is not used here; volume,
        // pitch and the remaining settings take the defaults of Trigger.
        switch (track)
        {
            case AudioEventPlayerTrack.Sfx:
                AudioEvents.PlaySfx.Trigger(soundKey);
                break;
            case AudioEventPlayerTrack.UI:
                AudioEvents.PlayUI.Trigger(soundKey);
                break;
            case AudioEventPlayerTrack.Voice:
                AudioEvents.PlayVoice.Trigger(soundKey);
                break;
            case AudioEventPlayerTrack.Music:
                AudioEvents.PlayMusic.Trigger(soundKey);
                break;
        }
    }

    /// <summary>
    /// Uses the Sfx event whatever track is configured, and leaves that setting as it is.
    /// </summary>
    public void PlaySfx() => PlayInternal(AudioEventPlayerTrack.Sfx, soundType);

    public void PlayUI() => PlayInternal(AudioEventPlayerTrack.UI, soundType);

    public void PlayVoice() => PlayInternal(AudioEventPlayerTrack.Voice, soundType);

    public void PlayMusic() => PlayInternal(AudioEventPlayerTrack.Music, soundType);

    public void ResetAutoPlayed() => _autoPlayed = false;

    public void SetSoundType(SoundType value) => soundType = value;

    public void SetTrack(AudioEventPlayerTrack value) => track = value;

    /// <summary>False (and nothing raised) for <see cref="SoundType.None"/>; true otherwise, also for a track value
    /// outside the four, which raises nothing.</summary>
    public bool PlayInternal(AudioEventPlayerTrack targetTrack, SoundType sound)
    {
        if (sound == SoundType.None)
        {
            return false;
        }

        switch (targetTrack)
        {
            case AudioEventPlayerTrack.Sfx:
                AudioEvents.PlaySfx.Trigger(sound);
                break;
            case AudioEventPlayerTrack.UI:
                AudioEvents.PlayUI.Trigger(sound);
                break;
            case AudioEventPlayerTrack.Voice:
                AudioEvents.PlayVoice.Trigger(sound);
                break;
            case AudioEventPlayerTrack.Music:
                AudioEvents.PlayMusic.Trigger(sound);
                break;
        }

        return true;
    }

    public void TryAutoPlay(AudioEventPlayerAutoTiming timing)
    {
        // With autoTiming Enabled and autoPlayOnlyOnce set, the first OnEnable raises the sound
        // and the next one stops here, until ResetAutoPlayed is called.
        if (!autoPlay || timing != autoTiming || (autoPlayOnlyOnce && _autoPlayed))
        {
            return;
        }

        // With SoundType.None nothing is raised and the one automatic play is not used up, so a
        // type set later can still play.
        if (PlayInternal(track, soundType))
        {
            _autoPlayed = true;
        }
    }

    protected override void Awake() => TryAutoPlay(AudioEventPlayerAutoTiming.Created);

    protected override void OnEnable() => TryAutoPlay(AudioEventPlayerAutoTiming.Enabled);

    protected override void Start() => TryAutoPlay(AudioEventPlayerAutoTiming.Started);
}
