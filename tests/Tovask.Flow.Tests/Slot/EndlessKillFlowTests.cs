using Newtonsoft.Json.Linq;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// An endless run killed with SIGKILL in the middle of its second floor: the next start resumes the same run, and its
/// end reaches the leaderboard once, with one ticket spent and the ranking points of the floor it reached paid once.
/// </summary>
public sealed class EndlessKillFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-endless-kill-" + Guid.NewGuid().ToString("N"));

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
    public async Task A_run_killed_mid_floor_resumes_and_is_counted_once()
    {
        var killed = (await FlowHelperProgram.RunChildAndKillAsync("endless-play-until-killed", _folder, "{\"saved\":{\"stage\":302000002"))
            .Select(JObject.Parse).ToList();
        Assert.Equal("NoBattle", killed[0].Value<string>("resume"));
        var key = killed.Single(l => l.ContainsKey("started")).Value<string>("started");
        Assert.DoesNotContain(killed, l => l.ContainsKey("result"));

        var resumed = (await FlowHelperProgram.RunChildAsync("endless-play-until-killed", _folder)).Select(JObject.Parse).ToList();
        var start = resumed[0];
        Assert.Equal(("ResumeRequired", key), (start.Value<string>("resume"), start.Value<string>("found")));
        Assert.Equal(killed[0].Value<long>("tickets") - 1, start.Value<long>("tickets"));
        Assert.DoesNotContain(resumed, l => l.ContainsKey("started"));

        var result = resumed.Single(l => l.ContainsKey("result"));
        Assert.True(result.Value<int>("lastClearStageId") >= 302000001, result.ToString()); // at least the floor before the kill
        Assert.Equal(1, result.Value<int>("entries"));
        Assert.Equal(start.Value<long>("tickets"), result.Value<long>("tickets"));
        Assert.Equal(result.Value<long>("floorReward"), result.Value<long>("points"));
        Assert.Equal(string.Empty, result.Value<string>("serverKey"));
    }
}
