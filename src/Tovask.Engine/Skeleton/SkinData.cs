
namespace tovask.Engine.Skeleton;

/// <summary>A skin: which sprite region each part shows and its tint. Parts missing from a skin are hidden. Definition data.</summary>
public sealed record SkinData(string Name, IReadOnlyDictionary<string, SkinPart> Parts);
