using tovask.Audio;

namespace tovask;

/// <summary>
/// What the stage shop views share: the running battle (the stage manager's run), the warning message of a refused
/// move (the warning sound, then the OK popup with the text of a "ui" key), and the start requests of the shop's
/// tutorial. Main thread.
/// </summary>
public static class StageShopRun
{
    /// <summary>The running battle, or none outside a battle.</summary>
    public static SlotBattleInfo? Current => StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;

    /// <summary>Raised with the start key of the tutorial a shop view asks for.</summary>
    public static event Action<int>? TutorialRequested;

    /// <summary>The warning sound, then the OK popup with the "ui" text of <paramref name="key"/>.</summary>
    public static void Warn(string key)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
        var data = YesNoPopupData.Default();
        data.description = TableData.GetLoc("ui", key);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data);
    }

    /// <summary>The shop's tutorial key of a chapter stage: chapter number × 1000 + stage index × 10 + 2.</summary>
    public static int ShopTutorialKey(int chapterId, int stageId) => tovask.Tutorial.TutorialStartTypes.Of(chapterId, stageId, 2);

    public static void RequestTutorial(int startKey)
    {
        tovask.Engine.Log.Info("[StageShop] Tutorial start requested: " + startKey.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TutorialRequested?.Invoke(startKey);
        if (GameContext.HasInstance)
        {
            GameContext.Instance.CheckAndStartTutorial(startKey);
        }
    }
}
