/*
 * Tests the ways of tying a loaded asset's reference to a lifetime: a single lease, a scope of
 * many keys, a component on a scene object, and an instance with its template's lease. Each takes
 * references from AddressablesManager and must give back exactly what it took, also when disposed
 * twice. Most tests first load the asset themselves, so a baseline count remains and one release
 * too many would show as a lower number.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

public sealed class ScopeTests : AssetTest
{
    /// <summary>
    /// Takes a plain reference that no scope owns; it must survive whatever the scope under test
    /// releases.
    /// </summary>
    private Thing Load(string key) => Await(() => AddressablesManager.LoadAssetAsync<Thing>(key, CancellationToken.None))!;

    [Fact]
    public void A_lease_releases_its_reference_once_and_forgets_its_asset()
    {
        RegisterThing("hero");
        Load("hero");
        var lease = Await(() => AddressableScope.Get<Thing>("hero", CancellationToken.None));
        Assert.Equal(2, Manager.GetRefCount("hero"));
        // The lease converts to its asset on assignment. The variable keeps the asset after the
        // lease has forgotten it and is reused below.
        Thing? asset = lease!;
        Assert.NotNull(asset);

        lease!.Dispose();
        // The second call must not release again: the count goes from 2 to 1 and stays there.
        lease.Dispose();
        Assert.Equal(1, Manager.GetRefCount("hero"));
        Assert.Null(lease.Key);
        Assert.Null(lease.Asset);

        Assert.Null(Await(() => AddressableScope.Get<Thing>("missing", CancellationToken.None)));
        // A lease with an empty key has nothing to release, so disposing it leaves the count
        // alone.
        new AddressableLease<Thing>(string.Empty, asset).Dispose();
        Assert.Equal(1, Manager.GetRefCount("hero"));
    }

    [Fact]
    public void A_disposed_multi_scope_releases_each_entry_once_and_holds_nothing_afterwards()
    {
        RegisterThing("hero");
        Load("hero");
        Load("hero");
        var scope = new AddressableMultiScope();
        // AddToScope borrows only what is already loaded. Two plain loads and two entries make 4,
        // while "not_loaded" gives null and triggers no request.
        Assert.NotNull(AddressableScope.AddToScope<Thing>(scope, "hero"));
        Assert.NotNull(AddressableScope.AddToScope<Thing>(scope, "hero"));
        Assert.Null(AddressableScope.AddToScope<Thing>(scope, "not_loaded"));
        Assert.Equal(0, AssetSystem.RequestCount("not_loaded"));
        Assert.Equal(4, Manager.GetRefCount("hero"));

        // The key is listed twice and ReleaseNow takes off one entry with its reference, so the
        // other stays for Dispose.
        scope.ReleaseNow("hero");
        Assert.Equal(3, Manager.GetRefCount("hero"));
        Assert.Single(scope.Keys);

        scope.Dispose();
        Assert.Equal(2, Manager.GetRefCount("hero"));
        Assert.Empty(scope.Keys);
        scope.Dispose();
        scope.Add("hero"); // after disposal: listed, never released by the scope
        scope.Dispose();
        Assert.Equal(2, Manager.GetRefCount("hero"));
    }

    [Fact]
    public void A_scope_component_destroyed_with_its_object_releases_its_keys_and_destroys_its_instances()
    {
        RegisterThing("hero");
        AssetSystem.RegisterTemplate("badge", () => new GameObject("b"));
        var owner = new GameObject("owner");
        var scope = owner.AddComponent<Marker>().GetAddressableScope()!;
        // The first call adds the scope component and later calls return it, so one object has one
        // scope.
        Assert.Same(scope, owner.GetComponent<Marker>().GetAddressableScope());

        Assert.NotNull(Await(() => scope.LoadAsync<Thing>("hero", CancellationToken.None)));
        var instance = Await(() => scope.InstantiateAsync("badge", owner, CancellationToken.None));
        var outside = Await(() => scope.InstantiateAsync("badge", null, CancellationToken.None));
        Assert.Null(Await(() => scope.LoadAsync<Thing>("missing", CancellationToken.None)));
        // A key is listed once for each success: "badge" twice for two instances, and "missing"
        // not at all.
        Assert.Equal(["hero", "badge", "badge"], scope.Keys);

        GameObject.Destroy(owner);
        Assert.False(AddressablesManager.IsLoaded("hero"));
        Assert.False(AddressablesManager.IsLoaded("badge"));
        Assert.True(instance!.IsDestroyed);
        // This instance has no parent, so it wouldn't die with the owner by itself; the scope has
        // to destroy it. No frame is stepped, so the cleanup happens within the Destroy call.
        Assert.True(outside!.IsDestroyed);
    }

    [Fact]
    public void A_scope_releasing_on_disable_releases_once_in_its_life()
    {
        RegisterThing("hero");
        Load("hero");
        Load("hero");
        var owner = new GameObject("owner");
        var scope = owner.AddComponent<AddressableScopeMB>();
        scope._releaseOnDisable = true;
        Assert.NotNull(scope.Borrow<Thing>("hero"));
        // Takes a reference but leaves it off the scope's list, so the caller has to release it.
        // The count is now 4 with a single key listed.
        Assert.NotNull(scope.Borrow<Thing>("hero", registerToRelease: false));
        Assert.Single(scope.Keys);
        Assert.Equal(4, Manager.GetRefCount("hero"));

        // Disabling releases the one listed key, 4 to 3. That uses up the scope's single release,
        // so the key registered afterwards is not released on destruction and the count stays at
        // 3.
        owner.SetActive(false);
        Assert.Equal(3, Manager.GetRefCount("hero"));
        owner.SetActive(true);
        scope.RegisterKey("hero");
        GameObject.Destroy(owner);
        Assert.Equal(3, Manager.GetRefCount("hero"));
    }

    [Fact]
    public void Instantiating_with_a_lease_gives_the_instance_its_template_lease_and_a_destroyer()
    {
        AssetSystem.RegisterTemplate("badge", () => new GameObject("b"));
        var (instance, lease, disposer) = Await(() => AddressableScope.InstantiateWithLease("badge", null, CancellationToken.None));
        Assert.Equal("badge", instance!.Name);
        Assert.Equal(1, Manager.GetRefCount("badge"));

        // The instance is destroyed before its disposer runs, which shows that the disposer
        // tolerates an object already gone. The template's reference is separate and ends with the
        // lease.
        GameObject.Destroy(instance);
        disposer!.Dispose();
        lease!.Dispose();
        Assert.False(AddressablesManager.IsLoaded("badge"));

        var none = Await(() => AddressableScope.InstantiateWithLease("missing", null, CancellationToken.None));
        // On failure all three parts are null, so there is nothing to dispose.
        Assert.Equal((null, null, null), none);
    }

    /// <summary>
    /// An empty component, needed only as something to ask for a scope.
    /// </summary>
    private sealed class Marker : Behaviour;
}
