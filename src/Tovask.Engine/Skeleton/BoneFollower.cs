using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Engine.Skeleton;

/// <summary>
/// Keeps its object on a named bone of a <see cref="SkeletonAnimation"/> (effect anchors such as "VFX_Head"): on a
/// canvas its rectangle's position, in the world its <see cref="SceneTransform"/> (the figure's transform plus the
/// bone's offset times the figure's scale). Updated in the late update, after the figure posed. Main thread.
/// In the world a follow keeps what the position is made of (the figure's and the parent's transforms, flip, scale and
/// the pose) and the position is computed when the object's transform, or a descendant's, is next read: a figure's
/// anchors that nobody reads cost neither the posing of the figure nor the position. The position read is always the
/// one the follow would have set at once; a new pose of the figure first settles the follows still waiting on the old
/// one, except for followers marked <see cref="RefollowedAfterEachPose"/>.
/// </summary>
public sealed class BoneFollower : Behaviour, ITransformDriver
{
    private Skeleton? _skeleton;
    private string? _boneName;
    private Bone? _bone;
    private SkeletonAnimation? _transformsOf;
    private int _ownComponents;
    private int _figureComponents;
    private RectTransform? _rect;
    private SceneTransform? _own;
    private SceneTransform? _figure;

    // What the last follow in the world was made of, whether its position was set yet, and what it set.
    private bool _captured;
    private bool _settled;
    private Skeleton? _waitingOn;
    private SceneTransform? _drivenTransform;
    private Skeleton? _capturedSkeleton;
    private Bone? _capturedBone;
    private int _capturedPose;
    private bool _capturedFlipX;
    private bool _capturedFlipY;
    private float _capturedScale;
    private Vector3 _figurePosition;
    private Vector3 _figureScale;
    private bool _hasParent;
    private Vector3 _parentPosition;
    private Vector3 _parentScale;
    private Vector3 _setLocal;
    private int _capturedChange;
    private int _capturedHierarchy;
    private bool _readsDriven;

    public SkeletonAnimation? SkeletonAnimation { get; set; }
    public string BoneName { get; set; } = string.Empty;

    /// <summary>Set by an owner that follows this again right after every advance of the figure (as a battle unit does
    /// after advancing its model): a new pose then need not settle this follower's last follow first.</summary>
    public bool RefollowedAfterEachPose { get; set; }

    /// <summary>Follows at once (call after posing the figure when the position is needed in the same frame).</summary>
    public void Follow()
    {
        var skel = SkeletonAnimation;
        if (NothingChangedSinceLastFollow(skel))
        {
            return;
        }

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
        var sameSource = _captured
            && ReferenceEquals(_capturedSkeleton, skeleton)
            && ReferenceEquals(_capturedBone, bone)
            && ReferenceEquals(_drivenTransform, own);
        var samePose = sameSource
            && _capturedPose == skeleton.PoseVersion
            && _capturedFlipX == skeleton.FlipX
            && _capturedFlipY == skeleton.FlipY
            && _capturedScale == skel.Scale;
        var standing = own.IsDrivePending || (_settled && own.StoredLocalPosition == _setLocal);
        // No transform and no part of the tree changed since the last follow (and what it reads has no driver that
        // could have a position waiting): the figure's and the parent's world values are the ones kept.
        var transformsStill = sameSource
            && _capturedChange == SceneTransform.ChangeStamp
            && _capturedHierarchy == GameObject.HierarchyVersion
            && !_readsDriven;
        if (transformsStill && samePose && standing)
        {
            return;
        }

        var figurePosition = _figurePosition;
        var figureScale = _figureScale;
        var hasParent = _hasParent;
        var parentPosition = _parentPosition;
        var parentScale = _parentScale;
        if (!transformsStill)
        {
            figurePosition = figure.Position;
            figureScale = figure.LossyScale;
            var parent = own.ParentTransform;
            hasParent = parent != null;
            parentPosition = !hasParent ? default : ReferenceEquals(parent, figure) ? figurePosition : parent!.Position;
            parentScale = !hasParent ? default : ReferenceEquals(parent, figure) ? figureScale : parent!.LossyScale;
            if (samePose
                && standing
                && _figurePosition == figurePosition
                && _figureScale == figureScale
                && _hasParent == hasParent
                && _parentPosition == parentPosition
                && _parentScale == parentScale)
            {
                // Nothing the position is made of changed, and it is set (or waiting) as this follow would set it.
                RememberStamps();
                return;
            }
        }

        _captured = true;
        _settled = false;
        _capturedSkeleton = skeleton;
        _capturedBone = bone;
        _capturedPose = skeleton.PoseVersion;
        _capturedFlipX = skeleton.FlipX;
        _capturedFlipY = skeleton.FlipY;
        _capturedScale = skel.Scale;
        _figurePosition = figurePosition;
        _figureScale = figureScale;
        _hasParent = hasParent;
        _parentPosition = parentPosition;
        _parentScale = parentScale;
        if (!ReferenceEquals(_waitingOn, skeleton))
        {
            _waitingOn = skeleton;
            skeleton.AddWaitingFollower(this);
        }

        if (!ReferenceEquals(_drivenTransform, own))
        {
            _drivenTransform?.SetDriver(null);
            _drivenTransform = own;
            own.SetDriver(this);
        }

        own.MarkDrivePending();
        if (!transformsStill)
        {
            RememberStamps();
        }
    }

    /// <summary>The common follow in the late update, after the owner's: the same figure, bone and transform, no
    /// change of the tree (so of their components) or of any transform, the same pose, flip and scale, and the position
    /// set or waiting as the last follow left it.</summary>
    private bool NothingChangedSinceLastFollow(SkeletonAnimation? skel)
    {
        var skeleton = _capturedSkeleton;
        var own = _drivenTransform;
        return _captured
            && skel != null
            && ReferenceEquals(skel, _transformsOf)
            && _capturedHierarchy == GameObject.HierarchyVersion
            && _capturedChange == SceneTransform.ChangeStamp
            && !_readsDriven
            && ReferenceEquals(BoneName, _boneName)
            && skeleton != null
            && ReferenceEquals(skel.Skeleton, skeleton)
            && skeleton.PoseVersion == _capturedPose
            && skeleton.FlipX == _capturedFlipX
            && skeleton.FlipY == _capturedFlipY
            && skel.Scale == _capturedScale
            && own != null
            && ReferenceEquals(own, _own)
            && (own.IsDrivePending || (_settled && own.StoredLocalPosition == _setLocal));
    }

    private void RememberStamps()
    {
        _capturedChange = SceneTransform.ChangeStamp;
        _capturedHierarchy = GameObject.HierarchyVersion;
        _readsDriven = _figure!.IsUnderDriven || (_drivenTransform!.ParentTransform?.IsUnderDriven ?? false);
    }

    /// <summary>Whether this follower's last follow waits on the pose of <paramref name="skeleton"/>.</summary>
    internal bool IsWaitingOn(Skeleton skeleton) =>
        ReferenceEquals(_waitingOn, skeleton) && _drivenTransform is { IsDrivePending: true };

    /// <summary>The skeleton dropped this follower from its waiting list.</summary>
    internal void LeftWaitingList(Skeleton skeleton)
    {
        if (ReferenceEquals(_waitingOn, skeleton))
        {
            _waitingOn = null;
        }
    }

    /// <summary>Sets the waiting position now (its pose is about to change).</summary>
    internal void SettleNow() => _drivenTransform?.SettleDrive();

    void ITransformDriver.Settle()
    {
        var own = _drivenTransform;
        var bone = _capturedBone;
        if (own == null || bone == null)
        {
            return;
        }

        // The arithmetic of setting the world position at the follow: flip, figure scale, figure transform, then the
        // local position under the parent as it was then.
        var p = bone.WorldPosition;
        var local = new Vector2(_capturedFlipX ? -p.X : p.X, _capturedFlipY ? -p.Y : p.Y) * _capturedScale;
        var world = _figurePosition + _figureScale * new Vector3(local, 0);
        var value = _hasParent ? SceneTransform.LocalFor(world, _parentPosition, _parentScale) : world;
        own.SetDrivenLocalPosition(value);
        _settled = true;
        _setLocal = value;
    }

    /// <summary>The transforms a follow moves and reads, looked up again only when the figure changed or a component
    /// of its object or of this object was added or destroyed.</summary>
    private void ResolveTransforms(SkeletonAnimation skel)
    {
        if (ReferenceEquals(skel, _transformsOf)
            && GameObject.ComponentsVersion == _ownComponents
            && skel.GameObject.ComponentsVersion == _figureComponents)
        {
            return;
        }

        _transformsOf = skel;
        _ownComponents = GameObject.ComponentsVersion;
        _figureComponents = skel.GameObject.ComponentsVersion;
        _rect = GameObject.GetComponent<RectTransform>();
        _own = _rect == null ? GameObject.GetComponent<SceneTransform>() : null;
        _figure = _rect == null ? skel.GameObject.GetComponent<SceneTransform>() : null;
        if (!ReferenceEquals(_own, _drivenTransform))
        {
            Release();
        }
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

    /// <summary>Sets a waiting position and stops driving the transform.</summary>
    private void Release()
    {
        var own = _drivenTransform;
        if (own == null)
        {
            return;
        }

        own.SetDriver(null);
        _drivenTransform = null;
        _captured = false;
        _settled = false;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Follow();
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();
}
