using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Battle;

/// <summary>A pooled model keeps the anchors its unit made: the next unit it serves must find them exactly as new
/// anchors, and what was placed under them must go with the unit that gave the model up.</summary>
[Collection("Global")]
public sealed class ModelAnchorsTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>Two enemies of one model spawned side by side, so that their models play through the same frames.</summary>
    private (CharacterObject, CharacterObject) SpawnTwo()
    {
        CharacterObject[]? units = null;
        _host.RunUntilComplete(_host.Start(async () => units = await Task.WhenAll(
            BattleFixture.SpawnUnit(CampType.Enemy, 100m), BattleFixture.SpawnUnit(CampType.Enemy, 100m))));
        return (units![0], units[1]);
    }

    private static SceneTransform[] Anchors(CharacterObject unit) =>
        [unit.aimTransform!, unit.topTransform!, unit.centerTransform!, unit.skillTransform!];

    /// <summary>What a new anchor is: its name, place under the model, parts, position and the position it follows to.</summary>
    private static string Looks(CharacterObject unit) => string.Join(" | ", Anchors(unit).Select(a =>
    {
        var node = a.GameObject;
        var follower = node.GetComponent<BoneFollower>();
        return $"{node.Name} #{node.Parent!.Children.Count - 1 - IndexOf(node)} {node.ActiveSelf} {node.ChildCount} "
            + string.Join(",", node.Components.Select(c => c.GetType().Name))
            + $" {a.Position} {follower?.BoneName} {follower?.RefollowedAfterEachPose} {ReferenceEquals(follower?.SkeletonAnimation, unit.model)}";
    }));

    private static int IndexOf(GameObject node)
    {
        var siblings = node.Parent!.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (ReferenceEquals(siblings[i], node))
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void The_next_unit_on_a_pooled_model_takes_its_anchors_as_new_ones_and_what_was_under_them_went()
    {
        // Two models of one key through the same frames; the second gives its anchors up as they went before they were
        // kept (destroyed with its unit), so its next unit makes new ones to compare with.
        var (keeping, making) = SpawnTwo();
        var keptModel = keeping.CharacterModel!;
        var madeModel = making.CharacterModel!;
        var kept = Anchors(keeping);
        var placed = new GameObject("Effect", keeping.centerTransform!.GameObject);
        foreach (var model in new[] { keptModel, madeModel })
        {
            _ = new GameObject("BesideAnchors", model); // placed on the model itself: it stays
        }

        _host.Step(5);
        keeping.SetUnit(null);
        making.SetUnit(null);
        Assert.True(placed.IsDestroyed);
        Assert.All(kept, a => Assert.False(a.IsDestroyed));
        foreach (var anchor in madeModel.Children.Where(c => c.Name != "BesideAnchors").ToArray())
        {
            GameObject.Destroy(anchor);
        }

        GameObject.Destroy(madeModel.GetComponent<ModelAnchors>());
        kept[3].GameObject.AddComponent<SortingGroup>(); // no longer as a new one: replaced

        var (x, y) = SpawnTwo();
        var again = ReferenceEquals(x.CharacterModel, keptModel) ? x : y;
        var fresh = ReferenceEquals(again, x) ? y : x;
        Assert.Same(madeModel, fresh.CharacterModel);
        Assert.Equal(kept[..3], Anchors(again)[..3]);
        Assert.True(kept[3].IsDestroyed);
        for (var frame = 0; frame < 20; frame++)
        {
            Assert.Equal(Looks(fresh), Looks(again));
            _host.Step(3);
        }
    }
}
