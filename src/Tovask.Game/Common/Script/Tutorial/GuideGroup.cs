namespace tovask.Tutorial;

/// <summary>One tutorial group: its steps in step order and its start row per start type. Built while the guide sheet loads.</summary>
public class GuideGroup
{
    public GuideGroup(int groupId)
    {
        GroupID = groupId;
    }

    public int GroupID { get; }

    public List<GuideData> GuideDatas { get; } = new();

    public Dictionary<int, GuideData> StartGuideDatas { get; } = new();

    public void AddGuideData(GuideData data)
    {
        GuideDatas.Add(data);
        StartGuideDatas.TryAdd(data.startType, data);
        GuideDatas.Sort((a, b) => a.step.CompareTo(b.step));
    }

    public GuideData? GetStartData(int startType) => StartGuideDatas.TryGetValue(startType, out GuideData? data) ? data : null;

    public GuideData? GetStepData(int step) => GuideDatas.Find(d => d.step == step);
}
