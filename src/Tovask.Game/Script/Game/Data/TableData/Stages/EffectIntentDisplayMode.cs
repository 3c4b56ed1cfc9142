namespace tovask;

/// <summary>How an action intent shows an effect.</summary>
public enum EffectIntentDisplayMode
{
    ValueOnly = 0,
    NameOnly = 1,
    NameAndValue = 2,
    Hidden = 3,
}
