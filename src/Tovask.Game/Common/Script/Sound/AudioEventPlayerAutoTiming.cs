namespace tovask;

/// <summary>When an <see cref="AudioEventPlayer"/> raises its sound by itself.</summary>
public enum AudioEventPlayerAutoTiming
{
    Created = 0,
    Enabled = 1,
    Started = 2,
}
