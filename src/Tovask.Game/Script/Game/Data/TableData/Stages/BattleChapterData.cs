namespace tovask;

/// <summary>A chapter as the battle content registry hands it out. Read-only after load.</summary>
public class BattleChapterData : TableData
{
    public BattleChapterData(TSVRow? data)
        : base(data)
    {
    }
}
