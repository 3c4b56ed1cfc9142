/*
 * Checks that a run survives being saved and read back, and that the different ways of writing it
 * agree. MidChapterRun supplies a run with many parts filled; tests export it to a JSON object,
 * write it straight to a JSON writer or store it through a StageInfo record, then compare the
 * texts or rebuild a run from them. Further tests edit saved documents by hand to check migration,
 * clamping and unreadable values, and the last one steps a headless host to check delayed saves.
 * Engine state and the key-value store are global, so the fixture resets them around each test.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Storage;
using tovask.Tests.Game.Foundation;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class RunSaveTests : IDisposable
{
    private const string Key = "key-0001";

    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A mid-chapter run: a bought product, a locked symbol, modifiers, a card, counters and a second stage.</summary>
    internal static SlotBattleInfo MidChapterRun()
    {
        var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        run.StageStart();
        run.burstCount = 3;
        run.fullBurstCount = 1;
        run.RegisterCompletedPlayerAction(run.stageData!.id);
        // The run hears this through its own subscription to battle events and not through a
        // direct call.
        BattleEvent.Trigger(BattleEventTypes.MonsterDeath, run.Enemy);
        run.PlayerInventory.AddCurrency(40, false);
        run.PrepareShop(false);
        var product = run.Shop.Products[0];
        run.PlayerInventory.PurchaseItem(product, run.PlayerInventory.Backpack, new GridCell(0, 0));
        product.Purchase();
        run.PlayerInventory.Deck.AddSymbolLock(RunFixture.RustyBlade);
        // The changed-modifier case below adds again under this same origin, lifetime, source and
        // stat, with 2 in place of 3.
        run.statModifierManager.GetManager(CampType.Player).AddModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Chapter, "test:1",
            StatusItem.atk, 3m);
        run.CardManager._AddCard(TableBootstrap.BattleCard.Get(110000001)!, false);
        // The test with an unreadable limit count spoils exactly this entry in the saved document,
        // so the key must stay the same in both places.
        run.ConditionalEffectProcessor.LimitRepository.TryConsume(StageEffectLimitScope.Battle, "7001:effect:1", 3);
        run.SetupNextStage(run.nextStageData!.id);
        run.StageStart();
        // Damage and turn are set after the second stage has started, so the save carries values
        // that a freshly built stage would not have, and losing them on reading would show.
        run.Enemy!.Damage(7m);
        run.CurrentTurn = 3;
        return run;
    }

    [Fact]
    public void A_run_written_and_rebuilt_writes_the_same_document_member_for_member()
    {
        using var run = MidChapterRun();
        var document = run.ExportJson();

        // Passing through text, as a stored save does, keeps the rebuilt run from sharing tokens
        // with the first document and subjects the numbers to parsing.
        using var rebuilt = new SlotBattleInfo(JObject.Parse(document.ToString()));
        var again = rebuilt.ExportJson();

        // The names are compared first, in order; the values then follow one by one so that a
        // failure names the member that differs.
        Assert.Equal(document.Properties().Select(p => p.Name), again.Properties().Select(p => p.Name));
        foreach (var member in document.Properties())
        {
            Assert.True(JToken.DeepEquals(member.Value, again[member.Name]), member.Name + ": " + member.Value + " != " + again[member.Name]);
        }

        Assert.True(rebuilt.IsLoadedFromSave);
        Assert.True(rebuilt.PlayerInventory.Deck.IsSymbolLocked(RunFixture.RustyBlade));
        // This total is worked out from several saved parts, so it shows that the rebuilt player
        // behaves the same and does not merely write the same.
        Assert.Equal(run.Player!.GetTotalStatus(StatusItem.atk), rebuilt.Player!.GetTotalStatus(StatusItem.atk));
    }

    [Fact]
    public void The_stored_save_writes_exactly_the_text_of_the_exported_document()
    {
        using var fresh = new SlotBattleInfo(Key, RunFixture.Chapter());
        using var mid = MidChapterRun();
        mid.PlayerInventory.Deck.AddSymbolLock(RunFixture.RustyBlade);
        // Fills lists of the potential snapshot, so that the direct writer has to write nested
        // arrays and objects too.
        mid.CharacterPotentialSnapshot!.ImportJson(JObject.Parse(
            "{\"characterId\":101000001,\"potentialStep\":2,\"characterLevel\":3,\"conditionalEffectGroupIds\":[7],"
            + "\"startingGearIds\":[104001001],\"gearReplacements\":[{\"sourceGearId\":104001001,\"replacementGearId\":104001002}]}"));
        // Proves that the replacement really reached the document. Without this check the
        // comparison below could pass without covering it; the buff gets the same check.
        Assert.Contains("replacementGearId", mid.ExportJson().ToString(), StringComparison.Ordinal);
        Assert.True(mid.Player!.BuffManager.TryApplyBuffById(mid.Enemy, 210502001, 1));
        Assert.Contains("buffDataId", mid.ExportJson().ToString(), StringComparison.Ordinal);
        foreach (var run in new[] { fresh, mid })
        {
            var exported = run.ExportJson().ToString(Newtonsoft.Json.Formatting.None);
            var written = new StringWriter();
            // The writer is closed before the text is read, so nothing it still holds can be
            // missing from the comparison.
            using (var writer = new Newtonsoft.Json.JsonTextWriter(written))
            {
                run.WriteJson(writer);
            }

            Assert.Equal(exported, written.ToString());
        }

        var record = new StageInfo();
        record.SetBattleInfo(MidChapterRun());
        var exportedRecord = record.ExportJson();
        // The record is encoded once from its object and once through its direct writer, and then
        // compared with a separate text writer as a third opinion.
        Assert.Equal(LocalStorageCodec.Encode(exportedRecord), LocalStorageCodec.Encode(record.WriteJson));
        Assert.Equal(CompactJsonWriterTests.StoredThroughTextWriter(exportedRecord.WriteTo), LocalStorageCodec.Encode(record.WriteJson));
        record.ReleaseBattleInfo();
    }

    /// <summary>
    /// The texts come to 5, 24,000 and 54,000 UTF-16 units. The second repeats 8 units, two of them
    /// a surrogate pair; the third repeats 6, of which the quote, the backslash and the control
    /// character need escaping.
    /// </summary>
    [Theory]
    [InlineData("plain", 1)]
    [InlineData("검은 용 \U0001F409 ", 3000)]
    [InlineData("a\"b\\c\u0001", 9000)]
    public void A_written_save_encodes_as_the_object_it_describes_however_long(string piece, int times)
    {
        // Long texts cross the builder's chunks (a surrogate pair among them); the bytes must be those of the object.
        var text = string.Concat(Enumerable.Repeat(piece, times));
        var stored = LocalStorageCodec.Encode(writer =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("v");
            writer.WriteValue(text);
            writer.WriteEndObject();
        });

        Assert.Equal(LocalStorageCodec.Encode(new JObject { ["v"] = text }), stored);
        Assert.Equal(CompactJsonWriterTests.StoredThroughTextWriter(new JObject { ["v"] = text }.WriteTo), stored);
        // Equal encodings could still share one mistake, so the text is also decoded and compared
        // with what went in.
        Assert.Equal(text, (string?)LocalStorageCodec.Decode(stored)["v"]);
    }

    /// <summary>
    /// These names must match the case labels in the test. A name without a case changes nothing,
    /// and the last comparison then fails unless the name is "nothing".
    /// </summary>
    public static TheoryData<string> KeptRecordChanges() => new()
    {
        "an item moved", "an item stacked", "an item rolled an option", "an item replaced by another level", "a cell opened",
        "a start status changed its scale", "a start status added", "a camp modifier changed", "nothing",
    };

    [Theory]
    [MemberData(nameof(KeptRecordChanges))]
    public void A_save_after_a_change_writes_the_text_of_the_document_as_it_now_is(string change)
    {
        // The stored save keeps the text of records that did not change since the last save; a change to anything a
        // record is written from must give the text of the document as it now is, in the store too.
        LocalStorageContext.BindEnvironment("dev");
        LocalStorageContext.BindPreviewUser("u1");
        var record = new StageInfo();
        record.SetBattleInfo(MidChapterRun());
        var run = record.BattleInfo!;
        // Writing once before the change gives the records a text to keep; a record that missed
        // the change would then repeat that old text below.
        var before = LocalStorageCodec.Encode(record.WriteJson);
        var deck = run.PlayerInventory.Deck;
        var item = deck.Items[0];
        switch (change)
        {
            case "an item moved":
                item.gridPosition = new GridCell(item.gridPosition.x + 1, item.gridPosition.y + 2);
                break;
            case "an item stacked":
                // Takes the first item that still has room on its stack. An item without data
                // gives null, which is not equal to false, so it is passed over; First throws if
                // no item qualifies.
                var stackable = run.Shop.Products.Select(p => p.item).Concat(deck.Items)
                    .First(i => i.itemData?.IsMaxStack(i.stack) == false);
                stackable.AddStack();
                break;
            case "an item rolled an option":
                item.randomOptions!.Add(TableBootstrap.ItemOption.Datas[0]);
                break;
            case "an item replaced by another level":
                // The number of replaced items is checked, so the case cannot pass without having
                // replaced something.
                Assert.True(deck.ReplaceItems(item.dataId, RunFixture.VM(item.dataId, item.level + 1)) > 0);
                break;
            case "a cell opened":
                deck.ApplyInventorySizeStat(1);
                break;
            case "a start status changed its scale":
                var status = run.Player!.BattleStartStatus;
                // Adding 0.00 keeps the value but can widen its scale: 12 becomes 12.00. The two
                // compare as equal decimals and yet are written differently, so comparing values
                // alone would miss the change.
                status.SetStatus(StatusItem.atk, status.GetStatus(StatusItem.atk) + 0.00m);
                break;
            case "a start status added":
                run.Player!.BattleStartStatus.SetStatus(StatusItem.pierceAtk, 7m);
                break;
            case "a camp modifier changed":
                run.statModifierManager.GetManager(CampType.Player).AddModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Chapter,
                    "test:1", StatusItem.atk, 2m);
                break;
        }

        record.Save();
        var after = LocalStorageCodec.Encode(record.WriteJson);
        Assert.Equal(CompactJsonWriterTests.StoredThroughTextWriter(record.WriteJson), after);
        // The exported object is the reference for the present state, so a stale kept text shows
        // up here.
        Assert.Equal(LocalStorageCodec.Encode(record.ExportJson()), after);
        // The store holds the same JSON, followed by the spaces that keep its length to a whole step.
        Assert.Equal(after, CompactJsonWriterTests.WithoutStorePadding(KeyValueStore.GetString(record.LocalStorageKey)));
        // Works both ways: a named change must alter the text, and "nothing" must leave it
        // identical.
        Assert.Equal(change == "nothing", before == after);
        record.ReleaseBattleInfo();
    }

    /// <summary>
    /// Sequence equality checks the order as well as the names, so a member that is added, dropped
    /// or moved fails here until the list is brought into line.
    /// </summary>
    [Fact]
    public void The_document_lists_its_members_in_the_saved_order()
    {
        using var run = MidChapterRun();

        Assert.Equal(new[]
        {
            "battleKey", "contentType", "contentContext", "battleMode", "riskLevel", "isRevivedByAd", "currentTurn", "killCount", "burstCount",
            "fullBurstCount", "potentialRespinStateTurn", "pendingPotentialRespinCount", "potentialRespinExecutedThisTurn",
            "potentialRespinSafetyLimitReached", "playerActionCountStageId", "completedPlayerActionCountInStage", "stageId", "stageState", "clear",
            "player", "enemy", "inventory", "shop", "statModifierManager", "cardManager", "rankingTotalTurnCount", "rankingTotalDamage",
            "rankingLastClearStageId", "rankingCharacterId", "rankingStageProgress", "rankingEndReason", "rankingResultFinalized",
            "lastCountedRankingTurnStageId", "lastCountedRankingTurnNumber", "conditionalEffectProcessor", "characterPotentialSnapshot",
            "formationSnapshot", "ruleSnapshot",
        }, run.ExportJson().Properties().Select(p => p.Name));
    }

    /// <summary>
    /// Risk level 3 is kept only in the case that also sets battleMode to 1. A cleared state 3
    /// becomes 4, except on stage 301001010, the chapter boss, where it stays. Numbers are cut to
    /// their range: progress 250 to 100, 1e12 to the largest int, rates to 0 through 1; 4.9 loses
    /// its fraction and text reads as 0. Gear ids 3, 0, 3, -2, 5 keep 3 and 5, dropping repeats and
    /// ids that are not positive.
    /// </summary>
    public static TheoryData<string, string, string, string> Migrations() => new()
    {
        // member edits (JSON merged into a saved chapter run), then the member read back and its expected value
        { "{\"riskLevel\":3}", "riskLevel", "riskLevel", "0" },
        { "{\"battleMode\":1,\"riskLevel\":3}", "riskLevel", "riskLevel", "3" },
        { "{\"stageState\":3,\"clear\":true}", "stageState", "stageState", "4" },
        { "{\"stageState\":3,\"clear\":true,\"stageId\":301001010}", "stageState", "stageState", "3" },
        { "{\"contentType\":1,\"stageId\":302000001,\"rankingStageProgress\":250}", "rankingStageProgress", "rankingStageProgress", "100" },
        { "{\"rankingTotalDamage\":-5}", "rankingTotalDamage", "rankingTotalDamage", "0" },
        { "{\"rankingLastClearStageId\":-9}", "rankingLastClearStageId", "rankingLastClearStageId", "0" },
        { "{\"currentTurn\":4.9}", "currentTurn", "currentTurn", "4" },
        { "{\"killCount\":1e12}", "killCount", "killCount", "2147483647" },
        { "{\"burstCount\":\"many\"}", "burstCount", "burstCount", "0" },
        { "{\"contentContext\":{\"contentId\":5,\"seasonId\":-4}}", "contentContext", "contentContext", "{\"contentId\":5,\"seasonId\":0,\"stageGroupId\":0}" },
        { "{\"contentContext\":null}", "contentContext", "contentContext", "{\"contentId\":401000001,\"seasonId\":0,\"stageGroupId\":0}" },
        { "{\"ruleSnapshot\":{\"characterLevelPolicy\":1,\"characterLevel\":0,\"gearLevel\":7,\"laboApplyRate\":-0.5,\"masterApplyRate\":2}}",
            "ruleSnapshot", "ruleSnapshot",
            "{\"characterLevelPolicy\":1,\"characterLevel\":1,\"gearLevelPolicy\":0,\"gearLevel\":0,\"potentialPolicy\":0,\"laboApplyRate\":0.0,\"masterApplyRate\":1.0}" },
        { "{\"formationSnapshot\":{\"characterId\":101000001,\"gearIds\":[3,0,3,-2,5]}}", "formationSnapshot", "formationSnapshot",
            "{\"characterId\":101000001,\"gearIds\":[3,5]}" },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void Saved_values_are_migrated_and_clamped_on_reading(string edits, string editedMember, string readMember, string expected)
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        var document = run.ExportJson();
        // An edit replaces the whole top-level member, so a contentContext given without
        // stageGroupId also tests a missing inner value.
        foreach (var property in JObject.Parse(edits).Properties())
        {
            document[property.Name] = property.Value;
        }

        // Catches a misspelt member name. A JSON null is still a token and passes, which the null
        // contentContext case needs.
        Assert.NotNull(document[editedMember]);

        using var read = new SlotBattleInfo(document);

        Assert.True(JToken.DeepEquals(JToken.Parse(expected), read.ExportJson()[readMember]), read.ExportJson()[readMember]?.ToString());
    }

    [Fact]
    public void The_legacy_end_state_migration_is_logged()
    {
        // Holds just the members that the migration needs, so this also loads a run from a
        // document in which nearly everything else is missing.
        var document = new JObject { ["battleKey"] = Key, ["stageId"] = RunFixture.Stage1, ["stageState"] = 3, ["clear"] = true };

        using var run = new SlotBattleInfo(document);

        Assert.Contains("[Resume] Legacy inter-stage End state migrated to PostBattleChoice. Stage:301001001", _fixture.AllTexts);
    }

    [Fact]
    public void Modifiers_of_the_older_layout_are_read_when_the_current_member_is_missing()
    {
        var legacy = JObject.Parse("{\"Player\":{\"chapterGlobal\":{\"sMap\":{\"11001002\":4}}}}");
        // Only the older member is present, because it is read when the current one is missing.
        // The 4 nested in it must come out as the player's global atk.
        var document = new JObject { ["battleKey"] = Key, ["stageId"] = RunFixture.Stage1, [SlotBattleInfo.LegacyStatModifierMember] = legacy };

        using var run = new SlotBattleInfo(document);

        Assert.Equal(4m, run.statModifierManager.GetGlobalStat(CampType.Player, StatusItem.atk));
    }

    [Fact]
    public void A_run_in_the_shop_reads_back_without_buffs_and_a_restored_boss_is_still_a_boss()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        run.SetupNextStage(301001010); // the chapter boss
        Assert.IsType<BossBuffManager>(run.Enemy!.BuffManager);
        var document = run.ExportJson();
        // The state is changed in the document, so the run need not be played to the shop. The
        // enemy must come back as a boss from what was saved, buff manager included.
        document["stageState"] = (int)SlotBattleInfo.StageStateTypes.Shop;

        using var read = new SlotBattleInfo(document);

        Assert.Equal(UnitTypes.Boss, read.Enemy!.unitType);
        Assert.IsType<BossBuffManager>(read.Enemy.BuffManager);
        Assert.Equal(EnemyType.Boss, read.Enemy.characterVM!.enemyType);
        Assert.Equal(run.Enemy.maxHP, read.Enemy.maxHP);
    }

    [Fact]
    public void A_unit_record_truncates_hp_and_recomputes_a_missing_max_shield()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        run.Player!.hp = 123.9m;
        var record = run.Player.ExportJson();
        // The fraction is cut off and not rounded, or 123.9 would be written as 124.
        Assert.Equal(123, (long)record["hp"]!);
        // Stands for a record that lacks the member; the unit then takes its total def as the
        // maximum shield.
        record.Remove("maxShield");

        var read = new StageCharacter(record, null);

        Assert.Equal(read.GetTotalStatus(StatusItem.def), read.maxShield);
        Assert.Equal(run.Player.uuid, read.uuid);
    }

    /// <summary>
    /// With limit 2 the third and fourth uses are refused and the stored count stays at 2. The
    /// other rows are allowed without being counted: scope None, an undefined scope, an empty key
    /// and a limit of 0. A stored count of -1 means that the scope has no dictionary at all, and 0
    /// that the key is not in it.
    /// </summary>
    [Theory]
    [InlineData(StageEffectLimitScope.Turn, "k", 2, new[] { true, true, false, false }, 2)]
    [InlineData(StageEffectLimitScope.None, "k", 5, new[] { true, true }, -1)]
    [InlineData(StageEffectLimitScope.Turn, "", 5, new[] { true, true }, 0)]
    [InlineData(StageEffectLimitScope.Stage, "k", 0, new[] { true, true, true }, 0)]
    [InlineData((StageEffectLimitScope)9, "k", 1, new[] { true, true }, -1)]
    public void Effect_limits_count_limited_uses_only(StageEffectLimitScope scope, string key, int limit, bool[] answers, int storedCount)
    {
        var repository = new StageEffectLimitRepository();

        // Select is lazy, so the uses are made one by one while the answers are compared; the
        // counts may be read only after this line.
        Assert.Equal(answers, answers.Select(_ => repository.TryConsume(scope, key, limit)));
        var counts = repository.GetDictionary(scope);
        if (storedCount < 0)
        {
            Assert.Null(counts);
        }
        else
        {
            Assert.Equal(storedCount, counts!.GetValueOrDefault(key));
        }
    }

    [Fact]
    public void Effect_limit_resets_nest_and_the_counts_read_back_with_an_unreadable_count_as_0()
    {
        var repository = new StageEffectLimitRepository();
        repository.TryConsume(StageEffectLimitScope.Turn, "t", 9);
        repository.TryConsume(StageEffectLimitScope.Stage, "s", 9);
        repository.TryConsume(StageEffectLimitScope.Battle, "b", 9);
        repository.ResetTurn();
        Assert.Equal((0, 1, 1), (repository.GetDictionary(StageEffectLimitScope.Turn)!.Count, repository.GetDictionary(StageEffectLimitScope.Stage)!.Count,
            repository.GetDictionary(StageEffectLimitScope.Battle)!.Count));
        // The turn count is filled again so that ResetStage can be seen to clear it together with
        // the stage count, while the battle count survives both resets.
        repository.TryConsume(StageEffectLimitScope.Turn, "t", 9);
        repository.ResetStage();
        Assert.Equal((0, 0, 1), (repository.GetDictionary(StageEffectLimitScope.Turn)!.Count, repository.GetDictionary(StageEffectLimitScope.Stage)!.Count,
            repository.GetDictionary(StageEffectLimitScope.Battle)!.Count));

        var copy = new StageEffectLimitRepository();
        copy.ImportJson(repository.ExportJson());
        Assert.True(JToken.DeepEquals(repository.ExportJson(), copy.ExportJson()));

        // Importing replaces what the copy held: b goes from 1 to 0 because "lots" is no number, c
        // is an object and reads as 0 too, and d keeps 2. Each unreadable count logs one warning,
        // hence 2.
        copy.ImportJson(JObject.Parse("{\"battleCounts\":{\"b\":\"lots\",\"c\":{\"x\":1},\"d\":2}}"));
        Assert.Equal(new Dictionary<string, int> { ["b"] = 0, ["c"] = 0, ["d"] = 2 }, copy.GetDictionary(StageEffectLimitScope.Battle));
        Assert.Equal(2, _fixture.Texts(LogLevel.Warn).Count(t => t.StartsWith("[StageEffectLimit] Unreadable count read as 0.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stored_run_with_an_unreadable_limit_count_still_loads_and_keeps_the_run()
    {
        LocalStorageContext.BindEnvironment("dev");
        LocalStorageContext.BindPreviewUser("u1");
        var record = new StageInfo();
        using (var run = MidChapterRun())
        {
            record.SetBattleInfo(run);
            var stored = record.ExportJson();
            // Spoils one count deep in the record and leaves the rest intact, so a loss of the
            // whole run would be out of proportion and fails the test.
            stored["battleInfo"]![SlotBattleInfo.ConditionalEffectMember]!["limitRepository"]!["battleCounts"]!["7001:effect:1"] = "x";
            tovask.Engine.Storage.KeyValueStore.SetString(record.LocalStorageKey, LocalStorageCodec.Encode(stored));
        }

        var loaded = new StageInfo();
        loaded.Load();

        Assert.NotNull(loaded.BattleInfo);
        // The indexer throws on a missing key, so this also proves that the entry was kept and
        // reads as 0.
        Assert.Equal(0, loaded.BattleInfo!.ConditionalEffectProcessor.LimitRepository.GetDictionary(StageEffectLimitScope.Battle)!["7001:effect:1"]);
        loaded.ClearBattleInfo();
        record.Dispose();
    }

    [Fact]
    public void A_saved_stage_that_no_longer_exists_ends_the_run_at_load_and_keeps_the_selected_chapter()
    {
        var record = new StageInfo();
        // Chapter 401000002 is not the one a record falls back to, so finding it afterwards shows
        // that the saved choice was kept.
        var stored = new JObject
        {
            ["selectedChapterId"] = 401000002,
            ["battleInfo"] = new JObject { ["battleKey"] = Key, ["stageId"] = 301099001, ["stageState"] = 1 },
        };

        Assert.True(record.ImportJson(stored));

        Assert.Null(record.BattleInfo);
        Assert.Equal(401000002, record.selectedChapterId);
        Assert.Contains(_fixture.Texts(LogLevel.Warn), t => t.StartsWith("[Resume] Saved stage no longer exists; the run is ended. Stage:301099001", StringComparison.Ordinal));
        // The ended run must also leave the export, or the next save would bring it back.
        Assert.DoesNotContain("battleInfo", record.ExportJson().Properties().Select(p => p.Name));
    }

    [Fact]
    public void A_released_record_disposes_its_run_so_battle_events_no_longer_reach_it()
    {
        var record = new StageInfo();
        var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        record.SetBattleInfo(run);
        run.StageStart();

        // The run is not disposed by the test itself; releasing the record has to do it. The event
        // that follows would otherwise raise the kill count.
        record.ReleaseBattleInfo();
        BattleEvent.Trigger(BattleEventTypes.MonsterDeath, run.Enemy);

        Assert.Null(record.BattleInfo);
        Assert.Equal((0, SlotBattleInfo.StageStateTypes.Battle), (run.killCount, run.stageState));
    }

    /// <summary>
    /// An unknown chapter falls back to 401000001. An empty battle key drops the run but keeps the
    /// valid chapter, and a run stored as a JSON string inside the record is read like an object.
    /// </summary>
    [Theory]
    [InlineData("{\"selectedChapterId\":12345}", 401000001, false)]
    [InlineData("{\"selectedChapterId\":401000003,\"battleInfo\":{\"battleKey\":\"\",\"stageId\":301001001}}", 401000003, false)]
    [InlineData("{\"battleInfo\":\"{\\\"battleKey\\\":\\\"k\\\",\\\"stageId\\\":301001001}\"}", 401000001, true)]
    public void The_outer_record_validates_the_chapter_and_ignores_a_run_without_a_key(string stored, int chapter, bool hasRun)
    {
        var record = new StageInfo();

        record.ImportJson(JObject.Parse(stored));

        Assert.Equal((chapter, hasRun), (record.selectedChapterId, record.BattleInfo != null));
        record.ClearBattleInfo();
    }

    [Fact]
    public void Shop_transactions_within_a_second_give_one_store_a_second_after_the_last_and_an_immediate_save_cancels_it()
    {
        using var host = new tovask.Engine.Hosting.HeadlessHost(new tovask.Engine.Hosting.HostOptions
        {
            WriteLogFile = false,
            DataPath = Path.Combine(Path.GetTempPath(), "tovask-run-save-" + Guid.NewGuid().ToString("N")),
        });
        // Counts 60 steps to a second, so 0.4 is 24 steps; rounding keeps a product just below a
        // whole number from losing a step.
        void Advance(double seconds) => host.Step((int)Math.Round(seconds * 60));
        LocalStorageContext.BindEnvironment("dev");
        LocalStorageContext.BindPreviewUser("u1");
        var record = new StageInfo();
        record.SetBattleInfo(new SlotBattleInfo(Key, RunFixture.Chapter()));
        // Later counts are taken relative to this one, so stores made while setting up do not
        // matter.
        var baseCount = record.StoreCount;

        for (var i = 0; i < 3; i++)
        {
            record.BattleInfo!.Shop.RequestTransactionSave();
            Advance(0.4);
        }

        // The requests come at 0, 0.4 and 0.8 seconds and it is now 1.2. More than a second has
        // passed since the first but only 0.4 since the last, so nothing is stored yet; 0.7 more
        // brings the single store.
        Assert.Equal(baseCount, record.StoreCount);
        Advance(0.7);
        Assert.Equal(baseCount + 1, record.StoreCount);

        record.RequestBattleSave();
        Advance(0.5);
        // The immediate save comes halfway through the delay and accounts for the second store.
        // The two seconds after it run well past the time the request was due, so a request left
        // pending would show as a third.
        record.Save();
        Advance(2);
        Assert.Equal(baseCount + 2, record.StoreCount);
        Assert.False(record.IsBattleSavePending);
        Assert.True(KeyValueStore.HasKey(record.LocalStorageKey));
        record.ClearBattleInfo();
    }
}
