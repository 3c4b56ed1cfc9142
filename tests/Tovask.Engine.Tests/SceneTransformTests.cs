/*
 * Checks that world positions derived through chains of scene transforms stay right as objects
 * move, change parent or lose their transform, and that a bone follower keeps its object on a
 * skeleton's bone. Both tests make one change at a time on the same objects, so an expected vector
 * depends on the steps above it. WorldStamp serves as the sign that world values were computed
 * anew.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask.Tests.Engine;

public sealed class SceneTransformTests : EngineTest
{
    [Fact]
    public void World_values_follow_every_ancestor_and_the_tree_and_stay_put_for_changes_elsewhere()
    {
        var root = SceneTransform.Of(new GameObject("root"));
        var mid = SceneTransform.Of(new GameObject("mid", root.GameObject));
        // plain gets no transform of its own yet, so leaf has to look past it to find mid as its
        // parent.
        var plain = new GameObject("plain", mid.GameObject);
        var leaf = SceneTransform.Of(new GameObject("leaf", plain));
        var other = SceneTransform.Of(new GameObject("other"));
        root.LocalPosition = new Vector3(10, 0, 0);
        mid.LocalScale = new Vector3(2, 2, 1);
        leaf.LocalPosition = new Vector3(1, 1, 0);
        // x is 10 + 2 * 1 = 12 and y is 0 + 2 * 1 = 2.
        Assert.Equal(new Vector3(12, 2, 0), leaf.Position);
        Assert.Same(mid, leaf.ParentTransform);

        // A change outside its line of ancestors leaves the leaf's world values as they were computed.
        var stamp = leaf.WorldStamp;
        other.LocalPosition = new Vector3(5, 5, 5);
        Assert.Equal(stamp, leaf.WorldStamp);

        // So does a change of the tree elsewhere, for a transform whose parent object has the parent transform.
        var midStamp = mid.WorldStamp;
        new GameObject("sibling", mid.GameObject).AddComponent<Probe>();
        Assert.Equal(midStamp, mid.WorldStamp);
        Assert.Equal(new Vector3(12, 2, 0), leaf.Position);

        root.LocalScale = new Vector3(3, 3, 1);
        Assert.NotEqual(stamp, leaf.WorldStamp);
        // x is 10 + 3 * 2 * 1 = 16: root's scale acts on what lies below it, not on its own
        // position.
        Assert.Equal(new Vector3(16, 6, 0), leaf.Position);
        Assert.Equal(new Vector3(6, 6, 1), leaf.LossyScale);

        mid.LocalPosition = new Vector3(0, 1, 0);
        // y is 3 * (1 + 2 * 1) = 9, since mid's own offset is scaled by root but not by mid.
        Assert.Equal(new Vector3(16, 9, 0), leaf.Position);

        // The move keeps leaf's local (1, 1, 0), so its world position becomes (5, 5, 5) + (1, 1,
        // 0).
        plain.SetParent(other.GameObject);
        Assert.Same(other, leaf.ParentTransform);
        Assert.Equal(new Vector3(6, 6, 5), leaf.Position);

        // Setting the world position solves for the local one against other: (0, 0, 5) - (5, 5,
        // 5).
        leaf.Position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(-5, -5, 0), leaf.LocalPosition);

        // A transform added to the object in between becomes the parent.
        var between = SceneTransform.Of(plain);
        between.LocalPosition = new Vector3(1, 0, 0);
        Assert.Same(between, leaf.ParentTransform);
        Assert.Equal(new Vector3(1, 0, 5), leaf.Position);

        // Destroys the transform alone; plain stays in the tree, so leaf finds other again. Once
        // that goes too, leaf has no parent and its world position equals its local one.
        GameObject.Destroy(between);
        Assert.Same(other, leaf.ParentTransform);
        GameObject.Destroy(other);
        Assert.Null(leaf.ParentTransform);
        Assert.Equal(new Vector3(-5, -5, 0), leaf.Position);
    }

    private sealed class Probe : Component
    {
    }

    [Fact]
    public void A_bone_follower_follows_the_pose_the_figure_and_a_foreign_move_and_nothing_else()
    {
        var data = new SkeletonData("figure");
        data.Bones.Add(new BoneData("root", -1, Vector2.Zero));
        data.Bones.Add(new BoneData("hand", 0, new Vector2(10, 0)));
        var figureObject = new GameObject("figure");
        var figure = SceneTransform.Of(figureObject);
        var skel = figureObject.AddComponent<SkeletonAnimation>();
        skel.SkeletonData = data;
        skel.Scale = 0.5f;
        var anchor = new GameObject("anchor", figureObject);
        var own = SceneTransform.Of(anchor);
        var follower = anchor.AddComponent<BoneFollower>();
        follower.SkeletonAnimation = skel;
        follower.BoneName = "hand";

        // The hand lies 10 from the root bone, and Scale 0.5 makes that 5.
        follower.Follow();
        Assert.Equal(new Vector3(5, 0, 0), own.Position);

        figure.LocalPosition = new Vector3(100, 0, 0);
        follower.Follow();
        Assert.Equal(new Vector3(105, 0, 0), own.Position);

        skel.Skeleton!.Bones[1].Position = new Vector2(0, 20);
        follower.Follow();
        // A bone's new local position counts once UpdateWorldTransform has run, so the follower
        // still reads the old pose here.
        Assert.Equal(new Vector3(105, 0, 0), own.Position);
        skel.Skeleton.UpdateWorldTransform();
        follower.Follow();
        Assert.Equal(new Vector3(100, 10, 0), own.Position);

        skel.Skeleton.Bones[1].Position = new Vector2(10, 0);
        skel.Skeleton.UpdateWorldTransform();
        // Set after the last pose update and still in effect at the next Follow: 100 - 10 * 0.5 =
        // 95.
        skel.Skeleton.FlipX = true;
        follower.Follow();
        Assert.Equal(new Vector3(95, 0, 0), own.Position);

        // Neither pose nor figure changes here, so the follower has to notice that its own object
        // was moved.
        own.Position = Vector3.Zero;
        follower.Follow();
        Assert.Equal(new Vector3(95, 0, 0), own.Position);

        figure.LocalScale = new Vector3(2, 2, 1);
        follower.Follow();
        // The flipped offset of -5 doubles with the figure's scale: 100 - 10 = 90.
        Assert.Equal(new Vector3(90, 0, 0), own.Position);
    }
}
