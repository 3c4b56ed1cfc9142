using System.Runtime.CompilerServices;

namespace tovask.Tests.Game;

/// <summary>
/// The game reads its tables only after the bootstrap registered them; tests of code that needs no content run
/// against the registered (empty) tables, and tests that need content load them. Registered once, when the test
/// assembly loads, so that no test depends on another having registered them first.
/// </summary>
internal static class TablesRegistered
{
#pragma warning disable CA2255 // The test assembly is the program here: it sets up the game's tables before any test.
    [ModuleInitializer]
    internal static void Register() => TableBootstrap.RegisterAll();
#pragma warning restore CA2255
}
