namespace tovask.Audio;

/// <summary>Which clip provider the audio manager makes.</summary>
public enum ProviderKind
{
    Resources = 0,
    Addressables = 1,
}
