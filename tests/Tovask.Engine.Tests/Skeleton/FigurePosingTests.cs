using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask.Tests.Engine.Skeleton;

/// <summary>A figure advanced by its animations is posed, and its bone followers placed, only when read; every read
/// must see what posing and following at once would have given.</summary>
public sealed class FigurePosingTests : EngineTest
{
    private static SkeletonData Data()
    {
        var d = new SkeletonData("hero");
        d.Bones.Add(new BoneData("root", -1, Vector2.Zero));
        d.Bones.Add(new BoneData("arm", 0, new Vector2(10, 0)));
        d.Bones.Add(new BoneData("hand", 1, new Vector2(4, 0)));
        d.Animations.Add(new SkeletonAnimationData("Idle", 1f)
            .Key(0, new BoneKey(0, Vector2.Zero, 0)).Key(0, new BoneKey(1, Vector2.Zero, 30))
            .Key(1, new BoneKey(0, Vector2.Zero, 0)).Key(1, new BoneKey(1, Vector2.Zero, 90)));
        d.Animations.Add(new SkeletonAnimationData("Attack", 0.5f).Event(0.2f, "Hit")
            .Key(1, new BoneKey(0, Vector2.Zero, 0)).Key(1, new BoneKey(0.5f, new Vector2(5, 0), -40, 2f)));
        d.Animations.Add(new SkeletonAnimationData("Wave", 0.4f).Key(2, new BoneKey(0, Vector2.Zero, 45)));
        return d;
    }

    private static SkeletonAnimation Figure(string name, GameObject? parent = null)
    {
        var figure = new GameObject(name, parent).AddComponent<SkeletonAnimation>();
        figure.SkeletonData = Data();
        figure.ManualUpdate = true;
        return figure;
    }

    private static (Vector2, float, float, Vector2, float, float)[] Pose(tovask.Engine.Skeleton.Skeleton s) =>
        s.Bones.Select(b => (b.WorldPosition, b.WorldRotation, b.WorldScale, b.Position, b.Rotation, b.Scale)).ToArray();

    [Fact]
    public void Reads_at_any_time_see_the_pose_of_the_last_advance_as_posing_at_once_gives()
    {
        var lazy = Figure("lazy");
        var eager = Figure("eager");
        var hits = new List<Vector2>();
        foreach (var figure in new[] { lazy, eager })
        {
            figure.AnimationState!.SetAnimation(0, "Idle", true);
            figure.AnimationState.AddAnimation(1, "Wave", false, 0.3f);
            figure.AnimationState.Event += (_, _) => hits.Add(figure.Skeleton!.Bones[2].WorldPosition);
        }

        for (var step = 0; step < 40; step++)
        {
            lazy.Update(0.05f);
            eager.AnimationState!.Update(0.05f);
            eager.AnimationState.Apply(eager.Skeleton!);
            if (step == 10)
            {
                // Tracks changed after an advance do not show before the next one.
                lazy.AnimationState!.SetAnimation(0, "Attack", true);
                eager.AnimationState.SetAnimation(0, "Attack", true);
            }

            if (step == 20)
            {
                // A bone set by hand holds until the next advance.
                lazy.Skeleton!.Bones[1].Rotation = 12f;
                eager.Skeleton!.Bones[1].Rotation = 12f;
                lazy.Skeleton.UpdateWorldTransform();
                eager.Skeleton.UpdateWorldTransform();
            }

            if (step % 3 == 0 || step is 10 or 11 or 20 or 21)
            {
                Assert.Equal(Pose(eager.Skeleton!), Pose(lazy.Skeleton!));
            }
        }

        // The "Hit" events, raised during the advance, read the pose of the advance before (in pairs: lazy, eager).
        Assert.Equal(6, hits.Count);
        for (var i = 0; i < hits.Count; i += 2)
        {
            Assert.Equal(hits[i + 1], hits[i]);
        }
    }

    [Fact]
    public void A_figure_nobody_reads_is_not_posed()
    {
        var figure = Figure("figure");
        figure.AnimationState!.SetAnimation(0, "Idle", true);
        var hand = figure.Skeleton!.Bones[2];
        var before = hand.World;
        for (var step = 0; step < 10; step++)
        {
            figure.Update(0.05f);
        }

        Assert.Equal(before, hand.World);
        Assert.NotEqual(before, hand.WorldPosition);
    }

    [Fact]
    public void A_waiting_follow_gives_the_position_the_follow_would_have_set_then()
    {
        var unit = SceneTransform.Of(new GameObject("unit"));
        var figure = Figure("figure", unit.GameObject);
        var figureTransform = SceneTransform.Of(figure.GameObject);
        figureTransform.LocalScale = new Vector3(2, 2, 1);
        figure.Scale = 0.5f;
        figure.AnimationState!.SetAnimation(0, "Idle", true);
        var anchor = new GameObject("anchor", figure.GameObject);
        var own = SceneTransform.Of(anchor);
        var effect = SceneTransform.Of(new GameObject("effect", anchor));
        effect.LocalPosition = new Vector3(0, 1, 0);
        var follower = anchor.AddComponent<BoneFollower>();
        follower.SkeletonAnimation = figure;
        follower.BoneName = "hand";

        // Posed at the follow: the hand's world position, flipped, times the figure's scales.
        Vector3 Expected(Vector3 unitAt, Vector2 hand) => unitAt + new Vector3(hand * 0.5f * 2f, 0);
        figure.Update(0.25f);
        follower.Follow();
        var hand1 = figure.Skeleton!.Bones[2].WorldPosition;
        figure.Update(0.25f);
        Assert.Equal(Expected(Vector3.Zero, hand1), own.Position);

        // The unit moves after the follow: the anchor moves with its parent, as a child does.
        follower.Follow();
        var hand2 = figure.Skeleton.Bones[2].WorldPosition;
        unit.LocalPosition = new Vector3(7, 0, 0);
        Assert.Equal(Expected(new Vector3(7, 0, 0), hand2) + new Vector3(0, 2, 0), effect.Position);

        // A position set from outside replaces the waiting one; the next follow puts the anchor back.
        figure.Update(0.25f);
        follower.Follow();
        own.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector3(100, 100, 0), own.Position);
        follower.Follow();
        var hand3 = figure.Skeleton.Bones[2].WorldPosition;
        Assert.Equal(Expected(new Vector3(7, 0, 0), hand3), own.Position);

        // Flipped after the follow: the waiting position keeps the flip of the follow.
        figure.Update(0.25f);
        follower.Follow();
        var hand4 = figure.Skeleton.Bones[2].WorldPosition;
        figure.Skeleton.FlipX = true;
        Assert.Equal(Expected(new Vector3(7, 0, 0), hand4), own.Position);
        follower.Follow();
        Assert.Equal(Expected(new Vector3(7, 0, 0), new Vector2(-hand4.X, hand4.Y)), own.Position);

        // Settled by a read of its own local position, after its child was read: the child follows it.
        Assert.Equal(Expected(new Vector3(7, 0, 0), new Vector2(-hand4.X, hand4.Y)) + new Vector3(0, 2, 0), effect.Position);
        figure.Update(0.25f);
        follower.Follow();
        var hand5 = figure.Skeleton.Bones[2].WorldPosition;
        _ = own.LocalPosition;
        Assert.Equal(Expected(new Vector3(7, 0, 0), new Vector2(-hand5.X, hand5.Y)) + new Vector3(0, 2, 0), effect.Position);
    }

    [Fact]
    public void An_owner_that_follows_after_every_advance_leaves_its_anchors_unposed_until_read()
    {
        var figure = Figure("figure");
        figure.AnimationState!.SetAnimation(0, "Idle", true);
        SceneTransform.Of(figure.GameObject);
        var anchor = new GameObject("anchor", figure.GameObject);
        var own = SceneTransform.Of(anchor);
        var follower = anchor.AddComponent<BoneFollower>();
        follower.SkeletonAnimation = figure;
        follower.BoneName = "hand";
        follower.RefollowedAfterEachPose = true;
        var hand = figure.Skeleton!.Bones[2];
        for (var step = 0; step < 5; step++)
        {
            figure.Update(0.1f);
            follower.Follow();
        }

        var unposed = hand.World;
        Assert.Equal(new Vector3(hand.WorldPosition, 0), own.Position);
        Assert.NotEqual(unposed, hand.World);
    }
}
