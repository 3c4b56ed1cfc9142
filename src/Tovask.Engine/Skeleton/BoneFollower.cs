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
    public SkeletonAnimation? SkeletonAnimation { get; set; }
    public string BoneName { get; set; } = string.Empty;

    /// <summary>Follows at once (call after posing the figure when the position is needed in the same frame).</summary>
    public void Follow()
    {
        var skel = SkeletonAnimation;
        if (skel == null || skel.IsDestroyed || !skel.HasAttachmentPoint(BoneName))
        {
            return;
        }

        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Position = skel.GetAttachmentPoint(BoneName);
            return;
        }
        var own = GameObject.GetComponent<SceneTransform>();
        var figure = skel.GameObject.GetComponent<SceneTransform>();
        if (own == null || figure == null)
        {
            return;
        }

        var local = skel.GetBoneLocalPosition(BoneName) * skel.Scale;
        own.Position = figure.Position + figure.LossyScale * new Vector3(local, 0);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Follow();
    }
}
