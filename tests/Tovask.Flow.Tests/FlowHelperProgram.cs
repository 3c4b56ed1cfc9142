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
        ["account-read"] = PlayerData.AccountRestartFlow.Read,
        ["chapter-play"] = Requests.ChapterRestartFlow.Play,
        ["chapter-report"] = Requests.ChapterRestartFlow.Report,
        ["run-write"] = Run.RunRestartFlow.Write,
        ["run-read"] = Run.RunRestartFlow.Read,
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
}
