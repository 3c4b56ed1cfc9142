/*
 * Exercises the table registry from registration through loading to clearing, on both the
 * synchronous and the asynchronous path. A test sets up a TableTestEnvironment, optionally
 * replaces built-in sheets or writes downloaded copies, loads through TableBootstrap, and then
 * reads the static tables and the captured log. The downloaded copy of a sheet is tried first and
 * the built-in one is the fallback, so many checks plant a recognisable value in one source to see
 * which was used. Registry, repository, config values and build settings are static, so changes
 * must be in place before the load that should see them.
 */
using tovask.Data;
using tovask.Engine;
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because they replace static tables and settings.
/// </summary>
[Collection("Global")]
public class TableBootstrapTests
{
    [Fact]
    public async Task Every_shipped_sheet_loads_from_the_packed_built_in_copies_with_progress_per_table()
    {
        using var env = new TableTestEnvironment();
        var progress = new List<float>();

        await TableBootstrap.LoadAllAsync(false, progress.Add);

        Assert.True(TableRepository.loaded);
        Assert.Equal(62, TableRepository.AllTables.Count);
        Assert.Equal(TableBootstrap.SheetNames, TableRepository.AllTables.Select(t => t.TableName));
        // Progress starts with 0 and then reports i/62 after each table, 63 values in all. The
        // expected floats use the same division, so the comparison can be exact.
        Assert.Equal(new[] { 0f }.Concat(Enumerable.Range(1, 62).Select(i => (float)i / 62)), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Empty(env.Texts(LogLevel.Error));

        // Every sheet the registry names is shipped (plus the audio manager's sound sheet), and every table got rows.
        Assert.Subset(new HashSet<string>(TableEnvironmentSheets()), new HashSet<string>(TableBootstrap.SheetNames));
        Assert.NotNull(TableBootstrap.Character.Get(101000001));
        Assert.NotEmpty(TableBootstrap.Wealth.Datas);
        Assert.NotNull(TableBootstrap.RankingEndlessStage.First);
        Assert.NotNull(Tutorial.GuideTable.GetGroup(1));
    }

    /// <summary>
    /// Joining the names into one string checks the order as well as the set. Adding, removing or
    /// moving a table means changing this list and the count of 62 used by the progress checks.
    /// </summary>
    [Fact]
    public void The_registry_holds_its_62_tables_in_load_order_and_the_season_calendar_is_the_servers()
    {
        Assert.Equal(
            "01_wealth 02_playResource 11_statData 12_baseStat 13_symbolStat 14_stackStat 18_actionTag 101_character 102_enemy " +
            "17_labo 19_masterLevelStat 109_battleChoiceSetting 108_gearGroup 111_battleCardPool 110_battleCard " +
            "112_stageStatEffect 114_tuningDeckSlotEffect 113_stageConditionalEffect 103_item 401_chapter 301_slotStage " +
            "302_rankingEndlessStage 405_rankingEndlessContent 406_rankingEndlessReward 402_chapterRiskLevel " +
            "403_chapterRiskEffect 404_autoRewardConfig 06_accountBenefit 202_skill 210_buff 211_buffConfig 212_buffGrowth " +
            "801_drop 802_randomBox 16_levelPrice 700_productTab 701_product 702_shopSection 703_shopSectionTab " +
            "105_supportItem 104_symbolItem 115_potentialStep 106_invenOption 107_invenShape 310_stageShop 00_config " +
            "20_tutorialGuide 26_tutorialGroup 21_tutorialScenario 22_tutorialSpinPattern 23_tutorialProcPattern " +
            "24_tutorialShopPattern 25_tutorialPlacementRule 04_playerExp 410_questGroup 412_startQuest 413_repeatQuest " +
            "414_passQuest 420_achievement 460_conditionQuest 05_contentOpen 100_profileIcon",
            string.Join(' ', TableBootstrap.SheetNames));

        using var env = new TableTestEnvironment();
        TableBootstrap.LoadAll();
        Assert.NotEmpty(RankingServer.Seasons.GetCycle(RankingType.RankingEndless));
    }

    [Fact]
    public void Before_the_tables_are_registered_every_table_is_there_and_a_lookup_finds_nothing()
    {
        // Lookups here must answer null or an empty list instead of throwing, although nothing has
        // been registered yet.
        TableBootstrap.ForgetTables();
        try
        {
            Assert.False(TableBootstrap.IsCreated);
            Assert.Null(TableBootstrap.Item.Get(103000001));
            Assert.Null(TableBootstrap.GetCharacter(101000001));
            Assert.Empty(TableBootstrap.Wealth.Datas);
            Assert.Null(TableBootstrap.GetTableData(new ConsumeData(ConsumeType.SymbolItem, 104000001, 1, false)));
            Assert.Empty(RankingServer.Seasons.GetCycle(RankingType.RankingEndless));
        }
        finally
        {
            // Registration is static, so it is put back even when an assertion fails; otherwise
            // later tests would start without registered tables.
            TableBootstrap.RegisterAll();
        }
    }

    private static IEnumerable<string> TableEnvironmentSheets() => TableTestEnvironment.ShippedSheets().Keys;

    [Fact]
    public async Task A_second_load_reports_done_once_and_a_forced_load_builds_new_tables()
    {
        using var env = new TableTestEnvironment();
        await TableBootstrap.LoadAllAsync();
        ItemTable first = TableBootstrap.Item;

        var again = new List<float>();
        await TableBootstrap.LoadAllAsync(false, again.Add);
        // Without force, a finished load is not repeated: the only report is 1 and the table
        // object stays the same.
        Assert.Equal(new[] { 1f }, again);
        Assert.Same(first, TableBootstrap.Item);

        var forced = new List<float>();
        await TableBootstrap.LoadAllAsync(true, forced.Add);
        // A forced load reports the opening 0 plus one value for each of the 62 tables, and it
        // replaces the table objects, so a reference taken earlier no longer points at the current
        // table.
        Assert.Equal(63, forced.Count);
        Assert.Equal(0f, forced[0]);
        Assert.NotSame(first, TableBootstrap.Item);
    }

    [Fact]
    public void A_missing_built_in_sheet_ends_the_load_and_the_next_load_starts_from_the_first_table()
    {
        using var env = new TableTestEnvironment();
        // The asset root is pointed at a folder without packed sheets, so only those handed to
        // UseBuiltIn can be found. Otherwise the shipped chapter sheet would fill the gap and the
        // load would succeed.
        Engine.Assets.AssetRegistry.Initialize(Path.Combine(env.DataFolder, "no-assets"));
        foreach (KeyValuePair<string, string> sheet in TableTestEnvironment.ShippedSheets().Where(s => s.Key != "401_chapter"))
        {
            TableTestEnvironment.UseBuiltIn(sheet.Key, sheet.Value);
        }

        var ex = Assert.Throws<FileNotFoundException>(() => TableBootstrap.LoadAll());

        Assert.Contains("[TableUtil] Resources table is null. Table:401_chapter, ResourcesPath:401_chapter", ex.Message);
        Assert.False(TableRepository.loaded);
        Assert.NotEmpty(TableBootstrap.Item.Datas); // the 19 tables before the chapter table were filled
        // 301_slotStage comes directly after 401_chapter in the load order, so it shows that the
        // load stopped at the failure and did not skip over it.
        Assert.Empty(TableBootstrap.SlotStage.Datas); // later tables were not
        Assert.Contains(env.Texts(LogLevel.Error), t => t.StartsWith("[TableUtil] Table load failed.\nTable: 401_chapter\nSource: Resources\n", StringComparison.Ordinal));

        TableTestEnvironment.UseBuiltIn("401_chapter", TableTestEnvironment.ShippedSheets()["401_chapter"]);
        // No force is needed, because the failed load left the loaded flag false. The stage table,
        // empty before, now has rows.
        TableBootstrap.LoadAll();
        Assert.True(TableRepository.loaded);
        Assert.NotEmpty(TableBootstrap.SlotStage.Datas);
    }

    /// <summary>
    /// Clear resets the loaded flag and empties the battle content registry but leaves the table
    /// properties alone, so code holding on to a table still has its rows. RegisterAll is the step
    /// that swaps in new, empty tables, and they stay empty until a load.
    /// </summary>
    [Fact]
    public async Task Clear_keeps_the_old_tables_until_the_next_registration()
    {
        using var env = new TableTestEnvironment();
        await TableBootstrap.LoadAllAsync();
        ItemTable old = TableBootstrap.Item;

        TableBootstrap.Clear();

        Assert.False(TableRepository.loaded);
        Assert.Same(old, TableBootstrap.Item);
        Assert.Null(BattleContentTableRegistry.GetTableSet(BattleContentType.Chapter));
        TableBootstrap.RegisterAll();
        Assert.NotSame(old, TableBootstrap.Item);
        Assert.Empty(TableBootstrap.Item.Datas);
    }

    [Fact]
    public void Lookups_across_tables_answer_the_row_or_null()
    {
        using var env = new TableTestEnvironment();
        TableBootstrap.LoadAll();
        int enemyId = TableBootstrap.Enemy.Datas[0].id;

        // A Character consume entry can carry an enemy id, and the lookup then returns the enemy
        // table's own row object.
        Assert.Same(TableBootstrap.Enemy.Get(enemyId), TableBootstrap.GetTableData(new ConsumeData(ConsumeType.Character, enemyId, 1)));
        Assert.Same(TableBootstrap.Character.Get(101000001), TableBootstrap.GetCharacter(101000001));
        // Exp and Pass entries have no table row behind them. Null is the normal answer for them,
        // so the error log must stay empty.
        Assert.Null(TableBootstrap.GetTableData(new ConsumeData(ConsumeType.Exp, 1, 1)));
        Assert.Null(TableBootstrap.GetTableData(new ConsumeData(ConsumeType.Pass, 1, 1)));
        Assert.Empty(env.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_lookup_before_registration_logs_and_answers_null()
    {
        using var env = new TableTestEnvironment();
        // This sets the table properties to null, which goes further than Clear. The lookup then
        // has no table to ask, and it must log the consume id and return null instead of throwing.
        TableBootstrapTestAccess.ForgetTables();

        Assert.Null(TableBootstrap.GetTableData(new ConsumeData(ConsumeType.Item, 7, 1)));
        Assert.Contains(env.Texts(LogLevel.Error), t => t.EndsWith(" consumeId : 7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cached_copy_is_preferred_and_a_broken_one_falls_back_to_the_built_in_copy()
    {
        using var env = new TableTestEnvironment();
        SortedDictionary<string, string> sheets = TableTestEnvironment.ShippedSheets();
        // The changed wealth row appears only in the downloaded set, so reading cachedGold back
        // proves that the downloaded copy won.
        var cached = new SortedDictionary<string, string>(sheets)
        {
            ["01_wealth"] = "id\ttype\tactive\n1\tcachedGold\t1\n",
        };
        SheetPacker.WriteDownloaded(cached, env.DataFolder);
        // Plain text fails at the Base64 step. Only the item table falls back; the wealth table
        // loaded from its download is not affected.
        TableTestEnvironment.WriteDownloadedFile("103_item", "id\titem-type\n1\t1\n"); // plain sheet text, not a table file

        TableBootstrap.LoadAll();

        Assert.Equal("cachedGold", TableBootstrap.Wealth.Get(1)!.type);
        Assert.NotEmpty(TableBootstrap.Item.Datas); // the built-in copy
        Assert.Contains(env.Texts(LogLevel.Warn), t => t.StartsWith("[Table] Remote cache load failed. Fallback to Resources. Table:103_item, Error:Invalid Base64 table data. Table:103_item, Source:Static", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_broken_cached_copy_falls_back_on_the_asynchronous_path_too()
    {
        using var env = new TableTestEnvironment();
        SheetPacker.WriteDownloaded(TableTestEnvironment.ShippedSheets(), env.DataFolder);
        // This text is valid Base64, so it passes the decoding step and fails at decryption, a
        // later stage than the plain text used in the synchronous test.
        TableTestEnvironment.WriteDownloadedFile("202_skill", "AAAA");

        await TableBootstrap.LoadAllAsync();

        Assert.NotEmpty(TableBootstrap.Skill.Datas);
        Assert.Contains(env.Texts(LogLevel.Warn), t => t.StartsWith("[Table] Remote cache async load failed. Fallback to Resources. Table:202_skill, Error:Table decrypt failed. Table:202_skill, Source:Static", StringComparison.Ordinal));
    }

    /// <summary>
    /// The copy is packed properly, so decoding and decryption succeed and the failure comes only
    /// when rows are read. Both load paths must recover from that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_downloaded_copy_that_deciphers_but_fails_to_parse_falls_back_to_the_built_in_copy(bool async)
    {
        using var env = new TableTestEnvironment();
        var cached = new SortedDictionary<string, string>(TableTestEnvironment.ShippedSheets())
        {
            ["210_buff"] = "id\tapplyType\n210999001\tnot-a-type\n", // the buff reader refuses a bad apply type
        };
        SheetPacker.WriteDownloaded(cached, env.DataFolder);

        if (async)
        {
            await TableBootstrap.LoadAllAsync();
        }
        else
        {
            TableBootstrap.LoadAll();
        }

        // The id exists only in the rejected copy, so null here shows that no row of the failed
        // parse was left behind in the table.
        Assert.Null(TableBootstrap.Buff!.Get(210999001));
        Assert.NotEmpty(TableBootstrap.Buff.Datas); // the built-in copy
        string path = ClientTableStorage.GetTableFilePath("210_buff");
        Assert.Contains(env.Texts(LogLevel.Warn), t => t.StartsWith("[Table] Downloaded copy failed to parse. Fallback to Resources. Table:210_buff, Path:" + path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each change is paired with the text expected in the warning. A null reason means the altered
    /// manifest still matches and the downloaded copy must be used.
    /// </summary>
    public static readonly TheoryData<string, string?> ManifestChanges = new()
    {
        { "size", "the file has" },
        { "digest", "MD5 digest differs" },
        { "entry", "no entry for the file" },
        { "md5", "MD5 digest differs" },
        { "key", "made under the cache key \"ANDROID|0.0.1|live\"" },
        { "md5-match", null },
    };

    [Theory]
    [MemberData(nameof(ManifestChanges))]
    public void A_downloaded_copy_is_used_only_when_it_matches_its_manifest_entry(string change, string? reason)
    {
        using var env = new TableTestEnvironment();
        var cached = new SortedDictionary<string, string>(TableTestEnvironment.ShippedSheets())
        {
            ["01_wealth"] = "id\ttype\tactive\n1\tcachedGold\t1\n",
        };
        SheetPacker.WriteDownloaded(cached, env.DataFolder);
        string path = ClientTableStorage.GetTableFilePath("01_wealth");
        string packed = File.ReadAllText(path);
        var manifest = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(FirebaseClientTableUpdater.ManifestPath));
        var files = (Newtonsoft.Json.Linq.JArray)manifest["files"]!;
        // The entry is a live node of the manifest, so edits to it below are written out with
        // manifest.ToString().
        var entry = files.First(t => (string?)t["fileName"] == "01_wealth.txt");
        switch (change)
        {
            case "size":
                // The extra line break makes the file longer than its recorded size while the
                // manifest stays as it was.
                File.WriteAllText(path, packed + "\n");
                break;
            case "digest":
                File.WriteAllText(path, SheetPacker.Encode("id\ttype\tactive\n1\tcachedGems\t1\n"));
                // The recorded size is updated to fit the new content, so the size check passes
                // and only the digest can reveal the change.
                entry["byteSize"] = new FileInfo(path).Length;
                break;
            case "entry":
                entry.Remove();
                break;
            case "md5":
                // Here the file is untouched and the recorded digest is wrong, the reverse of the
                // digest case, with the same reason expected.
                entry["md5"] = new string('0', 32);
                break;
            case "key":
                // Sizes and digests still match; the copy is refused only because the manifest
                // belongs to another cache context.
                manifest["cacheContextKey"] = "ANDROID|0.0.1|live";
                break;
            default:
                // Names given without their extension and in the "statics" list name the same files.
                manifest["statics"] = new Newtonsoft.Json.Linq.JArray(files.Select(f => new Newtonsoft.Json.Linq.JObject
                {
                    ["fileName"] = "tables/" + ((string)f["fileName"]!)[..^4],
                    ["byteSize"] = f["byteSize"],
                    ["md5"] = ((string)f["md5"]!).ToUpperInvariant(),
                }));
                // With the files list emptied, a match can come only from the statics list.
                manifest["files"] = new Newtonsoft.Json.Linq.JArray();
                break;
        }

        File.WriteAllText(FirebaseClientTableUpdater.ManifestPath, manifest.ToString());

        TableBootstrap.LoadAll();

        var mismatch = env.Texts(LogLevel.Warn)
            .Where(t => t.StartsWith("[Table] Downloaded copy does not match the table manifest. Fallback to Resources. Table:01_wealth, Path:" + path, StringComparison.Ordinal))
            .ToList();
        if (reason == null)
        {
            Assert.Equal("cachedGold", TableBootstrap.Wealth!.Get(1)!.type);
            Assert.DoesNotContain(env.Texts(LogLevel.Warn), t => t.Contains("does not match the table manifest", StringComparison.Ordinal));
        }
        else
        {
            Assert.NotEqual("cachedGold", TableBootstrap.Wealth!.Get(1)!.type);
            // In the digest case the file holds cachedGems, so both planted names have to be ruled
            // out to show that the built-in copy was read.
            Assert.NotEqual("cachedGems", TableBootstrap.Wealth.Get(1)!.type);
            Assert.Contains(mismatch, t => t.Contains(reason, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Derived_state_follows_every_load()
    {
        using var env = new TableTestEnvironment();
        // Of the two units separated by a semicolon, the first one becomes the config value.
        TableTestEnvironment.UseBuiltIn("00_config", "rewardADUnitId\tcharacterGrowthResetCost\nunitA;unitB\t250\n");
        TableTestEnvironment.UseBuiltIn("05_contentOpen", "id\tcontentId\n1\t7\n");
        await TableBootstrap.LoadAllAsync();
        Assert.Equal("unitA", ConfigTable.rewardADUnitId);
        Assert.Equal(250, ConfigTable.characterGrowthResetCost);
        Assert.Single(TableBootstrap.ContentOpen.GetByContentId(7));

        TableTestEnvironment.UseBuiltIn("00_config", "profileNicknameChangeCost\n50\n");
        TableTestEnvironment.UseBuiltIn("05_contentOpen", "id\tcontentId\n1\t8\n");
        // Clear resets the loaded flag; without it the next unforced load would report done and
        // keep the old values.
        TableBootstrap.Clear();
        await TableBootstrap.LoadAllAsync();

        // The second config sheet has neither of the first one's columns. The unit returns to null
        // and the reset cost goes from 250 to its default of 100, so values do not carry over from
        // the previous load.
        Assert.Null(ConfigTable.rewardADUnitId);
        Assert.Equal(100, ConfigTable.characterGrowthResetCost);
        Assert.Equal(50, ConfigTable.profileNicknameChangeCost);
        Assert.Empty(TableBootstrap.ContentOpen.GetByContentId(7));
        Assert.Single(TableBootstrap.ContentOpen.GetByContentId(8));

        // The same table object loading again rebuilds its content map as well.
        TableTestEnvironment.UseBuiltIn("05_contentOpen", "id\tcontentId\n1\t9\n");
        TableBootstrap.ContentOpen.LoadDatas();
        Assert.Single(TableBootstrap.ContentOpen.GetByContentId(9));
    }

    /// <summary>The shipped stage sheet with one cell of its first stage (301001001) changed, as the built-in copy.</summary>
    private static void UseStagesWith(string column, string value)
    {
        string[] lines = TableTestEnvironment.ShippedSheets()["301_slotStage"].Split('\n');
        string[] header = lines[0].Split('\t');
        string[] cells = lines[1].Split('\t');
        // The column must be in the header: IndexOf gives -1 for an unknown name, and the write
        // would then throw. Cells are matched to the header by position.
        cells[Array.IndexOf(header, column)] = value;
        lines[1] = string.Join('\t', cells);
        TableTestEnvironment.UseBuiltIn("301_slotStage", string.Join('\n', lines));
    }

    [Fact]
    public void A_stage_whose_enemy_does_not_exist_is_logged_at_load()
    {
        using var env = new TableTestEnvironment();
        UseStagesWith("enemy", "102009999");

        TableBootstrap.LoadAll();

        // A broken reference is reported as an error but does not end the load, unlike a missing
        // sheet. The message names sheet, row id, column and the bad value.
        Assert.Contains("[Table] 301_slotStage id 301001001 column enemy: enemy 102009999 does not exist", env.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_bad_number_in_a_sheet_is_logged_once_with_sheet_row_and_column_and_the_reader_keeps_its_default()
    {
        using var env = new TableTestEnvironment();
        // The second character is the letter O, not a zero, so the cell looks like 20 but is no
        // number.
        UseStagesWith("enemyLv", "2O");

        TableBootstrap.LoadAll();

        Assert.Equal(0, TableBootstrap.SlotStage.Get(301001001)!.enemyInfo.level);
        string expected = "[Table] 301_slotStage line 2 (id 301001001) column enemyLv: '2O' is not a number; the reader takes its default";
        Assert.Equal(new[] { expected }, env.Texts(LogLevel.Error).Where(t => t.Contains("is not a number", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_column_the_table_reads_and_the_sheet_lacks_is_logged_once_at_load()
    {
        using var env = new TableTestEnvironment();
        string buffs = TableTestEnvironment.ShippedSheets()["210_buff"];
        // The tabs on both sides make the replacement hit the whole header cell and not part of a
        // longer name. Data rows keep their cells, so only the column's name is missing.
        TableTestEnvironment.UseBuiltIn("210_buff", buffs.Replace("\tmaxCumulativeValue\t", "\tmaxCumulative\t", StringComparison.Ordinal));

        TableBootstrap.LoadAll();

        var missing = env.Texts(LogLevel.Error).Where(t => t.Contains("the sheet lacks it", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "[Table] 210_buff line 1 column maxCumulativeValue: the table reads this column but the sheet lacks it" }, missing);
    }

    [Fact]
    public void A_repeated_id_is_logged_at_its_row_except_where_rows_share_ids_by_design()
    {
        using var env = new TableTestEnvironment();
        TableTestEnvironment.UseBuiltIn("01_wealth", "id\ttype\tactive\n1\tgold\t1\n2\tgems\t1\n1\tcoins\t1\n");

        TableBootstrap.LoadAll();

        var repeated = env.Texts(LogLevel.Error).Where(t => t.Contains("id is used by an earlier row", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "[Table] 01_wealth line 4 (id 1) column id: id is used by an earlier row" }, repeated);
        Assert.True(TableBootstrap.Skill.RowsShareIds); // the skill sheet repeats ids on purpose and logs nothing
    }

    [Fact]
    public void Built_in_tables_packed_with_other_cipher_settings_fail_as_a_settings_mismatch()
    {
        using var env = new TableTestEnvironment();
        BuildSettings shipped = BuildSettings.Current;
        try
        {
            // The built-in files stay packed under the shipped settings, so they cannot be
            // deciphered with these. As there is no further copy to fall back to, the load throws.
            BuildSettings.Use(new BuildSettings("other-password1", "other-salt-of-18ch", shipped.UserNameKey));

            var ex = Assert.Throws<InvalidDataException>(() => TableBootstrap.LoadAll());

            Assert.Contains("settings mismatch", ex.Message, StringComparison.Ordinal);
            // 01_wealth is first in the load order, so it is the table that meets the mismatch.
            Assert.Contains("01_wealth", ex.Message, StringComparison.Ordinal);
            // The failing copy is the built-in one, so the message must not send the reader to the
            // downloaded file's path.
            Assert.DoesNotContain(ClientTableStorage.GetTableFilePath("01_wealth"), ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The settings are static; leaving the changed ones in place would make later table
            // loads fail as well.
            BuildSettings.Use(shipped);
        }
    }
}
