namespace tovask;

/// <summary>Which sinks take an analytics event: bit 1 the Firebase sink, bit 2 the AppsFlyer sink.</summary>
[Flags]
public enum AnalyticsEventTarget
{
    None = 0,
    Firebase = 1,
    AppsFlyer = 2,
    All = 3,
}
