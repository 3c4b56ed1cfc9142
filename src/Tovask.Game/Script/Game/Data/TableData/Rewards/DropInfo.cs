namespace tovask;

/// <summary>A drop group with a roll count. Plain record.</summary>
public class DropInfo
{
    public DropData dropData;
    public int dropCount;

    public DropInfo(DropData dropData, int dropCount)
    {
        this.dropData = dropData;
        this.dropCount = dropCount;
    }
}
