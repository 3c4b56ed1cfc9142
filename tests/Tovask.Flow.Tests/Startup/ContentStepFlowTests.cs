/*
 * Checks the remote content step at two levels: the pure mapping from library progress to the
 * title's bar, and the whole step run against the local server with the network working or
 * failing. The whole step is judged by its progress reports, its result and the failure text it
 * leaves in a static property.
 */
using tovask.Engine;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Startup;

/// <summary>The title's remote content step against the local back end: its progress reports and the failure text
/// it keeps for the title screen.</summary>
[Collection("Global")]
public sealed class ContentStepFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Library progress is clamped to 0 to 1 and then spread over 0.08 to 0.98: 0.5 gives 0.08 +
    /// 0.5 * 0.9 = 0.53, while -0.2 counts as 0 and 1.7 as 1.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0.08f)]
    [InlineData(0f, 0.08f)]
    [InlineData(0.5f, 0.53f)]
    [InlineData(1f, 0.98f)]
    [InlineData(1.7f, 0.98f)]
    public void Library_progress_is_reported_to_the_title_between_the_manifest_and_the_end(float library, float title) =>
        Assert.Equal(title, GrivelQuentersManagedAddressables.ToTitleProgress(library), 4);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_content_step_reports_its_phases_or_keeps_the_network_error_for_the_title(bool networkFails)
    {
        using var game = new LocalGame(_folder);
        game.Run(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            return true;
        });
        // Set only after localisation has loaded, so the failure can hit nothing but the content
        // step.
        game.Server.Failures.NetworkFailure = networkFails;
        var reports = new List<float>();
        var result = game.Run(() => GrivelQuentersManagedAddressables.UpdateAndInitializeAsync(p => reports.Add(p.progress), null, CancellationToken.None));

        Assert.Equal(!networkFails, result.success);
        // These first two reports are expected even when the network fails, so the failure comes
        // after them.
        Assert.Equal([0f, 0.08f], reports.Take(2));
        // Sorting must change nothing, which means the progress bar never moves backwards.
        Assert.Equal(reports.Order(), reports);
        if (networkFails)
        {
            Assert.StartsWith("ClientAssetConfigTransportFailed:", result.errorCode, StringComparison.Ordinal);
            // The part after the prefix is the underlying error code, and the text kept for the
            // title must be the message for that code alone.
            Assert.Equal(FirebaseAPIExtensions.GetErrorMessage(result.errorCode!["ClientAssetConfigTransportFailed:".Length..]),
                GrivelQuentersManagedAddressables.LastFailureDescription);
            Assert.NotEmpty(GrivelQuentersManagedAddressables.LastFailureDescription);
        }
        else
        {
            Assert.Equal(1f, reports[^1]);
            // A success must leave the text empty, so the title has no old failure to show.
            Assert.Equal(string.Empty, GrivelQuentersManagedAddressables.LastFailureDescription);
        }
    }
}
