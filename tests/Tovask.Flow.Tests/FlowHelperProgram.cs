using System.Diagnostics;

namespace tovask.Tests.Flow;

/// <summary>
/// Entry point of the flow test assembly when run as a program: the child processes that flow tests start, one
/// mode per flow ("mode DATA-FOLDER ..."). Each child writes its findings to standard output and exits.
/// </summary>
public static class FlowHelperProgram
{
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        ["account-write"] = PlayerData.AccountRestartFlow.Write,
        ["login-sign-in"] = Login.LoginRestartFlow.SignIn,
        ["login-sign-in-logout"] = Login.LoginRestartFlow.SignInAndLogout,
        ["login-report"] = Login.LoginRestartFlow.Report,
        ["account-read"] = PlayerData.AccountRestartFlow.Read,
        ["chapter-play"] = Requests.ChapterRestartFlow.Play,
        ["chapter-report"] = Requests.ChapterRestartFlow.Report,
        ["run-write"] = Run.RunRestartFlow.Write,
        ["run-read"] = Run.RunRestartFlow.Read,
        ["slot-play-interrupt"] = Slot.ChapterResumeFlow.PlayAndInterrupt,
        ["slot-resume-finish"] = Slot.ChapterResumeFlow.ResumeAndFinish,
        ["slot-play-until-killed"] = Slot.ChapterKillFlow.PlayUntilKilled,
        ["endless-play-until-killed"] = Slot.EndlessKillFlow.PlayUntilKilled,
        ["slot-end-fails"] = Slot.ChapterEndRetryFlow.PlayWhileTheEndFails,
        ["slot-end-again"] = Slot.ChapterEndRetryFlow.StartAgain,
        ["quest-claim"] = Progress.QuestRestartFlow.Claim,
        ["quest-report"] = Progress.QuestRestartFlow.Report,
        ["content-swap-and-wait"] = Content.ContentCrashRecoveryFlowTests.SwapAndWait,
        ["purchase-pay-and-wait"] = Purchase.PurchaseRestartFlow.PayAndWait,
        ["purchase-recover"] = Purchase.PurchaseRestartFlow.Recover,
        ["growth-tap-and-wait"] = Requests.GrowthKillFlow.TapAndWait,
        ["growth-report"] = Requests.GrowthKillFlow.Report,
        ["tutorial-play-until-killed"] = Tutorial.TutorialKillFlowTests.PlayUntilKilled,
        ["gacha-draw-and-wait"] = Shop.GachaKillFlow.DrawAndWait,
        ["gacha-report"] = Shop.GachaKillFlow.Report,
        ["store-copy-until-killed"] = Login.StoreCopyKillFlowTests.CopyUntilKilled,
    };

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && Modes.TryGetValue(args[0], out var mode))
        {
            return mode(args[1..]);
        }

        Console.Error.WriteLine("usage: " + string.Join(" | ", Modes.Keys) + " DATA-FOLDER");
        return 2;
    }

    /// <summary>Runs one mode in a child process on <paramref name="dataFolder"/>; the lines it printed, after a clean exit
    /// (or an exit <paramref name="acceptExit"/> takes, such as a kill).</summary>
    public static async Task<string[]> RunChildAsync(string mode, string dataFolder, Func<int, bool>? acceptExit = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(FlowHelperProgram).Assembly.Location);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dataFolder);
        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var output = child.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(acceptExit?.Invoke(child.ExitCode) ?? child.ExitCode == 0, mode + " ended with " + child.ExitCode + ": " + await errors);
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs one mode in a child process on <paramref name="dataFolder"/> and kills it (SIGKILL) as soon as it
    /// prints a line starting with <paramref name="killAt"/>; every line it printed up to that one.</summary>
    public static async Task<List<string>> RunChildAndKillAsync(string mode, string dataFolder, string killAt, params string[] arguments)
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
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dataFolder);
        foreach (var argument in arguments)
        {
            psi.ArgumentList.Add(argument);
        }

        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        var lines = new List<string>();
        while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            lines.Add(line.Trim());
            if (line.StartsWith(killAt, StringComparison.Ordinal))
            {
                child.Kill();
                break;
            }
        }

        await child.WaitForExitAsync(timeout.Token);
        Assert.True(lines.Count > 0, mode + " printed nothing: " + await errors);
        return lines;
    }
}
