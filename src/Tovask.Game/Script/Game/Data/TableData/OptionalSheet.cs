using tovask.Engine.Assets;

namespace tovask;

/// <summary>Whether an optional sheet exists at all: a valid downloaded copy or a built-in asset. Main thread.</summary>
internal static class OptionalSheet
{
    public static bool HasTableSource(string tableName) =>
        FirebaseClientTableUpdater.HasValidCachedTable(tableName) || AssetRegistry.HasText(TableUtil.BuiltInFolder + tableName);
}
