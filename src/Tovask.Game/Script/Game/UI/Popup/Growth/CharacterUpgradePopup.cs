/*
 * Runs character growth on two tabs that share one view model, which is replaced by a newly
 * created one after each successful operation instead of being edited. Level-ups are reserved with
 * the growth snapshot service, so leaving for the potential tab, opening the level reset or going
 * back first commits what is pending and stops if that fails. One request flag spans each of these
 * operations and turns away further presses until it ends. Events mark the popup dirty, and one
 * draw method then fills the header, resources, rows and buttons for the current tab. The header
 * and the cost display are small widgets that store their arguments and then draw from them.
 */
using System.Globalization;
using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Where an owned character grows. The level tab shows what the next level changes and its price and reserves one
/// level-up per tap (sent in batches by the growth snapshot); it also leads to the level reset. The potential tab lists
/// the potential steps and unlocks the next one with one request per tap. Main thread.
/// Kept whole: both tabs share the character's view, the request flag and the event subscriptions that refresh the
/// popup.
/// </summary>
public class CharacterUpgradePopup : UIPopup
{
    public enum UpgradeTab
    {
        Level = 0,
        Potential = 1,
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterUpgradeHeaderUI? headerUI;
    public ResourceLabel? goldResourceLabel;
    public ResourceLabel? experienceItemResourceLabel;
    public GameObject? levelScrollRoot;
    public List<CharacterLevelUpElementUI?> levelElements = new();
    public List<StatusItem> levelStats = new();
    public UICommonBtn? levelUpButton;
    public UICommonBtn? levelResetButton;
    public GameObject? levelTabRedDot;
    public GameObject? levelButtonRedDot;
    public List<PriceLabel?> levelPriceLabels = new();
    public GameObject? potentialScrollRoot;
    public List<CharacterPotentialElementUI?> potentialElements = new();
    public UICommonBtn? potentialUnlockButton;
    public GameObject? potentialTabRedDot;
    public GameObject? potentialButtonRedDot;
    public CharacterPotentialCostUI? potentialCostUI;
    public UIAnimatedToggleButton? levelTabButton;
    public UIAnimatedToggleButton? potentialTabButton;
    public GameObject? levelUpEffect;
    public GameObject? gradeUpEffect;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    /// <summary>
    /// Kept so that the change handler is removed from the same container it was added to, even if
    /// the repository hands out another one later.
    /// </summary>
    private CharacterContainer? _characterContainer;
    private IDisposable? _characterEvents;
    private IDisposable? _resourceEvents;
    private UpgradeTab _currentTab;
    /// <summary>
    /// Set before an operation waits and cleared when it ends. Any new operation that waits must
    /// respect it, or two commits or requests could overlap.
    /// </summary>
    private bool _requesting;
    /// <summary>
    /// False until the first draw after opening; that draw passes true as the second argument to
    /// the tab buttons, later draws pass false.
    /// </summary>
    private bool _tabInitialized;

    public CharacterVM? VM => _vm;

    public UpgradeTab CurrentTab => _currentTab;

    public bool IsRequesting => _requesting;

    /// <summary>
    /// The state is set before the base call so that drawing started by it sees the new character
    /// and the level tab. Effects are switched off so that none left active from an earlier opening
    /// shows again.
    /// </summary>
    public override void ShowUI()
    {
        TakeFreshVM();
        _currentTab = UpgradeTab.Level;
        _tabInitialized = false;
        ResetEffects();
        base.ShowUI();
    }

    /// <summary>
    /// Creates a new view model from the id in the popup data. Other popup data gives null, which
    /// makes drawing and the growth actions return early.
    /// </summary>
    private void TakeFreshVM() =>
        _vm = popupData is CharacterUpgradePopupData data ? CharacterVMFactory.CreatePlayer(data.characterId) : null;

    private static void Click() => AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);

    public void OnClickLevelTab()
    {
        Click();
        if (_currentTab != UpgradeTab.Level)
        {
            // No commit is needed in this direction, since reservations are made on the level tab
            // and were sent before leaving it.
            _currentTab = UpgradeTab.Level;
            Refresh();
        }
    }

    public void OnClickPotentialTab() => SwitchToPotentialAsync().Forget();

    private async Task SwitchToPotentialAsync()
    {
        Click();
        // The click sound has already played by now, so a press that is turned away is still
        // heard.
        if (_currentTab == UpgradeTab.Potential || _requesting)
        {
            return;
        }

        _requesting = true;
        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        _requesting = false;
        // A failed commit leaves the player on the level tab. The destroyed check is needed
        // because the popup can disappear while the commit is awaited.
        if (!commit.success || GameObject.IsDestroyed)
        {
            return;
        }

        // The potential tab must draw from the state after the commit, so the view model is
        // replaced before the tab changes.
        TakeFreshVM();
        _currentTab = UpgradeTab.Potential;
        Refresh();
    }

    public void OnClickLevelUp(bool success) => LevelUpAsync(success).Forget();

    private async Task LevelUpAsync(bool success)
    {
        // These checks come before the shortage message, so a character at its maximum level or a
        // press during a request gets no message and no price lookup for a level beyond the last.
        if (_vm is not { } vm || vm.IsMaxLevel || _requesting)
        {
            return;
        }

        if (!success)
        {
            // A locked press says what the level-up is short of and where that comes from.
            PriceShortage.Tell(vm.GetLevelPrice(vm.Level + 1));
            return;
        }

        // The level stored in the character record can differ from the shown one while
        // reservations are pending; without a record the shown level is used.
        var serverLevel = vm.Character?.level ?? vm.Level;
        _requesting = true;
        // Passes the price method itself, not one price, so the service can ask for the cost of
        // whichever level it handles.
        var result = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Character, vm.Id, serverLevel, vm.MaxLevel, vm.GetLevelPrice);
        _requesting = false;
        if (GameObject.IsDestroyed || !result.success)
        {
            return;
        }

        TakeFreshVM();
        Refresh();
        // Runs after the refresh because each row decides by the change flag of its last draw
        // whether to play.
        foreach (var row in levelElements)
        {
            row?.PlayLevelUpEffect();
        }

        Restart(levelUpEffect);
    }

    /// <summary>
    /// A locked press ends here without a message, unlike on the level tab. The same goes for a
    /// character with no step left to unlock.
    /// </summary>
    public void OnClickUnlockPotential(bool success)
    {
        if (_vm is not { } vm || _requesting || !success || vm.GetNextPotentialStep() is not { } step)
        {
            return;
        }

        // Remembered now because the next step moves on after the unlock: when step 3 is unlocked,
        // the fresh view model offers 4, while the effect belongs to row 3.
        var order = step.stepOrder;
        _requesting = true;
        vm.RequestUnlockPotential((ok, _, _) =>
        {
            // Cleared before the result is checked, so that a refused unlock does not leave the
            // popup blocked.
            _requesting = false;
            if (GameObject == null || GameObject.IsDestroyed || !ok)
            {
                return;
            }

            TakeFreshVM();
            Refresh();
            potentialElements.FirstOrDefault(e => e != null && e.StepOrder == order)?.PlayUnlockEffect();
            Restart(gradeUpEffect);
        });
    }

    public void OnClickResetLevelGrowth(bool success) => ResetEntryAsync(success).Forget();

    private async Task ResetEntryAsync(bool success)
    {
        // Level 1 is the starting point, so there is nothing to reset below level 2.
        if (_vm is not { } vm || vm.Level < 2 || _requesting || !success)
        {
            return;
        }

        var id = vm.Id;
        _requesting = true;
        // Requests a redraw while the flag is set, which shows the reset button hard-locked during
        // the commit.
        SetDirty();
        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        if (!commit.success)
        {
            _requesting = false;
            SetDirty();
            return;
        }

        TakeFreshVM();
        // The level is checked again on the fresh view model, since the one tested above predates
        // the commit.
        if (_vm is { Level: > 1 } && UIManager.HasInstance && UIManager.Instance is { } ui)
        {
            await ui.SpawnUIPopupAsync(UIPopupTypes.LevelResetPopup, new LevelResetPopupData(id));
        }

        // The flag is held across the awaited popup call, so growth actions here stay blocked
        // until that call completes; the refresh then redraws with the button released.
        _requesting = false;
        if (!GameObject.IsDestroyed)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Answers false while another operation runs or when the commit fails, so the request to go
    /// back is refused and pending level-ups are not left behind.
    /// </summary>
    public override async Task<bool> OnBackRequestAsync()
    {
        if (_requesting)
        {
            return false;
        }

        _requesting = true;
        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        _requesting = false;
        if (!commit.success)
        {
            return false;
        }

        TakeFreshVM();
        return true;
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base class reports false, the subscriptions stay as they are.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Old subscriptions are dropped before new ones are made, so repeated calls with true do
        // not lead to double handling, and a call with false just removes them.
        _characterEvents?.Dispose();
        _resourceEvents?.Dispose();
        _characterEvents = subscribe ? EventBus.Subscribe<CharacterVMEvent>(OnCharacterEvent) : null;
        _resourceEvents = subscribe ? EventBus.Subscribe<ChangeResource>(_ => SetDirty()) : null;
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

    /// <summary>
    /// Redraws with the view model already held, and just for the character on display; changes to
    /// others are ignored.
    /// </summary>
    private void OnCharacterChanged(int characterId)
    {
        if (_vm != null && characterId == _vm.Id)
        {
            SetDirty();
        }
    }

    private void OnCharacterEvent(CharacterVMEvent e)
    {
        // Events that do not concern the chapter content are skipped; for the rest the view model
        // is replaced before the redraw.
        if (!e.IsRelevantTo(BattleContentType.Chapter))
        {
            return;
        }

        TakeFreshVM();
        SetDirty();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        var onLevel = _currentTab == UpgradeTab.Level;
        var nextStep = vm.GetNextPotentialStep();
        // The two header hints exclude each other: the level tab may show the next level with
        // highlight 0, while the potential tab passes the next step's order and no next level.
        headerUI?.ShowUI(vm, onLevel && !vm.IsMaxLevel, !onLevel && nextStep != null ? nextStep.stepOrder : 0);
        DrawResources(vm);
        DrawLevelRows(vm);
        // Row i shows step i. With 6 rows and 5 steps the last row is hidden; steps beyond the
        // number of rows are not drawn.
        for (var i = 0; i < potentialElements.Count; i++)
        {
            var steps = vm.GetPotentialSteps();
            if (i < steps.Count)
            {
                potentialElements[i]?.ShowUI(vm, steps[i]);
            }
            else
            {
                potentialElements[i]?.GameObject.SetActive(false);
            }
        }

        DrawLevelButton(vm, onLevel);
        if (levelResetButton != null)
        {
            levelResetButton.GameObject.SetActive(onLevel);
            // A running request takes precedence over the level check, so a character below level
            // 2 also shows the hard lock meanwhile.
            levelResetButton.SetState(_requesting ? CommonBtnState.HardLock : vm.Level < 2 ? CommonBtnState.SoftLock : CommonBtnState.Normal);
        }

        DrawPotentialButton(vm, onLevel, nextStep);
        levelScrollRoot?.SetActive(onLevel);
        potentialScrollRoot?.SetActive(!onLevel);
        levelTabButton?.SetSelected(onLevel, !_tabInitialized);
        potentialTabButton?.SetSelected(!onLevel, !_tabInitialized);
        _tabInitialized = true;
    }

    private void DrawResources(CharacterVM vm)
    {
        // Looks up the next level's price, or the current level's at the maximum, so that the
        // experience item can still be found there: level 10 of 50 asks for 11, level 50 for 50.
        // The first test is required because the clamp throws when its upper bound is below 1.
        var costs = vm.MaxLevel < 1 ? new List<ConsumeData>() : vm.GetLevelPrice(Math.Clamp(vm.IsMaxLevel ? vm.Level : vm.Level + 1, 1, vm.MaxLevel));
        goldResourceLabel?.ShowUI(ResourceType.gold);
        if (experienceItemResourceLabel == null)
        {
            return;
        }

        var pieceId = vm.PieceItemData?.id ?? 0;
        // Takes the first item cost that is not the character's own piece item. Without a piece
        // item the id is 0 and the first item cost is accepted; if none matches, the label is
        // hidden.
        var experience = costs.FirstOrDefault(c => c.consumeType == ConsumeType.Item && (pieceId == 0 || c.consumeId != pieceId));
        experienceItemResourceLabel.GameObject.SetActive(experience != null);
        if (experience != null)
        {
            experienceItemResourceLabel.ShowUI((ResourceType)experience.consumeId);
        }
    }

    private void DrawLevelRows(CharacterVM vm)
    {
        // One row is set aside for the exclusive gear. With 3 stats and 5 rows n is 3: rows 0 to 2
        // show stats, row 3 the gear, and row 4 is hidden. With 3 stats and 3 rows n is 2, so the
        // gear gets the last row. The outer maximum covers an empty row list, where the count
        // minus one is -1.
        var n = Math.Max(0, Math.Min(levelStats.Count, levelElements.Count - 1));
        var gear = vm.GetExclusiveGears().FirstOrDefault(g => g.itemType == StageItemType.Symbol);
        for (var i = 0; i < levelElements.Count; i++)
        {
            var row = levelElements[i];
            if (row == null)
            {
                continue;
            }

            if (i < n)
            {
                row.ShowStat(vm, levelStats[i]);
            }
            else if (i == n && gear != null)
            {
                row.ShowExclusiveGear(vm, gear);
            }
            else
            {
                row.GameObject.SetActive(false);
            }
        }
    }

    private void DrawLevelButton(CharacterVM vm, bool onLevel)
    {
        // At the maximum level the empty price hides the price labels and, through the count test
        // below, turns off both red dots.
        var price = vm.IsMaxLevel ? new List<ConsumeData>() : vm.GetLevelPrice(vm.Level + 1);
        for (var i = 0; i < levelPriceLabels.Count; i++)
        {
            if (levelPriceLabels[i] is not { } label)
            {
                continue;
            }

            if (i < price.Count)
            {
                label.GameObject.SetActive(true);
                label.ShowUI(price[i]);
            }
            else
            {
                label.GameObject.SetActive(false);
            }
        }

        // An empty price counts as not affordable, without asking the resource service.
        var affordable = price.Count > 0 && ResourceService.Check(price);
        levelTabRedDot?.SetActive(affordable);
        levelButtonRedDot?.SetActive(affordable);
        if (levelUpButton != null)
        {
            levelUpButton.GameObject.SetActive(onLevel && !vm.IsMaxLevel);
            levelUpButton.SetState(affordable ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        }
    }

    private void DrawPotentialButton(CharacterVM vm, bool onLevel, CharacterPotentialStepData? nextStep)
    {
        // No next step means that nothing is left to unlock, so the button, the cost and both red
        // dots are switched off together.
        if (nextStep == null)
        {
            potentialUnlockButton?.GameObject.SetActive(false);
            potentialCostUI?.GameObject.SetActive(false);
            potentialTabRedDot?.SetActive(false);
            potentialButtonRedDot?.SetActive(false);
            return;
        }

        // Works with the first price entry. Without one the cost widget hides itself, the dots
        // stay off and the button is soft-locked.
        var cost = vm.GetPotentialUnlockPrice(nextStep.stepOrder).FirstOrDefault();
        potentialCostUI?.ShowUI(cost);
        var affordable = cost != null && ResourceService.Check(cost);
        potentialTabRedDot?.SetActive(affordable);
        potentialButtonRedDot?.SetActive(affordable);
        if (potentialUnlockButton != null)
        {
            potentialUnlockButton.GameObject.SetActive(!onLevel);
            potentialUnlockButton.SetState(affordable ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        }
    }

    private void ResetEffects()
    {
        foreach (var row in levelElements)
        {
            row?.ResetEffect();
        }

        foreach (var row in potentialElements)
        {
            row?.ResetEffect();
        }

        levelUpEffect?.SetActive(false);
        gradeUpEffect?.SetActive(false);
    }

    /// <summary>
    /// Turning the object off first makes an effect that is still active start over.
    /// </summary>
    private static void Restart(GameObject? effect)
    {
        if (effect != null)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }
}

/// <summary>The upgrade popup's header: portrait, name, the level and the next level, the stars with the next one
/// pulsing on the potential tab. Main thread.</summary>
public class CharacterUpgradeHeaderUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? portrait;
    public CharacterModelUI? modelUI;
    public Label? nameLabel;
    public Label? beforeLevelLabel;
    public GameObject? levelArrow;
    public Label? afterLevelLabel;
    public CharacterGradeUI? gradeUI;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private bool _showNextLevel;
    private int _highlightPotentialStep;

    /// <summary>
    /// Shorter form for callers without tabs: it offers the next level unless the character is at
    /// the maximum, and highlights no star.
    /// </summary>
    public void ShowUI(CharacterVM? vm) => ShowUI(vm, vm != null && !vm.IsMaxLevel, 0);

    public void ShowUI(CharacterVM? vm, bool showNextLevel, int highlightPotentialStep)
    {
        _vm = vm;
        _showNextLevel = showNextLevel;
        _highlightPotentialStep = highlightPotentialStep;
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

        portrait?.SetAtlasSprite(UISpriteAtlas.IconAtlas, vm.Data.largeIcon);
        modelUI?.ShowUI(vm, string.Empty);
        if (nameLabel != null)
        {
            nameLabel.Text = vm.Data.name;
        }

        if (beforeLevelLabel != null)
        {
            beforeLevelLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", vm.Level);
        }

        // Tests the maximum again, so a caller that passes true at the last level still gets no
        // arrow to a level beyond it.
        var next = _showNextLevel && !vm.IsMaxLevel;
        levelArrow?.SetActive(next);
        if (afterLevelLabel != null)
        {
            afterLevelLabel.GameObject.SetActive(next);
            afterLevelLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", vm.Level + 1);
        }

        gradeUI?.ShowUI(vm.PotentialStep, _highlightPotentialStep);
    }
}

/// <summary>The next potential step's price: its item's icon, owned against needed, and an arrow when affordable.
/// Main thread.</summary>
public class CharacterPotentialCostUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
    public Image? gaugeImage;
    public Label? gaugeText;
    public GameObject? upgradeArrow;
#pragma warning restore IDE1006

    private ConsumeData? _cost;

    public void ShowUI(ConsumeData? cost)
    {
        _cost = cost;
        // Hides the widget when there is no cost; the stored null also makes a later draw return
        // early.
        if (cost == null)
        {
            GameObject.SetActive(false);
            return;
        }

        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_cost is not { } cost)
        {
            return;
        }

        var owned = ResourceService.Get(cost);
        var need = cost.consumeVal;
        icon?.SetAtlasSprite(cost.atlas, cost.icon);
        if (gaugeImage != null)
        {
            // Owning 3 of 12 fills a quarter, and 20 of 12 is capped at full. A need below 1
            // counts as full, which also avoids dividing by zero. The cast comes before the
            // division so that the fraction is not lost.
            gaugeImage.FillAmount = need < 1 ? 1f : Math.Clamp((float)owned / need, 0f, 1f);
        }

        if (gaugeText != null)
        {
            gaugeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, need);
        }

        upgradeArrow?.SetActive(ResourceService.Check(cost));
    }
}
