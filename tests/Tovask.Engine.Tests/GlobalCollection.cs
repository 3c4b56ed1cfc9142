/*
 * Keeps tests in the "Global" collection from running beside other collections.
 */
namespace tovask.Tests.Engine;

[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
