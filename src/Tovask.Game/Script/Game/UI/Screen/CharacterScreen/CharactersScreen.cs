using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The roster of playable characters and the entry to their growth: a grid of every character (owned first), the
/// selected one large with its figure, level, stars, stats, exclusive gears and skills, and the buttons that activate it,
/// open its upgrade popup or make it the chapter battle character. Main thread.
/// </summary>
public class CharactersScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ZMGridAdapter? characterGrid;
    public CharacterOverviewUI? overviewUI;
    public CharacterGearGroupUI? gearGroupUI;
    public CharacterSkillGroupUI? skillGroupUI;
    public CharacterGrowthButtonGroupUI? growthButtonGroupUI;
    public UICommonBtn? selectBtn;
    public GameObject? selectFeedbackTweenTarget;
    public GlobalUpgradeSlotUI? globalUpgradeSlot;
#pragma warning restore IDE1006

    private CharacterVM? _selectedVM;
    private CharacterContainer? _characterContainer;
    private IDisposable? _characterEvents;
    private List<CharacterVM> _roster = new();

    public int CurrentSelectedId => _selectedVM?.Id ?? -1;

    public CharacterVM? SelectedVM => _selectedVM;

    public IReadOnlyList<CharacterVM> Roster => _roster;

#pragma warning disable IDE1006 // Property name as the interface's documentation names it.
    public bool equiped => _selectedVM != null && _selectedVM.Id == CharacterRoster.SelectedCharacterId;
#pragma warning restore IDE1006

    public override void ShowUI()
    {
        _roster = CharacterRoster.Create();
        var index = CharacterRoster.IndexOfSelected(_roster);
        _selectedVM = index >= 0 ? _roster[index] : null;
        base.ShowUI();
        characterGrid?.SetItems(_roster.Cast<IListData>().ToList(), 0);
        SetDirty();
    }

    public void SelectCharacter(CharacterVM? vm)
    {
        _selectedVM = vm;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        SetDirty();
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.hudManager.SetDrity();
        }
    }

    public void ClickSelectBtn(bool success)
    {
        if (_selectedVM == null || equiped)
        {
            return;
        }

        if (!success)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.equipCharacter, 1f, 1f, false);
        CharacterRoster.SelectForBattle(_selectedVM.Id);
        if (CharacterRoster.SelectedCharacterId == _selectedVM.Id && selectFeedbackTweenTarget != null)
        {
            foreach (var tween in selectFeedbackTweenTarget.GetComponents<TweenAnimation>())
            {
                tween.Restart();
            }
        }

        SetDirty();
    }

    public void OnClickInfo()
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.title = LocalizationManager.GetLoc("ui", "Tip_Title");
        data.description = LocalizationManager.GetLoc("ui", "character_level_tip");
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.InfoPopup, data);
    }

    public void OnClickFullImage()
    {
        if (_selectedVM == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.IllustViewPopup, new CharacterPopupData(_selectedVM));
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _characterEvents?.Dispose();
        _characterEvents = subscribe ? EventBus.Subscribe<CharacterVMEvent>(OnCharacterEvent) : null;
        if (_characterContainer != null)
        {
            _characterContainer.OnChanged -= OnCharacterChanged;
            _characterContainer = null;
        }

        if (subscribe && GameContext.Repository?.characterContainer is { } container)
        {
            _characterContainer = container;
            container.OnChanged += OnCharacterChanged;
        }

        return true;
    }

    private void OnCharacterChanged(int characterId) => SetDirty();

    private void OnCharacterEvent(CharacterVMEvent e)
    {
        if (!e.IsRelevantTo(BattleContentType.Chapter))
        {
            return;
        }

        SetDirty();
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.hudManager.SetDrity();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        globalUpgradeSlot?.ShowUI();
        if (_selectedVM is not { } vm)
        {
            return;
        }

        overviewUI?.ShowUI(vm);
        gearGroupUI?.ShowUI(vm);
        skillGroupUI?.ShowUI(vm);
        growthButtonGroupUI?.ShowUI(vm);
        if (selectBtn != null)
        {
            selectBtn.GameObject.SetActive(vm.IsActive);
            if (vm.IsActive)
            {
                selectBtn.SetState(equiped ? CommonBtnState.SoftLock : CommonBtnState.Normal);
            }
        }

        characterGrid?.RefreshVisibleCells();
    }
}

/// <summary>One cell of the characters screen's grid: its character in the roster cell widget. Main thread.</summary>
public class CharacterSlotObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharactersScreen? _parentScreen;
    public CharacterItemUI? itemUI;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        base.Refresh();
        _parentScreen ??= FindParent<CharactersScreen>(GameObject);
        if (data is not CharacterVM vm)
        {
            itemUI?.GameObject.SetActive(false);
            return;
        }

        itemUI?.ShowUI(vm, _parentScreen?.CurrentSelectedId == vm.Id, true);
    }

    public void OnClickSlot()
    {
        if (data is CharacterVM vm)
        {
            _parentScreen?.SelectCharacter(vm);
        }
    }

    public static T? FindParent<T>(GameObject? start)
        where T : Component
    {
        for (var node = start; node != null; node = node.Parent)
        {
            if (node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
