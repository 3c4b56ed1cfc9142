using System.Diagnostics;
using Newtonsoft.Json.Linq;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Title;
using tovask.Tutorial;

namespace tovask.Tests.Flow.Tutorial;

/// <summary>
/// A game killed with SIGKILL in the middle of the guided first battle (the group runs, a turn has been played and its
/// fifth step is up): the next start goes back into the run as it was when the group began (the stage's first turn:
/// nothing of the group was saved) and begins that group again from its first step, and the account's completed
/// groups, on the device and on the server, are what they were (none).
/// </summary>
[Collection("Global")]
public sealed class TutorialKillFlowTests : IDisposable
{
    /// <summary>The fresh install's start up to the tutorial's second stop, after a played turn, then the kill.</summary>
    private const string UntilKilled = """
        waitfor SkipButton 600
        click SkipButton
        waitfor TouchToStart 900
        click TouchToStart
        waitfor TutorialMemoFocus 1800
        click TutorialMemoFocus
        wait 15
        waitfor TutorialMemoFocus 600
        click TutorialMemoFocus
        wait 15
        waitfor TutorialTouchFocus 600
        click FireButton
        wait 15
        waitfor TutorialMemoFocus 1800
        click TutorialMemoFocus
        wait 15
        waitfor TutorialTouchFocus 600
        hook kill
        wait 600
        """;

    /// <summary>The next start, until the guide shows again.</summary>
    private const string NextStart = """
        waitfor TouchToStart 900
        click TouchToStart
        waitfor TutorialMemoFocus 1800
        wait 20
        quit
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-tutorial-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_kill_mid_group_resumes_the_group_from_its_start_and_leaves_the_completed_groups_alone()
    {
        var lines = await KilledChild();
        Assert.Contains(lines, l => l.StartsWith("{\"step\":5", StringComparison.Ordinal));

        var script = Path.Combine(_folder, "next.script");
        File.WriteAllText(script, NextStart);
        using var again = new MainRoadFlowTests.RoadGame(_folder);
        again.Play(script);

        var screen = TutorialScreen.Instance!;
        Assert.True(screen.IsOnTutorial);
        Assert.Equal((1, 1), (screen.currentGroup!.GroupID, screen.currentData!.step));
        Assert.Empty(again.Game.Repository.tutorialContainer.completeIds);
        Assert.Null(TutorialContainer.IdsOf(again.Game.Document[TutorialContainer.DATA_KEY])?.FirstOrDefault());
        var run = again.Game.Repository.stageInfo.BattleInfo!;
        Assert.Equal(StageInfo.DEFAULT_CHAPTER_ID, run.stageData?.chapter);
        Assert.Equal(1, run.CurrentTurn);
    }

    /// <summary>The child process: the fresh install played until the third step, then killed by itself with SIGKILL
    /// (nothing flushed, no exit step).</summary>
    public static int PlayUntilKilled(string[] args)
    {
        var script = Path.Combine(args[0], "until-killed.script");
        File.WriteAllText(script, UntilKilled);
        using var game = new MainRoadFlowTests.RoadGame(args[0]);
        ScriptHooks.Register("kill", _ =>
        {
            var screen = TutorialScreen.Instance!;
            Console.Out.WriteLine(new JObject { ["step"] = screen.currentData!.step, ["group"] = screen.currentGroup!.GroupID }.ToString(Newtonsoft.Json.Formatting.None));
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
        });
        game.Play(script);
        return 1;
    }

    /// <summary>The child's lines; it must have ended by the kill (128 + 9).</summary>
    private Task<string[]> KilledChild()
    {
        Directory.CreateDirectory(_folder);
        return FlowHelperProgram.RunChildAsync("tutorial-play-until-killed", _folder, exit => exit is 137 or -9);
    }
}
