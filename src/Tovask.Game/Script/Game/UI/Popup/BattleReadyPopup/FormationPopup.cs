/*
 * Runs the battle-ready popup: ShowUI resolves a BattleReadyContext from the popup data, and each
 * draw hands the context, the selected character and the picked gear to the child widgets. The
 * popup is itself the owner the gear widgets call back, so a pick or an equip returns through
 * SelectItem, which marks it dirty for a redraw. Normal and ranking starts are left to
 * BattleStartBtn, while risk starts run in OnClickRiskStart at the level chosen by the jump
 * toggle.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The battle-ready popup: the selected character with its figure, its equipped gears, the gear grid and the detail of
/// the picked gear with equip and unequip, and the start (story and ranking) or the conquest start with its level jump.
/// The rules live in the popup data's <see cref="BattleReadyContext"/>; this popup drives them and reports their outcome.
/// Redraws on every character change of its content. Main thread.
/// </summary>
public class FormationPopup : UIPopup, IStageItemSelecter, IBattleReadyGearSelecter
{
    public const string RISK_LEVEL_TEXT_KEY = "Conquest_LevelCount";
    public const string JUMP_SAME_LEVEL_TOAST_KEY = "Conquest_JumpSameLevel";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterInfoUI? charInfoUI;
    public EquippedGearsUI? equippedGearsUI;
    public GearDetailUI? gearDetailUI;
    public GearGridUI? gearGridUI;
    public BattleStartBtn? battleStartBtn;
    public Button? riskStartButton;
    public Label? riskLevelText;
    public GameObject? jumpLevelIcon;
    public UIAnimatedToggleButton? jumpToggle;
    public Label? chapterTitle;
#pragma warning restore IDE1006

    /// <summary>
    /// Written only by _DrawContents, so it is the character of the last draw; while it is null,
    /// IsEquiped answers false.
    /// </summary>
    private CharacterVM? _currentChar;
    private ChapterSelectorVM? _vm;
    private BattleReadyContext? _context;
    /// <summary>
    /// True from the risk start request until its answer. It stops a second click and keeps the
    /// button and toggle disabled if a redraw comes in between.
    /// </summary>
    private bool _isStartingRiskBattle;
    private IDisposable? _characterEvents;

    public StageItemVM? SelectedItem { get; private set; }

    public BattleReadyContext? Context => _context;

    public CharacterVM? CurrentCharacter => _currentChar;

    public BattleReadyFormationSession? FormationSession => _context?.FormationSession;

    /// <summary>
    /// The jump level counts only while the toggle is on and it exceeds the normal level. With
    /// normal 3 and jump 7 the toggle switches between 3 and 7; with normal 7 and jump 5 the result
    /// stays 7. Without a context it is 0, which blocks the risk start.
    /// </summary>
    public int TargetRiskLevel => _context == null
        ? 0
        : jumpToggle != null && jumpToggle.IsSelected && _context.Presentation.JumpRiskLevel > _context.Presentation.NormalRiskLevel
            ? _context.Presentation.JumpRiskLevel
            : _context.Presentation.NormalRiskLevel;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        _vm = new ChapterSelectorVM();
        // Opened without its own data, the popup builds it from the currently selected chapter and
        // mode and stores it, so that the context resolved below stays with the popup.
        if (popupData is not BattleReadyPopupData data)
        {
            var row = _vm.CurrentChapter?.chapterData;
            data = _vm.CurrentBattleMode == ChapterBattleMode.Risk
                ? BattleReadyPopupData.CreateRisk(row, ChapterProgressionService.GetCurrentRiskLevel(_vm.CurrentChapter))
                : BattleReadyPopupData.CreateNormal(row);
            popupData = data;
        }

        var repository = GameContext.Repository;
        // The data builds the context once, so showing the popup again with the same data returns
        // the same context.
        _context = data.ResolveContext(repository?.formationContainer, repository?.chapterContainer);
        SelectedItem = null;
        // Each opening starts at the normal level, whatever the toggle was left at.
        jumpToggle?.SetSelected(false, true);
        base.ShowUI();
        // The gear list is filled only here; later draws call Refresh, which redraws cells but
        // does not rebuild the list.
        gearGridUI?.ShowUI(this);
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base reports false, the event subscription is left as it is.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Released before a new one is made, so repeated subscribing does not leave two handlers
        // redrawing the popup.
        _characterEvents?.Dispose();
        _characterEvents = subscribe ? EventBus.Subscribe<CharacterVMEvent>(OnCharacterEvent) : null;
        return true;
    }

    private void OnCharacterEvent(CharacterVMEvent e)
    {
        // Events that do not concern this content type are dropped; before a context exists, all
        // of them pass.
        if (_context != null && !e.IsRelevantTo(_context.ContentType))
        {
            return;
        }

        SetDirty();
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.hudManager.SetDrity();
        }
    }

    public void SelectItem(StageItemVM? item)
    {
        LobbyFeedback.GearInfoClick();
        SelectedItem = item;
        SetDirty();
    }

    public bool IsEquiped(StageItemVM? item) =>
        item != null && _currentChar != null && _context?.FormationSession.IsEquipped(_currentChar, item.Id) == true;

    public GearRestrictionResult GetGearRestriction(StageItemVM? item) => _context?.GetGearRestriction(item) ?? GearRestrictionResult.Allowed();

    public void OnClickDeselect() => SelectItem(null);

    public void OnClickCharacterChange()
    {
        LobbyFeedback.GearInfoClick();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ChangeCharacterPopup);
    }

    public void OnClickJumpToggle()
    {
        if (_context == null || _context.Presentation.BattleMode != ChapterBattleMode.Risk || jumpToggle == null || !jumpToggle.GameObject.ActiveSelf)
        {
            return;
        }

        if (_context.CanJumpRisk())
        {
            LobbyFeedback.Click();
            jumpToggle.SetSelected(!jumpToggle.IsSelected, false);
            RefreshRiskLevelText();
            return;
        }

        // The toggle goes off before the text refresh, because the text reads TargetRiskLevel,
        // which depends on the toggle.
        jumpToggle.SetSelected(false, true);
        RefreshRiskLevelText();
        LobbyFeedback.Warning();
        ToastMessageUI.ShowToast.Show(0, 0, string.Empty, LocalizationManager.GetLoc("toastMessage", JUMP_SAME_LEVEL_TOAST_KEY));
    }

    public void OnClickRiskStart()
    {
        if (_context == null || _context.Presentation.BattleMode != ChapterBattleMode.Risk || _context.Presentation.ChapterData == null
            || _isStartingRiskBattle || TargetRiskLevel <= 0)
        {
            return;
        }

        // Read once, so the saved-run check and the start request use the same level.
        var level = TargetRiskLevel;
        // A saved risk run resumes only at this exact level of the same chapter: with a run saved
        // at 7 and a target of 3, the click ends in an alert.
        if (_context.TryHandleExistingBattle(level, out var canResume, out var message))
        {
            if (canResume)
            {
                ClosePopup(true);
                BattleSceneEntry.Load();
            }
            else
            {
                ShowAlert(message);
            }

            return;
        }

        // The start button supplies the formation check and its toast, so without that button no
        // new risk run starts.
        if (battleStartBtn == null || !battleStartBtn.ValidateStartFormation())
        {
            return;
        }

        _isStartingRiskBattle = true;
        // Disabled at once rather than at the next draw, which then keeps this state through the
        // flag.
        if (riskStartButton != null)
        {
            riskStartButton.Interactable = false;
        }

        if (jumpToggle?.button is { } toggleButton)
        {
            toggleButton.Interactable = false;
        }

        LobbyFeedback.Click();
        _context.StartBattle(level, (success, error) =>
        {
            // Cleared first, so that the redraw after a failure enables the button and toggle
            // again.
            _isStartingRiskBattle = false;
            if (success)
            {
                ClosePopup(true);
                BattleSceneEntry.Load();
                return;
            }

            // An empty error is replaced by a general start failure message, so a failed start
            // does not end in a blank alert.
            ShowAlert(string.IsNullOrEmpty(error) ? FirebaseAPIExtensions.GetErrorMessage("BATTLE_START_FAILED") : error);
            SetDirty();
        });
    }

    public static void ShowAlert(string text)
    {
        if (UIManager.HasInstance)
        {
            LobbyFeedback.Alert(text);
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_context == null)
        {
            return;
        }

        _currentChar = _context.FormationSession.formationContainer?.GetSelectedCharacter(_context.ContentType);
        charInfoUI?.ShowUI(_currentChar);
        equippedGearsUI?.ShowUI(_currentChar, this);
        gearGridUI?.Refresh();
        if (SelectedItem != null)
        {
            gearDetailUI?.ShowUI(SelectedItem, _currentChar, this);
        }
        else
        {
            gearDetailUI?.HideUI();
        }

        if (chapterTitle != null)
        {
            var row = _context.Presentation.ChapterData;
            chapterTitle.Text = row == null ? string.Empty : row.ChapterNumberText;
        }

        var risk = _context.Presentation.BattleMode == ChapterBattleMode.Risk;
        // Given the context in risk mode too, although it is hidden on the next line:
        // OnClickRiskStart validates the formation through it.
        battleStartBtn?.ShowUI(_context);
        battleStartBtn?.GameObject.SetActive(!risk);
        riskStartButton?.GameObject.SetActive(risk);
        if (risk)
        {
            // If a jump is no longer possible, the toggle is switched off before the level text
            // below is built from it.
            if (!_context.CanJumpRisk() && jumpToggle is { IsSelected: true })
            {
                jumpToggle.SetSelected(false, true);
            }

            if (jumpToggle != null)
            {
                jumpToggle.GameObject.SetActive(true);
                if (jumpToggle.button is { } toggleButton)
                {
                    toggleButton.Interactable = !_isStartingRiskBattle;
                }
            }

            RefreshRiskLevelText();
            if (riskStartButton != null)
            {
                riskStartButton.Interactable = !_isStartingRiskBattle && _context.Presentation.NormalRiskLevel > 0;
            }
        }
        else
        {
            if (jumpToggle != null)
            {
                // Switched off as well as hidden, so TargetRiskLevel falls back to the normal
                // level, which is 0 outside risk mode.
                jumpToggle.SetSelected(false, true);
                jumpToggle.GameObject.SetActive(false);
            }

            jumpLevelIcon?.SetActive(false);
        }
    }

    private void RefreshRiskLevelText()
    {
        if (_context == null)
        {
            return;
        }

        var p = _context.Presentation;
        // The icon appears only when the jump really raises the level: with both levels at 5 it
        // stays hidden even with the toggle on.
        jumpLevelIcon?.SetActive(p.BattleMode == ChapterBattleMode.Risk && jumpToggle is { IsSelected: true } && p.NormalRiskLevel < p.JumpRiskLevel);
        if (riskLevelText != null)
        {
            riskLevelText.Text = LocalizationManager.GetLocFormat("ui", RISK_LEVEL_TEXT_KEY, TargetRiskLevel);
        }
    }
}
