using tovask.ContentLint;

namespace tovask.Tests.Game.Content;

/// <summary>The content as shipped in the repository, read once per test run.</summary>
public static class ShippedContent
{
    private static ContentSet? _shipped;

    public static ContentSet Set => _shipped ??= ContentSet.Load(tovask.Engine.TestFolders.RepositoryRoot());
}
