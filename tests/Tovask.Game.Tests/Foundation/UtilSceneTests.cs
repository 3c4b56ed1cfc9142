/*
 * Tests the helpers that instantiate a template under a parent and those that set collider,
 * trigger flag, layer and tag on an object. The constructor builds a field with a holder inside
 * it, both away from the origin, so that a mix-up of local and world positions shows. The
 * instantiate tests use that holder and the shared template, while the last test works on a bare
 * object. The engine state is reset before and after each test.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Foundation;

/// <summary>Copies of an object template put under a parent, and the colliders, layer and tag set on an object.</summary>
[Collection("Global")]
public sealed class UtilSceneTests : IDisposable
{
    private readonly SceneTransform _parent;

    // The template places its object away from the origin, as a built prefab may.
    private readonly ObjectTemplate _template = new("Crate", () =>
    {
        var o = new GameObject("built");
        SceneTransform.Of(o).LocalPosition = new Vector3(7, 7, 7);
        return o;
    });

    public UtilSceneTests()
    {
        EngineTestReset.ResetAll();
        // The holder ends up at (1, 2, 0) + (3, 4, 5) = (4, 6, 5) in world space, the position
        // expected of a copy.
        var root = new GameObject("Field");
        SceneTransform.Of(root).Position = new Vector3(1, 2, 0);
        var holder = new GameObject("Holder", root);
        _parent = SceneTransform.Of(holder);
        _parent.LocalPosition = new Vector3(3, 4, 5);
    }

    public void Dispose() => EngineTestReset.ResetAll();

    [Fact]
    public void A_copy_is_made_a_child_of_the_parent_at_the_parent_s_position()
    {
        var node = Util.InstantiateInParent(_parent, _template);

        Assert.Same(_parent.GameObject, node.GameObject.Parent);
        // The copy is named after the template, not "built" as the factory called it.
        Assert.Equal("Crate", node.GameObject.Name);
        Assert.Equal(new Vector3(4, 6, 5), node.Position);
        // The (7, 7, 7) set by the factory must be overwritten, or the copy would sit beside its
        // parent.
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        Assert.Empty(node.GameObject.GetComponents<Collider>());
    }

    public static TheoryData<string, Type> ColliderKinds() => new()
    {
        { "Mesh", typeof(MeshCollider) },
        { "Box", typeof(BoxCollider) },
        { "Sphere", typeof(SphereCollider) },
    };

    [Theory]
    [MemberData(nameof(ColliderKinds))]
    public void A_copy_with_a_collider_has_that_kind_only_with_its_trigger_flag_layer_and_tag(string kind, Type collider)
    {
        SceneTransform node = kind switch
        {
            "Mesh" => Util.InstantiateWithMeshCollider(_parent, _template, true, 9, "Enemy"),
            "Box" => Util.InstantiateWithBoxCollider(_parent, _template, true, 9, "Enemy"),
            _ => Util.InstantiateWithSphereCollider(_parent, _template, true, 9, "Enemy"),
        };

        Assert.Same(_parent.GameObject, node.GameObject.Parent);
        // The lookup by base type returns colliders of every kind, so a single result also rules
        // out an extra one of another kind.
        var only = Assert.Single(node.GameObject.GetComponents<Collider>());
        Assert.IsType(collider, only);
        Assert.True(only.IsTrigger);
        Assert.Equal(9, node.GameObject.Layer);
        Assert.True(node.GameObject.CompareTag("Enemy"));
    }

    [Fact]
    public void Setting_a_collider_again_takes_the_one_there_and_keeps_the_tag_when_none_is_given()
    {
        var obj = new GameObject("Wall") { Tag = "Wall" };
        // The helper returns what it was given, here the object and below its transform. The null
        // tag here and the omitted one below both leave "Wall" in place.
        Assert.Same(obj, Util.SetBoxCollider(obj, true, 3, null));
        var node = SceneTransform.Of(obj);
        Assert.Same(node, Util.SetBoxCollider(node, false, 4));

        // The second call reused the first box and overwrote its settings: the trigger went from
        // true to false and the layer from 3 to 4.
        var box = Assert.Single(obj.GetComponents<Collider>());
        Assert.False(box.IsTrigger);
        Assert.Equal(4, obj.Layer);
        Assert.Equal("Wall", obj.Tag);

        Util.SetSphereCollider(obj, true, 4, "Pickup");
        Assert.Equal(2, obj.GetComponents<Collider>().Length); // another kind is another collider
        Assert.Equal("Pickup", obj.Tag);
        // Layer 32 is out of range and throws instead of being stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.SetMeshCollider(obj, false, 32));
    }
}
