/*
 * Builds a fresh roster when the popup opens and lets the player try characters before confirming
 * one. A tap on a cell changes just the popup's local choice and marks the popup dirty; the redraw
 * updates the equip button and refreshes the visible cells, which compare their own id with the
 * popup's. The choice reaches the roster's battle selection when equip is pressed, after which the
 * popup closes.
 */
using tovask.Audio;

namespace tovask;

/// <summary>Every character in roster order; the player picks the one that goes into battle (the one selected character
/// of all contents). Opened by the battle-ready popup. Main thread.</summary>
public class ChangeCharacterPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ZMGridAdapter? characterGrid;
    public UICommonBtn? equipBtn;
#pragma warning restore IDE1006

    private CharacterVM? _selectedVM;
    private List<CharacterVM> _roster = new();

    /// <summary>
    /// Is -1 while nothing is selected; cells read it during their refresh to decide whether to
    /// show themselves as chosen.
    /// </summary>
    public int CurrentSelectedId => _selectedVM?.Id ?? -1;

    public IReadOnlyList<CharacterVM> Roster => _roster;

    public override void ShowUI()
    {
        _roster = CharacterRoster.Create();
        var index = CharacterRoster.IndexOfSelected(_roster);
        _selectedVM = index >= 0 ? _roster[index] : null;
        base.ShowUI();
        // With no selected character the index is negative, so the grid receives 0 instead.
        characterGrid?.SetItems(_roster.Cast<IListData>().ToList(), Math.Max(0, index));
        SetDirty();
    }

    public void SelectCharacter(CharacterVM? vm)
    {
        _selectedVM = vm;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        SetDirty();
    }

    public void OnClickEquip(bool success)
    {
        // An inactive character can be looked at but not equipped, even if the press reports
        // success.
        if (!success || _selectedVM is not { IsActive: true } vm)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.equipCharacter, 1f, 1f, false);
        CharacterRoster.SelectForBattle(vm.Id);
        ClosePopup(true);
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        equipBtn?.SetState(_selectedVM is { IsActive: true } ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        characterGrid?.RefreshVisibleCells();
    }
}

/// <summary>One cell of the character change popup: its character without growth hints. Main thread.</summary>
public class ChangeCharacterSlotObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ChangeCharacterPopup? popup;
    public CharacterItemUI? itemUI;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        base.Refresh();
        popup ??= CharacterSlotObj.FindParent<ChangeCharacterPopup>(GameObject);
        if (data is not CharacterVM vm)
        {
            itemUI?.GameObject.SetActive(false);
            return;
        }

        // Without a parent popup the comparison is null against a number, which is false, so the
        // cell draws unselected.
        itemUI?.ShowUI(vm, popup?.CurrentSelectedId == vm.Id, false);
    }

    public void OnClickSlot()
    {
        if (data is CharacterVM vm)
        {
            popup?.SelectCharacter(vm);
        }
    }
}
