namespace tovask.Tests.Engine;

/// <summary>Tests that touch engine statics run one after another.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
