using System.Globalization;

namespace tovask;

/// <summary>
/// How a counted goal's progress reads ("{0:#,##0}/{1:#,##0}", current then goal) wherever it is shown: the quest,
/// achievement, beginner mission and pass rows and the quests' own texts. Progress past the goal shows the goal
/// ("3/3"), as the bar shows it full. Static; any thread.
/// </summary>
public static class QuestCounter
{
    public const string Format = "{0:#,##0}/{1:#,##0}";

    /// <summary>The count shown against a goal: at least 0, and at most the goal when there is one (above 0).</summary>
    public static long Shown(long count, long goal) => goal > 0 ? Math.Clamp(count, 0, goal) : Math.Max(0, count);

    /// <summary>"count/goal" with the count capped at the goal.</summary>
    public static string Text(long count, long goal) => string.Format(CultureInfo.InvariantCulture, Format, Shown(count, goal), goal);
}
