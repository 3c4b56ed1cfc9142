using tovask.Engine.Storage;
using tovask.Tests.Flow.Title;

namespace tovask.Tests.Flow.Login;

/// <summary>
/// A saved run that no longer decodes at the next start: the value is kept aside with an error line, and the run the
/// server holds open is taken up again from the server's record (the same key, no new start), rather than abandoned.
/// </summary>
[Collection("Global")]
public sealed class UnreadableRunFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-unreadable-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void A_saved_run_that_no_longer_decodes_is_kept_aside_and_the_server_s_open_run_is_taken_up_again()
    {
        string key;
        string runKey;
        using (var first = new TitleGame(_folder))
        {
            first.OpenTitle().OnClickTitle();
            Assert.True(first.StepUntil(() => first.ActiveScene == GameContext.BattleSceneName, 3000));
            key = first.Game.Repository.stageInfo.BattleInfo!.battleKey;
            runKey = first.Game.Repository.stageInfo.LocalStorageKey;
        }

        using (var damage = new TitleGame(_folder))
        {
            KeyValueStore.SetString(runKey, "not a saved run at all");
            KeyValueStore.Save();
        }

        using var again = new TitleGame(_folder);
        var lines = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => lines.Add(e.Text));
        again.OpenTitle().OnClickTitle();
        Assert.True(again.StepUntil(() => again.ActiveScene == GameContext.BattleSceneName, 3000));

        Assert.Equal(key, again.Game.Repository.stageInfo.BattleInfo!.battleKey);
        Assert.DoesNotContain(ChapterStartAPI.CallableName, again.Calls);
        Assert.Equal("not a saved run at all", KeyValueStore.GetString(runKey + ".unreadable", string.Empty));
        Assert.Contains(lines, l => l.StartsWith("[LocalStorage] Load failed", StringComparison.Ordinal) && l.Contains("is kept as", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[StageInfo] The saved run could not be read back", StringComparison.Ordinal));
    }
}
