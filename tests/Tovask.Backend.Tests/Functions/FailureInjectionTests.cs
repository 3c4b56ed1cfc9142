/*
 * Checks failure injection at two levels: a comma-separated spec parsed directly by
 * FailureInjection, and one passed through LocalFunctionServer, where it takes effect with the
 * flag "1" but not with null or "0".
 */
using tovask.Backend.Functions;

namespace tovask.Tests.Backend.Functions;

public sealed class FailureInjectionTests
{
    [Fact]
    public void Developer_spec_sets_each_failure_and_reports_what_it_cannot_read()
    {
        var failures = new FailureInjection();
        var events = new List<(bool, string)>();
        // Subscribed before the spec is applied, since the maintenance change is raised during
        // that call.
        failures.MaintenanceChanged += (on, message) => events.Add((on, message));

        // Good and bad entries are mixed to show that a rejected one does not stop the others;
        // rejects come back trimmed, in spec order.
        var rejected = failures.ApplySpec("session-invalid, maintenance=Back soon, network, error=levelUpCharacterCallable:BaseLevelMismatch:2, error=bad, bogus");

        Assert.True(failures.SessionInvalid);
        Assert.True(failures.NetworkFailure);
        Assert.True(failures.Maintenance);
        Assert.Equal("Back soon", failures.MaintenanceMessage);
        Assert.Equal(new[] { (true, "Back soon") }, events);
        Assert.Equal(new[] { "error=bad", "bogus" }, rejected);
        // The spec's ":2" allows two failures; each take uses one up, so the third answers null.
        Assert.Equal("BaseLevelMismatch", failures.TakeFunctionFailure("levelUpCharacterCallable"));
        Assert.Equal("BaseLevelMismatch", failures.TakeFunctionFailure("levelUpCharacterCallable"));
        Assert.Null(failures.TakeFunctionFailure("levelUpCharacterCallable"));

        failures.Reset();
        Assert.False(failures.SessionInvalid || failures.NetworkFailure || failures.Maintenance);
        // Reset must also tell listeners that maintenance ended, with an empty message.
        Assert.Equal((false, string.Empty), events[^1]);
    }
}

[Collection("Global")]
public sealed class DeveloperFailureTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData(null, false)]
    [InlineData("0", false)]
    public void Developer_failures_apply_only_behind_the_developer_flag(string? flag, bool applied)
    {
        using var server = new LocalFunctionServer(tovask.Backend.Storage.AccountStore.InMemory());
        server.ApplyDeveloperFailures(flag, "maintenance=Closed,error=getMailListCallable:Busy");
        Assert.Equal(applied, server.Failures.Maintenance);
        // This error entry gives no count, yet the first take must still answer its code.
        Assert.Equal(applied ? "Busy" : null, server.Failures.TakeFunctionFailure("getMailListCallable"));
    }
}
