using tovask.Engine.Scene;

namespace tovask;

/// <summary>A lobby button that opens the level pass popup of its quest group, once that pass's content is open.
/// Main thread.</summary>
public sealed class LobbyPassButtonUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public int questGroup;
    public LobbyPassMenuUI? ownerMenu;
#pragma warning restore IDE1006

    public int QuestGroup => questGroup;

    public void OnClickOpenPass()
    {
        if (questGroup <= 0 || !PassProductResolver.IsPassGroup(questGroup) || !ContentOpenExtensions.IsOpenQuestGroupContent(questGroup))
        {
            return;
        }

        LobbyFeedback.Click();
        ownerMenu?.Collapse();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.LevelPassPopup, LevelPassPopupData.Create(questGroup), true, true);
    }
}
