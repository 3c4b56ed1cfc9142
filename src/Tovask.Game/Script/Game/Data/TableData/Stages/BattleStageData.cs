/*
 * Turns a stage row into typed fields and derives display texts and the choice group from them.
 * The base constructor runs Init, which reads the columns in order; the virtual Parse methods let
 * a subclass read its lists differently, but they run before that subclass's constructor body. The
 * integer lists are strict: a bad piece throws a FormatException out of Init, so the row isn't
 * built. The derived properties are worked out at each call from the stored fields, the choice
 * setting table and the localised texts.
 */
using System.Globalization;

namespace tovask;

/// <summary>
/// One stage of a battle content: chapter, next stage, enemy, map and music, the shop, rerolls and rewards.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class BattleStageData : TableData
{
    public int chapter;
    public int nextStageId;
    public EnemySpawnInfo enemyInfo;
    public string bgm = string.Empty;
    public string map = "BG_00";
    public int choiceSettingId;
    public int stageRuntimeSkillId;
    public int[] shopGroupIds = Array.Empty<int>();
    public int[] shopItemCounts = Array.Empty<int>();
    public int[] rerollCosts = Array.Empty<int>();
    public int clearRewardCurrency;
    public int[] turnBonusCurrency = Array.Empty<int>();
    public List<ConsumeData> firstClearReward = new();
    public List<ConsumeData> clearReward = new();
    public bool lockStage;

    public BattleStageData()
    {
    }

    public BattleStageData(TSVRow data)
        : base(data)
    {
    }

    /// <summary>Reads only the common row columns.</summary>
    public void InitTableData(TSVRow data) => base.Init(data);

    public override void Init(TSVRow data)
    {
        // Runs first so that id is already set when StrictInt names the stage in an error.
        base.Init(data);
        chapter = data.GetInt("chapter");
        nextStageId = data.GetInt("nextStage");
        enemyInfo = EnemySpawnInfo.Read(data);
        bgm = data.GetString("bgm");
        string mapCell = data.GetString("map");
        map = mapCell.Length == 0 ? "BG_00" : mapCell;
        choiceSettingId = data.GetInt("choiceSettingId");
        stageRuntimeSkillId = data.GetInt("stageRuntimeSkillId");
        shopGroupIds = ParseIntArray(data, "shopGroupIds");
        // Must follow the reading of shopGroupIds, whose length decides how many counts are made.
        shopItemCounts = ParseShopItemCounts(data, shopGroupIds.Length);
        rerollCosts = ParseIntArray(data, "rerollCosts");
        clearRewardCurrency = data.GetInt("clearRewardCurrency");
        turnBonusCurrency = ParseTurnBonusCurrency(data);
        ConsumeDataExt.ImportDatas(data, out firstClearReward, "firstClearRewardType", "firstClearRewardId", "firstClearRewardValue");
        ConsumeDataExt.ImportDatas(data, out clearReward, "clearRewardType", "clearRewardId", "clearRewardValue");
        lockStage = data.GetInt("lockStage") > 0;
    }

    /// <summary>
    /// Makes this list optional: when Get gives null the result is empty, whereas ParseIntArray
    /// would turn that null into one empty piece and throw.
    /// </summary>
    public virtual int[] ParseTurnBonusCurrency(TSVRow data) =>
        data.Get("turnBonusCurrency") == null ? Array.Empty<int>() : ParseIntArray(data, "turnBonusCurrency");

    /// <summary>A strict ";"-separated integer list: any piece that is not an integer (an empty cell too) fails the row.</summary>
    public virtual int[] ParseIntArray(TSVRow data, string column)
    {
        string[] pieces = (data.Get(column) ?? string.Empty).Split(';');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            result[i] = StrictInt(pieces[i], column);
        }

        return result;
    }

    /// <summary>One count per shop group; later groups repeat the last count given.</summary>
    public virtual int[] ParseShopItemCounts(TSVRow data, int shopGroupCount)
    {
        var result = new int[shopGroupCount];
        if (shopGroupCount == 0)
        {
            return result;
        }

        string[] pieces = (data.Get("shopItemCounts") ?? string.Empty).Split(';');
        for (int i = 0; i < shopGroupCount; i++)
        {
            // Split gives at least one piece, so index 0 is parsed and result[i - 1] never reaches
            // before the array. With three groups, "5;2" gives 5, 2, 2; pieces beyond the group
            // count are ignored unchecked.
            result[i] = i < pieces.Length ? StrictInt(pieces[i], "shopItemCounts") : result[i - 1];
        }

        return result;
    }

    /// <summary>The lenient integer list of a cell (bad pieces give 0, an empty cell an empty list).</summary>
    public static int[] ParseIntList(TSVRow data, string column) => data.GetIntList(column, ';').ToArray();

    private int StrictInt(string piece, string column)
    {
        if (!TSVRow.TryInt(piece, out int value))
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "Stage {0}: \"{1}\" holds \"{2}\", which is not an integer.", id, column, piece));
        }

        return value;
    }

    public int chapterId => chapter;

    /// <summary>
    /// Keeps the last three digits of the chapter id: 1002 gives 2.
    /// </summary>
    public int chapterNumber => chapter % 1000;

    public int choiceGroupId
    {
        get
        {
            // Looked up at each call, so the choice setting table must be loaded by then. An
            // unknown setting, or a choice type other than Card, gives 0.
            BattleChoiceSettingData? setting = TableBootstrap.BattleChoiceSetting.Get(choiceSettingId);
            return setting != null && setting.choiceType == BattleChoiceType.Card ? setting.cardPoolGroupId : 0;
        }
    }

    /// <summary>
    /// Chapter 1002 with index 5 gives "2-5"; a stage whose chapter is below 1 shows its index
    /// alone.
    /// </summary>
    public string stageNumber => chapter < 1
        ? index.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chapter % 1000, index);

    public string chapterFormat => GetLoc("ui", "chapterFormat", false);

    public string chapterNumberText
    {
        get
        {
            string format = chapterFormat;
            if (string.IsNullOrEmpty(format))
            {
                format = "Chapter. {0}";
            }

            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, chapterNumber);
            }
            catch (FormatException)
            {
                // A localised format that string.Format rejects, such as one with an unclosed
                // brace, is shown as it stands.
                return format;
            }
        }
    }
}
