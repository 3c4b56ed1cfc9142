using tovask.Engine;

namespace tovask.Tests.Engine;

/// <summary>Base of tests that touch engine statics: a clean engine before and after each case.</summary>
[Collection("Global")]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
    }

    public virtual void Dispose()
    {
        EngineTestReset.ResetAll();
        GC.SuppressFinalize(this);
    }
}
