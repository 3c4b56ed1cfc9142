namespace tovask;

/// <summary>Where an inventory option works: the whole deck or the adjacent items.</summary>
public enum OptionTriggerType
{
    Global = 0,
    Adjacent = 1,
}
