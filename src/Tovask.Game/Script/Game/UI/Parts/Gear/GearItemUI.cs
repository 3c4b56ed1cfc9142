/*
 * Draws a gear's card from the StageItemVM that ShowUI stores, and hands the same VM to the
 * progress bar and the button pair, which work out their own state from it. A null VM, or one
 * without data, blanks the card instead of hiding it. A tap runs OnClickInfoAsync, which waits for
 * GrowthSnapshotService to commit the growth of another target and opens the popup only if that
 * succeeds.
 */
using System.Globalization;
using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The card of one gear in the growth screens: icon, name, level, lock and lock hint, the piece progress and the
/// activation / level-up buttons; a tap opens the gear's info popup, after sending the level-ups of another target.
/// Main thread.
/// </summary>
public class GearItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearIcon? gearIcon;
    public Label? levelText;
    public GameObject? levelTag;
    public Label? nameText;
    public GameObject? lockIcon;
    public GameObject? lockTextObj;
    public Label? lockMessage;
    public PieceProgressbar? progressbar;
    public PriceLabel? pieceCost;
    public MasterItemBtnUI? btnUI;
#pragma warning restore IDE1006

    private StageItemVM? _vm;

    public StageItemVM? VM => _vm;

    public void ShowUI(StageItemVM? vm)
    {
        _vm = vm;
        ShowUI();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm?.Data is not { } data)
        {
            gearIcon?.ShowUI(null);
            lockIcon?.SetActive(false);
            lockTextObj?.SetActive(false);
            SetText(levelText, string.Empty);
            levelTag?.SetActive(false);
            SetText(nameText, string.Empty);
            progressbar?.GameObject.SetActive(false);
            pieceCost?.GameObject.SetActive(false);
            btnUI?.GameObject.SetActive(false);
            return;
        }

        gearIcon?.ShowUI(data);
        lockIcon?.SetActive(!_vm.IsActive);
        // The text key comes from the gear's id, so id 12 looks up "Lock_12". The hint object
        // depends on that text alone, not on IsActive: an empty result hides it.
        var hint = LocalizationManager.GetLoc("ui", string.Format(CultureInfo.InvariantCulture, "Lock_{0}", data.id), false);
        lockTextObj?.SetActive(!string.IsNullOrEmpty(hint));
        SetText(lockMessage, hint);
        // A level is shown just for an active gear that has a piece item; otherwise the text is
        // emptied and its tag hidden.
        var showsLevel = _vm.PieceItem != null && _vm.IsActive;
        SetText(levelText, showsLevel ? string.Format(CultureInfo.InvariantCulture, "Lv.{0}", _vm.Level) : string.Empty);
        levelTag?.SetActive(showsLevel);
        SetText(nameText, data.name);
        progressbar?.ShowUI(_vm);
        if (pieceCost != null)
        {
            var cost = NextPieceCost(_vm);
            pieceCost.GameObject.SetActive(cost != null);
            if (cost != null)
            {
                pieceCost.ShowUI(cost);
            }
        }

        btnUI?.ShowUI(_vm);
    }

    /// <summary>What the gear's next step takes of its piece item: the activation, else the next level's pieces; none
    /// at the last level or for a gear without pieces.</summary>
    public static ConsumeData? NextPieceCost(StageItemVM vm)
    {
        // Without piece data there is no item to charge, and the card hides its cost label on
        // null.
        if (vm.PieceItemData is not { } piece)
        {
            return null;
        }

        if (!vm.IsActive)
        {
            return new ConsumeData(ConsumeType.Item, piece.id, vm.NeedPiece);
        }

        // Prices are asked for the level to be reached: at level 4 of 5 this is the item entry in
        // the price of level 5, or null if that price has none. At level 5 of 5 it is null without
        // a lookup.
        return vm.Level >= vm.MaxLevel ? null : vm.GetLevelPrice(vm.Level + 1).FirstOrDefault(p => p.consumeType == ConsumeType.Item);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    public void OnClickInfo() => OnClickInfoAsync(false).Forget();

    public void OnClickExclusiveGearInfo() => OnClickInfoAsync(true).Forget();

    private async Task OnClickInfoAsync(bool forceExclusivePopup)
    {
        // Holds the tapped gear in a local, so the popup opens for it even if the card is given
        // another VM during the await.
        if (_vm is not { } target)
        {
            return;
        }

        var commit = await GrowthSnapshotService.CommitIfTargetChangedAsync(GrowthSnapshotType.Gear, target.Id);
        // The UI manager is checked after the await because it may have gone in the meantime.
        if (!commit.success || !UIManager.HasInstance)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.gearInfoClick, 1f, 1f, false);
        // Even a forced exclusive popup needs HasPopup to confirm it; otherwise the tap falls back
        // to the common gear popup.
        var exclusive = (forceExclusivePopup || target.AcquisitionType == ItemAcquisitionType.Exclusive) && LobbyFeedback.HasPopup(UIPopupTypes.ExclusiveGearPopup);
        var type = exclusive ? UIPopupTypes.ExclusiveGearPopup : UIPopupTypes.GearInfoPopup;
        UIManager.Instance?.SpawnUIPopup(type, new GearInfoPopupData(target));
    }
}
