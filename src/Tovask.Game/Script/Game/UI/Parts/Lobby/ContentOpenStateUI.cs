using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// What <see cref="ContentLockUI"/> and <see cref="ContentOpenUI"/> share: the content they follow, named by its id or
/// by a quest group, and whether it is open (a content id below 1 is always open). Each shows the open state its own
/// way in <see cref="Refresh"/>. Layout component; main thread.
/// </summary>
public abstract class ContentOpenStateUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ContentOpenReferenceType referenceType;
    public int contentId;
    public int questGroup;
    public bool refreshOnEnable = true;
#pragma warning restore IDE1006

    /// <summary>The content id followed: for a quest group its row's id (0 without a group, table or row).</summary>
    public int ContentId => referenceType == ContentOpenReferenceType.QuestGroup
        ? (questGroup >= 1 && TableBootstrap.IsCreated && TableBootstrap.QuestGroup.GetByGroup(questGroup) is { } row ? row.id : 0)
        : contentId;

    public int QuestGroup => questGroup;

    public virtual bool IsOpen => referenceType == ContentOpenReferenceType.QuestGroup
        ? ContentOpenExtensions.IsOpenQuestGroupContent(questGroup)
        : contentId < 1 || ContentOpenService.IsOpen(contentId);

    public void SetContentId(int id, bool refresh = true)
    {
        referenceType = ContentOpenReferenceType.ContentId;
        contentId = id;
        if (refresh)
        {
            Refresh();
        }
    }

    public void SetQuestGroup(int group, bool refresh = true)
    {
        questGroup = group;
        referenceType = ContentOpenReferenceType.QuestGroup;
        if (refresh)
        {
            Refresh();
        }
    }

    public abstract void Refresh();
}
