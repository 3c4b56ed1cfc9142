using tovask.Backend.Functions;
using tovask.Engine.UI.Scripting;

namespace tovask.Tests.Flow.Frames;

/// <summary>A flow test played with the developer hooks in a folder of its own: the flag and the hooks are put back and
/// the folder removed afterwards.</summary>
public abstract class DeveloperFlowTest : IDisposable
{
    private readonly string? _developer = Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable);

    protected DeveloperFlowTest(string name) => Folder = Path.Combine(Path.GetTempPath(), "tovask-" + name + "-" + Guid.NewGuid().ToString("N"));

    protected string Folder { get; }

    /// <summary>The developer flag as it was before the test.</summary>
    protected string? DeveloperFlagBefore => _developer;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, _developer);
        ScriptHooks.Clear();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}
