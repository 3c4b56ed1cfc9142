/*
 * Runs the guest sign-in in three successive child processes that share one temporary data folder,
 * comparing the lines each prints to show what survives a restart.
 */
namespace tovask.Tests.Flow.Login;

public sealed class LoginRestartFlowTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tovask-flow-login-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, true);
        }
    }

    [Fact]
    public async Task A_guest_comes_back_after_a_restart_without_a_new_account_and_logout_forgets_the_login_type()
    {
        Directory.CreateDirectory(_dataFolder);
        var first = await RunChild("login-sign-in");
        Assert.Equal("calls True:", first[0]);
        var user = first[1];
        Assert.Equal("users 1", first[2]);
        Assert.Equal("prev 0", first[3]);

        var second = await RunChild("login-sign-in-logout");
        // Reusing the first run's whole user line proves the same account returned. The remembered
        // type still reads 0 because the child prints it before logging out; only the third run
        // sees -1.
        Assert.Equal(new[] { "calls True:", user, "users 1", "prev 0" }, second);

        var third = await RunChild("login-report");
        Assert.Equal(new[] { "prev -1", "history True", "held none" }, third);
    }

    private Task<string[]> RunChild(string mode) => FlowHelperProgram.RunChildAsync(mode, _dataFolder);
}
