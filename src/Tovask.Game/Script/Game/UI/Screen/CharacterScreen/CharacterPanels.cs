using System.Globalization;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A character's roster cell: portrait, name, level, stars, the owned / selected / battle marks, the piece
/// progress and the growth hints. Used by the characters screen and the character change popup. Main thread.</summary>
public class CharacterItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? charIcon;
    public Label? nameText;
    public Label? levelText;
    public GameObject? lockObj;
    public GameObject? selectObj;
    public GameObject? equipObj;
    public GameObject? redDotRoot;
    public PieceProgressbar? progressBar;
    public GameObject? upgradeArrowVfx;
    public CharacterGradeUI? gradeUI;
#pragma warning restore IDE1006

    private static readonly Color OwnedTint = new(1f, 1f, 1f, 1f);
    private static readonly Color LockedTint = new(0.6f, 0.6f, 0.6f, 1f);

    private CharacterVM? _vm;
    private bool _isSelected;
    private bool _showGrowthInfo = true;
    private IDisposable? _resourceEvents;

    public CharacterVM? VM => _vm;

#pragma warning disable IDE1006 // Property name as the interface's documentation names it.
    public bool equiped => _vm != null && _vm.Id == CharacterRoster.SelectedCharacterId;
#pragma warning restore IDE1006

    public void ShowUI(CharacterVM? vm, bool isSelected) => ShowUI(vm, isSelected, true);

    public void ShowUI(CharacterVM? vm, bool isSelected, bool showGrowthInfo)
    {
        _vm = vm;
        _isSelected = isSelected;
        _showGrowthInfo = showGrowthInfo;
        ShowUI();
    }

    protected override bool FollowsLanguage => true;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _resourceEvents?.Dispose();
        _resourceEvents = subscribe ? EventBus.Subscribe<ChangeResource>(_ => SetDirty()) : null;
        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        charIcon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, vm.Data.largeIcon);
        if (nameText != null)
        {
            nameText.Text = vm.Data.name;
        }

        if (levelText != null)
        {
            levelText.Text = vm.IsActive ? string.Format(CultureInfo.InvariantCulture, "Lv.{0}", vm.Level) : string.Empty;
        }

        selectObj?.SetActive(_isSelected);
        equipObj?.SetActive(equiped);
        redDotRoot?.SetActive(_showGrowthInfo && GrowthRedDotService.IsCharacterRedDotOn(vm.Id));
        if (progressBar != null)
        {
            if (_showGrowthInfo)
            {
                progressBar.ShowUI(vm);
            }
            else
            {
                progressBar.GameObject.SetActive(false);
            }
        }

        gradeUI?.ShowUI(vm.PotentialStep, 0);
        if (vm.IsActive)
        {
            lockObj?.SetActive(false);
            Tint(OwnedTint);
            levelText?.GameObject.SetActive(true);
            var next = vm.GetNextPotentialStep();
            upgradeArrowVfx?.SetActive(_showGrowthInfo && next != null && ResourceService.Check(vm.GetPotentialUnlockPrice(next.stepOrder)));
            return;
        }

        lockObj?.SetActive(true);
        Tint(LockedTint);
        levelText?.GameObject.SetActive(false);
        var pieces = vm.GetActivePrice().FirstOrDefault(p => p.consumeType == ConsumeType.Item);
        upgradeArrowVfx?.SetActive(_showGrowthInfo && pieces != null && ResourceService.Check(pieces));
    }

    private void Tint(Color color)
    {
        if (charIcon?.Image is { } image)
        {
            image.Color = color;
        }
    }
}

/// <summary>The selected character large: figure, name, level, stars and the configured stat lines. Main thread.</summary>
public class CharacterOverviewUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableTexture? illustration;
    public CharacterModelUI? modelUI;
    public Label? nameLabel;
    public Label? levelLabel;
    public CharacterGradeUI? gradeUI;
    public List<StatusLabel?> statusLabels = new();
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private IStageStatus? _additionalStageStatus;

    public void ShowUI(CharacterVM? vm) => ShowUI(vm, null);

    public void ShowUI(CharacterVM? vm, IStageStatus? additionalStageStatus)
    {
        _vm = vm;
        _additionalStageStatus = additionalStageStatus;
        ShowUI();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        if (illustration != null)
        {
            illustration.spriteName = vm.Data.illust;
        }

        modelUI?.ShowUI(vm, string.Empty);
        if (nameLabel != null)
        {
            nameLabel.Text = vm.Data.name;
        }

        if (levelLabel != null)
        {
            levelLabel.Text = vm.IsActive ? string.Format(CultureInfo.InvariantCulture, "Lv.{0}", vm.Level) : string.Empty;
        }

        gradeUI?.ShowUI(vm.PotentialStep, 0);
        foreach (var label in statusLabels)
        {
            label?.ShowUI(vm, _additionalStageStatus, StatusItem.None);
        }
    }
}

/// <summary>The selected character's two exclusive gears as they show now (potential replacements applied). Main thread.</summary>
public class CharacterGearGroupUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearItemUI? actionGearUI;
    public GearItemUI? supportGearUI;
#pragma warning restore IDE1006

    private CharacterVM? _vm;

    public void ShowUI(CharacterVM? vm)
    {
        _vm = vm;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        var gears = vm.GetExclusiveGears();
        Show(actionGearUI, vm, gears.FirstOrDefault(g => g.itemType != StageItemType.Support));
        Show(supportGearUI, vm, gears.FirstOrDefault(g => g.itemType == StageItemType.Support));
    }

    private static void Show(GearItemUI? widget, CharacterVM vm, StageItemVM? gear)
    {
        if (widget == null)
        {
            return;
        }

        var shown = gear == null ? null : CharacterPotentialUIResolver.GetCurrentDisplayGear(vm, gear, -1);
        if (shown == null)
        {
            widget.GameObject.SetActive(false);
            return;
        }

        widget.ShowUI(shown);
    }
}

/// <summary>The selected character's passive and burst skills from its potential steps. Main thread.</summary>
public class CharacterSkillGroupUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterSkillSlotUI? passiveSlot;
    public CharacterSkillSlotUI? burstSlot;
#pragma warning restore IDE1006

    private CharacterVM? _vm;

    public void ShowUI(CharacterVM? vm)
    {
        _vm = vm;
        ShowUI();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        Show(passiveSlot, vm, CharacterPotentialType.Passive);
        Show(burstSlot, vm, CharacterPotentialType.Burst);
    }

    private static void Show(CharacterSkillSlotUI? slot, CharacterVM vm, CharacterPotentialType type)
    {
        if (slot == null)
        {
            return;
        }

        var step = vm.GetPotentialSteps().FirstOrDefault(s => s.potentialType == type);
        if (step == null)
        {
            slot.GameObject.SetActive(false);
            return;
        }

        CharacterPotentialUIResolver.GetDisplayText(step, out var title, out var description);
        slot.ShowUI(title, description, vm.PotentialStep >= step.stepOrder, true);
    }
}

/// <summary>The selected character's growth buttons: activation for one not owned, the upgrade popup for an owned one.
/// Main thread.</summary>
public class CharacterGrowthButtonGroupUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? unlockButton;
    public UICommonBtn? upgradeButton;
    public GameObject? upgradeRedDot;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private bool _requesting;
    private IDisposable? _resourceEvents;

    public bool IsRequesting => _requesting;

    public void ShowUI(CharacterVM? vm)
    {
        _vm = vm;
        ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _resourceEvents?.Dispose();
        _resourceEvents = subscribe ? EventBus.Subscribe<ChangeResource>(_ => SetDirty()) : null;
        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        if (vm.IsActive)
        {
            unlockButton?.GameObject.SetActive(false);
            if (upgradeButton != null)
            {
                upgradeButton.GameObject.SetActive(true);
                upgradeButton.SetState(CommonBtnState.Normal);
            }

            upgradeRedDot?.SetActive(GrowthRedDotService.CanLevelUpCharacter(vm) || GrowthRedDotService.CanUnlockCharacterPotential(vm));
            return;
        }

        upgradeButton?.GameObject.SetActive(false);
        upgradeRedDot?.SetActive(false);
        if (unlockButton != null)
        {
            unlockButton.GameObject.SetActive(true);
            unlockButton.SetState(ResourceService.Check(vm.GetActivePrice()) ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        }
    }

    public void OnClickUnlock(bool success)
    {
        if (_vm is not { } vm || vm.IsActive || _requesting || !success)
        {
            return;
        }

        _requesting = true;
        vm.RequestActive((ok, _, _) =>
        {
            _requesting = false;
            if (GameObject == null || GameObject.IsDestroyed || !ok)
            {
                return;
            }

            tovask.Audio.AudioEvents.PlaySfx.Trigger(SoundType.gearUpgradeSuccess, 1f, 1f, false);
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.UnLockObjectPopup, new UnLockObjectPopupData(vm));
            SetDirty();
        });
    }

    public void OnClickUpgrade(bool success)
    {
        if (_vm is not { IsActive: true } vm || !success)
        {
            return;
        }

        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.CharacterUpgradePopup, new CharacterUpgradePopupData(vm.Id));
    }
}
