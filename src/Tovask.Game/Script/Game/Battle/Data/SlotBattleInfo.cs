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
/// The stage flow lives here; its parts have their own classes: the start and each stage's enemy
/// (<see cref="BattleRunStart"/>), the run document (<see cref="SlotBattleInfoDocument"/>), the ranking totals
/// (<see cref="RankingRunRecord"/>), the potential respins (<see cref="PotentialRespinBudget"/>), the per-stage action
/// count (<see cref="StagePlayerActionCounter"/>) and the turn-end effects (<see cref="TurnEndEffects"/>). The class
/// stays above 500 lines because about a hundred of them are one-line members that forward to those parts under the
/// names the callers, the interface and the saved members already use.
/// </summary>
public class SlotBattleInfo : IDisposable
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

    /// <summary>A bare run without stage or units (tools and tests of the parts that need no stage).</summary>
    public SlotBattleInfo()
        : this(false)
    {
    }

    /// <summary>The run parts before any content is set; the start and the save reader fill the rest.</summary>
    internal SlotBattleInfo(bool loadedFromSave)
    {
        IsLoadedFromSave = loadedFromSave;
        Ranking = new RankingRunRecord(this);
        PotentialRespins = new PotentialRespinBudget(this);
        Shop = new StageShop(this);
        CardManager = new BattleCardManager(this);
        ConditionalEffectProcessor = new StageConditionalEffectProcessor(this);
        StageRuntimeSkillProcessor = new StageRuntimeSkillProcessor(this);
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
        : this(true)
    {
        PlayerInventory.Deck.InitializeActiveSize(new GridRect(1, 0, 3, 5));
        PlayerInventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        ImportJson(data);
        CreateRiskEffectProcessor();
        SubscribeToBattleEvents();
        Log.Warn(Format("[SlotBattleInfo Created From Json] this={0}, stageId={1}, mode={2}, risk={3}, state={4}, frame={5}", GetHashCode(),
            stageData?.id ?? 0, battleMode, riskLevel, stageState, GameTime.FrameCount));
    }

    private SlotBattleInfo(string? battleKey, BattleChapterData chapterData, ChapterBattleMode mode, int riskLevel)
        : this(false)
    {
        BattleRunStart.StartChapter(this, battleKey, chapterData, mode, riskLevel);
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

    public BattleContentContext contentContext { get; internal set; } = BattleContentContext.Create(0, 0, 0);

    public ChapterBattleMode battleMode { get; set; } = ChapterBattleMode.Normal;

    public int riskLevel { get; set; }

    public bool IsLoadedFromSave { get; internal set; }

    /// <summary>The player's stage character (the owner of triggers that name no other).</summary>
    public StageCharacter? Player { get; set; }

    public StageCharacter? Enemy { get; set; }

    /// <summary>
    /// The enemy of the stage before the current one (in the first stage, a spare unit), kept to be renewed as a later
    /// stage's enemy: by then its battle object has long taken the newer enemy (see <see cref="BattleRunStart.SpawnEnemy"/>).
    /// </summary>
    internal StageCharacter? RetiredEnemy { get; set; }

    /// <summary>The uuids made at the battle's set-up for the enemies its stages to come renew (see
    /// <see cref="BattleRunStart.KeepUnitIdsToCome"/>), taken one a renewal.</summary>
    internal Stack<string> UnitIdsToCome { get; } = new();

    /// <summary>The player's run inventory.</summary>
    public StageInventory PlayerInventory { get; } = new();

    /// <summary>The current turn number of the battle.</summary>
    public int CurrentTurn { get; set; } = 1;

    public int killCount { get; set; }

    public int burstCount { get; set; }

    public int fullBurstCount { get; set; }

    public BattleStageData? stageData { get; set; }

    public BattleCardManager CardManager { get; }

    public StageConditionalEffectProcessor ConditionalEffectProcessor { get; }

    public StageRuntimeSkillProcessor StageRuntimeSkillProcessor { get; }

    /// <summary>The chapter risk effects; present exactly for chapter content, in normal and risk mode alike.</summary>
    public ChapterRiskEffectProcessor? RiskEffectProcessor { get; private set; }

    public CharacterPotentialBattleSnapshot? CharacterPotentialSnapshot { get; internal set; }

    public BattleFormationSnapshot? FormationSnapshot { get; internal set; }

    public BattleRuleSnapshot? RuleSnapshot { get; internal set; }

    public StageShop Shop { get; }

    public StageStateTypes stageState { get; internal set; } = StageStateTypes.Ready;

    public bool Clear { get; set; }

    public bool isRevivedByAd { get; internal set; }

    /// <summary>The services of the battle the run is played in (the scene's until a stage manager takes the run).</summary>
    public IBattleContext BattleContext { get; internal set; } = SceneBattleContext.Default;

    /// <summary>The stage record that holds this run, set when the record takes it.</summary>
    public StageInfo? OwnerRecord { get; internal set; }

    public bool IsChapterContent => contentType == BattleContentType.Chapter;

    public bool IsRiskMode => IsChapterContent && battleMode == ChapterBattleMode.Risk;

    public bool IsRankingEndPending => contentType == BattleContentType.RankingEndless && stageState == StageStateTypes.End;

    public ChapterRiskLevelData? riskLevelData =>
        IsRiskMode && stageData != null ? TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(stageData.chapter, riskLevel) : null;

    /// <summary>For a chapter run with a current stage, the account's record of that stage's chapter (never created).</summary>
    public ChapterInfo? chapterInfo =>
        IsChapterContent && stageData != null ? GameContext.Repository?.chapterContainer?.Get(stageData.chapter) : null;

    public BattleStageData? nextStageData => stageData == null ? null : BattleContentTableRegistry.GetNextStage(contentType, stageData.id);

    public bool HasNextStage => nextStageData != null;

    /// <summary>The ranking totals and result (endless ranking runs).</summary>
    public RankingRunRecord Ranking { get; }

    /// <summary>The potential respins of the current turn.</summary>
    public PotentialRespinBudget PotentialRespins { get; }

    /// <summary>The player actions completed in the current stage.</summary>
    public StagePlayerActionCounter PlayerActions { get; } = new();

    public long rankingTotalTurnCount => Ranking.TotalTurnCount;

    public long rankingTotalDamage => Ranking.TotalDamage;

    public int rankingLastClearStageId => Ranking.LastClearStageId;

    public int rankingCharacterId => Ranking.CharacterId;

    public int rankingStageProgress => Ranking.StageProgress;

    public BattleEndReason rankingEndReason => Ranking.EndReason;

    public bool rankingResultFinalized => Ranking.ResultFinalized;

    public int PendingPotentialRespinCount => PotentialRespins.PendingCount;

    public int PotentialRespinExecutedThisTurn => PotentialRespins.ExecutedThisTurn;

    public bool PotentialRespinSafetyLimitReached => PotentialRespins.SafetyLimitReached;

    public int PlayerActionCountStageId => PlayerActions.StageId;

    public int CompletedPlayerActionCountInStage => PlayerActions.CompletedInStage;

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
            SlotBattleInfoDocument.ImportStatModifiers(statModifierManager, document);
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

        Log.Info(StateChangeText(stageState, newState));
        stageState = newState;
    }

    // The state-change lines, made with the class for every pair of states (a stage change logs four of them).
    private static readonly string[,] StateChangeTexts = MakeStateChangeTexts();

    private static string[,] MakeStateChangeTexts()
    {
        var texts = new string[5, 5];
        for (var f = 0; f < 5; f++)
        {
            for (var t = 0; t < 5; t++)
            {
                texts[f, t] = Format("[SlotBattle] State Changed: {0} -> {1}", (StageStateTypes)f, (StageStateTypes)t);
            }
        }

        return texts;
    }

    private static string StateChangeText(StageStateTypes from, StageStateTypes to)
    {
        var (f, t) = ((int)from, (int)to);
        return (uint)f >= 5 || (uint)t >= 5 ? Format("[SlotBattle] State Changed: {0} -> {1}", from, to) : StateChangeTexts[f, t];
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

        if (BattleContext.Stage is { } manager && ReferenceEquals(manager.SlotBattle, this))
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
        if (Log.Listens(LogLevel.Warn))
        {
            Log.Warn(Format("[StageClear Try] this={0}, state={1}, ", GetHashCode(), stageState) + Format("stageId={0}, frame={1}", stageData?.id ?? 0, GameTime.FrameCount));
        }

        if (stageState != StageStateTypes.Battle)
        {
            return;
        }

        if (contentType == BattleContentType.RankingEndless)
        {
            Ranking.RecordStageClear();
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
        if (Log.Listens(LogLevel.Warn))
        {
            Log.Warn(Format("[StageClear Event Trigger] this={0}, ", GetHashCode()) + Format("stageId={0}, frame={1}", stageData?.id ?? 0, GameTime.FrameCount));
        }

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
            if (IsChapterContent && BattleContext.Game is { } game)
            {
                game.PrepareTutorialScenario(tovask.Tutorial.TutorialStartTypes.StageShop(stageData));
            }

            Shop.GenerateStageOffer(stageData);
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

    public void BeginPotentialRespinTurn(int turn) => PotentialRespins.BeginTurn(turn);

    public bool CanRequestPotentialRespin(int count) => PotentialRespins.CanRequest(count);

    public bool RequestPotentialRespin(int count) => PotentialRespins.Request(count);

    public bool TryConsumePotentialRespin(int safetyLimit) => PotentialRespins.TryConsume(safetyLimit);

    public void ClearPotentialRespinState() => PotentialRespins.Clear();

    public void BeginPlayerActionCountStage(int stageId) => PlayerActions.BeginStage(stageId);

    public int RegisterCompletedPlayerAction(int stageId) => PlayerActions.RegisterCompleted(stageId);

    public void ClearPlayerActionCountState() => PlayerActions.Clear();

    /// <summary>Counts the current turn once per (stage, turn) while a ranking stage is fought.</summary>
    public bool RecordRankingTurnStart() => Ranking.RecordTurnStart();

    /// <summary>Adds the HP and shield the player removed from the enemy in one hit; the amount added.</summary>
    public long RecordRankingDamage(CampType attackerCamp, CampType targetCamp, decimal beforeHp, decimal beforeShield, decimal afterHp, decimal afterShield) =>
        Ranking.RecordDamage(attackerCamp, targetCamp, beforeHp, beforeShield, afterHp, afterShield);

    public bool FinalizeRankingResult(BattleEndReason reason) => Ranking.FinalizeResult(reason);

    public bool TryFinalizeLegacyRankingEndResult() => Ranking.TryFinalizeLegacyEndResult();

    public static int CalculateRankingStageProgress(baseStageUnit? enemy, BattleEndReason reason) => RankingRunRecord.CalculateStageProgress(enemy, reason);

    public static long ToNonNegativeLong(decimal value) => RankingRunRecord.ToNonNegativeLong(value);

    /// <summary>A new endless ranking run, or none (after one error log) when the inputs are refused.</summary>
    public static SlotBattleInfo? CreateRankingEndless(string? battleKey, BattleContentContext? contentContext, BattleFormationSnapshot? formationSnapshot,
        BattleRuleSnapshot? ruleSnapshot) => BattleRunStart.CreateRankingEndless(battleKey, contentContext, formationSnapshot, ruleSnapshot);

    /// <summary>Character and gear at fixed level 1, the owned potential steps, and the full lab and master shares.</summary>
    public static bool IsRankingEndlessRule(BattleRuleSnapshot? rule) =>
        rule != null && rule.characterLevelPolicy == BattleLevelPolicy.Fixed && rule.characterLevel == 1 && rule.gearLevelPolicy == BattleLevelPolicy.Fixed
        && rule.gearLevel == 1 && rule.potentialPolicy == BattlePotentialPolicy.OwnedUnlockedSteps && rule.laboApplyRate == 1m && rule.masterApplyRate == 1m;

    /// <summary>The run document "battleInfo".</summary>
    public JObject ExportJson() => SlotBattleInfoDocument.Export(this);

    /// <summary>Writes the document of <see cref="ExportJson"/>, the same text, without building it first.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer) => SlotBattleInfoDocument.Write(writer, this);

    /// <summary>Reads the run document in the restore order; false and nothing read without data.</summary>
    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        SlotBattleInfoDocument.Import(this, data);
        return true;
    }

    /// <summary>Raised with the deck item that provided a turn-end effect and the stat, for the support-gear notice.</summary>
    public event Action<StageInventoryItem, StatusItem>? OnGearEffect;

    /// <summary>Raised with the scrap the turn end granted (added without change events, for the fly effect to land).</summary>
    public event Action<int>? OnTurnEndCurrency;

    /// <summary>The player's turn end while the player's unit is alive (see <see cref="TurnEndEffects"/>); every other call does nothing.</summary>
    public virtual void TurnEnd(CampType camp) => TurnEndEffects.Apply(this, camp);

    internal void RaiseGearEffect(StageInventoryItem provider, StatusItem statusItem) => OnGearEffect?.Invoke(provider, statusItem);

    internal void RaiseTurnEndCurrency(int scrap) => OnTurnEndCurrency?.Invoke(scrap);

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

    internal void CreateRiskEffectProcessor() => RiskEffectProcessor = IsChapterContent ? new ChapterRiskEffectProcessor(this) : null;

    internal void SubscribeToBattleEvents() => _eventSubscription = EventBus.Subscribe<BattleEvent>(OnBattleEvent);

    internal void SpawnEnemy() => BattleRunStart.SpawnEnemy(this);
}
