using tovask.Audio;

namespace tovask;

/// <summary>
/// The battle's pause: while it is open the game's time stands still; it shows the game options and offers giving
/// up the run, after a yes/no question. Closing it (its resume button, the back key) brings the battle speed back.
/// Main thread; lives from its opening to its close.
/// </summary>
public class PausePopup : UIPopup
{
    public const string GiveUpTitleKey = "GiveUp_Title";
    public const string GiveUpDescriptionKey = "GiveUp_Desc";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameOptionSettingsUI? gameOptionSettings;
#pragma warning restore IDE1006

    private bool _holdsTime;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _holdsTime = true;
        Timef.timeScale = 0f;
        base.ShowUI();
        gameOptionSettings?.ShowUI();
    }

    public override void HideUI()
    {
        ResumeTime();
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        // A pause destroyed with its scene still gives the time back.
        ResumeTime();
        base.OnDestroy();
    }

    private void ResumeTime()
    {
        if (!_holdsTime)
        {
            return;
        }

        _holdsTime = false;
        Timef.timeScale = 1f;
        if (StageManager.HasInstance)
        {
            StageManager.Instance?.ApplyTimeScale();
        }
    }

    /// <summary>The give-up button: asks first; yes closes the pause and fails the stage as given up.</summary>
    public void OnClckExitBtn()
    {
        if (!IsOpen || IsTransitioning)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        var question = YesNoPopupData.Default();
        question.title = LocalizationManager.GetLoc("ui", GiveUpTitleKey);
        question.description = LocalizationManager.GetLoc("ui", GiveUpDescriptionKey);
        question.okAction = GiveUp;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, question);
    }

    private void GiveUp()
    {
        ClosePopup(true);
        CurrentRun()?.StageFail(BattleEndReason.GiveUp);
    }

    private static SlotBattleInfo? CurrentRun()
    {
        if (StageManager.HasInstance && StageManager.Instance?.SlotBattle is { } run)
        {
            return run;
        }

        return GameContext.Repository?.stageInfo?.BattleInfo;
    }
}
