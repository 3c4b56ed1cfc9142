namespace tovask.App;

/// <summary>Entry point: parses the command line, picks the host and starts the boot scene. Runs on the main thread.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
