namespace tovask;

/// <summary>What the level pass popup is opened with: the quest group of the pass it shows.</summary>
public sealed record LevelPassPopupData(int questGroup) : IPopupData
{
    public static LevelPassPopupData Create(int questGroup) => new(questGroup);
}
