namespace tovask.Engine.Skeleton;

/// <summary>The look of one part in a skin: the sprite and its tint. Immutable.</summary>
public readonly record struct SkinPart(string Sprite, Color Tint);
