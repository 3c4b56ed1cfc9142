using System.Numerics;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;

namespace tovask.Engine.Skeleton;

/// <summary>
/// A skeleton figure on a canvas: the skeleton (pose, skin, tint, flip) and its animation state, drawn from the
/// generated part sprites with the figure's root at the rectangle's pivot. Advanced every frame by
/// <see cref="TimeScale"/> (scaled or unscaled time), or by its owner through <see cref="Update(float)"/> when
/// <see cref="ManualUpdate"/>. Named bones are the attachment points effects and labels follow. Main thread.
/// </summary>
public sealed class SkeletonAnimation : Graphic
{
    private SkeletonData? _data;

    public SkeletonAnimation()
    {
        RaycastTarget = false;
    }

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            if (value == null)
            {
                Skeleton = null;
                AnimationState = null;
                return;
            }
            Skeleton = new Skeleton(value);
            AnimationState = new AnimationState(value);
        }
    }

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    /// <summary>Speed of the whole figure; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool UnscaledTime { get; set; }
    public bool ManualUpdate { get; set; }

    /// <summary>Canvas units per figure unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Loads a skeleton of the generated art by name with a skin; false when either is missing.</summary>
    public bool Load(string skeletonName, string? skin = null)
    {
        var data = ArtLibrary.FindSkeleton(skeletonName);
        if (data == null)
        {
            Log.Warn("[SkeletonAnimation] Skeleton \"" + skeletonName + "\" not found");
            return false;
        }
        SkeletonData = data;
        return skin == null || Skeleton!.SetSkin(skin);
    }

    /// <summary>Like <see cref="Load"/>; when the figure holds that skeleton already, its skeleton and animation state
    /// are set back to exactly what a new load makes (see <see cref="Skeleton.ResetToNew"/> and
    /// <see cref="AnimationState.ResetToNew"/>) rather than made anew.</summary>
    public bool LoadOrReset(string skeletonName, string? skin = null)
    {
        var data = _data;
        if (data == null || data.Name != skeletonName || !ReferenceEquals(ArtLibrary.FindSkeleton(skeletonName), data))
        {
            return Load(skeletonName, skin);
        }

        Skeleton!.ResetToNew();
        AnimationState!.ResetToNew();
        return skin == null || Skeleton.SetSkin(skin);
    }

    /// <summary>Makes room ahead, in a figure made before it is used, for what its first plays and follows would grow:
    /// <paramref name="tracks"/> animation tracks and <paramref name="followers"/> bone followers. Nothing it shows or
    /// does changes.</summary>
    public void Reserve(int tracks, int followers)
    {
        AnimationState?.Reserve(tracks);
        Skeleton?.Reserve(tracks, followers);
    }

    /// <summary>Advances the animations by <paramref name="deltaTime"/> seconds (times <see cref="TimeScale"/>) and poses the
    /// skeleton as they play now; the bones are computed when first read (see <see cref="Skeleton"/>).</summary>
    public void Update(float deltaTime)
    {
        if (AnimationState == null || Skeleton == null)
        {
            return;
        }

        AnimationState.Update(deltaTime * TimeScale);
        Skeleton.KeepPose(AnimationState);
    }

    protected override void Update()
    {
        base.Update();
        if (ManualUpdate)
        {
            return;
        }

        Update(UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
    }

    /// <summary>The canvas position (y up) of the named bone, or of the figure's root when there is no such bone.</summary>
    public Vector2 GetAttachmentPoint(string boneName)
    {
        var root = RectTransform.Position;
        var bone = Skeleton?.FindBone(boneName);
        if (bone == null)
        {
            return root;
        }

        var s = RectTransform.WorldScale * Scale;
        return root + Skeleton!.Flipped(bone.WorldPosition) * s;
    }

    /// <summary>The canvas position (y up) of <paramref name="bone"/>, a bone of this figure's skeleton.</summary>
    internal Vector2 AttachmentPointOf(Bone bone)
    {
        var root = RectTransform.Position;
        var s = RectTransform.WorldScale * Scale;
        return root + Skeleton!.Flipped(bone.WorldPosition) * s;
    }

    public bool HasAttachmentPoint(string boneName) => Skeleton?.FindBone(boneName) != null;

    /// <summary>The named bone relative to the figure's root in figure units (y up, flip applied); zero without the bone.</summary>
    public Vector2 GetBoneLocalPosition(string boneName)
    {
        var bone = Skeleton?.FindBone(boneName);
        return bone == null ? Vector2.Zero : Skeleton!.Flipped(bone.WorldPosition);
    }

    public override void OnDraw(UIDrawContext context) => DrawAt(context, RectTransform.Position, RectTransform.WorldScale * Scale);

    /// <summary>Draws the figure with its root at <paramref name="root"/> (canvas units, y up), figure units times
    /// <paramref name="scale"/>; for views that place figures themselves (a world camera).</summary>
    public void DrawAt(UIDrawContext context, Vector2 root, Vector2 scale)
    {
        var skeleton = Skeleton;
        if (skeleton == null)
        {
            return;
        }

        foreach (var part in skeleton.Data.Parts)
        {
            if (skeleton.LookOf(part) is not { } look)
            {
                continue;
            }

            var sprite = ArtLibrary.FindSprite(look.Sprite);
            if (sprite == null)
            {
                continue;
            }

            var bone = skeleton.Bones[part.Bone];
            float rad = bone.WorldRotation * MathF.PI / 180f;
            var off = part.Offset * bone.WorldScale;
            var center = bone.WorldPosition + new Vector2(off.X * MathF.Cos(rad) - off.Y * MathF.Sin(rad), off.X * MathF.Sin(rad) + off.Y * MathF.Cos(rad));
            float rotation = bone.WorldRotation + part.Rotation;
            center = skeleton.Flipped(center);
            if (skeleton.FlipX != skeleton.FlipY)
            {
                rotation = -rotation;
            }

            var world = root + center * scale;
            var size = part.Size * bone.WorldScale * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var rect = new Rect(world.X - size.X / 2f, world.Y - size.Y / 2f, size.X, size.Y);
            var uv = skeleton.FlipX ? new Rect(1, 0, -1, 1) : (Rect?)null;
            context.DrawSprite(sprite, rect, look.Tint * skeleton.Tint * Color, uv, rotation);
        }
    }
}
