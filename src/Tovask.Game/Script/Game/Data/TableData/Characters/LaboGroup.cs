namespace tovask;

/// <summary>The steps of one lab group in sheet order. Built during the lab table's load; read-only afterwards.</summary>
public class LaboGroup
{
    public int group;
    public List<LaboData> mDatas = new();

    public LaboGroup(int group, LaboData first)
    {
        this.group = group;
        mDatas.Add(first);
    }

    public IReadOnlyList<LaboData> Datas => mDatas;

    /// <summary>The step at the index, or the last one past the end.</summary>
    public LaboData GetLaboData(int index) => mDatas[Math.Min(index, mDatas.Count - 1)];
}
