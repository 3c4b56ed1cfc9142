using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The texts and colours of the battle screen's small labels: the stage number over the stage count, the turn
/// counter with its turn limit, and the HP and shield numbers of the unit panels. Stateless; main thread (reads the
/// stage and skill tables).
/// </summary>
public static class BattleHudTexts
{
    public const string StageFormat = "{0}/{1}";

    /// <summary>The turn counter's colour while the turn limit is not reached (EEDDDE).</summary>
    public static readonly Color NormalTurnColor = Color.FromBytes(238, 221, 222);

    /// <summary>The turn counter's colour from the turn limit on (E55459).</summary>
    public static readonly Color TurnOverColor = Color.FromBytes(229, 84, 89);

    /// <summary>The stage's number and the count of stages of its chapter (of all endless stages in the endless mode).</summary>
    public static (int Number, int Count) StageNumbers(BattleContentType contentType, BattleStageData stage)
    {
        if (contentType == BattleContentType.RankingEndless)
        {
            return (stage.id % 1000, BattleContentTableRegistry.GetAllStages(contentType).Count);
        }

        return (stage.id % 100, BattleContentTableRegistry.CountStages(contentType, stage.chapter));
    }

    /// <summary>"5/10": the stage's number over the stage count.</summary>
    public static string StageText(BattleContentType contentType, BattleStageData stage)
    {
        var (number, count) = StageNumbers(contentType, stage);
        if (!StageTexts.TryGetValue((number, count), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, StageFormat, number, count);
            StageTexts[(number, count)] = text;
        }

        return text;
    }

    // The stage texts shown so far, by number and count: the stage label is redrawn at every stage's start and turn.
    private static readonly Dictionary<(int Number, int Count), string> StageTexts = new();

    /// <summary>The stage's turn limit: the initial cooldown of its stage runtime skill; 0 for no limit.</summary>
    public static int TurnLimit(BattleStageData? stage)
    {
        if (stage == null || stage.stageRuntimeSkillId < 1)
        {
            return 0;
        }

        var skill = TableBootstrap.Skill.Get(stage.stageRuntimeSkillId);
        return skill != null && skill.initialCooldownTurns >= 1 ? skill.initialCooldownTurns : 0;
    }

    /// <summary>Whether <paramref name="currentTurn"/> has reached the turn limit (never without a limit).</summary>
    public static bool IsTurnOver(int turnLimit, int currentTurn) => turnLimit >= 1 && currentTurn >= turnLimit;

    public static Color TurnCounterColor(bool turnOver) => turnOver ? TurnOverColor : NormalTurnColor;

    public static string TurnText(int currentTurn) =>
        tovask.UI.NumberAnimator.KeptWholeNumberText(currentTurn) ?? currentTurn.ToString(CultureInfo.InvariantCulture);

    /// <summary>An HP or shield amount rounded down, digits grouped by thousands: 1234.9 gives "1,234".</summary>
    public static string AmountText(decimal value)
    {
        var floored = Math.Floor(value);
        if (floored >= 0m && floored < Amounts.Length && !decimal.IsNegative(floored))
        {
            var i = (int)floored;
            return tovask.UI.NumberAnimator.KeptWholeNumberText(i) ?? (Amounts[i] ??= FormatAmount(floored));
        }

        return FormatAmount(floored);
    }

    private static string FormatAmount(decimal floored) => string.Format(CultureInfo.InvariantCulture, "{0:N0}", floored);

    // The texts of the common amounts and turns, each made the first time it shows: the panels' numbers change every
    // hit, and the same few hundred come back all battle long. Amounts below 1,000 are the counters' kept texts, which
    // the battle screen prints ahead at its opening.
    private static readonly string?[] Amounts = new string?[1_024];

    /// <summary>The "ui" text of <paramref name="key"/> in the selected language, or <paramref name="fallback"/> without one.</summary>
    public static string LocalizedOr(string key, string fallback) =>
        LocalizationManager.GetEntry("ui", key) is { Length: > 0 } text ? text : fallback;

    /// <summary>The fill of a bar: current over maximum in single precision, 0 for a maximum of 0 or less.</summary>
    public static float Ratio(decimal current, decimal max) => max > 0m ? (float)current / (float)max : 0f;
}
