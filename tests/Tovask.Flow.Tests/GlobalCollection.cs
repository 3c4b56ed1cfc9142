namespace tovask.Tests.Flow;

/// <summary>Flow tests drive the engine's statics (scenes, clock, tables): they run one after another.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
