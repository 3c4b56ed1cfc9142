using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Answers the stage run's popups that have no look yet, the way the headless runs answer them, so that a battle can be
/// played on its screen: the battle-start popup starts the stage, the perk-card choice takes the first card offered,
/// the stage shop goes on to the next stage and the revive question is declined. A popup that has a look is left to
/// the player. Scene component of the battle scenes; main thread.
/// </summary>
public sealed class BattlePopupStandIn : Behaviour
{
    private UIPopupManager? _popups;

    /// <summary>True when popups of <paramref name="type"/> open without a look (and are answered here).</summary>
    public static bool IsStandIn(UIPopupTypes type) => !UIAssetInstances.Exists(UIAssetKeys.Popup(type));

    protected override void OnEnable() => Attach();

    protected override void Update()
    {
        if (_popups == null)
        {
            Attach();
        }
    }

    /// <summary>Listens to the popup manager once the interface root exists (the scene may be built before it).</summary>
    private void Attach()
    {
        if (_popups != null || !UIManager.HasInstance)
        {
            return;
        }

        _popups = UIManager.Instance?.popupManager;
        if (_popups != null)
        {
            _popups.OnPopupOpened += OnPopupOpened;
        }
    }

    protected override void OnDisable()
    {
        if (_popups != null)
        {
            _popups.OnPopupOpened -= OnPopupOpened;
            _popups = null;
        }
    }

    private void OnPopupOpened(UIPopup popup)
    {
        if (!IsStandIn(popup.PopupType))
        {
            return;
        }

        switch (popup.PopupType)
        {
            case UIPopupTypes.BattleStart_Popup when popup.popupData is BattleStartData start:
                popup.ClosePopup();
                start.OnComplete?.Invoke();
                break;
            case UIPopupTypes.BattleCardPopup when popup.popupData is BattleCardPopupData offer && offer.CardDatas.Count > 0:
                offer.OnSelected?.Invoke(offer.CardDatas[0]);
                popup.ClosePopup();
                break;
            case UIPopupTypes.StageShopPopup:
                popup.ClosePopup();
                NextStageAsync().Forget();
                break;
            case UIPopupTypes.GiveupRevivePopup when popup.popupData is RevivePopupData revive:
                revive.reviveAction?.Invoke(false);
                popup.ClosePopup();
                break;
        }
    }

    private static async Task NextStageAsync()
    {
        var stage = StageManager.HasInstance ? StageManager.Instance : null;
        var next = stage?.SlotBattle?.nextStageData;
        if (stage == null || next == null)
        {
            return;
        }

        await stage.StartNextStage(next.id, CancellationToken.None);
        stage.StageStart();
    }
}
