using System.Diagnostics;
using System.Reflection;

namespace tovask.Engine;

/// <summary>
/// Whether the code under test was built with optimizations (a Release build) or without (the Debug build a plain
/// <c>dotnet test</c> makes). The solution builds every project in one configuration, so the engine's assembly tells for
/// all of them. What a test measures of allocations differs: without optimizations the compiler makes every async
/// method's state machine a class, allocated at each call.
/// </summary>
public static class BuildKind
{
    public static bool Optimized { get; } =
        typeof(Hosting.HeadlessHost).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;

    /// <summary>The build's name for a message: "Release" or "Debug".</summary>
    public static string Name => Optimized ? "Release" : "Debug";
}
