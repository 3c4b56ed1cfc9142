/*
 * Reads a chapter row on top of the common columns handled by the base class, then derives the
 * chapter number and its localised name from the id.
 */
using System.Globalization;

namespace tovask;

/// <summary>A story chapter: its predecessor, entry cost, background and auto-reward box. Read-only after load.</summary>
public class ChapterData : BattleChapterData
{
    public int prevChapter;
    public ConsumeData? spendResource;
    public string map = string.Empty;
    public string bg = string.Empty;
    public int autoRewardBaseRandomBoxGroupId;
    public bool isLock;

    public ChapterData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        prevChapter = data.GetInt("prevChapter");
        int resourceId = data.GetInt("spendResourceType");
        // A resource id below 1 means no entry cost: spendResource is null and the value column
        // isn't read.
        spendResource = resourceId >= 1 ? new ConsumeData(ConsumeType.PlayerResource, resourceId, data.GetInt("spendResourceValue")) : null;
        bg = data.GetString("bg");
        autoRewardBaseRandomBoxGroupId = data.GetInt("autoRewardBaseRandomBoxGroupId");
        isLock = data.GetBoolean("lock");
    }

    public int chapterNumber => id % 1000;

    /// <summary>
    /// Id 1003 gives number 3 and the text key "chapter_3".
    /// </summary>
    public string ChapterNumberText => GetLoc(NAME_COLLECTION, string.Format(CultureInfo.InvariantCulture, "chapter_{0}", chapterNumber));
}
