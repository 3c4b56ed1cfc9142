namespace tovask.Tests.Flow.Purchase;

/// <summary>
/// A game killed after the player paid and before the verification went out: the next start finds the open order,
/// verifies it at the server, grants and confirms it once; later starts find nothing more to grant.
/// </summary>
public sealed class PurchaseRestartFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-purchase-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public async Task An_order_paid_before_the_game_was_killed_is_granted_once_at_the_next_start()
    {
        Directory.CreateDirectory(_folder);
        Assert.Equal(new[] { "paid 1" }, await PayAndKill());

        var next = await FlowHelperProgram.RunChildAsync("purchase-recover", _folder);
        Assert.Equal("open 1", next[0]);
        Assert.Equal(new[] { "recovered True 1", "gained 100", "confirmed 1 open 0", "granted 1", "again False 0" }, next[1..]);

        var later = await FlowHelperProgram.RunChildAsync("purchase-recover", _folder);
        Assert.Equal(new[] { "open 0", "recovered False 0", "gained 0", "confirmed 1 open 0", "granted 1", "again False 0" }, later);
    }

    /// <summary>Runs the paying child and kills it with SIGKILL once it reports the payment; the lines it printed.</summary>
    private Task<List<string>> PayAndKill() => FlowHelperProgram.RunChildAndKillAsync("purchase-pay-and-wait", _folder, "paid");
}
