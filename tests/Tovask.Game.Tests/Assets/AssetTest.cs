using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

/// <summary>
/// A headless host with a driven clock of 0.1 s frames, a fresh asset manager and every log line captured. Work that
/// awaits runs through <see cref="Do"/> or <see cref="Await{T}"/>, under the main loop's context, so that it resumes
/// in the host's frames.
/// </summary>
public abstract class AssetTest : MainLoopTest
{
    protected AssetTest()
        : base(0.1)
    {
        Manager = AddressablesManager.Instance!;
    }

    protected AddressablesManager Manager { get; }

    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Registers a code-built asset whose every build is a new object, counted in <see cref="Builds"/>.</summary>
    protected void RegisterThing(string key) => AssetSystem.Register(key, () =>
    {
        Builds[key] = Builds.GetValueOrDefault(key) + 1;
        return new Thing(key);
    });

    protected Dictionary<string, int> Builds { get; } = new();

    protected sealed class Thing(string name)
    {
        public string Name { get; } = name;
    }

    protected sealed class OtherThing;
}
