namespace tovask.Engine.Skeleton;

/// <summary>
/// Everything a skeleton is made of: bones (parents before children), parts, skins and animations, each listed by
/// index with a name. Built from the art descriptions; shared between skeletons; main thread.
/// </summary>
public sealed class SkeletonData
{
    public SkeletonData(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public List<BoneData> Bones { get; } = new();
    public List<PartData> Parts { get; } = new();
    public List<SkinData> Skins { get; } = new();
    public List<SkeletonAnimationData> Animations { get; } = new();

    /// <summary>Size of the figure in its own units (for fitting it into a rectangle).</summary>
    public System.Numerics.Vector2 Bounds { get; set; } = new(100, 100);

    public int FindBone(string name) => Bones.FindIndex(b => b.Name == name);
    public SkinData? FindSkin(string name)
    {
        var skins = Skins;
        for (var i = 0; i < skins.Count; i++)
        {
            if (skins[i].Name == name)
            {
                return skins[i];
            }
        }

        return null;
    }

    public SkeletonAnimationData? FindAnimation(string name)
    {
        var animations = Animations;
        for (var i = 0; i < animations.Count; i++)
        {
            if (animations[i].Name == name)
            {
                return animations[i];
            }
        }

        return null;
    }
}
