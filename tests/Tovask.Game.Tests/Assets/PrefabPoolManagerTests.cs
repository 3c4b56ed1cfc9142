/*
 * Tests pools of scene objects that are spawned by address, hidden on despawn, reused and culled
 * after a delay. A first spawn loads the address's template and takes one reference on it; the
 * template's factory then runs once for each new instance. Culling the last instance removes the
 * prefab from its pool and gives the reference back, unless a keep holds instances. Tests move
 * time with Step, and tell reuse from creation by the _built counter.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

public sealed class PrefabPoolManagerTests : AssetTest
{
    /// <summary>
    /// Counts factory runs, hence instances built. A spawn that leaves it unchanged was served from
    /// the pool.
    /// </summary>
    private int _built;

    public PrefabPoolManagerTests() => PrefabPoolManager.RegisterTemplate("CharacterObject", () =>
    {
        _built++;
        return new GameObject("unit");
    });

    /// <summary>
    /// Spawns into the Stage pool and waits for the result, which is null when the address can't be
    /// loaded.
    /// </summary>
    private GameObject? Spawn(string key = "CharacterObject") =>
        Await(() => PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.Stage, key, CancellationToken.None).AsTask());

    [Fact]
    public void Two_spawns_of_one_address_load_its_template_once_into_one_pool()
    {
        var (a, b) = Await(async () =>
        {
            // Both spawns are started before either is awaited, so the second can't rely on the
            // first having been completed by the caller. They must still share one request and one
            // reference.
            var first = PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.Stage, "CharacterObject", CancellationToken.None);
            var second = PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.Stage, "CharacterObject", CancellationToken.None);
            return (await first, await second);
        });

        Assert.NotSame(a, b);
        Assert.Equal(1, AssetSystem.RequestCount("CharacterObject"));
        Assert.Equal(1, Manager.GetRefCount("CharacterObject"));
        Assert.Equal("CharacterObject", a!.Name); // the template takes its address as name
        var pool = SpawnPool.Find("Stage")!;
        Assert.Single(pool.Prefabs);
        // A new instance is put far up at y = 9999 until its user places it.
        Assert.Equal(new System.Numerics.Vector3(0, 9999, 0), SceneTransform.Of(a).LocalPosition);
    }

    [Fact]
    public void A_despawned_instance_is_reused_and_culled_after_its_delay_which_releases_the_address()
    {
        var first = Spawn()!;
        PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, first);
        Assert.False(first.ActiveSelf);
        // Fifty frames are about half the cull delay, so the instance is still idle and can be
        // taken again.
        Step(50);
        var again = Spawn();
        Assert.Same(first, again);
        Assert.Equal(1, _built);

        PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, again);
        // The delay counts from the latest despawn. 50 + 95 frames since the first would already
        // exceed it, yet the instance lives; 10 more, 105 since the second despawn, and it is
        // gone.
        Step(95);
        Assert.False(first.IsDestroyed);
        Step(10);
        Assert.True(first.IsDestroyed);
        // With the last instance gone the pool drops the prefab entry and the address is released,
        // which also marks an unload as due.
        Assert.Empty(SpawnPool.Find("Stage")!.Prefabs);
        Assert.False(AddressablesManager.IsLoaded("CharacterObject"));
        Assert.True(PrefabPoolManager.Instance!.IsUnloadDue);

        Assert.NotNull(Spawn()); // a later request loads the template again
        Assert.Equal(2, AssetSystem.RequestCount("CharacterObject"));
    }

    [Fact]
    public void A_keep_makes_instances_ahead_which_spawns_take_and_culling_leaves_until_the_keep_is_given_back()
    {
        var prepared = new List<GameObject>();
        // The callback receives each instance made ahead, so the test can recognize them later.
        // However many are kept, the keep holds one reference on the template.
        Assert.True(Await(() => PrefabPoolManager.KeepAsync(PrefabPoolManager.PoolType.Stage, "CharacterObject", 2, CancellationToken.None,
            prepared.Add).AsTask()));
        Assert.Equal(2, _built);
        Assert.Equal(2, prepared.Distinct().Count());
        Assert.All(prepared, p => Assert.False(p.ActiveSelf));
        Assert.Equal(1, Manager.GetRefCount("CharacterObject"));

        Step(200); // twice the cull delay
        var taken = new[] { Spawn()!, Spawn()! };
        // Compared as sets, because the order in which idle instances are handed out isn't part of
        // the rule.
        Assert.Equal(prepared.ToHashSet(), taken.ToHashSet());
        var third = Spawn()!;
        Assert.DoesNotContain(third, prepared);
        Assert.Equal(3, _built);

        foreach (var instance in taken.Append(third))
        {
            PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, instance);
        }

        Step(200); // culling leaves the two kept
        // Three instances were idle and the keep covers two, so one is culled. Only after
        // ReleaseKeep can the remaining two go, again after the delay.
        Assert.Equal(2, SpawnPool.Find("Stage")!.Prefabs["CharacterObject"].IdleCount);
        Assert.All(prepared, p => Assert.False(p.IsDestroyed));
        PrefabPoolManager.ReleaseKeep(PrefabPoolManager.PoolType.Stage, "CharacterObject");
        Step(105);
        Assert.All(prepared, p => Assert.True(p.IsDestroyed));
    }

    /// <summary>
    /// The pool isn't told of the destruction; it notices in its next frame. Until then IsSpawned
    /// still says true, so code running in the same frame must not take that as proof that the
    /// object is alive. The second unit shows that only the destroyed one is dropped.
    /// </summary>
    [Fact]
    public void A_spawned_instance_destroyed_elsewhere_is_forgotten_in_the_next_frame()
    {
        var unit = Spawn()!;
        var other = Spawn()!;
        Step(3);
        GameObject.Destroy(unit);
        Assert.True(PrefabPoolManager.IsSpawned(unit));
        Step(1);
        Assert.False(PrefabPoolManager.IsSpawned(unit));
        Assert.True(PrefabPoolManager.IsSpawned(other));
    }

    [Fact]
    public void Empty_or_unknown_addresses_give_none_and_foreign_objects_are_not_despawned()
    {
        Assert.Null(Spawn(string.Empty));
        Assert.Null(Spawn("Nowhere"));
        Assert.False(Await(() => PrefabPoolManager.KeepAsync(PrefabPoolManager.PoolType.Stage, "Nowhere", 1, CancellationToken.None).AsTask()));
        var foreign = new GameObject("foreign");
        // Makes sure the Stage pool exists, so the despawn below is turned down because the object
        // is foreign and not for want of a pool.
        Spawn();
        PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, foreign);
        Assert.True(foreign.ActiveSelf);
        Assert.False(PrefabPoolManager.IsSpawned(foreign));
    }

    /// <summary>
    /// Spawn without waiting can't load: it gives null until the template is already loaded. The
    /// count of 2 is one reference from the explicit load and one borrowed by the pool.
    /// </summary>
    [Fact]
    public void Spawning_at_once_borrows_a_template_the_manager_holds()
    {
        Assert.Null(PrefabPoolManager.Spawn(PrefabPoolManager.PoolType.UI, "CharacterObject", 0, 10f));
        Await(() => AddressablesManager.LoadAssetAsync<ObjectTemplate>("CharacterObject", CancellationToken.None));
        Assert.NotNull(PrefabPoolManager.Spawn(PrefabPoolManager.PoolType.UI, "CharacterObject", 0, 10f));
        Assert.Equal(2, Manager.GetRefCount("CharacterObject"));
    }
}
