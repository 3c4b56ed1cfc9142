/*
 * Draws the gears of the battle-ready popup as equipped slots, grid cells and a detail panel, and
 * turns clicks into picking, equipping or unequipping. The widgets keep no selection of their own:
 * they read it from the IStageItemSelecter given to them and report a pick through its SelectItem.
 * If that owner is also an IBattleReadyGearSelecter, its restrictions apply and changes go to its
 * formation session when it has one; otherwise the repository's formation container is changed.
 * Grid cells find the owner through the GearGridUI above them, so the grid must hold it before
 * they refresh.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the gear widgets ask their owner: the gear whose detail is open, opening one, and the equipped state.</summary>
public interface IStageItemSelecter
{
    /// <summary>
    /// Null when no gear is picked; the cells compare it by Id.
    /// </summary>
    StageItemVM? SelectedItem { get; }

    /// <summary>
    /// The detail panel passes null after an equip or unequip to drop the selection.
    /// </summary>
    void SelectItem(StageItemVM? item);

    bool IsEquiped(StageItemVM? item);
}

/// <summary>What the battle-ready gear widgets also ask: the formation being edited and the gear restrictions.</summary>
public interface IBattleReadyGearSelecter
{
    /// <summary>
    /// May be null; the widgets then fall back to the character's own gear list and the
    /// repository's formations.
    /// </summary>
    BattleReadyFormationSession? FormationSession { get; }

    GearRestrictionResult GetGearRestriction(StageItemVM? item);
}

/// <summary>One equipped gear slot: the gear's icon, hidden when the slot is empty. Main thread.</summary>
public class GearSlotUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearIcon? gearIcon;
    public GameObject? emptyMark;
#pragma warning restore IDE1006

    private StageItemVM? _vm;

    public StageItemVM? Item => _vm;

    public void ShowUI(StageItemVM? itemVM)
    {
        _vm = itemVM;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        emptyMark?.SetActive(_vm == null);
        if (gearIcon == null)
        {
            return;
        }

        // A gear without a data row hides the icon just as an empty slot does, but the empty mark
        // stays off because it tests only the item.
        if (_vm?.Data is { } data)
        {
            gearIcon.ShowUI(data);
        }
        else
        {
            gearIcon.GameObject.SetActive(false);
        }
    }
}

/// <summary>The selection, equipped and ban marks of a gear cell, and its click: opens the gear's detail, or says why
/// a banned gear cannot be used. Main thread.</summary>
public class GearSelectableComponent : UIBase, IPointerClickHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? selectionMark;
    public GameObject? equipedMark;
    public GameObject? banState;
#pragma warning restore IDE1006

    private IStageItemSelecter? _selecter;
    private StageItemVM? _data;
    /// <summary>
    /// Starts as allowed, so a draw that comes before ShowUI(selecter, item) shows no ban mark.
    /// </summary>
    private GearRestrictionResult _restriction = GearRestrictionResult.Allowed();

    public StageItemVM? Item => _data;

    public void ShowUI(IStageItemSelecter? selecter, StageItemVM? item)
    {
        _selecter = selecter;
        _data = item;
        // Looked up once here and reused by the draw and the click, so a changed restriction
        // reaches this cell only through another ShowUI. An owner without restrictions counts as
        // allowing the gear.
        _restriction = selecter is IBattleReadyGearSelecter battleReady ? battleReady.GetGearRestriction(item) : GearRestrictionResult.Allowed();
        ShowUI();
    }

    protected override void _DrawContents()
    {
        var has = _selecter != null && _data != null;
        // Compares ids, so two view models of the same gear count as the same selection.
        selectionMark?.SetActive(has && _selecter!.SelectedItem is { } selected && selected.Id == _data!.Id);
        equipedMark?.SetActive(has && _selecter!.IsEquiped(_data));
        banState?.SetActive(!_restriction.IsAllowed);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (_selecter == null || _data == null)
        {
            return;
        }

        // Without a ban mark object the cell opens the detail even for a banned gear; the
        // restriction is then enforced by GearDetailUI.OnClickEquip.
        if (banState == null || _restriction.IsAllowed)
        {
            _selecter.SelectItem(_data);
            return;
        }

        LobbyFeedback.ToastUi(_restriction.ReasonLocalizationKey);
    }
}

/// <summary>The selected character's gear slots: the exclusive gear first, then the formation's gears; surplus slots
/// are emptied. Main thread.</summary>
public class EquippedGearsUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>
    /// Entries at the same index of both lists form one slot. The second list may be shorter; the
    /// slots beyond its end are then drawn without marks.
    /// </summary>
    public List<GearSlotUI> gearSlot = new();
    public List<GearSelectableComponent> selectableComps = new();
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private IStageItemSelecter? _selecter;

    public void ShowUI(CharacterVM? characterVM, IStageItemSelecter? selecter)
    {
        _vm = characterVM;
        _selecter = selecter;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_vm == null)
        {
            return;
        }

        // The session's list shows the formation being edited; the character's own list serves
        // owners without a session. The order of the ids is the order of the slots.
        IReadOnlyList<int> ids = _selecter is IBattleReadyGearSelecter { FormationSession: { } session } ? session.GetEquippedGearIds(_vm) : _vm.GetEquippedGearIds();
        // At least MAX_GEAR_COUNT slots stay visible, as far as gearSlot has them, and more if the
        // id list is longer. With a limit of 4, two ids would show four slots, the last two empty,
        // and five ids would show five.
        var shown = Math.Max(ids.Count, FormationData.MAX_GEAR_COUNT);
        for (var i = 0; i < gearSlot.Count; i++)
        {
            var item = i < ids.Count ? StageItemVMFactory.GetVM(ids[i]) : null;
            gearSlot[i].GameObject.SetActive(i < shown);
            if (i >= shown)
            {
                continue;
            }

            gearSlot[i].ShowUI(item);
            if (i < selectableComps.Count)
            {
                // An empty slot gets no owner, which turns its marks off and makes its click do
                // nothing.
                selectableComps[i].ShowUI(item == null ? null : _selecter, item);
            }
        }
    }
}

/// <summary>A gear as an entry of the gear grid.</summary>
public sealed record GearListEntry(StageItemVM Item) : IListData;

/// <summary>One cell of the gear grid: the gear's icon and its marks. Main thread.</summary>
public class GearListHolder : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearIcon? itemUI;
    public GearSelectableComponent? selectable;
    public Label? levelLabel;
#pragma warning restore IDE1006

    private IStageItemSelecter? _selecter;

    protected override void Awake()
    {
        base.Awake();
        _selecter = GameObject.GetComponentInParent<GearGridUI>()?.Selecter;
    }

    public override void Refresh()
    {
        // Awake may find no owner if the grid has not been shown yet, so the lookup is repeated
        // while the field is null. Once found, the owner is kept by the cell.
        _selecter ??= GameObject.GetComponentInParent<GearGridUI>()?.Selecter;
        // Matches only an entry whose gear has a data row, which is what makes the null-forgiving
        // access below hold; anything else hides the icon, marks and level.
        if (data is GearListEntry { Item: { Data: not null } item })
        {
            itemUI?.ShowUI(item.Data!);
            selectable?.ShowUI(_selecter, item);
            if (levelLabel != null)
            {
                // Turns the label back on after an earlier refresh hid it in the branch below.
                levelLabel.GameObject.SetActive(true);
                levelLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0}", item.Level);
            }
        }
        else
        {
            itemUI?.GameObject.SetActive(false);
            selectable?.GameObject.SetActive(false);
            levelLabel?.GameObject.SetActive(false);
        }
    }
}

/// <summary>The grid of owned, active gears of one kind and acquisition types. Main thread.</summary>
public class GearGridUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ZMGridAdapter? adapter;
    public StageItemType itemType = StageItemType.Symbol;
    public List<ItemAcquisitionType> acquisitionTypes = new() { ItemAcquisitionType.Default, ItemAcquisitionType.Initial };
#pragma warning restore IDE1006

    private IStageItemSelecter? _selecter;

    public IStageItemSelecter? Selecter => _selecter;

    /// <summary>The gears the grid lists.</summary>
    public List<StageItemVM> Items { get; } = new();

    public void ShowUI(IStageItemSelecter? selecter)
    {
        _selecter = selecter;
        ShowUI();
        // The list is rebuilt from scratch on each call, so showing the grid twice does not double
        // its entries; a kind of None leaves it empty.
        Items.Clear();
        if (itemType != StageItemType.None)
        {
            // The data row is tested first because the acquisition type is read from it.
            Items.AddRange(StageItemVMFactory.GetList(itemType).Where(i => i.Data != null && acquisitionTypes.Contains(i.Data.acquisitionType) && i.IsActive));
        }

        adapter?.SetItems(Items.Select(i => (IListData)new GearListEntry(i)).ToList(), 0);
    }

    /// <summary>
    /// Redraws the visible cells without rebuilding Items, so a gear that became active since the
    /// last ShowUI is not added here.
    /// </summary>
    public override void Refresh()
    {
        base.Refresh();
        adapter?.RefreshVisibleCells();
    }

    public void OnSelectItem(StageItemVM? item) => _selecter?.SelectItem(item);
}

/// <summary>The detail of the gear picked in the battle-ready popup: its description and the equip or unequip button
/// (none for an exclusive gear). A formation holds at most <see cref="FormationData.MAX_GEAR_COUNT"/> gears, the
/// limit the account's formation records keep. Main thread.</summary>
public class GearDetailUI : UIBase
{
    public const int MaxFormationGears = FormationData.MAX_GEAR_COUNT;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearIcon? gearIcon;
    public Label? nameLabel;
    public Label? descriptionLabel;
    public Label? levelLabel;
    public GameObject? btnParent;
    public Button? selectBtn;
    public Button? deselectBtn;
    /// <summary>
    /// Supplies the equipped state and the gear count for the limit. It is set again on each
    /// ShowUI; when it is null the gear counts as not equipped and the limit is not checked.
    /// </summary>
    public FormationData? formationData;
#pragma warning restore IDE1006

    private StageItemVM? _target;
    private CharacterVM? _owner;
    private IStageItemSelecter? _itemSelecter;
    private IBattleReadyGearSelecter? _battleReadySelecter;

    protected override bool FollowsLanguage => true;

    public StageItemVM? Target => _target;

    public void ShowUI(StageItemVM? target, CharacterVM? owner, IStageItemSelecter? selecter)
    {
        _target = target;
        _owner = owner;
        _itemSelecter = selecter;
        _battleReadySelecter = selecter as IBattleReadyGearSelecter;
        // The formation being edited wins; without one, the owner's chapter formation is taken
        // from the repository, and without an owner there is none.
        formationData = _battleReadySelecter?.FormationSession?.CurrentFormation
                        ?? (owner == null ? null : GameContext.Repository?.formationContainer?.GetOrCreate(BattleContentType.Chapter, owner.Id));
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_target?.Data is not { } data || _owner == null)
        {
            return;
        }

        gearIcon?.ShowUI(data);
        if (nameLabel != null)
        {
            nameLabel.Text = data.name;
        }

        if (descriptionLabel != null)
        {
            descriptionLabel.Text = data.description;
        }

        if (levelLabel != null)
        {
            levelLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0}", _target.Level);
        }

        if (_target.IsExclusive)
        {
            btnParent?.SetActive(false);
            return;
        }

        btnParent?.SetActive(true);
        // Exactly one button is offered: a gear in the formation can only be taken out, any other
        // only put in.
        var equipped = formationData?.gearIds.Contains(_target.Id) == true;
        selectBtn?.GameObject.SetActive(!equipped);
        deselectBtn?.GameObject.SetActive(equipped);
    }

    public void OnClickEquip()
    {
        if (_target == null || _owner == null)
        {
            return;
        }

        // Asked afresh at the click, so a restriction that changed while the detail was open still
        // counts.
        var restriction = _battleReadySelecter?.GetGearRestriction(_target) ?? GearRestrictionResult.Allowed();
        if (!restriction.IsAllowed)
        {
            LobbyFeedback.ToastUi(restriction.ReasonLocalizationKey);
            return;
        }

        // At the limit the gear is refused before either equip call, so the formation stays as it
        // was and the detail stays open.
        if (formationData != null && formationData.gearIds.Count >= MaxFormationGears)
        {
            LobbyFeedback.ToastUi("gearWarningMessage_Equip");
            return;
        }

        LobbyFeedback.GearInfoClick();
        // Goes through the session when there is one, so that the change lands in the formation
        // the popup is drawing; otherwise the account's container is changed by character id.
        if (_battleReadySelecter?.FormationSession is { } session)
        {
            session.EquipGear(_owner, _target.Id);
        }
        else
        {
            GameContext.Repository?.formationContainer?.EquipGear(_owner.Id, _target.Id);
        }

        // Dropping the selection makes the popup redraw, which hides this detail and shows the new
        // gears.
        _itemSelecter?.SelectItem(null);
    }

    /// <summary>
    /// Makes no restriction check, unlike equipping, so a gear that is banned can still be taken
    /// out.
    /// </summary>
    public void OnClickUnequip()
    {
        if (_target == null || _owner == null)
        {
            return;
        }

        LobbyFeedback.GearInfoClick();
        if (_battleReadySelecter?.FormationSession is { } session)
        {
            session.UnequipGear(_owner, _target.Id);
        }
        else
        {
            GameContext.Repository?.formationContainer?.UnequipGear(_owner.Id, _target.Id);
        }

        _itemSelecter?.SelectItem(null);
    }
}
