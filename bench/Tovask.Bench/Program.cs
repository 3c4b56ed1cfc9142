namespace tovask.Bench;

/// <summary>Benchmarks of the game's hot paths; the first argument names the benchmark.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
