namespace tovask;

/// <summary>Which play event an <see cref="AudioEventPlayer"/> raises (its own order, unlike the audio tracks).</summary>
public enum AudioEventPlayerTrack
{
    Sfx = 0,
    UI = 1,
    Voice = 2,
    Music = 3,
}
