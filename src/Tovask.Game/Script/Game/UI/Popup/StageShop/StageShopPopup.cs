using System.Globalization;
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The stage shop between two stages (popup type 2, opened by the stage run without data): the offers and the reroll,
/// the tuning deck and the backpack, the run's scrap, the next stage's enemy, the placement and deck slot toasts, and
/// the next-stage button. The back key closes the backpack panel and never the shop. Hiding it writes a pending run
/// save at once. Closed, it is kept for the next stage's shop and set back to a new one's state before it opens again
/// (<see cref="PrepareReopen"/>). Main thread; lives from its first opening until the popup manager lets it go.
/// </summary>
public class StageShopPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageShopUI? shopUI;
    public TuningDeckUI? deckUI;
    public BagpackUI? backpackUI;
    public Label? nextEnemyLabel;
    public Label? stageLabel;

    /// <summary>The next button's text: the next stage, or the next floor of an endless run.</summary>
    public LookupText? nextStageText;
    public GameObject? upgradeToast;
    public Label? upgradeToastText;
    public Image? upgradeToastIcon;
    public DeckSlotUpgradeToastUI? deckSlotUpgradeToast;
    private SlotBattleInfo? _battleInfo;
    private bool _isMovingToNextStage;
    private BattleStageData? _nextStageData;
    private CharacterVM? _enemy;
#pragma warning restore IDE1006

    // Kept closed between stages: the look as built, the views that set themselves back, and what they made, parked.
    private BuiltLook? _look;
    private IKeptShopView[] _views = [];
    private ParkedViews? _parking;
    private string _nextStageKey = string.Empty;
    private string _nextStageFallback = string.Empty;
    private Action<StageShopEvent>? _onBus;

    public bool IsMovingToNextStage => _isMovingToNextStage;

    /// <summary>How many times the next stage was started from this screen.</summary>
    public int NextStageStarts { get; private set; }

    protected override bool FollowsLanguage => true;

    protected override bool SetsBackLikeNew => true;

    protected override void Awake()
    {
        base.Awake();
        if (_look == null)
        {
            _look = BuiltLook.Take(GameObject);
            _views = GameObject.GetComponentsInChildren<IKeptShopView>(includeInactive: true);
            _nextStageKey = nextStageText?.Key ?? string.Empty;
            _nextStageFallback = nextStageText?.Fallback ?? string.Empty;
        }
    }

    /// <summary>Follows no run: every view forgets its run, its selection and its pointer, what the views made is
    /// parked (grids, cells), the look is put back as built and the placement tutorial resolves anew, as for a new shop.</summary>
    public override void PrepareReopen()
    {
        base.PrepareReopen();
        _battleInfo = null;
        _isMovingToNextStage = false;
        _nextStageData = null;
        _enemy = null;
        NextStageStarts = 0;
        var parking = _parking ??= new ParkedViews(GameObject);
        foreach (var view in _views)
        {
            view.PrepareReopen(parking);
        }

        deckSlotUpgradeToast?.PrepareReopen();
        _look?.PutBack();
        if (nextStageText != null && nextStageText.Key != _nextStageKey)
        {
            nextStageText.Set(nextStageText.Table, _nextStageKey, _nextStageFallback);
        }

        tovask.Tutorial.TutorialPlacementRuntime.Invalidate();
    }

    protected override void OnDestroy()
    {
        _parking?.Destroy();
        base.OnDestroy();
    }

    public override void ShowUI()
    {
        _battleInfo = StageShopRun.Current;
        if (_battleInfo != null)
        {
            deckUI?.ShowUI(_battleInfo.PlayerInventory.Deck);
        }

        shopUI?.ShowUI();
        backpackUI?.Init();
        _isMovingToNextStage = false;
        _nextStageData = _battleInfo?.nextStageData;
        _enemy = _nextStageData == null ? null
            : CharacterVMFactory.CreateEnemy(_nextStageData.enemyInfo.enemyId, _nextStageData.enemyInfo.level, _nextStageData.enemyInfo.enemyType);
        base.ShowUI();
    }

    public override void HideUI()
    {
        _battleInfo?.OwnerRecord?.FlushPendingBattleSave();

        // The shop's refusals leave with it, so none is left over the next stage's banner and controls.
        foreach (var toasts in GameObject.FindObjectsOfType<ToastMessageUI>())
        {
            toasts.messageQue.Clear();
            toasts.HideAll();
        }

        base.HideUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Listen(_onBus ??= OnBusEvent);
        }
        else
        {
            EventBus.Unsubscribe(_onBus ??= OnBusEvent);
        }

        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (StageManager.HasInstance)
        {
            StageManager.Instance?.ApplyTimeScale();
        }
    }

    protected override void _DrawContents()
    {
        if (_battleInfo == null)
        {
            return;
        }

        if (nextEnemyLabel != null)
        {
            nextEnemyLabel.Text = _enemy == null ? string.Empty
                : LocalizationManager.GetLocFormat("ui", EnemyKey(_nextStageData!.enemyInfo.enemyType), _enemy.Data.name);
        }

        if (stageLabel != null && _battleInfo.stageData is { } stage)
        {
            var endless = RankingEndlessFloorHUD.TryGetFloorText(stage, out var floor);
            stageLabel.Text = endless ? floor
                : LocalizationManager.GetLocFormat("ui", "StageShop_Stage", stage.chapterNumber, stage.id % 1000);
            nextStageText?.Set("ui", endless ? "StageShop_NextFloor" : "StageShop_NextStage", endless ? "Next floor" : "Next stage");
        }
    }

    public override Task<bool> OnBackRequestAsync()
    {
        if (backpackUI is { IsVisible: true })
        {
            backpackUI.HideUI();
        }

        return Task.FromResult(false);
    }

    /// <summary>Closes the shop under the fader and starts the next stage once, however often it is pressed.</summary>
    public void OnClickNextStage()
    {
        if (!StageManager.HasInstance || _isMovingToNextStage || _nextStageData == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        _isMovingToNextStage = true;
        var nextId = _nextStageData.id;
        var stage = StageManager.Instance!;
        var ui = UIManager.Instance;
        NextStageStarts++;
        if (ui == null || !ui.RunUITransition(async () =>
            {
                ClosePopup(true);
                await stage.StartNextStage(nextId, CancellationToken.None);
            }, stage.StageStart))
        {
            NextStageStarts--;
            _isMovingToNextStage = false;
        }
    }

    private void OnBusEvent(StageShopEvent e)
    {
        switch (e.eventType)
        {
            case StageShopEventTypes.PlacementCompleted when e.targetGear?.itemVM?.Data is { } row:
                upgradeToastIcon?.SetSprite(row.icon);
                if (upgradeToastText != null)
                {
                    upgradeToastText.Text = string.Format(CultureInfo.InvariantCulture, "+ {0}", StackUpText(e.targetGear));
                }

                if (upgradeToast != null)
                {
                    upgradeToast.SetActive(false);
                    upgradeToast.SetActive(true);
                }

                break;
            case StageShopEventTypes.DeckSlotUpgraded:
                deckSlotUpgradeToast?.Play(e.deckSlotEffectData, e.targetGear);
                break;
        }
    }

    private static string EnemyKey(EnemyType type) => type switch
    {
        EnemyType.Boss => "StageShop_NextBoss",
        EnemyType.Elite => "StageShop_NextElite",
        _ => "StageShop_NextEnemy",
    };

    /// <summary>What the placement added: the stack-up text of the step that was just taken.</summary>
    private static string StackUpText(IGearStatus gear) => GearStatProcessor.GetUnifiedStackUpText(gear, Math.Max(0, gear.stack - 1), false);
}

/// <summary>
/// The toast of a newly filled deck slot; pops in and fades. With the item placed it names what happened: the item's
/// icon, the item and what its own kind adds to the reels, then the slot it filled and the slot's bonus ("Field Kit adds
/// healing to the reels. Slot 5: Attack bonus opened!"), so the bonus never reads as the item's own. Without one, the
/// slot's icon and message alone. Main thread.
/// </summary>
public class DeckSlotUpgradeToastUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? icon;
    public Label? messageText;
#pragma warning restore IDE1006

    public int Plays { get; private set; }

    public const string FilledKey = "StageShop_DeckSlotFilled";

    public void Play(TuningDeckSlotEffectData? slotEffectData) => Play(slotEffectData, null);

    /// <summary>Counts no play, as a new toast.</summary>
    public void PrepareReopen() => Plays = 0;

    public void Play(TuningDeckSlotEffectData? slotEffectData, IGearStatus? placed)
    {
        if (slotEffectData is not { HasUpgradeToast: true })
        {
            return;
        }

        Plays++;
        var item = placed?.itemVM?.Data;
        icon?.SetSprite(item != null && item.icon.Length > 0 ? item.icon : slotEffectData.upgradeToastIcon);
        if (messageText != null)
        {
            // The slot messages live with the other toast texts; a key only the interface table has is found there.
            var key = slotEffectData.upgradeToastMessageKey;
            var text = LocalizationManager.GetLoc("toastMessage", key, false);
            var slot = text.Length > 0 ? text : TableData.GetLoc("ui", key);
            messageText.Text = item == null
                ? slot
                : LocalizationManager.GetLocFormat("ui", FilledKey, item.name, slotEffectData.slotIndex.ToString(CultureInfo.InvariantCulture), slot, KindText(item));
        }

        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>The "ui" text of what a symbol kind adds to the reels ("SymbolKind_3": healing).</summary>
    public static string KindKey(SymbolType type) => "SymbolKind_" + ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the item adds to the reels, from its own kind; a support item or a symbol without a kind adds
    /// itself.</summary>
    public static string KindText(StageItemData item) =>
        item is SymbolItemData { HasNoSymbolType: false } symbol ? LocalizationManager.GetLoc("ui", KindKey(symbol.symbolType)) : item.name;
}
