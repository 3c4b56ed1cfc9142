using tovask.Tests.Game.Battle;
using tovask.Tutorial;

namespace tovask.Tests.Game.Tutorials;

/// <summary>Tutorial groups written for a test, without the shipped guide sheet.</summary>
public static class TutorialGroups
{
    public const string Header = "id\tgroup\tstartType\tstep\tcharacterType\twaitKey\tfocusKey\taction\ttextAnchor\tresumeFindFocus\tscenarioId\twaitInputMode\twaitInputKey";

    /// <summary>A group of the given steps, each row "step\tfocusKey\taction\tresumeFindFocus\twaitInputMode\twaitKey".</summary>
    public static GuideGroup Of(int groupId, params string[] steps)
    {
        var group = new GuideGroup(groupId);
        var lines = new List<string> { Header };
        foreach (var step in steps)
        {
            var c = step.Split('\t');
            lines.Add(string.Join('\t', 90000000 + (groupId * 100) + int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), groupId, c[0] == "1" ? "100" : "0", c[0], 0,
                c.Length > 5 ? c[5] : string.Empty, c[1], c[2], 4, c.Length > 3 ? c[3] : "false", 0, c.Length > 4 ? c[4] : "0", string.Empty));
        }

        foreach (var row in BattleFixture.Rows(lines.ToArray()))
        {
            group.AddGuideData(new GuideData(row));
        }

        return group;
    }

    /// <summary>One memo step without a focus: the group runs until the overlay hides.</summary>
    public static GuideGroup OneMemo(int groupId = 1) => Of(groupId, "1\t\t0");

    /// <summary>Begins a one-step group on the screen.</summary>
    public static void Begin(TutorialScreen screen, int groupId = 1)
    {
        var group = OneMemo(groupId);
        screen.ShowTutorial(group, group.GuideDatas[0]);
    }
}
