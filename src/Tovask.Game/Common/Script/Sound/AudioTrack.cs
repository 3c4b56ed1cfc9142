namespace tovask.Audio;

/// <summary>The audio tracks whose volume and on state can be set.</summary>
public enum AudioTrack
{
    Master = 0,
    Music = 1,
    Sfx = 2,
    UI = 3,
    Voice = 4,
}
