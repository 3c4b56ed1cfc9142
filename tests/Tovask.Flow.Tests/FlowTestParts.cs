using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace tovask.Tests.Flow;

/// <summary>
/// The flow tests run in parts, one test process each, so that they play side by side: within a process they run one
/// after another, since they drive the engine's statics. Every part compiles all the flow tests' sources (the project
/// Tovask.Flow.Tests and the projects Tovask.Flow.Tests.NAME beside it) and finds only the test classes this table gives
/// its NAME; a class it does not name belongs to Tovask.Flow.Tests itself, as do the tests that play in child processes.
/// The parts are of about the same length, so that none of them alone holds up the suite.
/// </summary>
public sealed class FlowTestParts : XunitTestFramework
{
    private const string Project = "Tovask.Flow.Tests";

    // A test class's part, by its namespace below tovask.Tests.Flow (Frames by its class).
    private static readonly Dictionary<string, string> Parts = new(StringComparer.Ordinal)
    {
        ["Frames.PopupPanelFrameCostTests"] = "PopupFrames",
        ["Frames.StillUnderDimTests"] = "PopupFrames",
        ["Frames.AdCountdownFrameCostTests"] = "PopupFrames",
        ["Frames.GrowthShopFrameCostTests"] = "ScreenFrames",
        ["Frames.LobbyDoorFrameCostTests"] = "ScreenFrames",
        ["Frames.LobbyFrameCostTests"] = "ScreenFrames",
        ["Frames.BattleFrameCostTests"] = "ScreenFrames",
        ["Screens"] = "Texts",
        ["Battle"] = "BattleLobby",
        ["Lobby"] = "BattleLobby",
    };

    public FlowTestParts(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>The part of the test class <paramref name="fullName"/>: the project's name ("Tovask.Flow.Tests" or
    /// "Tovask.Flow.Tests.NAME") that runs it.</summary>
    public static string PartOf(string fullName)
    {
        var local = fullName.StartsWith(typeof(FlowTestParts).Namespace + ".", StringComparison.Ordinal)
            ? fullName[(typeof(FlowTestParts).Namespace!.Length + 1)..]
            : fullName;
        var nested = local.IndexOf('+', StringComparison.Ordinal);
        if (nested >= 0)
        {
            local = local[..nested];
        }

        var dot = local.IndexOf('.', StringComparison.Ordinal);
        if (Parts.TryGetValue(local, out var part) || (dot > 0 && Parts.TryGetValue(local[..dot], out part)))
        {
            return Project + "." + part;
        }

        return Project;
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new PartDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new PartExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class PartDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        private readonly string _part = new AssemblyName(assemblyInfo.Name).Name!;

        protected override bool IsValidTestClass(ITypeInfo type) => base.IsValidTestClass(type) && PartOf(type.Name) == _part;
    }

    private sealed class PartExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceProvider, diagnosticMessageSink)
    {
        protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
            new PartDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
