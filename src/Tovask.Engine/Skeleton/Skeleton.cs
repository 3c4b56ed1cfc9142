using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>
/// The posed instance of a <see cref="SkeletonData"/>: bones, the current skin, tint and flip. Animations write the
/// bones' local values; <see cref="UpdateWorldTransform"/> composes them. Main thread.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = data.Bones.Select((b, i) => new Bone(b, i)).ToArray();
        Bones = _bones;
        Skin = data.Skins.FirstOrDefault();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    private readonly Bone[] _bones;

    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>The bones in index order, for the per-frame posing loops.</summary>
    internal Bone[] BoneArray => _bones;
    public SkinData? Skin { get; private set; }
    public Color Tint { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Switches to the skin named <paramref name="name"/>; false (skin unchanged) when there is none.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            return false;
        }

        Skin = skin;
        return true;
    }

    public void SetSkin(SkinData? skin) => Skin = skin;

    public void SetToSetupPose()
    {
        foreach (var b in _bones)
        {
            b.SetToSetupPose();
        }

        UpdateWorldTransform();
    }

    /// <summary>Parts keep no per-instance state besides the skin; kept for callers that reset slots and bones separately.</summary>
    public void SetSlotsToSetupPose()
    {
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in _bones)
        {
            if (b.Name == name)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The look the current skin gives <paramref name="part"/>, or null when the part is hidden.</summary>
    public SkinPart? LookOf(PartData part) =>
        Skin != null && Skin.Parts.TryGetValue(part.Name, out var look) ? look : null;

    /// <summary>Moves on whenever the bones' world values are computed again.</summary>
    internal int PoseVersion { get; private set; }

    public void UpdateWorldTransform()
    {
        PoseVersion++;
        foreach (var bone in _bones)
        {
            if (bone.Data.Parent < 0)
            {
                bone.WorldPosition = bone.Position;
                bone.WorldRotation = bone.Rotation;
                bone.WorldScale = bone.Scale;
            }
            else
            {
                var parent = _bones[bone.Data.Parent];
                float rad = parent.WorldRotation * MathF.PI / 180f;
                var local = bone.Position * parent.WorldScale;
                float cos = MathF.Cos(rad);
                float sin = MathF.Sin(rad);
                var rotated = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                bone.WorldPosition = parent.WorldPosition + rotated;
                bone.WorldRotation = parent.WorldRotation + bone.Rotation;
                bone.WorldScale = parent.WorldScale * bone.Scale;
            }
        }
    }

    /// <summary>A bone's position as drawn, with the flip applied.</summary>
    public Vector2 Flipped(Vector2 p) => new(FlipX ? -p.X : p.X, FlipY ? -p.Y : p.Y);
}
