/*
 * Shows one of two buttons for the item it is given and runs the growth step behind it.
 * _DrawContents picks the button by IsActive and soft-locks it when the step cannot be paid; the
 * click handlers receive the outcome as btnSuccess and answer a refused click with a sound and the
 * shortage. A level-up is reserved through GrowthSnapshotService, while an activation first
 * commits the current snapshot and then sends its own request.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme;

namespace tovask;

/// <summary>
/// The button pair of a growable item's card: activation from pieces for an item that is not active, the level-up
/// with its price for an active gear; an arrow shows when the item can grow. Gear level-ups are reserved in the growth
/// snapshot and sent in batches. Main thread.
/// </summary>
public class MasterItemBtnUI : UIBase
{
    public const string DefaultUpgradeEffect = "Prefab_VFX_Gear_Upgrade";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public PriceLabel? upgradePrice;
    public UICommonBtn? activeBtn;
    public UICommonBtn? upgradeBtn;
    public GameObject? arrowVfx;
    public GameObject? upgradeEffectParent;
    public string upgradeEffect = DefaultUpgradeEffect;
    public IMasterItem? masterItem { get; private set; }
#pragma warning restore IDE1006

    public void ShowUI(IMasterItem? item)
    {
        masterItem = item;
        // Covers both a null item and one that has no pieces to grow with; either hides the whole
        // pair.
        if (item?.PieceItemData == null)
        {
            GameObject.SetActive(false);
            return;
        }

        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (masterItem is not { } item)
        {
            return;
        }

        if (item.IsActive)
        {
            var price = item.GetLevelPrice(item.Level + 1);
            // The label takes the first entry that is not an item, so the piece part of the price
            // is left out here, though Check below still counts it.
            var currency = price.FirstOrDefault(p => p.consumeType != ConsumeType.Item);
            // An empty price list means the item cannot grow, not that the level is free. At level
            // 10 of 10 the result is false whatever the price says.
            var can = item.Level < item.MaxLevel && price.Count > 0 && ResourceService.Check(price);
            if (upgradePrice != null)
            {
                upgradePrice.GameObject.SetActive(currency != null);
                if (currency != null)
                {
                    // Dark on the lit button, light on the locked one.
                    upgradePrice.mDefaultPriceColor = can ? UiTheme.Background : UiTheme.Text;
                    upgradePrice.shortPriceColor = UiTheme.DangerText;
                    upgradePrice.ShowUI(currency);
                }
            }

            arrowVfx?.SetActive(can);
            activeBtn?.GameObject.SetActive(false);
            if (upgradeBtn != null)
            {
                upgradeBtn.GameObject.SetActive(true);
                upgradeBtn.SetState(can ? CommonBtnState.Normal : CommonBtnState.SoftLock);
            }

            return;
        }

        // ShowUI has already turned away items without piece data, so the 0 is just a fallback for
        // the null case.
        var cost = new ConsumeData(ConsumeType.Item, item.PieceItemData?.id ?? 0, item.NeedPiece);
        var canActive = ResourceService.Check(cost);
        arrowVfx?.SetActive(canActive);
        upgradePrice?.GameObject.SetActive(false);
        upgradeBtn?.GameObject.SetActive(false);
        if (activeBtn != null)
        {
            activeBtn.GameObject.SetActive(true);
            activeBtn.SetState(canActive ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        }
    }

    public void OnClickUpgrade(bool btnSuccess) => UpgradeAsync(btnSuccess).Forget();

    public void OnClickActive(bool btnSuccess) => ActiveAsync(btnSuccess).Forget();

    private static void Sfx(SoundType type) => AudioEvents.PlaySfx.Trigger(type, 1f, 1f, false);

    private async Task UpgradeAsync(bool btnSuccess)
    {
        // Checked again at the click, since the item may be missing or not active by then;
        // ActiveAsync makes the opposite check.
        if (masterItem is not { IsActive: true } item)
        {
            return;
        }

        if (!btnSuccess)
        {
            Sfx(SoundType.diasbleGearUpgradeBtnClick);
            // At the last level there is no next price to report, so the click gives the sound
            // alone.
            if (item.Level < item.MaxLevel)
            {
                PriceShortage.Tell(item.GetLevelPrice(item.Level + 1));
            }

            return;
        }

        // Just a StageItemVM with a server record can be reserved; a click for another kind of
        // item ends here without a sound.
        if (item is not StageItemVM { ServerData: { } record } gear)
        {
            return;
        }

        Sfx(SoundType.activeGearUpgradeBtnClick);
        // The starting level is taken from the server record and not from gear.Level. The pricing
        // method itself is passed, so the service can ask for the price of a level on its own.
        var result = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Gear, gear.Id, record.level, gear.MaxLevel, gear.GetLevelPrice);
        // The card may have been destroyed during the await; the effect and the redraw below need
        // it alive.
        if (GameObject == null || GameObject.IsDestroyed)
        {
            return;
        }

        if (result.success)
        {
            if (upgradeEffectParent != null && !string.IsNullOrEmpty(upgradeEffect))
            {
                UIManager.PlayUIEffect(upgradeEffect, upgradeEffectParent);
            }

            // Has the price, arrow and lock state worked out again after the reservation.
            SetDirty();
        }
        else
        {
            Sfx(SoundType.warningMessage);
        }
    }

    private async Task ActiveAsync(bool btnSuccess)
    {
        if (masterItem is not { IsActive: false } item)
        {
            return;
        }

        if (!btnSuccess)
        {
            Sfx(SoundType.diasbleGearUpgradeBtnClick);
            PriceShortage.Tell(new List<ConsumeData> { new(ConsumeType.Item, item.PieceItemData?.id ?? 0, item.NeedPiece) });
            return;
        }

        // Reserved level-ups are committed before the activation is requested; if that fails, the
        // activation is not sent.
        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        if (!commit.success)
        {
            Sfx(SoundType.warningMessage);
            return;
        }

        Sfx(SoundType.activeGearUpgradeBtnClick);
        // The callback keeps the clicked item, so the popup shows that one even if masterItem has
        // changed before the reply.
        item.RequestActive((success, _, _) =>
        {
            if (!success)
            {
                Sfx(SoundType.warningMessage);
                return;
            }

            if (UIManager.HasInstance)
            {
                UIManager.Instance?.SpawnUIPopup(UIPopupTypes.UnLockObjectPopup, new UnLockObjectPopupData(item));
            }
        });
    }
}
