/*
 * Holds two target choices for an action, one for aiming and one for hitting, each made of a
 * group, a priority and a count. Values come from a table row, another instance or one set of
 * arguments. The copy and row constructors delegate to SetInfo and SetData, which overwrite all
 * six fields.
 */
namespace tovask;

/// <summary>Which units an action aims at and which it hits. Mutable record; main thread only.</summary>
public class TargetInfo
{
    public TargetGroup targetGroup = TargetGroup.Enemy;
    public TargetPriority targetPriority = TargetPriority.Forward;
    public int maxTargets = 1;
    public TargetGroup hitGroup = TargetGroup.Enemy;
    public TargetPriority hitPriority = TargetPriority.Forward;
    public int hitTargets = 1;

    public TargetInfo()
    {
    }

    /// <summary>
    /// One priority and one count serve both aiming and hitting; only the groups can differ.
    /// </summary>
    public TargetInfo(TargetGroup targetGroup, TargetPriority targetPriority, TargetGroup hitGroup, int targetCount)
    {
        this.targetGroup = targetGroup;
        this.hitGroup = hitGroup;
        this.targetPriority = targetPriority;
        hitPriority = targetPriority;
        maxTargets = targetCount;
        hitTargets = targetCount;
    }

    public TargetInfo(TargetInfo other)
    {
        SetInfo(other);
    }

    public TargetInfo(TSVRow data)
    {
        SetData(data);
    }

    public void SetInfo(TargetInfo other)
    {
        targetGroup = other.targetGroup;
        targetPriority = other.targetPriority;
        maxTargets = other.maxTargets;
        hitGroup = other.hitGroup;
        hitPriority = other.hitPriority;
        hitTargets = other.hitTargets;
    }

    public void SetData(TSVRow data)
    {
        targetGroup = SheetEnum.Read(data, "targetGroup", TargetGroup.Enemy);
        targetPriority = SheetEnum.Read(data, "targetPriority", TargetPriority.Forward);
        maxTargets = data.GetInt("maxTargets", 1);
        hitGroup = SheetEnum.Read(data, "hitGroup", TargetGroup.Enemy);
        // Without a value the hit priority falls back to SameRowFirst, not to the Forward that the
        // field starts with.
        hitPriority = SheetEnum.Read(data, "hitPriority", TargetPriority.SameRowFirst);
        hitTargets = data.GetInt("hitTargets", 1);
    }
}
