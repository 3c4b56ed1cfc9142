namespace tovask;

/// <summary>What happened to a stage item.</summary>
public enum StageItemEventTypes
{
    ActiveItem = 0,
    LevelupItem = 1,
}
