namespace tovask.Tests.Flow.Requests;

/// <summary>
/// A game killed (SIGKILL) within the batching second after level-up taps: after the restart the account holds the
/// level-ups with their cost or nothing of them, never the cost without the levels.
/// </summary>
public sealed class GrowthKillFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-growth-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A child killed a moment ago may still hold a file; the temporary folder is left for the system.
        }
    }

    [Theory]
    [InlineData("pending")]
    [InlineData("sent")]
    public async Task A_kill_within_the_batching_second_leaves_the_levels_and_their_cost_together(string moment)
    {
        Directory.CreateDirectory(_folder);
        Assert.Equal("tapped 4", await TapAndKill(moment));

        var report = await FlowHelperProgram.RunChildAsync("growth-report", _folder);
        Assert.True(report[0] is "level 1" or "level 4", report[0]);
        var paid = report[1].Split(' ');
        Assert.Equal(paid[3], paid[1]);
    }

    private async Task<string> TapAndKill(string moment) =>
        (await FlowHelperProgram.RunChildAndKillAsync("growth-tap-and-wait", _folder, "tapped", moment))[^1];
}
