using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// How a new run state starts: the content and snapshots of a chapter or endless ranking start, then the units, the
/// deck and backpack sizes, the starting scrap, the starting symbols of the formation's gear and the first enemy; and
/// the enemy of every later stage.
/// Main thread only.
/// </summary>
internal static class BattleRunStart
{
    public static void StartChapter(SlotBattleInfo run, string? battleKey, BattleChapterData chapterData, ChapterBattleMode mode, int riskLevel)
    {
        run.battleKey = battleKey ?? string.Empty;
        run.contentType = BattleContentType.Chapter;
        run.contentContext = BattleContentContext.Create(chapterData.id, 0, 0);
        run.battleMode = mode;
        run.riskLevel = mode == ChapterBattleMode.Risk ? Math.Max(1, riskLevel) : 0;
        run.IsLoadedFromSave = false;
        Log.Warn(Format("battleInfo.battleKey:{0}, battleMode:{1}, riskLevel:{2}", SlotBattleInfo.MaskBattleKey(run.battleKey), run.battleMode, run.riskLevel));
        run.stageData = BattleContentTableRegistry.GetFirstStage(BattleContentType.Chapter, chapterData.id);
        var (character, formationGearIds) = BattleRunAccount.GetFormation(BattleContentType.Chapter);
        var startingGearIds = character?.GetEquippedGearIds(formationGearIds) ?? new List<int>();
        run.FormationSnapshot = BattleFormationSnapshot.Create(character?.Id ?? 0, startingGearIds);
        run.RuleSnapshot = BattleRuleSnapshot.CreateChapter();
        run.CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(character, startingGearIds);
        InitRuntime(run, character, startingGearIds);
        Log.Warn(Format("[SlotBattleInfo Created New] this={0}, stageId={1}, mode={2}, risk={3}, state={4}, frame={5}", run.GetHashCode(),
            run.stageData?.id ?? 0, run.battleMode, run.riskLevel, run.stageState, GameTime.FrameCount));
    }

    /// <summary>A new endless ranking run, or none (after one error log) when the inputs are refused.</summary>
    public static SlotBattleInfo? CreateRankingEndless(string? battleKey, BattleContentContext? contentContext, BattleFormationSnapshot? formationSnapshot,
        BattleRuleSnapshot? ruleSnapshot)
    {
        if (contentContext == null || formationSnapshot == null || ruleSnapshot == null)
        {
            Log.Error("[RankingEndless] BattleInfo 생성에 필요한 스냅샷이 없습니다.");
            return null;
        }

        var row = formationSnapshot.characterId > 0 ? TableBootstrap.GetCharacter(formationSnapshot.characterId) : null;
        if (row == null || row.unitType != UnitTypes.Character)
        {
            Log.Error(Format("[RankingEndless] Formation 캐릭터를 찾을 수 없습니다. Character:{0}", formationSnapshot.characterId));
            return null;
        }

        if (!SlotBattleInfo.IsRankingEndlessRule(ruleSnapshot))
        {
            Log.Error("[RankingEndless] Character/Gear Lv.1 및 보유 Potential 정책과 일치하지 않습니다.");
            return null;
        }

        var first = TableBootstrap.RankingEndlessStage.First;
        if (first == null)
        {
            Log.Error("[RankingEndless] 등록된 RankingEndless Stage가 없습니다.");
            return null;
        }

        var run = new SlotBattleInfo(false);
        StartRanking(run, battleKey, contentContext, formationSnapshot, ruleSnapshot, first, row);
        return run;
    }

    private static void StartRanking(SlotBattleInfo run, string? battleKey, BattleContentContext contentContext, BattleFormationSnapshot formation,
        BattleRuleSnapshot rule, BattleStageData firstStage, CharacterData characterRow)
    {
        run.battleKey = battleKey ?? string.Empty;
        run.contentType = BattleContentType.RankingEndless;
        run.contentContext = BattleContentContext.Create(contentContext.contentId, contentContext.seasonId, contentContext.stageGroupId);
        run.IsLoadedFromSave = false;
        run.battleMode = ChapterBattleMode.Normal;
        run.riskLevel = 0;
        run.stageData = firstStage;
        run.FormationSnapshot = BattleFormationSnapshot.Create(formation.characterId, formation.gearIds);
        run.RuleSnapshot = BattleRuleSnapshot.Create(rule.characterLevelPolicy, rule.characterLevel, rule.gearLevelPolicy, rule.gearLevel,
            rule.potentialPolicy, rule.laboApplyRate, rule.masterApplyRate);
        var owned = BattleRunAccount.CreateOwnedCharacter(characterRow);
        var startingGearIds = owned.GetEquippedGearIds(run.FormationSnapshot.gearIds);
        run.CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(owned, run.RuleSnapshot, startingGearIds);
        var fighter = CharacterVM.CreateReferenced(characterRow, run.RuleSnapshot.characterLevel, EnemyType.Normal);
        InitRuntime(run, fighter, startingGearIds);
        Log.Warn(Format("[SlotBattleInfo Created RankingEndless] this={0}, stageId={1}, state={2}, frame={3}",
            run.GetHashCode(), firstStage.id, run.stageState, GameTime.FrameCount));
    }

    private static void InitRuntime(SlotBattleInfo run, CharacterVM? character, IReadOnlyList<int> startingGearIds)
    {
        run.CreateRiskEffectProcessor();
        var inventory = run.PlayerInventory;
        if (character != null)
        {
            run.Player = StageCharacter.Create(character, FormationSlot.Front, CampType.Player, inventory.Deck, BattleRunAccount.GetLaboStatus(),
                BattleRunAccount.GetMasterStatus());
        }

        inventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        run.Player?.SetStatModifierManager(run.statModifierManager);
        run.RiskEffectProcessor?.ApplyStageStatEffects();
        inventory.Deck.RefreshInventorySizeStat();
        var startCurrency = run.Player?.GetStatus(StatusItem.startCurrency) ?? 0m;
        inventory.AddCurrency((int)Math.Clamp(decimal.Truncate(startCurrency), 0m, int.MaxValue), true);
        inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        GrantInitialSymbols(run, character, startingGearIds);
        run.Player?.Reset();
        SpawnEnemy(run);
        run.Clear = false;
        run.stageState = SlotBattleInfo.StageStateTypes.Ready;
        run.SubscribeToBattleEvents();
    }

    /// <summary>The enemy of the run's current stage, at its level plus the risk level's; none (after an error log) when the enemy is unknown.</summary>
    public static void SpawnEnemy(SlotBattleInfo run)
    {
        if (run.stageData == null)
        {
            return;
        }

        var ended = run.Enemy;
        ended?.SetStatModifierManager(null);
        var levelAdd = run.riskLevelData?.enemyLvAdd ?? 0;
        if (run.IsRiskMode && run.riskLevelData == null)
        {
            Log.Error("[ChapterRisk][EnemyLevel][FAIL] "
                      + Format("RiskData 없음. Chapter:{0}, Stage:{1}, Risk:{2}", run.stageData.chapter, run.stageData.id, run.riskLevel));
        }

        var info = run.stageData.enemyInfo;
        // The enemy of the stage before the one that ended is renewed, its view too, when nothing holds it any more (its
        // battle object took the ended stage's enemy since); the ended one waits a stage, its object still showing it
        // until the respawn.
        var renewed = run.RetiredEnemy is { } retired && !ReferenceEquals(retired, ended) && retired.CanRenew ? retired : null;
        var enemyVM = CharacterVMFactory.CreateEnemy(info.enemyId, info.level + levelAdd, info.enemyType, renewed?.characterVM);
        if (enemyVM == null)
        {
            Log.Error(Format("[SlotBattle] Enemy not found. Stage:{0}, Enemy:{1}", run.stageData.id, info.enemyId));
            run.Enemy = null;
            return;
        }

        run.RetiredEnemy = ended;
        var ids = run.UnitIdsToCome;
        var keptUuid = ids.Count > 0 ? ids.Peek() : null;
        if (renewed != null && renewed.TryRenew(enemyVM, FormationSlot.Front, CampType.Enemy, null, null, null, keptUuid))
        {
            if (keptUuid != null)
            {
                ids.Pop();
            }
        }
        else
        {
            renewed = StageCharacter.Create(enemyVM, FormationSlot.Front, CampType.Enemy, null, null, null);
        }

        if (ended == null && run.RetiredEnemy == null)
        {
            // The run's first enemy: a spare unit of it, which nothing ever holds, is made with it for the first stage
            // change to renew, so that the change makes no unit during the battle.
            run.RetiredEnemy = StageCharacter.Create(CharacterVMFactory.CreateEnemy(info.enemyId, info.level + levelAdd, info.enemyType)!,
                FormationSlot.Front, CampType.Enemy, null, null, null);

            // Both take turns as the next stages' enemies; whichever is renewed as the first boss finds its manager made.
            renewed.KeepOtherKindBuffManager();
            run.RetiredEnemy.KeepOtherKindBuffManager();
        }

        run.Enemy = renewed;
        run.Enemy.SetStatModifierManager(run.statModifierManager);
        run.Enemy.Reset();
    }

    /// <summary>
    /// Makes at the battle's set-up the uuids of the enemies the run's stages to come renew, one for each stage the
    /// stage table sets after the current one (none once the run has ended), so that a stage change draws none. They
    /// are drawn as a renewal draws its own, apart from the battle's random stream; a run that renews more draws the
    /// rest as it renews.
    /// </summary>
    public static void KeepUnitIdsToCome(SlotBattleInfo run)
    {
        var stage = run.stageState == SlotBattleInfo.StageStateTypes.End ? null : run.nextStageData;
        var count = 0;
        var seen = new HashSet<int>();
        for (; stage != null && seen.Add(stage.id); stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
        {
            count++;
        }

        var ids = run.UnitIdsToCome;
        for (var made = ids.Count; made < count; made++)
        {
            ids.Push(Util.GetUniqueID());
        }
    }

    /// <summary>
    /// Keeps room at the battle's set-up in the start status of the run's enemy units (the current one and the spare),
    /// and in the text kept of its save, for the largest start status of the enemies of the current stage and the
    /// stages to come, so that no renewal grows it and no first save of a renewed unit makes a buffer. The enemies'
    /// views and statuses are made here to measure and then dropped.
    /// </summary>
    public static void KeepEnemyStartStatusRoom(SlotBattleInfo run)
    {
        if (run.Enemy == null && run.RetiredEnemy == null)
        {
            return;
        }

        var levelAdd = run.riskLevelData?.enemyLvAdd ?? 0;
        var seen = new HashSet<int>();
        for (var stage = run.stageData; stage != null && seen.Add(stage.id); stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
        {
            var info = stage.enemyInfo;
            if (CharacterVMFactory.CreateEnemy(info.enemyId, info.level + levelAdd, info.enemyType) is { } vm)
            {
                var status = StageCharacter.StartStatusOf(vm);
                run.Enemy?.ReserveStartStatus(status);
                run.RetiredEnemy?.ReserveStartStatus(status);
            }
        }
    }

    private static void GrantInitialSymbols(SlotBattleInfo run, CharacterVM? character, IReadOnlyList<int> startingGearIds)
    {
        var grantedFamilies = new HashSet<int>();
        foreach (var gearId in startingGearIds)
        {
            var vm = StageItemVMFactory.GetPotentialResolvedVM(gearId, run.CharacterPotentialSnapshot, character, run.RuleSnapshot);
            if (vm?.Data == null)
            {
                continue;
            }

            var family = vm.Data.gearFamilyId;
            if (family >= 1 && grantedFamilies.Contains(family))
            {
                continue;
            }

            if (run.PlayerInventory.GrantItem(vm) && family > 0)
            {
                grantedFamilies.Add(family);
            }
        }
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
