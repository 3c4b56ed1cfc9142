using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Engine.Skeleton;

/// <summary>
/// Keeps its object on a named bone of a <see cref="SkeletonAnimation"/> (effect anchors such as "VFX_Head"): on a
/// canvas its rectangle's position, in the world its <see cref="SceneTransform"/> (the figure's transform plus the
/// bone's offset times the figure's scale). Updated in the late update, after the figure posed. Main thread.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    private Skeleton? _skeleton;
    private string? _boneName;
    private Bone? _bone;
    private SkeletonAnimation? _transformsOf;
    private int _transformsVersion;
    private RectTransform? _rect;
    private SceneTransform? _own;
    private SceneTransform? _figure;

    // What the last follow in the world was made of.
    private bool _followed;
    private Skeleton? _followedSkeleton;
    private int _followedPose;
    private bool _followedFlipX;
    private bool _followedFlipY;
    private float _followedScale;
    private int _followedFigure;
    private int _followedParent;
    private Vector3 _followedLocal;

    public SkeletonAnimation? SkeletonAnimation { get; set; }
    public string BoneName { get; set; } = string.Empty;

    /// <summary>Follows at once (call after posing the figure when the position is needed in the same frame).</summary>
    public void Follow()
    {
        var skel = SkeletonAnimation;
        if (skel == null || skel.IsDestroyed)
        {
            return;
        }

        var bone = ResolveBone(skel);
        if (bone == null)
        {
            return;
        }

        ResolveTransforms(skel);
        var rt = _rect;
        if (rt != null)
        {
            rt.Position = skel.AttachmentPointOf(bone);
            return;
        }
        var own = _own;
        var figure = _figure;
        if (own == null || figure == null)
        {
            return;
        }

        var skeleton = skel.Skeleton!;
        var parentStamp = own.ParentTransform?.WorldStamp ?? 0;
        var figureStamp = figure.WorldStamp;
        if (_followed
            && ReferenceEquals(_followedSkeleton, skeleton)
            && _followedPose == skeleton.PoseVersion
            && _followedFlipX == skeleton.FlipX
            && _followedFlipY == skeleton.FlipY
            && _followedScale == skel.Scale
            && _followedFigure == figureStamp
            && _followedParent == parentStamp
            && own.LocalPosition == _followedLocal)
        {
            // Nothing the position is made of changed since the last follow: it would set the same value.
            return;
        }

        var local = skeleton.Flipped(bone.WorldPosition) * skel.Scale;
        own.Position = figure.Position + figure.LossyScale * new Vector3(local, 0);
        _followed = true;
        _followedSkeleton = skeleton;
        _followedPose = skeleton.PoseVersion;
        _followedFlipX = skeleton.FlipX;
        _followedFlipY = skeleton.FlipY;
        _followedScale = skel.Scale;
        _followedFigure = figureStamp;
        _followedParent = parentStamp;
        _followedLocal = own.LocalPosition;
    }

    /// <summary>The transforms a follow moves and reads, looked up again only when the figure or the tree changed.</summary>
    private void ResolveTransforms(SkeletonAnimation skel)
    {
        var version = GameObject.HierarchyVersion;
        if (ReferenceEquals(skel, _transformsOf) && version == _transformsVersion)
        {
            return;
        }

        _transformsOf = skel;
        _transformsVersion = version;
        _rect = GameObject.GetComponent<RectTransform>();
        _own = _rect == null ? GameObject.GetComponent<SceneTransform>() : null;
        _figure = _rect == null ? skel.GameObject.GetComponent<SceneTransform>() : null;
    }

    /// <summary>The followed bone, looked up again only when the figure's skeleton or the bone name changes.</summary>
    private Bone? ResolveBone(SkeletonAnimation skel)
    {
        var skeleton = skel.Skeleton;
        if (!ReferenceEquals(skeleton, _skeleton) || !string.Equals(BoneName, _boneName, StringComparison.Ordinal))
        {
            _skeleton = skeleton;
            _boneName = BoneName;
            _bone = skeleton?.FindBone(BoneName);
        }

        return _bone;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Follow();
    }
}
