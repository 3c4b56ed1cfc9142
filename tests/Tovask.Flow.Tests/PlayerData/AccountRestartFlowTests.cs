/*
 * Runs the writing and reading halves as separate child processes on one temporary folder, so the
 * items can only come back from what was stored there.
 */
using System.Diagnostics;

namespace tovask.Tests.Flow.PlayerData;

public sealed class AccountRestartFlowTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tovask-flow-account-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, true);
        }
    }

    [Fact]
    public async Task Items_merged_after_a_confirmed_sign_in_come_back_in_a_new_process()
    {
        Directory.CreateDirectory(_dataFolder);
        var written = await RunChild("account-write");
        Assert.Equal(new[] { "written " + AccountRestartFlow.Quantity }, written);

        var read = await RunChild("account-read");
        // The reader never authenticates or confirms the user, hence the Preview state. Client and
        // back end must each report 42; a back end without the item would print "server -1".
        Assert.Equal(
            new[]
            {
                "bound " + AccountRestartFlow.UserId + " Preview",
                "items " + AccountRestartFlow.Quantity,
                "server " + AccountRestartFlow.Quantity,
            },
            read);
    }

    private Task<string[]> RunChild(string mode) => FlowHelperProgram.RunChildAsync(mode, _dataFolder);
}
