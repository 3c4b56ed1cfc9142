namespace tovask.Tools.TablePacker;

/// <summary>Turns the editable sheets into the built-in table assets.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
