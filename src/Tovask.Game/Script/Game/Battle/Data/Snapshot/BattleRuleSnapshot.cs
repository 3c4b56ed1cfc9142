/*
 * Keeps the rules of a run as policies, levels and bonus rates, and moves them to and from JSON.
 * Create and ImportJson both normalise through ResolveLevel and ClampApplyRate, and the setters
 * are private, so the levels and rates stay within range. WriteJson reuses its last text through a
 * KeptJson while a key made of all seven values is unchanged.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The level and potential rules a run is fought under, with the shares of the lab and master-level bonuses it grants.
/// Main thread only.
/// </summary>
public sealed class BattleRuleSnapshot
{
    public BattleLevelPolicy characterLevelPolicy { get; private set; }

    /// <summary>
    /// 0 under the Owned policy and at least 1 under Fixed; gearLevel follows the same rule.
    /// </summary>
    public int characterLevel { get; private set; }

    public BattleLevelPolicy gearLevelPolicy { get; private set; }

    public int gearLevel { get; private set; }

    public BattlePotentialPolicy potentialPolicy { get; private set; }

    public decimal laboApplyRate { get; private set; } = 1m;

    public decimal masterApplyRate { get; private set; } = 1m;

    public static BattleRuleSnapshot Create(BattleLevelPolicy characterLevelPolicy, int characterLevel, BattleLevelPolicy gearLevelPolicy,
        int gearLevel, BattlePotentialPolicy potentialPolicy, decimal laboApplyRate, decimal masterApplyRate) => new()
    {
        characterLevelPolicy = characterLevelPolicy,
        characterLevel = ResolveLevel(characterLevelPolicy, characterLevel),
        gearLevelPolicy = gearLevelPolicy,
        gearLevel = ResolveLevel(gearLevelPolicy, gearLevel),
        potentialPolicy = potentialPolicy,
        laboApplyRate = ClampApplyRate(laboApplyRate),
        masterApplyRate = ClampApplyRate(masterApplyRate),
    };

    /// <summary>The chapter rule: everything at the account's values.</summary>
    public static BattleRuleSnapshot CreateChapter() =>
        Create(BattleLevelPolicy.Owned, 0, BattleLevelPolicy.Owned, 0, BattlePotentialPolicy.OwnedUnlockedSteps, 1m, 1m);

    /// <summary>
    /// Character and gear both fight at fixed level 1, while the account's unlocked potential steps
    /// and the full lab and master rates still apply.
    /// </summary>
    public static BattleRuleSnapshot CreateRankingEndless() =>
        Create(BattleLevelPolicy.Fixed, 1, BattleLevelPolicy.Fixed, 1, BattlePotentialPolicy.OwnedUnlockedSteps, 1m, 1m);

    /// <summary>
    /// Fixed with level 0 gives 1 and Fixed with 40 gives 40, whereas Owned with 40 gives 0, since
    /// the level passed in has no meaning there.
    /// </summary>
    public static int ResolveLevel(BattleLevelPolicy policy, int level) => policy == BattleLevelPolicy.Fixed ? Math.Max(1, level) : 0;

    /// <summary>
    /// Limits a rate to the range 0 to 1: 1.5 becomes 1 and -0.2 becomes 0.
    /// </summary>
    public static decimal ClampApplyRate(decimal applyRate) => Math.Min(Math.Max(applyRate, 0m), 1m);

    public JObject ExportJson() => new()
    {
        ["characterLevelPolicy"] = (int)characterLevelPolicy,
        ["characterLevel"] = characterLevel,
        ["gearLevelPolicy"] = (int)gearLevelPolicy,
        ["gearLevel"] = gearLevel,
        ["potentialPolicy"] = (int)potentialPolicy,
        ["laboApplyRate"] = laboApplyRate,
        ["masterApplyRate"] = masterApplyRate,
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        // Written with the run after every turn and never changed in play: the text is kept with the numbers it was
        // written from (the rates' decimal bits among them, so 1.0 and 1 stay apart) and written again while they stand.
        Span<int> key = stackalloc int[KeyLength];
        key[0] = (int)characterLevelPolicy;
        key[1] = characterLevel;
        key[2] = (int)gearLevelPolicy;
        key[3] = gearLevel;
        key[4] = (int)potentialPolicy;
        decimal.GetBits(laboApplyRate, key.Slice(5, 4));
        decimal.GetBits(masterApplyRate, key.Slice(9, 4));
        // With an unchanged key the kept text is written and the members are skipped.
        if (_kept.TryWrite(writer, key, null))
        {
            return;
        }

        // The start is taken before the members are written, so that Keep can tell which part of
        // the output belongs to this record and store it under the key.
        var start = KeptJson.Begin(writer);
        WriteMembers(writer);
        _kept.Keep(writer, start, key, null);
    }

    /// <summary>
    /// Five ints for the policies and levels plus four for the bits of each decimal rate: 5 + 4 + 4
    /// = 13. A new member must be added to the key and counted here, or a change in it would go
    /// unnoticed and the old text would be written again.
    /// </summary>
    private const int KeyLength = 13;

    private readonly KeptJson _kept = new();

    private void WriteMembers(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        RunJsonWriter.Member(writer, "characterLevelPolicy", (int)characterLevelPolicy);
        RunJsonWriter.Member(writer, "characterLevel", characterLevel);
        RunJsonWriter.Member(writer, "gearLevelPolicy", (int)gearLevelPolicy);
        RunJsonWriter.Member(writer, "gearLevel", gearLevel);
        RunJsonWriter.Member(writer, "potentialPolicy", (int)potentialPolicy);
        RunJsonWriter.Member(writer, "laboApplyRate", laboApplyRate);
        RunJsonWriter.Member(writer, "masterApplyRate", masterApplyRate);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Null leaves the rules untouched and returns false. Each policy is read before its level
    /// because ResolveLevel depends on it: a stored level of 30 under Owned loads as 0.
    /// </summary>
    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        characterLevelPolicy = (BattleLevelPolicy)JObjectUtil.GetInt(data, "characterLevelPolicy");
        characterLevel = ResolveLevel(characterLevelPolicy, JObjectUtil.GetInt(data, "characterLevel"));
        gearLevelPolicy = (BattleLevelPolicy)JObjectUtil.GetInt(data, "gearLevelPolicy");
        gearLevel = ResolveLevel(gearLevelPolicy, JObjectUtil.GetInt(data, "gearLevel"));
        potentialPolicy = (BattlePotentialPolicy)JObjectUtil.GetInt(data, "potentialPolicy");
        // A record without the rates loads with 1, the full bonus.
        laboApplyRate = ClampApplyRate(JObjectUtil.GetDecimal(data, "laboApplyRate", 1m));
        masterApplyRate = ClampApplyRate(JObjectUtil.GetDecimal(data, "masterApplyRate", 1m));
        return true;
    }
}
