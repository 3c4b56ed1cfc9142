using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The last chance when the player's party falls: watch a rewarded advertisement to revive, or give up. A revive
/// sends the stage revive request with the run's battle key; on its successful answer the stage manager is told
/// "revived" and the popup closes. While the advertisement and the request run, both buttons ignore taps, so a
/// double tap revives once; a failed advertisement or request lifts the block so the player can try again or give
/// up. The back key never closes it. Main thread; lives from the stage manager's request to its close.
/// </summary>
public class RevivePopup : UIPopup
{
    public const string TitleKey = "Revive_Title";
    public const string DescriptionKey = "Revive_Desc";
    public const string WatchAdKey = "Btn_WatchAd";
    public const string GiveUpKey = "Btn_GiveUp";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? title;
    public Label? description;
    public Label? yesText;
    public Label? noText;
    private bool process;
#pragma warning restore IDE1006

    private bool _answered;

    public RevivePopupData? revivePopupData => popupData as RevivePopupData;

    public SlotBattleInfo? SlotBattle => revivePopupData?.slotBattle;

    /// <summary>True while an advertisement or a revive request runs, or once the popup has answered.</summary>
    public bool IsProcessing => process;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        process = false;
        _answered = false;
        base.ShowUI();
    }

    protected override void _DrawContents()
    {
        if (revivePopupData == null)
        {
            return;
        }

        base._DrawContents();
        SetText(title, TitleKey);
        SetText(description, DescriptionKey);
        SetText(yesText, WatchAdKey);
        SetText(noText, GiveUpKey);
    }

    private static void SetText(Label? label, string key)
    {
        if (label != null)
        {
            label.Text = LocalizationManager.GetLoc("ui", key);
        }
    }

    /// <summary>The watch-ad button: the advertisement, then the revive request; taps while they run are ignored.</summary>
    public void OnClickRevive()
    {
        if (process || !IsOpen)
        {
            return;
        }

        process = true;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        ADController.ShowRewardAD(ConfigTable.rewardADUnitId, OnAdFinished);
    }

    private void OnAdFinished(ADRewardResult result)
    {
        if (IsDestroyed || _answered)
        {
            return;
        }

        if (!result.success)
        {
            process = false;
            if (UIManager.HasInstance && UIManager.Instance is { } ui)
            {
                AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
                var message = YesNoPopupData.Default();
                message.description = LocalizationManager.GetLoc("msg", string.Format(CultureInfo.InvariantCulture, "AD_Fail_{0}", result.code));
                ui.SpawnUIPopup(UIPopupTypes.OkPopup, message);
            }

            return;
        }

        ReviveAsync(SlotBattle?.battleKey ?? string.Empty, !result.isSkipped).Forget();
    }

    private async Task ReviveAsync(string battleKey, bool logAdAnalytics)
    {
        var outcome = await BattleRunService.Revive(battleKey, logAdAnalytics);
        OnReviveAnswered(outcome.Success, outcome.ErrorCode, outcome.Result);
    }

    private void OnReviveAnswered(bool success, string errorCode, JObject? result)
    {
        if (IsDestroyed || _answered)
        {
            return;
        }

        if (!success)
        {
            // The request layer has shown its failure; the player may try again or give up.
            process = false;
            return;
        }

        _answered = true;
        revivePopupData?.reviveAction?.Invoke(true);
        ClosePopup(true);
    }

    /// <summary>The give-up button: the stage manager completes the defeat.</summary>
    public void OnClickReviveCancel()
    {
        if (process || !IsOpen)
        {
            return;
        }

        process = true;
        _answered = true;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        revivePopupData?.reviveAction?.Invoke(false);
        ClosePopup(true);
    }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(false);
}
