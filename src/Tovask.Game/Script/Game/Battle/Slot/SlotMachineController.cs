using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask.Roulette;

/// <summary>
/// The battle scene's one slot machine, a scene singleton: it owns the row of reels (reel index = position in
/// <see cref="reels"/>, left to right), the engine decorations, the fire button and the plan of the player's reel
/// actions for the current spin. It does not choose results: the turn engine pulls the lever, picks one symbol per reel
/// and stops and settles the reels one by one through it. A stopped reel is turned into burst marks and one planned
/// player action, which runs when the reel settles; a reel outside any burst may then reroll.
/// Main thread only; several asynchronous steps of one spin run interleaved on the main loop, and stale ones are
/// recognised by the spin id and by each reel's operation version. Lives with the battle scene.
/// The reel plan lives in <see cref="SlotActionPlanner"/>, the conditional intents in <see cref="SlotConditionalIntents"/>
/// the burst marks in <see cref="SlotBurstMarker"/>, the engine loop sound and decorations in <see cref="SlotEngineSound"/>;
/// the nested intent record and the plan's clearing, which hands its dropped intents back, have their own file. The
/// class stays near 500 lines because about a hundred of them are one-line members forwarding to those parts under the
/// names the turn engine, the battle interface and the tests use.
/// </summary>
public partial class SlotMachineController : Singleton<SlotMachineController>
{
    /// <summary>Default number of normal rerolls per reel settlement.</summary>
    public const int _MAX_REROLL_LIMIT = 10;

    /// <summary>Sound key of the engine loop.</summary>
    public const string LOOP_SOUND_NAME = "Sfx_sfx_engine_1";

    /// <summary>Engine animation level of the current spin.</summary>
    public enum Status
    {
        Idle = 0,
        Burst = 1,
        FullBurst = 2,
    }

    /// <summary>Result of planning a stopped reel.</summary>
    public enum PlanActionResult
    {
        Created = 0,
        Blocked = 1,
        Failed = 2,
    }

    /// <summary>The reels in reel order.</summary>
    public readonly List<SlotReel> reels = new();

    /// <summary>Animated engine decorations, driven together.</summary>
    public readonly List<SlotMachineEngine> engines = new();

    /// <summary>The run; set by <see cref="Init(SlotBattleInfo)"/>.</summary>
    public SlotBattleInfo? currentBattle;

    /// <summary>The fire button's animator: state "StartButton", trigger "Fire", bool "Enable".</summary>
    public Animator? fireBtnAnimator;

    /// <summary>Focus marker shown while input is ready.</summary>
    public GameObject? btnFocus;

    /// <summary>Start delay step between reels at the lever pull, in seconds.</summary>
    public float waveDelay = 0.2f;

    private readonly InMemoryActionPlanRepository<PlayerActionIntent> _playerPlan = new();
    private readonly List<SymbolInfo> _symbolScratch = new();
    private tovask.Tutorial.TutorialScreen? _tutorialScreen;
    private int _currentSpinId;
    private CampStatModifierManager? _subscribedStatModifierManager;
    private bool _isInputReady;
    private bool _fireButtonInteractable;
    private float _spinStartTime;

    /// <summary>The player's planned reel actions as an intent source.</summary>
    public InMemoryActionPlanRepository<PlayerActionIntent> PlayerPlan => _playerPlan;

    public int CurrentSpinId => _currentSpinId;

    public Status EngineStatus => _engine.Status;

    public bool IsInputReady => _isInputReady;

    /// <summary>Whether the fire button takes presses.</summary>
    public bool FireButtonInteractable => _fireButtonInteractable;

    /// <summary>Whether the shared engine loop sound is playing.</summary>
    public bool IsLoopSoundPlaying => _engine.IsLoopSoundPlaying;

    /// <summary>Raised when the fire button was pressed and the press reached the turn engine.</summary>
    public event Action? OnFirePressed;

    private readonly SlotActionPlanner _planner;
    private readonly SlotConditionalIntents _conditional;
    private readonly SlotBurstMarker _bursts;
    private readonly SlotEngineSound _engine;

    public SlotMachineController()
    {
        _planner = new SlotActionPlanner(this);
        _conditional = new SlotConditionalIntents(this);
        _bursts = new SlotBurstMarker(this);
        _engine = new SlotEngineSound(engines);
    }

    // ---- the plan (kept in SlotActionPlanner) ----

    public int FirstActionTrackedStageId => _planner.FirstActionTrackedStageId;

    public int FirstActionTrackedTurn => _planner.FirstActionTrackedTurn;

    public bool HasPlannedPlayerActionThisTurn => _planner.HasPlannedPlayerActionThisTurn;

    /// <summary>The stage id used by first-action tracking: the run's current stage, 0 without one.</summary>
    protected virtual int CurrentStageId => currentBattle?.stageData?.id ?? 0;

    internal int FirstActionStageKey => CurrentStageId;

    public bool IsFirstActionTrackingCurrentTurn() => _planner.IsFirstActionTrackingCurrentTurn();

    /// <summary>True for the first action planned in a turn of a stage, also across respins of that turn.</summary>
    public bool MarkPlayerActionPlanned() => _planner.MarkPlayerActionPlanned();

    public PlanActionResult PlanStoppedReelAction(int index, bool insertAtFront) => _planner.PlanStoppedReelAction(index, insertAtFront);

    public PlayerActionIntent CreatePlannedSlotAction(int index, SymbolInfo info, BattleAction? action, SymbolType symbolType, IReadOnlyList<int>? actionTagIds,
        bool playImpact) => _planner.CreatePlannedSlotAction(index, info, action, symbolType, actionTagIds, playImpact);

    public void ResolveDoubleAction(PlayerActionIntent plan) => _planner.ResolveDoubleAction(plan);

    public decimal GetTriggerMultiplier(ActionBurstKind burstKind, SymbolInfo? symbolInfo) => _planner.GetTriggerMultiplier(burstKind, symbolInfo);

    public decimal GetCritMultiplier(PlayerActionIntent plan) => _planner.GetCritMultiplier(plan);

    public int CalculateCurrencyReward(PlayerActionIntent plan, out bool bonusTriggered) => _planner.CalculateCurrencyReward(plan, out bonusTriggered);

    /// <summary>All numbers of a reel intent from its symbol's stats, its rolls and the reel's burst marks.</summary>
    public ActionContext BuildActionContext(PlayerActionIntent plan) => _planner.BuildActionContext(plan);

    /// <summary>The context of a reel action from its stat source, rolls, burst multiplier and burst success.</summary>
    public static ActionContext ComposeActionContext(IStageStatus? stat, PlayerActionIntent plan, decimal m, bool burstSuccess, SymbolItemData? symbolData) =>
        SlotActionPlanner.ComposeActionContext(stat, plan, m, burstSuccess, symbolData);

    public bool HasActionContextChanged(ActionContext before, ActionContext after) => SlotSettlementHelper.HasActionContextChanged(before, after);

    public void RefreshAllPendingSlotIntents(bool forceNotify) => _planner.RefreshAllPendingSlotIntents(forceNotify);

    /// <inheritdoc cref="SlotActionPlanner.GetPendingPlanIdsForReel"/>
    public List<long> GetPendingPlanIdsForReel(int index, List<long>? into = null) => _planner.GetPendingPlanIdsForReel(index, into);

    // The stop's look at the reel's planned intents (a stop only counts them, at once).
    private readonly List<long> _stopPendingIds = new();

    /// <summary>Runs the reel's planned actions; true when it was stopped (its token cancelled) on the way.</summary>
    public ValueTask<bool> ExecutePlannedReelActions(int index, SymbolInfo info, CancellationToken ct) => _planner.ExecutePlannedReelActions(index, info, ct);

    public void ApplyCurrencyReward(int index, PlayerActionIntent plan) => _planner.ApplyCurrencyReward(index, plan);

    /// <summary>Settles one stopped reel: runs its planned actions, then rerolls it while its chances and limits allow;
    /// true when it was stopped (its token or the spin's cancelled) on the way, where the cancellation would have been thrown.</summary>
    public ValueTask<bool> SettleSingleReelAsync(int index, CancellationToken ct, int countNormal, int countSpecial) =>
        _planner.SettleSingleReelAsync(index, ct, countNormal, countSpecial);

    /// <summary>Whether a settling reel rerolls (see <see cref="SlotActionPlanner.TryTakeReroll"/>); counts the reroll taken.</summary>
    public static bool TryTakeReroll(IStageStatus? symbol, ref int countNormal, ref int countSpecial, int specialDraw, Func<int> normalDraw) =>
        SlotActionPlanner.TryTakeReroll(symbol, ref countNormal, ref countSpecial, specialDraw, normalDraw);

    // ---- conditional effects (kept in SlotConditionalIntents) ----

    /// <summary>The value a buff symbol's before-settle stat effect would give this intent, kept on it.</summary>
    public void ResolveConditionalEffectValue(PlayerActionIntent plan, decimal triggerMultiplier) => _conditional.ResolveConditionalEffectValue(plan, triggerMultiplier);

    /// <summary>A player intent joined the plan.</summary>
    public void TriggerActionPlanAdded(PlayerActionIntent plan, bool isFirstActionOfTurn) => _conditional.TriggerActionPlanAdded(plan, isFirstActionOfTurn);

    /// <summary>A planned intent bursts; a full burst fires both burst points with the same context.</summary>
    public void TriggerBurst(PlayerActionIntent plan) => _conditional.TriggerBurst(plan);

    /// <summary>A player intent finished as the given completed action of the stage.</summary>
    public void TriggerActionAfter(PlayerActionIntent plan, int completedActionCountInStage) => _conditional.TriggerActionAfter(plan, completedActionCountInStage);

    public bool CanRepeatSourceActionIntent(StageConditionalEffectTriggerContext? context) => _conditional.CanRepeatSourceActionIntent(context);

    /// <summary>Plans the source intent once more behind it; false when the source can no longer be repeated.</summary>
    public bool TryRepeatSourceActionIntent(StageConditionalEffectTriggerContext? context, out long repeatedIntentId) =>
        _conditional.TryRepeatSourceActionIntent(context, out repeatedIntentId);

    public bool CanInsertConditionalSkillIntent(StageConditionalEffectTriggerContext? context, int skillId) => _conditional.CanInsertConditionalSkillIntent(context, skillId);

    /// <summary>Plans the player casting a skill right behind the source intent; false when it cannot be placed.</summary>
    public bool TryInsertConditionalSkillIntent(StageConditionalEffectTriggerContext? context, int skillId) => _conditional.TryInsertConditionalSkillIntent(context, skillId);

    // ---- set-up ----

    /// <summary>The services of the battle the machine plays in; handed down by <see cref="Init(SlotBattleInfo?, IBattleContext?)"/>.</summary>
    public IBattleContext Context { get; private set; } = SceneBattleContext.Default;

    public void Init(SlotBattleInfo? battle, IBattleContext? context = null)
    {
        UnsubscribePlanRefreshSources();
        _engine.ResetLoopSound();
        currentBattle = battle;
        Context = context ?? battle?.BattleContext ?? SceneBattleContext.Default;
        ClearPlannedSlotActions();
        _currentSpinId = 0;
        _planner.ResetFirstActionTracking();
        SubscribePlanRefreshSources();
        SubscribeTutorialState();
        Init();
    }

    public void Init()
    {
        StopSlot();
        foreach (var reel in reels)
        {
            reel.parentController = this;
            reel.Init();
        }

        RefreshActiveReels();
        EngineIdle();
    }

    protected override void Awake()
    {
        base.Awake();
        SubscribeTutorialState();
    }

    protected override void OnDestroy()
    {
        UnsubscribeTutorialState();
        UnsubscribePlanRefreshSources();
        DisposeSpinCancellations();
        PlayerActionIntent.ReleaseKeptSkillActions();
        BuffPool.LetGoOfBattle();
        base.OnDestroy();
    }

    /// <summary>Follows the scene's tutorial state (never twice), so auto battle picks up again when a step ends.</summary>
    public void SubscribeTutorialState()
    {
        if (Context.Tutorial is not { } screen)
        {
            return;
        }

        UnsubscribeTutorialState();
        _tutorialScreen = screen;
        screen.OnTutorialStateChanged += OnTutorialStateChanged;
    }

    public void UnsubscribeTutorialState()
    {
        if (_tutorialScreen != null)
        {
            _tutorialScreen.OnTutorialStateChanged -= OnTutorialStateChanged;
            _tutorialScreen = null;
        }
    }

    /// <summary>Auto battle is off while a group runs: its countdown starts over whenever the state changes.</summary>
    private void OnTutorialStateChanged(bool running)
    {
        Context.TurnEngine?.ResetAutoStopWait();
    }

    private void SubscribePlanRefreshSources()
    {
        var manager = currentBattle?.statModifierManager;
        if (manager == null)
        {
            return;
        }

        _subscribedStatModifierManager = manager;
        manager.OnChange += OnBattleStatModifierChanged;
    }

    private void UnsubscribePlanRefreshSources()
    {
        if (_subscribedStatModifierManager != null)
        {
            _subscribedStatModifierManager.OnChange -= OnBattleStatModifierChanged;
        }

        _subscribedStatModifierManager = null;
    }

    private void OnBattleStatModifierChanged() => RefreshAllPendingSlotIntents(forceNotify: true);

    // ---- input ----

    public void SetInputReady(bool ready)
    {
        _isInputReady = ready;
        btnFocus?.SetActive(ready);
        _fireButtonInteractable = ready;
        fireBtnAnimator?.SetBool("Enable", ready);
    }

    /// <summary>Input is ready, a stage manager exists and the fire button animator stands in "StartButton".</summary>
    public bool CanPressFireButton =>
        _isInputReady
        && Context.Stage != null
        && fireBtnAnimator != null
        && fireBtnAnimator.GetCurrentAnimatorStateInfo(0).IsName("StartButton");

    public bool TryPressFireButton()
    {
        var can = CanPressFireButton;
        if (can)
        {
            fireBtnAnimator!.SetTrigger("Fire");
            Context.TurnEngine?.TriggerPlayerInput();
            OnFirePressed?.Invoke();
        }

        return can;
    }

    public void OnClickFireBtn() => TryPressFireButton();

    public void OnClickTutorialFireBtn() => TryPressFireButton();

    // ---- spin ----

    public Task StartLeverPull(CancellationToken ct)
    {
        var token = BeginSpinCancellation(ct);
        ClearPlannedSlotActions();
        _currentSpinId++;
        RefreshActiveReels();
        _spinStartTime = GameTime.Time;
        for (var i = 0; i < reels.Count; i++)
        {
            var reel = reels[i];
            if (!reel.IsEngineActive || reel.IsLocked)
            {
                continue;
            }

            reel.ResetSettlementState();
            _ = reel.PlayLoopAnimationAsync(waveDelay * i, token);
        }

        return Task.CompletedTask;
    }

    /// <summary>Stops the reel on <paramref name="result"/> and plans its action; true when it was stopped (its token or
    /// the spin's cancelled) on the way, where the cancellation would have been thrown.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> StopReelAsync(int index, SymbolInfo? result, CancellationToken ct)
    {
        if (index < 0 || index >= reels.Count)
        {
            return false;
        }

        var reel = reels[index];
        if (!reel.IsEngineActive || reel.IsLocked)
        {
            return false;
        }

        var spinId = _currentSpinId;
        if (await reel.StopAtResultAsync(result, GetCurrentSpinToken(ct)).Resume())
        {
            return true;
        }

        if (_currentSpinId != spinId)
        {
            return false;
        }

        reel.StoppedSpinId = spinId;
        var pending = GetPendingPlanIdsForReel(index, _stopPendingIds).Count;
        _stopPendingIds.Clear();
        if (pending == 0)
        {
            OnReelStopMoment(index, reroll: false);
            if (PlanStoppedReelAction(index, insertAtFront: false) == PlanActionResult.Failed)
            {
                Log.Error("[SlotIntent] 릴 정지 시 예정 행동 생성에 실패했습니다. " +
                          string.Format(System.Globalization.CultureInfo.InvariantCulture, "SpinId:{0}, ReelIndex:{1}, SymbolId:{2}", _currentSpinId, index, reel.ResultDataId));
            }

            RefreshAllPendingSlotIntents(forceNotify: false);
        }
        else
        {
            Log.Error("[SlotIntent] 동일 릴의 예정 행동이 이미 존재합니다. " +
                      string.Format(System.Globalization.CultureInfo.InvariantCulture, "SpinId:{0}, ReelIndex:{1}, ", _currentSpinId, index) +
                      string.Format(System.Globalization.CultureInfo.InvariantCulture, "IntentCount:{0}", pending));
        }

        return false;
    }

    public void ClearAllBurstEffects()
    {
        foreach (var reel in reels)
        {
            reel.ClearBurstVisuals();
        }
    }

    public void StopSlot()
    {
        _currentSpinId++;
        CancelSpinCancellation();
        SetInputReady(false);
        foreach (var reel in reels)
        {
            reel.SpinStop();
        }

        StopLoopSound(force: true);
        ClearPlannedSlotActions();
        EngineIdle();
    }

    public void BeginSpinActionPlanning()
    {
        ClearPlannedSlotActions();
        _currentSpinId++;
    }

    public float GetGlobalSpinTime() => GameTime.Time - _spinStartTime;

    // ---- reels and engines ----

    /// <summary>How many reels play: the player's (else the deck's) active reel count, 3 when below 1, at most the reel count.</summary>
    public int GetActiveReelCountFromStatus()
    {
        var deck = currentBattle?.PlayerInventory.Deck;
        if (currentBattle == null || deck == null)
        {
            return reels.Count;
        }

        IStageStatus? source = currentBattle.Player;
        source ??= deck as IStageStatus;
        var n = (int)(source?.GetStatus(StatusItem.activeReelCount) ?? 0m);
        if (n < 1)
        {
            n = 3;
        }

        return Math.Min(n, reels.Count);
    }

    public void RefreshActiveReels()
    {
        var n = GetActiveReelCountFromStatus();
        for (var i = 0; i < reels.Count; i++)
        {
            reels[i].SetEngineActive(i < n);
        }
    }

    public void EngineIdle() => _engine.Idle();

    /// <summary>Raises the engines to burst unless they already run higher.</summary>
    public void EngineBurst() => _engine.Burst();

    public void EngineFullBurst() => _engine.FullBurst();

    /// <summary>The battlefield object of the run's player, or none.</summary>
    public CharacterObject? GetPlayerObject()
    {
        var player = currentBattle?.Player;
        var units = Context.ObjectManager?.activeUnits;
        if (player == null || units == null)
        {
            return null;
        }

        return units.TryGetValue(player, out var obj) ? obj as CharacterObject : null;
    }

    // ---- loop sound ----

    public Task StartLoopSound()
    {
        _engine.StartLoopSound();
        return Task.CompletedTask;
    }

    public void StopLoopSound(bool force) => _engine.StopLoopSound(force);

    // ---- burst marking ----

    /// <summary>Marks the burst or full burst that the stop of reel <paramref name="index"/> forms and counts it on the run.</summary>
    public void OnReelStopMoment(int index, bool reroll) => _bursts.MarkStop(index, reroll);

    /// <summary>Raised with the toast percentage of a burst (doubled for a full burst).</summary>
    public event Action<SlotReel, bool, decimal>? OnBurstToast;

    public void ShowBurstToast(SlotReel? reel, bool isFull)
    {
        if (reel?.ResultSymbol == null)
        {
            return;
        }

        var value = (reel.ResultSymbol as IStageStatus)?.GetTotalStatus(StatusItem.critDamage) ?? 0m;
        if (value <= 0m)
        {
            value = 100m;
        }

        if (isFull)
        {
            value *= 2m;
        }

        OnBurstToast?.Invoke(reel, isFull, value);
        Context.Presenter.ShowBurstToast(isFull, reel.ResultSymbol, value, GetActiveBurstPotentialStep(currentBattle));
    }

    /// <summary>The burst step of the run character's potential that is unlocked and granted to the run: the last
    /// one up to the run's potential step whose conditional-effect group the run holds; none otherwise.</summary>
    public static CharacterPotentialStepData? GetActiveBurstPotentialStep(SlotBattleInfo? run)
    {
        var snapshot = run?.CharacterPotentialSnapshot;
        if (snapshot == null || snapshot.characterId <= 0 || snapshot.potentialStep <= 0 || !TableBootstrap.IsCreated)
        {
            return null;
        }

        // The last by step order, ties by row id, as the character's ordered steps give it: found in one walk of the
        // rows, without ordering them into a new list at every burst.
        CharacterPotentialStepData? active = null;
        foreach (var step in TableBootstrap.CharacterPotentialStep.Rows)
        {
            if (step.characterId != snapshot.characterId || step.stepOrder > snapshot.potentialStep)
            {
                continue;
            }

            if (step.potentialType == CharacterPotentialType.Burst && step.conditionalEffectGroupId > 0
                && snapshot.HasConditionalEffectGroup(step.conditionalEffectGroupId)
                && (active == null || step.stepOrder > active.stepOrder || (step.stepOrder == active.stepOrder && step.id > active.id)))
            {
                active = step;
            }
        }

        return active;
    }

    public ActionBurstKind ResolveBurstKind(int reelIndex)
    {
        if (reelIndex < 0 || reelIndex >= reels.Count)
        {
            return ActionBurstKind.None;
        }

        var reel = reels[reelIndex];
        if (reel.IsMegaBurstTrigger)
        {
            return ActionBurstKind.FullBurst;
        }

        return reel.IsBurstTrigger ? ActionBurstKind.Burst : ActionBurstKind.None;
    }

    /// <summary>A uniformly drawn owned symbol whose data id differs from <paramref name="lastId"/>, or none.</summary>
    public SymbolInfo? GetRandomSymbolExclude(int lastId)
    {
        var deck = currentBattle?.PlayerInventory.Deck;
        if (deck == null)
        {
            return null;
        }

        var candidates = _symbolScratch;
        deck.FillSymbolsByWeight(candidates);
        var kept = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (SlotReel.DataIdOf(candidates[i]) != lastId)
            {
                candidates[kept++] = candidates[i];
            }
        }

        candidates.RemoveRange(kept, candidates.Count - kept);
        var symbol = candidates.Count == 0 ? null : candidates[GlobalRandom.Range(0, candidates.Count)];
        candidates.Clear();
        return symbol;
    }

    /// <summary>Clears the burst marks of the reels that share the stopped symbol of reel <paramref name="index"/>.</summary>
    public void ClearAffectedReels(int index) => _bursts.ClearAffected(index);
}
