/*
 * Runs the content lint passes over the shipped tables, texts and sounds, which must come out
 * without issues, and over variants with a planted fault, which must be reported. The general
 * tests pick a pass by its name from ContentLinter.Passes, while the later ones create the pass
 * they need. A variant comes from one of the With methods of ShippedContent.Set, and the shared
 * set itself must stay as shipped because other tests read it. The last two tests leave the
 * shipped content aside and feed broken string tables to the loader and to StringTableFile.
 */
using tovask.ContentLint;

namespace tovask.Tests.Game.Content;

[Collection("Global")]
public class ContentLintTests
{
    private static IReadOnlyDictionary<string, ILintPass> Passes => ContentLinter.Passes;

    /// <summary>
    /// Built from the registered passes, so a newly registered pass is run over the shipped content
    /// without a change here.
    /// </summary>
    public static readonly TheoryData<string> PassNames = new(Passes.Keys);

    [Theory]
    [MemberData(nameof(PassNames))]
    public void Shipped_content_passes(string pass)
    {
        // The issues are gathered as text first, so a failure lists all of the pass's problems in
        // one message and not just the first.
        var issues = Passes[pass].Check(ShippedContent.Set).Select(i => i.ToString()).ToList();
        Assert.True(issues.Count == 0, $"{issues.Count} problem(s):\n" + string.Join("\n", issues));
    }

    /// <summary>One fault planted in the shipped content; the pass must name the sheet, the row and the column.</summary>
    public static readonly TheoryData<string, string, string, string, string, string> Faults = new()
    {
        { "references", "202_skill", "202100004", "buffIds", "210999999", "buff 210999999 does not exist" },
        { "growth", "17_labo", "17001005", "isMilestone", "false", "step 5 of lab group 1 ends a tuning level and must be its milestone" },
        { "growth", "17_labo", "17001004", "isMilestone", "true", "step 4 of lab group 1 is not the last of a tuning level" },
        { "growth", "17_labo", "17001002", "priceValue", "0", "a lab step needs a price above 0" },
        { "growth", "115_potentialStep", "115000105", "stepOrder", "7", "must run 1..n without gaps" },
        { "growth", "115_potentialStep", "115000102", "costValue", "0", "needs a cost item and an amount above 0" },
        { "growth", "115_potentialStep", "115000101", "replacementGearId", "104001002", "is not a stronger variant" },
        { "growth", "16_levelPrice", "16000110", "targetLevel", "12", "must run 2..n without gaps" },
        { "tutorial", "20_tutorialGuide", "20000102", "focusKey", "Battle_Nowhere", "focus target 'Battle_Nowhere' is not on any screen" },
        { "tutorial", "20_tutorialGuide", "20000103", "step", "7", "the steps of group 1 must run 1..n" },
        { "tutorial", "20_tutorialGuide", "20000202", "targetKey", "", "a drag step names its source" },
        { "tutorial", "20_tutorialGuide", "20000105", "scenarioId", "21000099", "tutorial scenario 21000099 does not exist" },
        { "tutorial", "20_tutorialGuide", "20000101", "characterType", "5", "character 5 has no figure" },
        { "tutorial", "26_tutorialGroup", "26000002", "startType", "1013", "has no first step for start type 1013" },
        { "tutorial", "26_tutorialGroup", "26000005", "prerequisiteGroup", "3", "prerequisite group 3 has no group row" },
        { "tutorial", "22_tutorialSpinPattern", "22000001", "reel2", "104999999", "symbol item 104999999 does not exist" },
        { "tutorial", "24_tutorialShopPattern", "24000001", "supportSlot0", "105999999", "support item 105999999 does not exist" },
        { "references", "101_character", "101000001", "defaultGears", "104001001;104999999", "stage item 104999999 does not exist" },
        { "references", "104_symbolItem", "104001004", "randomOptionPool", "106999999,1", "option 106999999 does not exist" },
        { "references", "104_symbolItem", "104001001", "shape", "0", "must name a shape" },
        { "references", "301_slotStage", "301001003", "shopGroupIds", "3101;9999", "stage shop group 9999 does not exist" },
        { "references", "301_slotStage", "301001001", "clearRewardId", "1;103999999", "item '103999999' does not exist" },
        { "references", "301_slotStage", "301001001", "clearRewardId", "1;103000101;7", "reward 3: account experience '7' does not exist" },
        { "load checks", "113_stageConditionalEffect", "113000001", "effectType", "5", "must name a buff" },
        { "references", "111_battleCardPool", "111000001", "targetGroup", "9", "battle card group 9 does not exist" },
        { "references", "403_chapterRiskEffect", "403000001", "effectId", "4999", "stage stat effect group 4999 does not exist" },
        { "buff durations", "210_buff", "210301001", "applyType", "1", "time-based duration" },
        { "buff durations", "210_buff", "210100000", "interval", "0.5", "time-based interval" },
        { "scrap cap", "104_symbolItem", "104001001", "price", "8;12;160", "160 is outside 0..100" },
        { "scrap cap", "301_slotStage", "301002001", "rerollCosts", "5;101", "101 is outside 0..100" },
        { "scrap cap", "301_slotStage", "301002001", "shopItemCounts", "", "is not an integer" },
        { "command skills", "101_character", "101000002", "skill_5", "0", "symbol command skill 202100003 is not in the skill list" },
        { "ids", "301_slotStage", "301001004", "nextStage", "301001002", "stage ids must ascend in playing order" },
        { "ids", "402_chapterRiskLevel", "402001007", "level", "17", "levels must run 1..n without gaps" },
        { "symbol powers", "104_symbolItem", "104001001", "symbolStat", "4001", "level 1 gives no atkMul or pierceMul" },
        { "shop offers", "310_stageShop", "310000001", "targetGroup", "23", "no symbol item matches gear group 23" },
        { "load checks", "113_stageConditionalEffect", "113000004", "triggerType", "21", "can never fire after the action has run" },
        { "load checks", "115_potentialStep", "115000102", "costItemId", "103999999", "item 103999999 does not exist" },
        { "resource ids", "02_playResource", "102", "type", "stamina", "id 102 is the resource rankingTicket, not 'stamina'" },
        { "progression", "413_repeatQuest", "413000001", "questGroup", "99", "quest group 99 does not exist" },
        { "progression", "413_repeatQuest", "413000202", "clearValue", "10", "targets must rise along the track" },
        { "progression", "420_achievement", "420001001", "rewardType", "300", "daily quest points need a daily quest" },
        { "progression", "412_startQuest", "412000006", "rewardType", "1", "the final beginner quest must reward a character" },
        { "progression", "412_startQuest", "412000006", "clearValue", "9", "needs 9 beginner quests, the group has 5" },
        { "progression", "414_passQuest", "414000003", "premiumRewardType", "0", "a pass mission needs a premium reward" },
        { "progression", "406_rankingEndlessReward", "406000002", "rankMin", "3", "must run from 1 without gaps" },
        { "progression", "407_rankingSeason", "407000002", "rewardGroupId", "9", "reward group 9 does not exist" },
        { "progression", "407_rankingSeason", "407000001", "durationDays", "0", "a season lasts at least one day" },
        { "progression", "404_autoRewardConfig", "404000001", "adRewardSec", "30", "less than one production unit" },
        { "references", "701_product", "701000011", "rewardId", "99", "random box group '99' does not exist" },
        { "references", "701_product", "701005003", "rewardId", "103000101;103999999", "reward 2: item '103999999' does not exist" },
        { "references", "801_drop", "801000016", "rewardId", "101999999", "character or enemy '101999999' does not exist" },
        { "references", "701_product", "701000005", "tabId", "700000099", "product tab 700000099 does not exist" },
        { "references", "703_shopSectionTab", "703000002", "sectionId", "702000099", "shop section 702000099 does not exist" },
        { "references", "802_randomBox", "802000007", "dropGroup", "99", "drop group 99 does not exist" },
        { "shop", "701_product", "701000005", "priceId", "9", "the price names wealth 9, which does not exist" },
        { "shop", "701_product", "701000011", "priceValue", "-30", "a price of -30 is negative" },
        { "shop", "701_product", "701000011", "priceType", "5", "the price type 5 is not one the server takes" },
        { "shop", "701_product", "701000007", "googleProductId", "", "needs its store product id" },
        { "shop", "701_product", "701000002", "chargedQuantity", "0", "a limited product needs a charged quantity of at least 1" },
        { "shop", "701_product", "701000012", "chargedQuantity", "3", "an unlimited product has no charged quantity" },
        { "shop", "701_product", "701000006", "chargeType", "3", "3 is not a limit period" },
        { "shop", "701_product", "701000018", "priceId", "2", "the endless shop's products cost one resource: this one costs Wealth 2, the others Wealth 5" },
        { "shop", "701_product", "701000017", "priceType", "100", "the endless shop sells only for a wealth or a play resource" },
        { "shop", "802_randomBox", "802000009", "rate", "400", "the rates of random box 5 sub-group 1 sum to 9900, not 10000" },
        { "shop", "802_randomBox", "802000011", "rate", "0", "a rate of 0 can never be drawn" },
        { "numbers", "301_slotStage", "301001001", "enemyLv", "2O", "'2O' is not a number" },
        { "numbers", "202_skill", "202100001", "cooldownTurns", "1x", "'1x' is not a number" },
        { "numbers", "301_slotStage", "301001001", "clearRewardId", "1;1x", "'1x' is not a number" },
        { "level ranges", "301_slotStage", "301003009", "enemyLv", "6", "reaches level 21 with the top risk level but has 20 stat rows" },
        { "sounds", "03_sound", "3000001", "soundName", "SFX_NoSuchSound", "the sound Sfx/SFX_NoSuchSound has no description" },
        { "sounds", "03_sound", "3000039", "soundName", "", "the sound type has no sound key" },
        { "sounds", "101_character", "101000001", "deathSound", "SFX_Missing", "the sound Sfx/SFX_Missing has no description" },
        { "distinct looks", "102_enemy", "102001003", "skin", "goblin", "figure skin 'goblin' is already 102_enemy id 102001001's" },
        { "distinct looks", "102_enemy", "102001003", "skin", "mage", "figure skin 'mage' is already 101_character id 101000002's" },
        { "distinct looks", "104_symbolItem", "104004002", "icon", "Icon_Symbol_104004001", "icon 'Icon_Symbol_104004001' is already" },
        { "distinct looks", "110_battleCard", "110000003", "icon", "Icon_Symbol_104005001", "each needs its own" },
    };

    /// <summary>
    /// A row of Faults gives the pass, the sheet, the row's id, the column, the value to plant and
    /// a part of the expected message. A cell may hold a list, and then one bad entry is enough:
    /// "1;103000101;7" must be reported as reward 3, so entries are counted from 1. Keys of the
    /// passes are used as they stand, so renaming a pass means renaming it in the table too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_reported_where_it_is(string pass, string sheet, string id, string column, string value, string message)
    {
        // One cell changes and the rest stays as shipped, so some messages depend on shipped
        // numbers. Rate 400 for box row 802000009 must give a sum of 9900, which means that the
        // row ships with 500. Enemy level 6 must reach level 21, so the top risk level adds 15. A
        // change to such table values needs the expected message changed as well.
        var content = ShippedContent.Set.WithCell(sheet, id, column, value);
        var issues = Passes[pass].Check(content).ToList();
        // One planted value can break several rules, so other issues are allowed beside the
        // expected one. A hit needs both the right sheet and the expected words.
        var hit = issues.Where(i => i.Sheet == sheet && i.Message.Contains(message, StringComparison.Ordinal)).ToList();
        // The message lists what the pass did report, which tells a reworded message from a fault
        // that went unseen.
        Assert.True(hit.Count > 0, $"expected '{message}' in {sheet}; got:\n" + string.Join("\n", issues));
        // An issue normally names its row as "id" and the number. One that concerns a whole
        // chapter names the chapter instead, and this is accepted in place of the id.
        Assert.Contains(hit, i => i.Row.Contains($"id {id}", StringComparison.Ordinal) || i.Row.StartsWith("chapter", StringComparison.Ordinal));
    }

    /// <summary>"heart" and "Icon_Stat_hp" are described alike; "Icon_Rank_1st" and "Icon_Rank_2nd" draw one glyph in two
    /// colours. As two cards' icons either pair would read as one card.</summary>
    [Theory]
    [InlineData("heart", "Icon_Stat_hp")]
    [InlineData("Icon_Rank_1st", "Icon_Rank_2nd")]
    public void Two_cards_whose_icons_draw_the_same_shapes_under_two_names_are_reported(string first, string second)
    {
        // The second WithCell works on the result of the first, so both cards carry their planted
        // icons in the same set.
        var content = ShippedContent.Set.WithCell("110_battleCard", "110000002", "icon", first).WithCell("110_battleCard", "110000003", "icon", second);
        var issues = new DistinctLookLintPass().Check(content).ToList();
        // The later row, 110000003, is the one reported, and its message points back to the
        // earlier row, 110000002.
        Assert.Contains(issues, i => i.Sheet == "110_battleCard" && i.Row.Contains("id 110000003", StringComparison.Ordinal) &&
                                     i.Message.Contains("draws the same shapes as 110_battleCard id 110000002", StringComparison.Ordinal));
        // The shipped cards must give no such finding. This shows that the hit above comes from
        // the planted icons, and also that planting them left the shared set alone.
        Assert.DoesNotContain(new DistinctLookLintPass().Check(ShippedContent.Set), i => i.Message.Contains("draws the same shapes", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first key is the id of a guide step and names its line; the second names the speaker.
    /// Either one missing must be reported against the guide sheet, although the gap is in the
    /// "tutorial" texts.
    /// </summary>
    [Theory]
    [InlineData("20000104", "tutorial text '20000104' is missing in ko or en")]
    [InlineData("Tutorial_Cha_1", "tutorial text 'Tutorial_Cha_1' is missing in ko or en")]
    public void A_tutorial_step_without_its_line_or_speaker_is_reported(string key, string message)
    {
        var issues = new TutorialLintPass().Check(ShippedContent.Set.WithoutText("tutorial", key)).ToList();
        // The whole message is compared here, not a part of it, so a change of wording in the pass
        // has to be repeated in the data above.
        Assert.Contains(issues, i => i.Sheet == "20_tutorialGuide" && i.Message == message);
    }

    /// <summary>
    /// Some keys are row ids, such as 104001001, and others are put together from a word and a
    /// number, such as tuningSlot_3 or chapter_2. The pass must find both sorts. For Gear_SortPrice
    /// just the end of the message is given, so the words before it are left open.
    /// </summary>
    [Theory]
    [InlineData("name", "104001001", "name text '104001001' is missing")]
    [InlineData("description", "202100001", "description text '202100001' is missing")]
    [InlineData("toastMessage", "tuningSlot_3", "toastMessage text 'tuningSlot_3' is missing")]
    [InlineData("ui", "SymbolKind_3", "ui text 'SymbolKind_3' is missing")]
    [InlineData("ui", "Gear_SortPrice", "text is missing")]
    [InlineData("name", "chapter_2", "name text 'chapter_2' is missing")]
    public void A_missing_text_is_reported(string table, string key, string message)
    {
        // Takes a single entry out of one text table, so the reported gap can be traced to that
        // key.
        var issues = new TextKeyLintPass().Check(ShippedContent.Set.WithoutText(table, key)).ToList();
        Assert.Contains(issues, i => i.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Placeholders are compared by their number and not by their format: {0} against {0:0.#} is
    /// fine, while {0} against a text without any is a difference. A null message stands for a pair
    /// that must raise nothing.
    /// </summary>
    [Theory]
    [InlineData("체력 {0}", "HP", "placeholders differ")]
    [InlineData("", "HP {0}", "text is empty")]
    [InlineData("체력 {0}", "HP {0:0.#}", null)]
    public void Both_languages_carry_the_same_placeholders(string ko, string en, string? message)
    {
        // Narrowed to the one key that was replaced, so the null case can ask for no issues at all
        // without depending on other texts.
        var issues = new TextKeyLintPass().Check(ShippedContent.Set.WithText("description", "11001001", ko, en))
            .Where(i => i.Sheet == "description" && i.Row == "11001001").ToList();
        if (message == null)
        {
            Assert.Empty(issues);
        }
        else
        {
            Assert.Contains(issues, i => i.Message.Contains(message, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// One rename must give two issues: for shape renamed to shapeId, the sheet lacks shape and
    /// nothing reads shapeId. The pair effectId and effectID differs in case alone and must still
    /// be reported, so column names are compared case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("210_buff", "maxCumulativeValue", "maxCumulative")]
    [InlineData("104_symbolItem", "shape", "shapeId")]
    [InlineData("403_chapterRiskEffect", "effectId", "effectID")]
    public void A_misspelt_column_is_reported_both_ways(string sheet, string column, string misspelt)
    {
        var issues = new SheetColumnLintPass().Check(ShippedContent.Set.WithColumnRenamed(sheet, column, misspelt)).ToList();
        // The first issue is filed under the name the game expects.
        Assert.Contains(issues, i => i.Sheet == sheet && i.Column == column && i.Message.Contains("sheet lacks it", StringComparison.Ordinal));
        // The second is filed under the name found in the sheet, which leads straight to the
        // misspelt heading.
        Assert.Contains(issues, i => i.Sheet == sheet && i.Column == misspelt && i.Message.Contains("never reads it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each voice is valid JSON, so the fault lies in what it describes: a wave that does not
    /// exist, a length of 40 seconds, or a note that cannot be read. In "C4 H9" it is enough that
    /// one of the notes is wrong.
    /// </summary>
    [Theory]
    [InlineData("{\"wave\": \"organ\", \"from\": 440, \"length\": 0.1}", "unknown wave")]
    [InlineData("{\"wave\": \"sine\", \"from\": 440, \"length\": 40}", "lasts 40 s")]
    [InlineData("{\"wave\": \"sine\", \"notes\": \"C4 H9\"}", "is not a note")]
    public void A_sound_description_that_cannot_be_made_is_reported(string voice, string message)
    {
        // Swaps one voice in sfx.json by its exact text and passes the other files on unchanged.
        // If that voice is edited or reformatted in the file, Replace finds nothing, the content
        // stays valid and the test fails for want of an issue. The text here must then be brought
        // into line with the file.
        var files = ShippedContent.Set.SoundFiles
            .Select(f => f.Name == "sfx.json" ? (f.Name, f.Text.Replace("{\"wave\": \"square\", \"from\": 1200, \"to\": 800, \"length\": 0.06, \"attack\": 0.003, \"release\": 0.048, \"gain\": 0.3}", voice, StringComparison.Ordinal)) : f)
            .ToList();
        var issues = new SoundDescriptionLintPass().Check(ShippedContent.Set.WithSoundFiles(files)).ToList();
        // The fault sits in a sound file but is reported against 03_sound, the sheet that names
        // the sound. The message must hold both the sound, SFX_MainBtn, and the reason, which
        // proves that the swapped voice is the one that was read.
        Assert.Contains(issues, i => i.Sheet == "03_sound" && i.Message.Contains("Sfx/SFX_MainBtn cannot be made", StringComparison.Ordinal) && i.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases go from the header to the rows: a header that is not key, ko, en; a header without
    /// entries; a NUL in a key; a row with 2 of its 3 cells; and a key given twice.
    /// </summary>
    [Theory]
    [InlineData("", "the header must be key, ko, en")]
    [InlineData("\u0089PNG\u001a garbage\nmore", "the header must be key, ko, en")]
    [InlineData("key\tko\ten\n", "the string table has no entries")]
    [InlineData("key\tko\ten\nHel\u0000lo\t안녕\tHello\n", "its key holds a NUL character")]
    [InlineData("key\tko\ten\nHello\t안녕\n", "it has 2 cells where the header has 3")]
    [InlineData("key\tko\ten\nHello\t안녕\tHello\nHello\t또\tAgain\n", "the key is given twice")]
    public void An_empty_garbage_or_broken_string_table_is_refused(string text, string message)
    {
        // The GUID gives each case a folder of its own, so runs at the same time cannot read or
        // delete one another's file.
        var folder = Path.Combine(Path.GetTempPath(), "tovask-lint-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The file's name without its extension becomes the sheet name of the problem, which
            // is why the assert looks for "ui".
            File.WriteAllText(Path.Combine(folder, "ui.tsv"), text);
            // No sheets are passed in, just the text folder. Loading must not throw on a broken
            // table: the problem is collected in TextFileProblems.
            var content = ContentSet.FromSheetTexts(Array.Empty<KeyValuePair<string, string>>(), folder);
            Assert.Contains(content.TextFileProblems, i => i.Sheet == "ui" && i.Message == message);
        }
        finally
        {
            // Runs in the finally block, so the folder and its file are removed even when the
            // assert fails.
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("\u0089PNG\u001a\u0000\u0000 garbage", "its first line is not \"key\" and the language codes")]
    [InlineData("key\tko\ten\n\n", "it has no entries")]
    [InlineData("key\tko\ten\nHello\t안녕\tHello\n", null)]
    [InlineData("key\tko\ten\nHello\t안녕\tHello\nBye\u0000\t잘 가\tBye\n", "line 3 (Bye\\0): its key holds a NUL character")]
    [InlineData("key\tko\ten\nHello\t안녕\tHello\nBye\t잘 가\n", "line 3 (Bye): it has 2 cells where the header has 3")]
    [InlineData("key\tko\ten\r\nHello\t안녕\tHello\r\nHello\t또\tAgain\r\n", "line 3 (Hello): the key is given twice")]
    public void A_string_table_that_the_game_would_load_empty_or_broken_is_named_with_its_reason(string text, string? problem) =>
        Assert.Equal(problem, StringTableFile.Problem(text));
}
