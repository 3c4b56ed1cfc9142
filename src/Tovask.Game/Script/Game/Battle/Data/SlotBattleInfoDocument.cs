/*
 * Converts a run to and from its JSON save document. Export builds the document as a JObject tree
 * and Write streams the same members to a JsonWriter, so a member added, renamed or moved in one
 * must change in the other and in Import. Import goes the other way and fills an existing run in
 * place, with steps that lean on earlier ones: the content type selects the stage, the inventory
 * supplies the player's deck, and the restored player can supply a missing potential snapshot.
 * Members absent from older saves are rebuilt from what has already been restored.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The run document "battleInfo": writes every member of a run state in the saved order and reads it back in the
/// restore order (the camp stat modifiers before the units that use them, the snapshots after the units, the
/// conditional effects last). The member names are those of the stored saves. Main thread only.
/// </summary>
internal static class SlotBattleInfoDocument
{
    /// <summary>
    /// Scalars go in first, then each part of the run adds its own record. The respins, the player
    /// actions and the ranking are handed the document itself instead of returning a record to be
    /// stored under one name. Units and snapshots that are null leave no member at all, which
    /// Import treats as "not saved".
    /// </summary>
    public static JObject Export(SlotBattleInfo run)
    {
        var document = new JObject
        {
            ["battleKey"] = run.battleKey,
            ["contentType"] = (int)run.contentType,
            ["contentContext"] = run.contentContext.ExportJson(),
            ["battleMode"] = (int)run.battleMode,
            ["riskLevel"] = run.riskLevel,
            ["isRevivedByAd"] = run.isRevivedByAd,
            ["currentTurn"] = run.CurrentTurn,
            ["killCount"] = run.killCount,
            ["burstCount"] = run.burstCount,
            ["fullBurstCount"] = run.fullBurstCount,
        };
        run.PotentialRespins.Write(document);
        run.PlayerActions.Write(document);
        // A run without a stage is stored with id 0, and Import passes that 0 to the stage lookup
        // like any other id.
        document["stageId"] = run.stageData?.id ?? 0;
        document["stageState"] = (int)run.stageState;
        document["clear"] = run.Clear;
        if (run.Player != null)
        {
            document["player"] = run.Player.ExportJson();
        }

        if (run.Enemy != null)
        {
            document["enemy"] = run.Enemy.ExportJson();
        }

        document["inventory"] = run.PlayerInventory.ExportJson();
        document["shop"] = run.Shop.ExportJson();
        document[SlotBattleInfo.StatModifierMember] = run.statModifierManager.ExportJson();
        document["cardManager"] = run.CardManager.ExportJson();
        run.Ranking.Write(document);
        document[SlotBattleInfo.ConditionalEffectMember] = run.ConditionalEffectProcessor.ExportJson();
        if (run.CharacterPotentialSnapshot != null)
        {
            document["characterPotentialSnapshot"] = run.CharacterPotentialSnapshot.ExportJson();
        }

        if (run.FormationSnapshot != null)
        {
            document["formationSnapshot"] = run.FormationSnapshot.ExportJson();
        }

        if (run.RuleSnapshot != null)
        {
            document["ruleSnapshot"] = run.RuleSnapshot.ExportJson();
        }

        return document;
    }

    /// <summary>
    /// Writes the document <see cref="Export"/> builds, member for member, straight to <paramref name="writer"/>: the
    /// inventory and the shop (most of a document) without building their records first. The stored save path.
    /// </summary>
    public static void Write(JsonWriter writer, SlotBattleInfo run)
    {
        // JsonWriter takes a value inside an object only after a property name, so each name
        // written here must be followed by exactly one value before the next name.
        writer.WriteStartObject();
        Member(writer, "battleKey", run.battleKey);
        Member(writer, "contentType", (int)run.contentType);
        writer.WritePropertyName("contentContext");
        run.contentContext.WriteJson(writer);
        Member(writer, "battleMode", (int)run.battleMode);
        Member(writer, "riskLevel", run.riskLevel);
        Member(writer, "isRevivedByAd", run.isRevivedByAd);
        Member(writer, "currentTurn", run.CurrentTurn);
        Member(writer, "killCount", run.killCount);
        Member(writer, "burstCount", run.burstCount);
        Member(writer, "fullBurstCount", run.fullBurstCount);
        run.PotentialRespins.Write(writer);
        run.PlayerActions.Write(writer);
        Member(writer, "stageId", run.stageData?.id ?? 0);
        Member(writer, "stageState", (int)run.stageState);
        Member(writer, "clear", run.Clear);
        // The null check encloses the name as well as the value, so an absent unit leaves no name
        // without a value.
        if (run.Player != null)
        {
            writer.WritePropertyName("player");
            run.Player.WriteJson(writer);
        }

        if (run.Enemy != null)
        {
            writer.WritePropertyName("enemy");
            run.Enemy.WriteJson(writer);
        }

        writer.WritePropertyName("inventory");
        run.PlayerInventory.WriteJson(writer);
        writer.WritePropertyName("shop");
        run.Shop.WriteJson(writer);
        writer.WritePropertyName(SlotBattleInfo.StatModifierMember);
        run.statModifierManager.WriteJson(writer);
        writer.WritePropertyName("cardManager");
        run.CardManager.WriteJson(writer);
        run.Ranking.Write(writer);
        writer.WritePropertyName(SlotBattleInfo.ConditionalEffectMember);
        run.ConditionalEffectProcessor.WriteJson(writer);
        if (run.CharacterPotentialSnapshot != null)
        {
            writer.WritePropertyName("characterPotentialSnapshot");
            run.CharacterPotentialSnapshot.WriteJson(writer);
        }

        if (run.FormationSnapshot != null)
        {
            writer.WritePropertyName("formationSnapshot");
            run.FormationSnapshot.WriteJson(writer);
        }

        if (run.RuleSnapshot != null)
        {
            writer.WritePropertyName("ruleSnapshot");
            run.RuleSnapshot.WriteJson(writer);
        }

        writer.WriteEndObject();
    }

    // The scalar members, written as the exported document's tokens of them are (a missing text as null).
    private static void Member(JsonWriter writer, string name, string? value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    /// <summary>
    /// Enum members reach this overload through a cast to int, so saves hold their numbers;
    /// renumbering an enum would change the meaning of stored runs.
    /// </summary>
    private static void Member(JsonWriter writer, string name, int value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    private static void Member(JsonWriter writer, string name, bool value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    /// <summary>
    /// The run must already own its inventory, card manager, modifier manager, ranking, shop and
    /// effect processor, because these are imported into and not created here. Units and snapshots
    /// are replaced by new objects when the document has them.
    /// </summary>
    public static void Import(SlotBattleInfo run, JObject data)
    {
        run.battleKey = JsonValues.ReadString(data, "battleKey") ?? string.Empty;
        run.contentType = (BattleContentType)RunJson.Int(data, "contentType");
        run.battleMode = (ChapterBattleMode)RunJson.Int(data, "battleMode");
        // The battle mode has to be read first, since the level counts only in Risk mode: a stored
        // level of 3 under another mode loads as 0.
        run.riskLevel = run.battleMode == ChapterBattleMode.Risk ? RunJson.Int(data, "riskLevel") : 0;
        run.isRevivedByAd = RunJson.Bool(data, "isRevivedByAd");
        run.CurrentTurn = RunJson.Int(data, "currentTurn");
        run.killCount = RunJson.Int(data, "killCount");
        run.burstCount = RunJson.Int(data, "burstCount");
        run.fullBurstCount = RunJson.Int(data, "fullBurstCount");
        // Presence of the two ranking members is noted here for the completion steps further down,
        // which run only for documents that lack them.
        var hasRankingCharacter = JsonValues.Present(data, "rankingCharacterId") != null;
        var hasRankingProgress = JsonValues.Present(data, "rankingStageProgress") != null;
        run.Ranking.Read(data);
        run.PotentialRespins.Read(data);
        run.PlayerActions.Read(data);
        // Needs the content type set above, as the stage is looked up by type and id together. The
        // result can be null, hence the null-tolerant reads of it below.
        run.stageData = BattleContentTableRegistry.GetStage(run.contentType, RunJson.Int(data, "stageId"));
        var context = RunJson.Object(data, "contentContext");
        if (context != null)
        {
            // A new context is made first so that the import does not overwrite the instance the
            // run held before; its zeros are then replaced by the stored ids.
            run.contentContext = BattleContentContext.Create(0, 0, 0);
            run.contentContext.ImportJson(context);
        }
        else
        {
            // Without a stored context, a chapter run takes its content id from the stage: a stage
            // of chapter 3 gives 3, 0, 0, and no stage gives 0, 0, 0. Other content types get
            // zeros.
            run.contentContext = run.contentType == BattleContentType.Chapter
                ? BattleContentContext.Create(run.stageData?.chapter ?? 0, 0, 0)
                : BattleContentContext.Create(0, 0, 0);
        }

        run.stageState = (SlotBattleInfo.StageStateTypes)RunJson.Int(data, "stageState");
        run.Clear = RunJson.Bool(data, "clear");
        // A cleared stage saved as End moves on to the choice state only if another stage follows;
        // a cleared last stage stays at End. The stage, state and clear flag must all be set
        // before this test.
        if (run.stageState == SlotBattleInfo.StageStateTypes.End && run.Clear && run.HasNextStage)
        {
            run.stageState = SlotBattleInfo.StageStateTypes.PostBattleChoice;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[Resume] Legacy inter-stage End state migrated to PostBattleChoice. Stage:{0}", run.stageData!.id));
        }

        // Comes before the player is built, because the player's constructor is given this
        // inventory's deck.
        run.PlayerInventory.ImportJson(RunJson.Object(data, "inventory"));
        run.CardManager.ImportJson(RunJson.Object(data, "cardManager"));
        var modifiers = run.statModifierManager;
        // One batch spans the modifier import, the creation of both units and the clearing of
        // stage buffs. The finally block closes it even when one of these steps throws.
        modifiers.BeginBatch();
        try
        {
            ImportStatModifiers(modifiers, data);
            if (RunJson.Object(data, "player") is { } player)
            {
                // The lab and master status are taken from the account at load time, not from the
                // document.
                run.Player = new StageCharacter(player, run.PlayerInventory.Deck, BattleRunAccount.GetLaboStatus(), BattleRunAccount.GetMasterStatus());
                run.Player.SetStatModifierManager(modifiers);
            }

            if (RunJson.Object(data, "enemy") is { } enemy)
            {
                // The enemy has no deck, so null is passed, but it shares the one modifier manager
                // with the player.
                run.Enemy = new StageCharacter(enemy, null);
                run.Enemy.SetStatModifierManager(modifiers);
            }

            // Stage buffs survive a load only in Ready and Battle. The state tested is the one
            // after the migration above, so a run moved to PostBattleChoice has them cleared.
            if (run.stageState != SlotBattleInfo.StageStateTypes.Ready && run.stageState != SlotBattleInfo.StageStateTypes.Battle)
            {
                run.ClearStageObjectBuffs();
            }

            if (!hasRankingProgress)
            {
                run.Ranking.CompleteProgressFromOlderSave();
            }
        }
        finally
        {
            modifiers.EndBatch(true);
        }

        // A stored snapshot wins; otherwise one is made from the restored player's character,
        // which is why this follows the player. With neither, the run's snapshot stays as it was.
        if (RunJson.Object(data, "characterPotentialSnapshot") is { } potential)
        {
            run.CharacterPotentialSnapshot = new CharacterPotentialBattleSnapshot();
            run.CharacterPotentialSnapshot.ImportJson(potential);
        }
        else if (run.Player?.characterVM != null)
        {
            run.CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(run.Player.characterVM);
        }

        if (RunJson.Object(data, "formationSnapshot") is { } formation)
        {
            // The empty snapshot is only a target for the import, which replaces both its
            // character id and its gear list.
            run.FormationSnapshot = BattleFormationSnapshot.Create(0, null);
            run.FormationSnapshot.ImportJson(formation);
        }

        if (!hasRankingCharacter)
        {
            run.Ranking.CompleteCharacterFromOlderSave();
        }

        if (RunJson.Object(data, "ruleSnapshot") is { } rule)
        {
            // Starts from the chapter rule, but the import overwrites every value of it; a rate
            // missing from the record becomes 1.
            run.RuleSnapshot = BattleRuleSnapshot.CreateChapter();
            run.RuleSnapshot.ImportJson(rule);
        }

        run.Shop.ImportJson(RunJson.Object(data, "shop"));
        run.ConditionalEffectProcessor.ImportJson(RunJson.Object(data, SlotBattleInfo.ConditionalEffectMember));
    }

    /// <summary>The camp stat modifiers of the document, or those of the member older saves used; inside a batch.</summary>
    public static void ImportStatModifiers(CampStatModifierManager modifiers, JObject document)
    {
        // The current member takes precedence, and the legacy one is read only when the current
        // one is absent. If both are missing, the modifiers are left untouched.
        if (RunJson.Object(document, SlotBattleInfo.StatModifierMember) is { } current)
        {
            modifiers.ImportJson(current);
        }
        else if (RunJson.Object(document, SlotBattleInfo.LegacyStatModifierMember) is { } legacy)
        {
            modifiers.ImportLegacyJson(legacy);
        }
    }
}
