namespace tovask;

/// <summary>What a <see cref="LocalizationEvent"/> announces.</summary>
public enum LocalizationEventTypes
{
    ChangeLanguage = 0,
}
