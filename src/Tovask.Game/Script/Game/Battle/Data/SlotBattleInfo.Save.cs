using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>The run document: writing and reading every member of a run in the saved order. Main thread only.</summary>
public partial class SlotBattleInfo
{
    /// <summary>The run document "battleInfo".</summary>
    public JObject ExportJson()
    {
        var document = new JObject
        {
            ["battleKey"] = battleKey,
            ["contentType"] = (int)contentType,
            ["contentContext"] = contentContext.ExportJson(),
            ["battleMode"] = (int)battleMode,
            ["riskLevel"] = riskLevel,
            ["isRevivedByAd"] = isRevivedByAd,
            ["currentTurn"] = CurrentTurn,
            ["killCount"] = killCount,
            ["burstCount"] = burstCount,
            ["fullBurstCount"] = fullBurstCount,
            ["potentialRespinStateTurn"] = _potentialRespinStateTurn,
            ["pendingPotentialRespinCount"] = _pendingPotentialRespinCount,
            ["potentialRespinExecutedThisTurn"] = _potentialRespinExecutedThisTurn,
            ["potentialRespinSafetyLimitReached"] = _potentialRespinSafetyLimitReached,
            ["playerActionCountStageId"] = _playerActionCountStageId,
            ["completedPlayerActionCountInStage"] = _completedPlayerActionCountInStage,
            ["stageId"] = stageData?.id ?? 0,
            ["stageState"] = (int)stageState,
            ["clear"] = Clear,
        };
        if (Player != null)
        {
            document["player"] = Player.ExportJson();
        }

        if (Enemy != null)
        {
            document["enemy"] = Enemy.ExportJson();
        }

        document["inventory"] = PlayerInventory.ExportJson();
        document["shop"] = Shop.ExportJson();
        document[StatModifierMember] = statModifierManager.ExportJson();
        document["cardManager"] = CardManager.ExportJson();
        WriteRanking(document);
        document[ConditionalEffectMember] = ConditionalEffectProcessor.ExportJson();
        if (CharacterPotentialSnapshot != null)
        {
            document["characterPotentialSnapshot"] = CharacterPotentialSnapshot.ExportJson();
        }

        if (FormationSnapshot != null)
        {
            document["formationSnapshot"] = FormationSnapshot.ExportJson();
        }

        if (RuleSnapshot != null)
        {
            document["ruleSnapshot"] = RuleSnapshot.ExportJson();
        }

        return document;
    }

    /// <summary>Reads the run document in the restore order; false and nothing read without data.</summary>
    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        battleKey = JsonValues.ReadString(data, "battleKey") ?? string.Empty;
        contentType = (BattleContentType)RunJson.Int(data, "contentType");
        battleMode = (ChapterBattleMode)RunJson.Int(data, "battleMode");
        riskLevel = battleMode == ChapterBattleMode.Risk ? RunJson.Int(data, "riskLevel") : 0;
        isRevivedByAd = RunJson.Bool(data, "isRevivedByAd");
        CurrentTurn = RunJson.Int(data, "currentTurn");
        killCount = RunJson.Int(data, "killCount");
        burstCount = RunJson.Int(data, "burstCount");
        fullBurstCount = RunJson.Int(data, "fullBurstCount");
        var hasRankingCharacter = JsonValues.Present(data, "rankingCharacterId") != null;
        var hasRankingProgress = JsonValues.Present(data, "rankingStageProgress") != null;
        ReadRanking(data);
        _potentialRespinStateTurn = RunJson.Int(data, "potentialRespinStateTurn");
        _pendingPotentialRespinCount = RunJson.Int(data, "pendingPotentialRespinCount");
        _potentialRespinExecutedThisTurn = RunJson.Int(data, "potentialRespinExecutedThisTurn");
        _potentialRespinSafetyLimitReached = RunJson.Bool(data, "potentialRespinSafetyLimitReached");
        _playerActionCountStageId = RunJson.Int(data, "playerActionCountStageId");
        _completedPlayerActionCountInStage = RunJson.Int(data, "completedPlayerActionCountInStage");
        stageData = BattleContentTableRegistry.GetStage(contentType, RunJson.Int(data, "stageId"));
        var context = RunJson.Object(data, "contentContext");
        if (context != null)
        {
            contentContext = BattleContentContext.Create(0, 0, 0);
            contentContext.ImportJson(context);
        }
        else
        {
            contentContext = contentType == BattleContentType.Chapter
                ? BattleContentContext.Create(stageData?.chapter ?? 0, 0, 0)
                : BattleContentContext.Create(0, 0, 0);
        }

        stageState = (StageStateTypes)RunJson.Int(data, "stageState");
        Clear = RunJson.Bool(data, "clear");
        if (stageState == StageStateTypes.End && Clear && HasNextStage)
        {
            stageState = StageStateTypes.PostBattleChoice;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[Resume] Legacy inter-stage End state migrated to PostBattleChoice. Stage:{0}", stageData!.id));
        }

        PlayerInventory.ImportJson(RunJson.Object(data, "inventory"));
        CardManager.ImportJson(RunJson.Object(data, "cardManager"));
        statModifierManager.BeginBatch();
        try
        {
            ImportStatModifiersInBatch(data);
            if (RunJson.Object(data, "player") is { } player)
            {
                Player = new StageCharacter(player, PlayerInventory.Deck, BattleRunAccount.GetLaboStatus(), BattleRunAccount.GetMasterStatus());
                Player.SetStatModifierManager(statModifierManager);
            }

            if (RunJson.Object(data, "enemy") is { } enemy)
            {
                Enemy = new StageCharacter(enemy, null);
                Enemy.SetStatModifierManager(statModifierManager);
            }

            if (stageState != StageStateTypes.Ready && stageState != StageStateTypes.Battle)
            {
                ClearStageObjectBuffs();
            }

            if (contentType == BattleContentType.RankingEndless && rankingResultFinalized && !hasRankingProgress)
            {
                rankingStageProgress = CalculateRankingStageProgress(Enemy, rankingEndReason);
            }
        }
        finally
        {
            statModifierManager.EndBatch(true);
        }

        if (RunJson.Object(data, "characterPotentialSnapshot") is { } potential)
        {
            CharacterPotentialSnapshot = new CharacterPotentialBattleSnapshot();
            CharacterPotentialSnapshot.ImportJson(potential);
        }
        else if (Player?.characterVM != null)
        {
            CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(Player.characterVM);
        }

        if (RunJson.Object(data, "formationSnapshot") is { } formation)
        {
            FormationSnapshot = BattleFormationSnapshot.Create(0, null);
            FormationSnapshot.ImportJson(formation);
        }

        if (contentType == BattleContentType.RankingEndless && rankingResultFinalized && !hasRankingCharacter)
        {
            rankingCharacterId = Math.Max(0, FormationSnapshot?.characterId ?? 0);
        }

        if (RunJson.Object(data, "ruleSnapshot") is { } rule)
        {
            RuleSnapshot = BattleRuleSnapshot.CreateChapter();
            RuleSnapshot.ImportJson(rule);
        }

        Shop.ImportJson(RunJson.Object(data, "shop"));
        ConditionalEffectProcessor ??= new StageConditionalEffectProcessor(this);
        ConditionalEffectProcessor.ImportJson(RunJson.Object(data, ConditionalEffectMember));
        return true;
    }
}
