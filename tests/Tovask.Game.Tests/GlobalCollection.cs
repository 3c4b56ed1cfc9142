namespace tovask.Tests.Game;

/// <summary>Tests that touch static state (singletons, the key-value store, caches) run one after another.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
