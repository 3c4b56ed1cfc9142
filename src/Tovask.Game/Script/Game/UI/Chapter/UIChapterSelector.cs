/*
 * Shows one lobby chapter at a time and turns arrow clicks, swipes and start clicks into chapter
 * steps and battle popups. The view model made in Awake holds the current chapter, mode and level;
 * drawing only reads it, so a step changes the view model first and then asks for a redraw. Arrows
 * and swipes both end in OnClickArrow, where _isChangingChapter keeps steps from overlapping. A
 * swipe is a press and a release matched by pointer id. The start handler runs its gates in order
 * and then opens the popup for the story or the conquest mode.
 */
using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The lobby's chapter panel: one selectable chapter at a time with its number and name, picture, play cost, cleared
/// mark, stage strip and the start button of its mode (story, or conquest once cleared). Previous and next buttons and a
/// horizontal swipe step through the chapters; the start button opens the battle-ready popup after the gates (a locked
/// chapter, an unaffordable cost). Redraws on chapter changes and language switches. Main thread.
/// </summary>
public class UIChapterSelector : UIBase, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Stands for "no press is tracked". It must differ from every real pointer id, because
    /// OnPointerUp compares the two.
    /// </summary>
    private const int NoSwipe = int.MinValue;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? _chapterText;
    public Label? _chapterNameText;
    public Button? _prevButton;
    public Button? _nextButton;
    public GameObject? chapterOpenBadge;
    public Label? _spendResourceText;
    public AddressableImage? spendResourceIcon;
    public GameObject? clearObj;
    public StageProgressUI? stageProgressUI;
    public ChapterModeVisualUI? chapterModeVisualUI;
    public ConquestInfoUI? conquestInfoUI;
    public ChapterThumbnailUI? chapterThumbnailUI;
    public GameObject? normalStartButton;
    public UICommonBtn? normalStartCommonButton;
    public UICommonBtn? riskStartButton;
    public Label? riskStartLevelText;
    /// <summary>
    /// The shortest sideways move that counts as a swipe, in the units of the pointer position.
    /// Half of it is the limit for a tap.
    /// </summary>
    public float minimumSwipeDistance = 80f;
    /// <summary>
    /// How many times larger the sideways part of a move must be than its vertical part.
    /// </summary>
    public float horizontalDirectionRatio = 1.2f;
#pragma warning restore IDE1006

    private ChapterSelectorVM? _vm;
    private Vector2 _swipeStartPosition;
    private int _swipePointerId = NoSwipe;
    private bool _isChangingChapter;
    /// <summary>
    /// Set by the first OnEnable, so that later ones do not call ShowUI again.
    /// </summary>
    private bool _shown;

    public ChapterSelectorVM? ViewModel => _vm;

    public bool IsChangingChapter => _isChangingChapter;

    protected override bool FollowsLanguage => true;

    protected override void Awake()
    {
        base.Awake();
        _vm = new ChapterSelectorVM();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_shown)
        {
            _shown = true;
            ShowUI();
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base call returns false the chapter event is left alone, so its handler changes
        // only along with the base's own subscriptions.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (GameContext.Repository?.chapterContainer is { } chapters)
        {
            if (subscribe)
            {
                chapters.OnChange += SetDirty;
            }
            else
            {
                chapters.OnChange -= SetDirty;
            }
        }

        return true;
    }

    public void OnClickPrev() => OnClickArrow(-1).Forget();

    public void OnClickNext()
    {
        // The same conditions as in OnClickArrow, checked earlier because the badge must not be
        // confirmed as seen when no step will follow.
        if (_isChangingChapter || _vm == null || !_vm.CanGoNext())
        {
            return;
        }

        ChapterOpenBadgeStateStorage.ConfirmSeen();
        chapterOpenBadge?.SetActive(false);
        OnClickArrow(1).Forget();
    }

    /// <summary>One step through the selectable chapters; ignored while a step runs or at the end of the list.</summary>
    public async Task OnClickArrow(int offset)
    {
        // The callers pass -1 or 1, and each direction is checked only against its own end of the
        // list.
        if (_isChangingChapter || _vm == null || (offset < 0 && !_vm.CanGoPrev()) || (offset > 0 && !_vm.CanGoNext()))
        {
            return;
        }

        // Set before the await, so a second click or swipe during the step returns at the check
        // above.
        _isChangingChapter = true;
        LobbyFeedback.Click();
        SetArrowsInteractable(false);
        try
        {
            await _vm.ChangeChapterAsync(offset);
            // Reached only when the step succeeds. The finally block unlocks the arrows in either
            // case, so a failed step does not leave the panel stuck.
            SetDirty();
        }
        finally
        {
            _isChangingChapter = false;
            SetArrowsInteractable(true);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press during a step is not recorded and cannot start a swipe.
        if (_isChangingChapter)
        {
            return;
        }

        _swipeStartPosition = eventData.Position;
        // A second finger's press replaces the first, whose release then no longer matches.
        _swipePointerId = eventData.PointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _swipePointerId)
        {
            return;
        }

        // Cleared before the move is judged, so one press leads to at most one action.
        _swipePointerId = NoSwipe;
        var delta = eventData.Position - _swipeStartPosition;
        // Zero covers two cases. With the default of 80, a move shorter than 40 is a tap and shows
        // the hint, while a longer one that is still no swipe does nothing.
        var offset = SwipeOffset(delta);
        if (offset != 0)
        {
            OnClickArrow(offset).Forget();
        }
        else if (delta.Length() < minimumSwipeDistance / 2f && !_isChangingChapter)
        {
            // A tap on the picture: say what the picture does rather than nothing.
            LobbyFeedback.ToastUi(PictureHintKey);
        }
    }

    /// <summary>The "ui" text a tap on the chapter picture shows.</summary>
    public const string PictureHintKey = "Lobby_ChapterPictureHint";

    /// <summary>The step a finger movement asks for: +1 for a move to the left, -1 to the right, 0 for one too short or
    /// not horizontal enough.</summary>
    public int SwipeOffset(Vector2 delta)
    {
        var dx = Math.Abs(delta.X);
        // With the defaults a move of (-100, 50) passes, as 100 is at least 80 and at least 60,
        // and gives +1. A move of (-100, 90) fails, as 100 is less than 108.
        if (dx < minimumSwipeDistance || dx < horizontalDirectionRatio * Math.Abs(delta.Y))
        {
            return 0;
        }

        return delta.X < 0 ? 1 : -1;
    }

    /// <summary>The handler of both start buttons.</summary>
    public void OnClickStartBattle()
    {
        if (_vm?.CurrentChapter is not { } chapter || chapter.chapterData is not { } row || !UIManager.HasInstance)
        {
            return;
        }

        // Comes before the split by mode, so a locked chapter starts neither a story nor a
        // conquest battle.
        if (row.isLock)
        {
            LobbyFeedback.Alert(LocalizationManager.GetLoc("ui", "development"));
            return;
        }

        if (_vm.CurrentBattleMode == ChapterBattleMode.Normal)
        {
            // A cleared chapter has no story battle to start; _DrawContents shows its button as
            // HardLock.
            if (chapter.clear)
            {
                return;
            }

            // A chapter without a resource, or with a cost of zero, skips the check. The cost is
            // only tested here, not spent.
            if (row.spendResource is { consumeVal: > 0 } spend && !ResourceService.CheckSpend(spend))
            {
                LobbyFeedback.Alert(LocalizationManager.GetLocFormat("ui", "alert_shortage_general", spend.name));
                return;
            }

            LobbyFeedback.Click();
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.BattleReadyPopup, BattleReadyPopupData.CreateNormal(row));
            return;
        }

        var level = _vm.CurrentRiskLevel;
        // Conquest needs an unlocked, startable level above 0; otherwise the click has no effect
        // here.
        if (!_vm.IsCurrentRiskLocked && _vm.CanStartCurrentRisk && level > 0)
        {
            LobbyFeedback.Click();
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.BattleReadyPopup, BattleReadyPopupData.CreateRisk(row, level));
        }
    }

    protected override void _DrawContents()
    {
        // Without a chapter or its table row the panel keeps what it last showed.
        if (_vm?.CurrentChapter is not { } chapter || chapter.chapterData is not { } row)
        {
            return;
        }

        var mode = _vm.CurrentBattleMode;
        // Zero in story mode; the level text and the stage strip below receive this value too.
        var level = mode == ChapterBattleMode.Risk ? _vm.CurrentRiskLevel : 0;
        if (_chapterText != null)
        {
            _chapterText.Text = row.ChapterNumberText;
        }

        if (_chapterNameText != null)
        {
            _chapterNameText.Text = row.name;
        }

        chapterModeVisualUI?.Apply(mode);
        _prevButton?.GameObject.SetActive(_vm.CanGoPrev());
        _nextButton?.GameObject.SetActive(_vm.CanGoNext());
        chapterOpenBadge?.SetActive(mode == ChapterBattleMode.Risk && _vm.CanGoNext() && ChapterOpenBadgeStateStorage.IsPending(chapter.id));
        if (_spendResourceText != null)
        {
            _spendResourceText.Text = row.spendResource == null ? string.Empty : row.spendResource.consumeVal.ToString(CultureInfo.InvariantCulture);
        }

        if (spendResourceIcon != null && row.spendResource != null)
        {
            spendResourceIcon.SetAtlasSprite(row.spendResource.atlas, row.spendResource.icon);
        }

        // In conquest the mark needs a clear level at or above the shown one: a clear level of 3
        // marks level 3 but not level 4. The test for at least 1 keeps level 0 from counting as
        // cleared.
        clearObj?.SetActive(mode == ChapterBattleMode.Normal ? chapter.clear : level >= 1 && chapter.riskClearLevel >= level);
        if (conquestInfoUI != null)
        {
            if (mode == ChapterBattleMode.Normal)
            {
                conquestInfoUI.HideUI();
            }
            else
            {
                // The highest level is read from the tables only once they exist; until then 0 is
                // passed.
                conquestInfoUI.ShowUI(level, TableBootstrap.IsCreated ? TableBootstrap.ChapterRiskLevel.GetMaxLevel(chapter.id) : 0);
            }
        }

        normalStartButton?.SetActive(mode == ChapterBattleMode.Normal);
        if (mode == ChapterBattleMode.Normal)
        {
            normalStartCommonButton?.SetState(chapter.clear ? CommonBtnState.HardLock : CommonBtnState.Normal, true);
        }

        riskStartButton?.GameObject.SetActive(mode == ChapterBattleMode.Risk);
        if (mode == ChapterBattleMode.Risk)
        {
            // The lock is tested first, so a locked level is SoftLock even if it could start. An
            // unlocked level that cannot start is HardLock.
            riskStartButton?.SetState(_vm.IsCurrentRiskLocked ? CommonBtnState.SoftLock : _vm.CanStartCurrentRisk ? CommonBtnState.Normal : CommonBtnState.HardLock, true);
        }

        if (riskStartLevelText != null)
        {
            riskStartLevelText.Text = LocalizationManager.GetLocFormat("ui", "Conquest_LevelCount", level);
        }

        chapterThumbnailUI?.ShowUI(row, mode);
        // Passes on the same chapter, mode and level as drawn above, so the strip matches the
        // panel.
        stageProgressUI?.ShowUI(chapter, mode, level);
    }

    private void SetArrowsInteractable(bool value)
    {
        if (_prevButton != null)
        {
            _prevButton.Interactable = value;
        }

        if (_nextButton != null)
        {
            _nextButton.Interactable = value;
        }
    }
}
