using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// The complete state of one battle run: content, mode and risk level, the current stage and its state, the two
/// units, the run inventory and shop, the perk cards, the conditional effects, the camp stat modifiers, the snapshots
/// taken at the start, the battle counters and the ranking totals. Built when the server accepted a start or rebuilt
/// from the saved document, owned by the stage record and lent to the battle scene. Main thread only; listens to the
/// battle event bus from the end of its construction until <see cref="Dispose"/>.
/// </summary>
public partial class SlotBattleInfo : IDisposable
{
    /// <summary>The run-save member that holds the camp stat modifiers.</summary>
    public const string StatModifierMember = "statModifierManager";

    /// <summary>The run-save member of the camp stat modifiers in saves written before modifiers had entries.</summary>
    public const string LegacyStatModifierMember = "multiplierManager";

    /// <summary>The run-save member of the conditional effects.</summary>
    public const string ConditionalEffectMember = "conditionalEffectProcessor";

    /// <summary>The run's camp stat modifiers, created with the run state and kept for the whole run.</summary>
    public readonly CampStatModifierManager statModifierManager = new();

    private IDisposable? _eventSubscription;
    private int _potentialRespinStateTurn;
    private int _pendingPotentialRespinCount;
    private int _potentialRespinExecutedThisTurn;
    private bool _potentialRespinSafetyLimitReached;
    private int _playerActionCountStageId;
    private int _completedPlayerActionCountInStage;

    /// <summary>A bare run without stage or units (tools and tests of the parts that need no stage).</summary>
    public SlotBattleInfo()
    {
        CreateRuntimeParts();
    }

    /// <summary>A new normal chapter run.</summary>
    public SlotBattleInfo(string? battleKey, BattleChapterData chapterData)
        : this(battleKey, chapterData, ChapterBattleMode.Normal, 0)
    {
    }

    /// <summary>A new risk chapter run (risk level at least 1).</summary>
    public SlotBattleInfo(string? battleKey, BattleChapterData chapterData, int riskLevel)
        : this(battleKey, chapterData, ChapterBattleMode.Risk, riskLevel)
    {
    }

    /// <summary>A run rebuilt from its saved document.</summary>
    public SlotBattleInfo(JObject data)
    {
        CreateRuntimeParts();
        IsLoadedFromSave = true;
        PlayerInventory.Deck.InitializeActiveSize(new GridRect(1, 0, 3, 5));
        PlayerInventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        ImportJson(data);
        CreateRiskEffectProcessor();
        _eventSubscription = EventBus.Subscribe<BattleEvent>(OnBattleEvent);
        Log.Warn(Format("[SlotBattleInfo Created From Json] this={0}, stageId={1}, mode={2}, risk={3}, state={4}, frame={5}", GetHashCode(),
            stageData?.id ?? 0, battleMode, riskLevel, stageState, GameTime.FrameCount));
    }

    private SlotBattleInfo(string? battleKey, BattleChapterData chapterData, ChapterBattleMode mode, int riskLevel)
    {
        CreateRuntimeParts();
        this.battleKey = battleKey ?? string.Empty;
        contentType = BattleContentType.Chapter;
        contentContext = BattleContentContext.Create(chapterData.id, 0, 0);
        battleMode = mode;
        this.riskLevel = mode == ChapterBattleMode.Risk ? Math.Max(1, riskLevel) : 0;
        IsLoadedFromSave = false;
        Log.Warn(Format("battleInfo.battleKey:{0}, battleMode:{1}, riskLevel:{2}", MaskBattleKey(this.battleKey), battleMode, this.riskLevel));
        stageData = BattleContentTableRegistry.GetFirstStage(BattleContentType.Chapter, chapterData.id);
        var (character, formationGearIds) = BattleRunAccount.GetFormation(BattleContentType.Chapter);
        var startingGearIds = character?.GetEquippedGearIds(formationGearIds) ?? new List<int>();
        FormationSnapshot = BattleFormationSnapshot.Create(character?.Id ?? 0, startingGearIds);
        RuleSnapshot = BattleRuleSnapshot.CreateChapter();
        CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(character, startingGearIds);
        InitRuntime(character, startingGearIds);
        Log.Warn(Format("[SlotBattleInfo Created New] this={0}, stageId={1}, mode={2}, risk={3}, state={4}, frame={5}", GetHashCode(),
            stageData?.id ?? 0, battleMode, this.riskLevel, stageState, GameTime.FrameCount));
    }

    /// <summary>States of the current stage.</summary>
    public enum StageStateTypes
    {
        Ready = 0,
        Battle = 1,
        Shop = 2,
        End = 3,
        PostBattleChoice = 4,
    }

    /// <summary>The server's key of this run; sent with the end request and never logged in full.</summary>
    public string battleKey { get; set; } = string.Empty;

    public BattleContentType contentType { get; set; } = BattleContentType.Chapter;

    public BattleContentContext contentContext { get; private set; } = BattleContentContext.Create(0, 0, 0);

    public ChapterBattleMode battleMode { get; set; } = ChapterBattleMode.Normal;

    public int riskLevel { get; set; }

    public bool IsLoadedFromSave { get; private set; }

    /// <summary>The player's stage character (the owner of triggers that name no other).</summary>
    public StageCharacter? Player { get; set; }

    public StageCharacter? Enemy { get; set; }

    /// <summary>The player's run inventory.</summary>
    public StageInventory PlayerInventory { get; } = new();

    /// <summary>The current turn number of the battle.</summary>
    public int CurrentTurn { get; set; } = 1;

    public int killCount { get; set; }

    public int burstCount { get; set; }

    public int fullBurstCount { get; set; }

    public BattleStageData? stageData { get; set; }

    public BattleCardManager CardManager { get; private set; } = null!;

    public StageConditionalEffectProcessor ConditionalEffectProcessor { get; private set; } = null!;

    public StageRuntimeSkillProcessor StageRuntimeSkillProcessor { get; private set; } = null!;

    /// <summary>The chapter risk effects; present exactly for chapter content, in normal and risk mode alike.</summary>
    public ChapterRiskEffectProcessor? RiskEffectProcessor { get; private set; }

    public CharacterPotentialBattleSnapshot? CharacterPotentialSnapshot { get; private set; }

    public BattleFormationSnapshot? FormationSnapshot { get; private set; }

    public BattleRuleSnapshot? RuleSnapshot { get; private set; }

    public StageShop Shop { get; private set; } = null!;

    public StageStateTypes stageState { get; private set; } = StageStateTypes.Ready;

    public bool Clear { get; set; }

    public bool isRevivedByAd { get; private set; }

    /// <summary>The stage record that holds this run, set when the record takes it.</summary>
    public StageInfo? OwnerRecord { get; internal set; }

    public bool IsChapterContent => contentType == BattleContentType.Chapter;

    public bool IsRiskMode => IsChapterContent && battleMode == ChapterBattleMode.Risk;

    public bool IsRankingEndPending => contentType == BattleContentType.RankingEndless && stageState == StageStateTypes.End;

    public ChapterRiskLevelData? riskLevelData =>
        IsRiskMode && stageData != null ? TableBootstrap.ChapterRiskLevel?.GetByChapterAndLevel(stageData.chapter, riskLevel) : null;

    /// <summary>For a chapter run with a current stage, the account's record of that stage's chapter (never created).</summary>
    public ChapterInfo? chapterInfo =>
        IsChapterContent && stageData != null ? GameContext.Repository?.chapterContainer?.Get(stageData.chapter) : null;

    public BattleStageData? nextStageData => stageData == null ? null : BattleContentTableRegistry.GetNextStage(contentType, stageData.id);

    public bool HasNextStage => nextStageData != null;

    public int PendingPotentialRespinCount => _pendingPotentialRespinCount;

    public int PotentialRespinExecutedThisTurn => _potentialRespinExecutedThisTurn;

    public bool PotentialRespinSafetyLimitReached => _potentialRespinSafetyLimitReached;

    public int PlayerActionCountStageId => _playerActionCountStageId;

    public int CompletedPlayerActionCountInStage => _completedPlayerActionCountInStage;

    /// <summary>The battle key as logs may show it: its first four characters, the rest masked.</summary>
    public static string MaskBattleKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        return key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);
    }

    /// <summary>Restores the camp stat modifiers from a run document, inside one batch (current layout, else the older one).</summary>
    public void ImportStatModifiers(JObject? document)
    {
        if (document == null)
        {
            return;
        }

        statModifierManager.BeginBatch();
        try
        {
            ImportStatModifiersInBatch(document);
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }
    }

    /// <summary>Removes every camp modifier of a lifetime, in one batch.</summary>
    public void ResetStatLifetime(StatModifierLifetime lifetime)
    {
        statModifierManager.BeginBatch();
        try
        {
            statModifierManager.ResetLifetime(lifetime);
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }
    }

    public void ClearStageObjectBuffs()
    {
        Player?.BuffManager.ClearBuff();
        Enemy?.BuffManager.ClearBuff();
    }

    public void SetState(StageStateTypes newState)
    {
        if (stageState == newState)
        {
            return;
        }

        Log.Info(Format("[SlotBattle] State Changed: {0} -> {1}", stageState, newState));
        stageState = newState;
    }

    public virtual void StageReady()
    {
        SetState(StageStateTypes.Ready);
        BattleEvent.Trigger(BattleEventTypes.StageReady);
    }

    public virtual void StageStart()
    {
        if (stageState != StageStateTypes.Ready)
        {
            return;
        }

        SetState(StageStateTypes.Battle);
        BeginPlayerActionCountStage(stageData?.id ?? 0);
        ConditionalEffectProcessor.TriggerBattleStart();
        ConditionalEffectProcessor.TriggerStageStart();
        BattleEvent.Trigger(BattleEventTypes.StageStart);
    }

    public virtual void MonsterDeath(object? unit)
    {
        if (stageState != StageStateTypes.Battle)
        {
            return;
        }

        killCount = Saturating(killCount);
        StageClear();
    }

    /// <summary>The player's unit fell: the stage manager's defeat handling when one runs the battle, else a stage fail.</summary>
    public virtual void PlayerDeath(object? unit)
    {
        if (stageState != StageStateTypes.Battle)
        {
            return;
        }

        if (StageManager.HasInstance && StageManager.Instance is { } manager && ReferenceEquals(manager.SlotBattle, this))
        {
            manager.OnAllPlayerDead();
        }
        else
        {
            StageFail();
        }
    }

    public virtual void StageClear()
    {
        Log.Warn(Format("[StageClear Try] this={0}, state={1}, ", GetHashCode(), stageState) + Format("stageId={0}, frame={1}", stageData?.id ?? 0, GameTime.FrameCount));
        if (stageState != StageStateTypes.Battle)
        {
            return;
        }

        if (contentType == BattleContentType.RankingEndless)
        {
            rankingLastClearStageId = Math.Max(0, stageData?.id ?? 0);
            if (!HasNextStage)
            {
                FinalizeRankingResult(BattleEndReason.Clear);
            }
        }

        SetState(HasNextStage ? StageStateTypes.PostBattleChoice : StageStateTypes.End);
        Clear = true;
        ClearPotentialRespinState();
        ClearStageObjectBuffs();
        CardManager.ResetBattleTrigger();
        Log.Warn(Format("[StageClear Event Trigger] this={0}, ", GetHashCode()) + Format("stageId={0}, frame={1}", stageData?.id ?? 0, GameTime.FrameCount));
        BattleEvent.Trigger(BattleEventTypes.StageClear);
    }

    public virtual void StageFail() => StageFail(BattleEndReason.Defeat);

    public virtual void StageFail(BattleEndReason reason)
    {
        if (stageState != StageStateTypes.Battle)
        {
            return;
        }

        if (contentType == BattleContentType.RankingEndless)
        {
            FinalizeRankingResult(reason);
        }

        SetState(StageStateTypes.End);
        Clear = false;
        ClearPotentialRespinState();
        ClearStageObjectBuffs();
        CardManager.ClearPendingChoiceCards();
        BattleEvent.Trigger(BattleEventTypes.StageFail);
    }

    /// <summary>Opens the shop phase: a new offer unless resuming, the reroll prices, no pending cards.</summary>
    public void PrepareShop(bool isResume)
    {
        if (stageData == null)
        {
            return;
        }

        if (!isResume)
        {
            Shop.GenerateProducts(stageData, true);
        }

        Shop.GenerateRerollPrice(stageData, !isResume);
        CardManager.ClearPendingChoiceCards();
        SetState(StageStateTypes.Shop);
    }

    /// <summary>Moves the run to the next stage: fresh stage modifiers, full HP, a new enemy, turn 1, state Ready.</summary>
    public void SetupNextStage(int nextStageId)
    {
        var next = BattleContentTableRegistry.GetStage(contentType, nextStageId);
        if (next == null)
        {
            Log.Error(contentType == BattleContentType.RankingEndless
                ? Format("[RankingEndless] 다음 Stage를 찾을 수 없습니다. Stage:{0}", nextStageId)
                : Format("[SlotBattle] Next stage not found. Stage:{0}", nextStageId));
            return;
        }

        stageData = next;
        StageRuntimeSkillProcessor.ClearRuntimeSkills(false);
        RiskEffectProcessor?.ClearRuntimeSkills(false);
        statModifierManager.BeginBatch();
        try
        {
            ResetStatLifetime(StatModifierLifetime.Stage);
            ResetStatLifetime(StatModifierLifetime.Turn);
            RiskEffectProcessor?.ApplyStageStatEffects();
            Player?.Reset();
            PlayerInventory.Deck.RefreshInventorySizeStat();
            SpawnEnemy();
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }

        CurrentTurn = 1;
        Clear = false;
        ClearPotentialRespinState();
        ClearPlayerActionCountState();
        CardManager.ClearPendingChoiceCards();
        ConditionalEffectProcessor.ResetStage();
        SetState(StageStateTypes.Ready);
    }

    public void MarkRevivedByAd() => isRevivedByAd = true;

    public void BeginPotentialRespinTurn(int turn)
    {
        if (turn == _potentialRespinStateTurn)
        {
            return;
        }

        _potentialRespinStateTurn = turn;
        _pendingPotentialRespinCount = 0;
        _potentialRespinExecutedThisTurn = 0;
        _potentialRespinSafetyLimitReached = false;
    }

    public bool CanRequestPotentialRespin(int count) => count > 0 && stageState == StageStateTypes.Battle && !_potentialRespinSafetyLimitReached;

    public bool RequestPotentialRespin(int count)
    {
        if (!CanRequestPotentialRespin(count))
        {
            return false;
        }

        _pendingPotentialRespinCount = (int)Math.Min((long)_pendingPotentialRespinCount + count, int.MaxValue);
        return true;
    }

    public bool TryConsumePotentialRespin(int safetyLimit)
    {
        if (_pendingPotentialRespinCount < 1 || stageState != StageStateTypes.Battle)
        {
            return false;
        }

        if (safetyLimit > 0 && _potentialRespinExecutedThisTurn < safetyLimit)
        {
            _pendingPotentialRespinCount--;
            _potentialRespinExecutedThisTurn++;
            if (_potentialRespinExecutedThisTurn >= safetyLimit)
            {
                _pendingPotentialRespinCount = 0;
                _potentialRespinSafetyLimitReached = true;
            }

            return true;
        }

        _pendingPotentialRespinCount = 0;
        _potentialRespinSafetyLimitReached = true;
        return false;
    }

    public void ClearPotentialRespinState()
    {
        _potentialRespinStateTurn = 0;
        _pendingPotentialRespinCount = 0;
        _potentialRespinExecutedThisTurn = 0;
        _potentialRespinSafetyLimitReached = false;
    }

    public void BeginPlayerActionCountStage(int stageId)
    {
        if (stageId == _playerActionCountStageId)
        {
            return;
        }

        _playerActionCountStageId = stageId;
        _completedPlayerActionCountInStage = 0;
    }

    public int RegisterCompletedPlayerAction(int stageId)
    {
        BeginPlayerActionCountStage(stageId);
        if (_completedPlayerActionCountInStage == int.MaxValue)
        {
            return int.MaxValue;
        }

        return ++_completedPlayerActionCountInStage;
    }

    public void ClearPlayerActionCountState()
    {
        _playerActionCountStageId = 0;
        _completedPlayerActionCountInStage = 0;
    }

    public virtual void Dispose()
    {
        Log.Warn(Format("[SlotBattleInfo Dispose] this={0}, stageId={1}, ", GetHashCode(), stageData?.id ?? 0)
                 + Format("state={0}, frame={1}", stageState, GameTime.FrameCount));
        ClearPotentialRespinState();
        ClearPlayerActionCountState();
        StageRuntimeSkillProcessor.ClearRuntimeSkills(false);
        RiskEffectProcessor?.ClearRuntimeSkills(false);
        _eventSubscription?.Dispose();
        _eventSubscription = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Stops this run from following the battle events of the bus, and its perk cards from announcing themselves on
    /// it (a run copied for a check must neither act on the live battle nor show in its interface).
    /// </summary>
    internal void DetachFromBattleEvents()
    {
        _eventSubscription?.Dispose();
        _eventSubscription = null;
        IsDetachedFromBattleEvents = true;
    }

    /// <summary>The run was detached from the battle events of the bus.</summary>
    internal bool IsDetachedFromBattleEvents { get; private set; }

    protected virtual void OnBattleEvent(BattleEvent evt)
    {
        var unit = evt.datas is { Length: > 0 } ? evt.datas[0] : null;
        switch (evt.EventType)
        {
            case BattleEventTypes.PlayerDeath:
                PlayerDeath(unit);
                break;
            case BattleEventTypes.MonsterDeath:
                MonsterDeath(unit);
                break;
        }
    }

    private static int Saturating(int value) => value == int.MaxValue ? value : value + 1;

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private void CreateRuntimeParts()
    {
        Shop = new StageShop(this);
        CardManager = new BattleCardManager(this);
        ConditionalEffectProcessor = new StageConditionalEffectProcessor(this);
        StageRuntimeSkillProcessor = new StageRuntimeSkillProcessor(this);
    }

    private void CreateRiskEffectProcessor() => RiskEffectProcessor = IsChapterContent ? new ChapterRiskEffectProcessor(this) : null;

    private void InitRuntime(CharacterVM? character, IReadOnlyList<int> startingGearIds)
    {
        CreateRiskEffectProcessor();
        if (character != null)
        {
            Player = StageCharacter.Create(character, FormationSlot.Front, CampType.Player, PlayerInventory.Deck, BattleRunAccount.GetLaboStatus(),
                BattleRunAccount.GetMasterStatus());
        }

        PlayerInventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        Player?.SetStatModifierManager(statModifierManager);
        RiskEffectProcessor?.ApplyStageStatEffects();
        PlayerInventory.Deck.RefreshInventorySizeStat();
        var startCurrency = Player?.GetStatus(StatusItem.startCurrency) ?? 0m;
        PlayerInventory.AddCurrency((int)Math.Clamp(decimal.Truncate(startCurrency), 0m, int.MaxValue), true);
        PlayerInventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        GrantInitialSymbols(character, startingGearIds);
        Player?.Reset();
        SpawnEnemy();
        Clear = false;
        stageState = StageStateTypes.Ready;
        _eventSubscription = EventBus.Subscribe<BattleEvent>(OnBattleEvent);
    }

    private void GrantInitialSymbols(CharacterVM? character, IReadOnlyList<int> startingGearIds)
    {
        var grantedFamilies = new HashSet<int>();
        foreach (var gearId in startingGearIds)
        {
            var vm = StageItemVMFactory.GetPotentialResolvedVM(gearId, CharacterPotentialSnapshot, character, RuleSnapshot);
            if (vm?.Data == null)
            {
                continue;
            }

            var family = vm.Data.gearFamilyId;
            if (family >= 1 && grantedFamilies.Contains(family))
            {
                continue;
            }

            if (PlayerInventory.GrantItem(vm) && family > 0)
            {
                grantedFamilies.Add(family);
            }
        }
    }

    private void SpawnEnemy()
    {
        if (stageData == null)
        {
            return;
        }

        Enemy?.SetStatModifierManager(null);
        var levelAdd = riskLevelData?.enemyLvAdd ?? 0;
        if (IsRiskMode && riskLevelData == null)
        {
            Log.Error("[ChapterRisk][EnemyLevel][FAIL] "
                      + Format("RiskData 없음. Chapter:{0}, Stage:{1}, Risk:{2}", stageData.chapter, stageData.id, riskLevel));
        }

        var info = stageData.enemyInfo;
        var enemyVM = CharacterVMFactory.CreateEnemy(info.enemyId, info.level + levelAdd, info.enemyType);
        if (enemyVM == null)
        {
            Log.Error(Format("[SlotBattle] Enemy not found. Stage:{0}, Enemy:{1}", stageData.id, info.enemyId));
            Enemy = null;
            return;
        }

        Enemy = StageCharacter.Create(enemyVM, FormationSlot.Front, CampType.Enemy, null, null, null);
        Enemy.SetStatModifierManager(statModifierManager);
        Enemy.Reset();
    }

    private void ImportStatModifiersInBatch(JObject document)
    {
        if (RunJson.Object(document, StatModifierMember) is { } current)
        {
            statModifierManager.ImportJson(current);
        }
        else if (RunJson.Object(document, LegacyStatModifierMember) is { } legacy)
        {
            statModifierManager.ImportLegacyJson(legacy);
        }
    }
}
