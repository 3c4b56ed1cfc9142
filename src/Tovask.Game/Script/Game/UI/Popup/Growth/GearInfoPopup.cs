/*
 * Shows gears, newly activated objects and lab milestones, each popup drawing from the data object
 * it was opened with. Several of them check the type of that data while drawing and leave their
 * widgets untouched when it does not fit. The gear popup also listens for item events to redraw
 * itself, and commits pending growth before it lets the player go back. Its two stat widgets each
 * receive a gear and a level and compute the text for that level on their own, so the current and
 * the next level are drawn by the same code.
 */
using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One gear: its card (with the activate and level-up buttons) and its effect now and at the next level.
/// Closing sends pending level-ups first and stays open when that fails. Main thread.</summary>
public class GearInfoPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearItemUI? topGearItemUI;
    public GearLevelStatUI? currentStatUI;
    public GearLevelStatUI? nextStatUI;
    public GameObject? nextStatRoot;
#pragma warning restore IDE1006

    private IDisposable? _itemEvents;

    /// <summary>
    /// Read from the popup data at each access, so there is no second copy to keep in step; other
    /// popup data gives null and nothing is drawn.
    /// </summary>
    public StageItemVM? Gear => popupData is GearInfoPopupData data ? data.vm : null;

    public override async Task<bool> OnBackRequestAsync() => (await GrowthSnapshotService.CommitCurrentAsync()).success;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Disposing first keeps one item subscription at most when this is called with true
        // several times in a row.
        _itemEvents?.Dispose();
        _itemEvents = subscribe ? EventBus.Subscribe<StageItemEvent>(_ => SetDirty()) : null;
        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (Gear is not { } gear)
        {
            return;
        }

        // An inactive gear counts as level 0 whatever level it carries. The current text then says
        // that it is not active, and the next one shows level 1.
        var level = gear.IsActive ? gear.Level : 0;
        topGearItemUI?.ShowUI(gear);
        currentStatUI?.ShowUI(gear, level);
        // A gear at level 3 of 10 shows 3 and 4; at 10 of 10 the whole next-level block is hidden.
        var hasNext = level < gear.MaxLevel;
        nextStatRoot?.SetActive(hasNext);
        if (hasNext)
        {
            nextStatUI?.ShowUI(gear, level + 1);
        }
    }
}

/// <summary>A gear's effect at one level: "Lv.N", its main stat text and its burst text; below level 1 the text that
/// the gear is not active. Main thread.</summary>
public class GearLevelStatUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? levelTitleText;
    public Label? effectLabel;
    public Label? burstLabel;
    public GameObject? burstLabelObj;
#pragma warning restore IDE1006

    private StageItemVM? _vm;
    private int _targetLevel;

    /// <summary>
    /// Both values are stored before the base show call, since drawing reads them from the fields.
    /// </summary>
    public void ShowUI(StageItemVM? vm, int level)
    {
        _vm = vm;
        _targetLevel = level;
        ShowUI();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm?.Data is not { } data)
        {
            return;
        }

        // Levels below 1 have no stat text. This branch hides the level title and the burst block
        // and returns before a gear of such a level is built.
        if (_targetLevel < 1)
        {
            levelTitleText?.GameObject.SetActive(false);
            if (effectLabel != null)
            {
                // An earlier draw may have hidden this label because its effect text was empty, so
                // it is switched on explicitly.
                effectLabel.GameObject.SetActive(true);
                effectLabel.Text = LocalizationManager.GetLoc("ui", "deactiveGear");
            }

            if (burstLabel != null)
            {
                burstLabel.Text = string.Empty;
            }

            burstLabelObj?.SetActive(false);
            return;
        }

        if (levelTitleText != null)
        {
            // Switches the title back on in case an earlier draw below level 1 hid it.
            levelTitleText.GameObject.SetActive(true);
            levelTitleText.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", _targetLevel);
        }

        // Builds a separate gear view from the same data at the wanted level, because the stored
        // one carries its own level and would give the text for that.
        var atLevel = StageItemVM.CreateRuntime(data, _targetLevel);
        var effect = GearStatProcessor.GetUnifiedMainStatText(atLevel, 0, null);
        var burst = GearStatProcessor.GetUnifiedBurstText(atLevel, 0, null);
        if (effectLabel != null)
        {
            effectLabel.Text = effect;
            // A gear without a main stat text gives up the label instead of leaving a blank one;
            // the burst block below follows the same rule.
            effectLabel.GameObject.SetActive(!string.IsNullOrEmpty(effect));
        }

        if (burstLabel != null)
        {
            burstLabel.Text = burst;
        }

        burstLabelObj?.SetActive(!string.IsNullOrEmpty(burst));
    }
}

/// <summary>An exclusive gear (one that comes with a character) in the detailed item view of the battle. Main thread.</summary>
public class ExclusiveGearPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public InventoryItemInfoUI? gearInfoUI;
#pragma warning restore IDE1006

    protected override void _DrawContents()
    {
        base._DrawContents();
        // Matches just when the popup data holds a gear; otherwise the info widget is not touched.
        if (popupData is GearInfoPopupData { vm: { } gear })
        {
            gearInfoUI?.ShowUI(gear, null);
        }
    }
}

/// <summary>The announcement of a newly activated character or gear: its title and its card. Main thread.</summary>
public class UnLockObjectPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleText;
    public CharacterInfoUI? characterInfoUI;
    public GearItemUI? gearItemUI;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        var item = popupData is UnLockObjectPopupData data ? data.masterItem : null;
        // The type of the announced item picks the title and the card, and each case hides the
        // other card so that two are not seen together. With no item, or one of another type,
        // title and cards keep their state.
        switch (item)
        {
            case StageItemVM gear:
                SetTitle("UnLockGear_Title");
                characterInfoUI?.GameObject.SetActive(false);
                gearItemUI?.ShowUI(gear);
                break;
            case CharacterVM character:
                SetTitle("UnLockCharacter_Title");
                characterInfoUI?.ShowUI(character);
                gearItemUI?.GameObject.SetActive(false);
                break;
        }
    }

    private void SetTitle(string key)
    {
        if (titleText != null)
        {
            titleText.Text = LocalizationManager.GetLoc("ui", key);
        }
    }
}

/// <summary>A lab milestone: its stat's icon and its description with the formatted value. Main thread.</summary>
public class TuningUpgradePopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? statIcon;
    public Label? upgradeDesc;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        // Tested before the base drawing, so without a milestone row that is skipped as well.
        if (popupData is not TuningUpgradePopupData { laboData: { } row })
        {
            return;
        }

        base._DrawContents();
        var stat = StatusExtention.FindStatData(row.statType);
        statIcon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, stat?.largeIcon);
        if (upgradeDesc != null)
        {
            upgradeDesc.Text = Describe(row);
        }
    }

    /// <summary>The row's description with the stat's formatted value.</summary>
    public static string Describe(LaboData row)
    {
        // The value is formatted by the stat's own rule first, so the description receives
        // finished text and not a bare number.
        var value = StatFormatter.GetFormattedValue(StatusExtention.FindStatData(row.statType), row.statValue, string.Empty);
        // The description serves as a format string: "Attack +{0}" with the value "5%" becomes
        // "Attack +5%". A stray brace or a placeholder such as {1} raises the format exception,
        // and the description is then returned as written. A missing description gives empty text.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, row.description ?? string.Empty, value);
        }
        catch (FormatException)
        {
            return row.description ?? string.Empty;
        }
    }
}
