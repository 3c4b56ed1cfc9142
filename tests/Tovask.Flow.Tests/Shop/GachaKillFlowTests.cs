using System.Diagnostics;

namespace tovask.Tests.Flow.Shop;

/// <summary>
/// A game killed (SIGKILL) between the server's grant of ten draws and their reveal: the next start shows every drawn
/// reward as owned and the price spent once.
/// </summary>
public sealed class GachaKillFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-gacha-kill-" + Guid.NewGuid().ToString("N"));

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
    public async Task A_draw_killed_before_its_reveal_is_owned_and_paid_once_at_the_next_start()
    {
        Directory.CreateDirectory(_folder);
        var drawn = await DrawAndKill();
        Assert.StartsWith("drawn 10 ", drawn, StringComparison.Ordinal);

        var next = await FlowHelperProgram.RunChildAsync("gacha-report", _folder);
        Assert.Equal(["gems 0", "items " + drawn["drawn 10 ".Length..]], next);
    }

    /// <summary>Runs the drawing child and kills it once it reports the grant; the line it printed.</summary>
    private async Task<string> DrawAndKill()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(FlowHelperProgram).Assembly.Location);
        psi.ArgumentList.Add("gacha-draw-and-wait");
        psi.ArgumentList.Add(_folder);
        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("drawn", StringComparison.Ordinal))
            {
                child.Kill();
                await child.WaitForExitAsync(timeout.Token);
                return line.Trim();
            }
        }

        await child.WaitForExitAsync(timeout.Token);
        Assert.Fail("the drawing child printed nothing: " + await errors);
        return string.Empty;
    }
}
