/*
 * Checks that progress made in one child process is read back by another. Two helper processes run
 * one after the other on the same folder, so what the second one's JSON report shows can only have
 * come through what the first left behind, not through shared memory.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Flow.Requests;

/// <summary>What one game process did on the local back end is there for the next process that signs in.</summary>
[Collection("Global")]
public sealed class RestartFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public async Task A_cleared_chapter_and_a_level_survive_into_a_new_process()
    {
        Assert.Equal("played", (await RunHelper("chapter-play")).Trim());

        var report = JObject.Parse((await RunHelper("chapter-report")).Trim());

        Assert.True(report.Value<bool>("clear"));
        // Both ids come from the report, so the check ties to no fixed stage number.
        Assert.Equal(report.Value<int>("lastStoryStageId"), report.Value<int>("lastClearStageID"));
        Assert.Equal(2, report.Value<int>("level"));
        Assert.True(report.Value<bool>("owned"));
        Assert.Equal(string.Empty, report.Value<string>("levelUpAgain"));
    }

    private async Task<string> RunHelper(string mode) => string.Join("\n", await FlowHelperProgram.RunChildAsync(mode, _folder));
}
