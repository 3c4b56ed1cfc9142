namespace tovask.Tests.Backend;

/// <summary>Tests that touch static state (the process's server, the log) run one after another.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
