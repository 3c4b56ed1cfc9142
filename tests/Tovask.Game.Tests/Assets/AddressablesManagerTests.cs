/*
 * Checks how AddressablesManager shares, counts and releases loaded assets. Tests register assets
 * with AssetSystem or AssetRegistry, load them through the manager and then compare two counters:
 * RequestCount tells how often the underlying system was asked, GetRefCount how many references
 * callers hold. Work that awaits or starts a delay runs through Await or Do, so it resumes in the
 * host's 0.1 s frames. Errors holds the logged failures, and an empty list is part of the expected
 * result in several tests.
 */
using tovask.Engine.Assets;

namespace tovask.Tests.Game.Assets;

public sealed class AddressablesManagerTests : AssetTest
{
    /// <summary>
    /// The second call arrives while the first is still pending and joins it: one request, two
    /// references. Two releases are therefore needed before the asset is dropped.
    /// </summary>
    [Fact]
    public void Two_loads_of_one_key_share_one_load_and_the_asset_goes_with_the_last_release()
    {
        // An in-memory catalog asset completes in a later frame, which leaves the gap in which the
        // second call can join.
        AssetRegistry.AddInMemory("ui/hero", "hero layout");
        var (a, b) = Await(async () =>
        {
            var first = AddressablesManager.LoadAssetAsync<string>("ui/hero", CancellationToken.None);
            var second = AddressablesManager.LoadAssetAsync<string>("ui/hero", CancellationToken.None);
            Assert.False(first.IsCompleted); // the catalog asset is read in a later frame
            return (await first, await second);
        });

        Assert.Equal("hero layout", a);
        Assert.Same(a, b);
        Assert.Equal(1, AssetSystem.RequestCount("ui/hero"));
        Assert.Equal(2, Manager.GetRefCount("ui/hero"));

        AddressablesManager.ReleaseAsset("ui/hero", 0);
        Assert.True(AddressablesManager.IsLoaded("ui/hero"));
        Assert.Equal(1, Manager.GetRefCount("ui/hero"));

        AddressablesManager.ReleaseAsset("ui/hero", 0);
        Assert.False(AddressablesManager.IsLoaded("ui/hero"));
        // The count stays at 0 and does not go negative, so the next load starts from a clean
        // count.
        AddressablesManager.ReleaseAsset("ui/hero", 0); // more releases than loads change nothing
        Assert.Equal(0, Manager.GetRefCount("ui/hero"));

        // A later request loads again.
        Assert.NotSame(a, Await(() => AddressablesManager.LoadAssetAsync<string>("ui/hero", CancellationToken.None)));
        // The second request shows that the dropped asset was loaded afresh and not served from a
        // leftover record.
        Assert.Equal(2, AssetSystem.RequestCount("ui/hero"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// No Await and no frame is needed: the registered builder runs inside the call, so the
    /// returned task is already complete.
    /// </summary>
    [Fact]
    public void A_code_built_asset_loads_within_the_call()
    {
        RegisterThing("hero");
        var load = AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(1, Manager.GetRefCount("hero"));
    }

    /// <summary>
    /// Both calls are made before either is awaited, yet the system is asked twice: the first
    /// failure leaves no record for the second to join. Callers get null and not an exception, and
    /// the log gets one error per request.
    /// </summary>
    [Fact]
    public void A_load_that_fails_is_logged_leaves_no_record_and_the_next_request_tries_again()
    {
        var (first, second) = Await(async () =>
        {
            var a = AddressablesManager.LoadAssetAsync<Thing>("missing", CancellationToken.None);
            var b = AddressablesManager.LoadAssetAsync<Thing>("missing", CancellationToken.None);
            return (await a, await b);
        });
        Assert.Null(first);
        Assert.Null(second);

        Assert.Equal(2, AssetSystem.RequestCount("missing"));
        Assert.Equal(
            ["[AddressablesManager] LoadAssetAsync failed. key:missing, type:Thing, status:Failed", "[AddressablesManager] LoadAssetAsync failed. key:missing, type:Thing, status:Failed"],
            Errors);
        Assert.False(AddressablesManager.IsLoaded("missing"));
    }

    /// <summary>
    /// Refused requests must not touch the reference taken by the first load, so the count is still
    /// 1 at the end. A cancelled token and an empty key are silent, while the three type mismatches
    /// are logged in call order. Asking for a list under a key held as a single asset counts as a
    /// mismatch too.
    /// </summary>
    [Fact]
    public void Cancelled_tokens_empty_keys_and_other_types_give_none_and_leave_the_count()
    {
        RegisterThing("hero");
        Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None));

        Assert.Null(Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", new CancellationToken(true))));
        Assert.Null(Await(() => AddressablesManager.LoadAssetAsync<Thing>(string.Empty, CancellationToken.None)));
        Assert.Null(Await(() => AddressablesManager.LoadAssetAsync<OtherThing>("hero", CancellationToken.None)));
        Assert.Null(Manager.GetAsset<OtherThing>("hero"));
        Assert.Null(Await(() => AddressablesManager.LoadAssetsAsync<Thing>("hero", CancellationToken.None)));

        Assert.Equal(1, Manager.GetRefCount("hero"));
        Assert.Equal(
            [
                "[AddressablesManager] Loaded asset type mismatch. key:hero, requested:OtherThing, actual:Thing",
                "[AddressablesManager] GetAsset type mismatch. key:hero, requested:OtherThing, actual:Thing",
                "[AddressablesManager] Loaded asset list type mismatch. key:hero, requested:IList<Thing>, actual:Thing",
            ],
            Errors);
    }

    /// <summary>
    /// The in-memory asset is not ready within the call, so the cancellation falls between request
    /// and result. The caller gets null, no record remains, and cancelling is not logged as an
    /// error.
    /// </summary>
    [Fact]
    public void A_load_cancelled_while_the_system_loads_gives_none_and_keeps_nothing()
    {
        AssetRegistry.AddInMemory("hero", "text");
        using var cts = new CancellationTokenSource();
        Assert.Null(Await(async () =>
        {
            var load = AddressablesManager.LoadAssetAsync<string>("hero", cts.Token);
            cts.Cancel();
            return await load;
        }));
        Assert.False(AddressablesManager.IsLoaded("hero"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Borrowing_takes_a_reference_only_on_a_held_key_and_peeking_takes_none()
    {
        RegisterThing("hero");
        // Nothing holds the key yet, so borrowing gives null and starts no load; the request count
        // of 1 at the end confirms it.
        Assert.Null(Manager.GetAsset<Thing>("hero"));
        var asset = Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None));

        Assert.Same(asset, Manager.GetAsset<Thing>("hero"));
        Assert.True(Manager.TryGetLoadedAsset<Thing>("hero", out var peeked));
        Assert.Same(asset, peeked);
        // One reference from the load and one from GetAsset; TryGetLoadedAsset added none.
        Assert.Equal(2, Manager.GetRefCount("hero"));
        Assert.Equal(1, AssetSystem.RequestCount("hero"));
    }

    [Theory]
    // first delay, second release (none, or its delay), seconds after the first release when a load is asked (none),
    // and whether the asset is still held 3 s after the first release
    [InlineData(1.5f, null, 1.0, true)]   // revived within the delay: same object, no new load, stays
    [InlineData(1.5f, null, null, false)] // not revived: dropped when the delay has passed
    [InlineData(2f, 5f, null, false)]     // a second delayed release keeps the first deadline
    public void Delayed_release_keeps_the_asset_for_its_delay_and_a_request_revives_it(float delay, float? secondDelay, double? reviveAfter, bool heldAtEnd)
    {
        RegisterThing("hero");
        var asset = Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None));
        // Runs under the main loop's context so that the wait resumes in host frames and follows
        // the driven clock.
        Do(() => AddressablesManager.ReleaseAsset("hero", delay));
        Assert.True(AddressablesManager.IsLoaded("hero"));
        // At count 0 the asset is idle but still held until its delay has passed.
        Assert.Equal(0, Manager.GetRefCount("hero"));
        if (secondDelay is { } d)
        {
            Do(() => AddressablesManager.ReleaseAsset("hero", d));
        }

        var released = tovask.Engine.GameTime.UnscaledTimeAsDouble;
        // The small tolerance absorbs rounding when frames of 0.1 s are added up; without it a
        // step could end one frame late.
        bool After(double seconds) => tovask.Engine.GameTime.UnscaledTimeAsDouble - released >= seconds - 1e-6;
        if (reviveAfter is { } at)
        {
            Host.StepUntil(() => After(at));
            Assert.True(Manager.TryGetLoadedAsset<Thing>("hero", out _)); // a peek does not stop the delay
            // The revived load returns the same object and brings the count from 0 to 1, which
            // cancels the pending drop.
            Assert.Same(asset, Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None)));
            Assert.Equal(1, Manager.GetRefCount("hero"));
        }

        // Looks 0.2 s before the first deadline, when the asset must still be there: at 1.3 s for
        // a delay of 1.5 and at 1.8 s for a delay of 2.
        Host.StepUntil(() => After(delay - 0.2));
        Assert.True(AddressablesManager.IsLoaded("hero"));
        // At 3 s the first deadline has passed but a 5 s one has not, so the third row would still
        // find the asset if the second release had moved the deadline.
        Host.StepUntil(() => After(3));
        Assert.Equal(heldAtEnd, AddressablesManager.IsLoaded("hero"));
        Assert.Equal(1, AssetSystem.RequestCount("hero"));
    }

    /// <summary>
    /// The pending 2 s delay does not protect an idle key from a release with delay 0.
    /// </summary>
    [Fact]
    public void An_immediate_release_of_an_idle_key_drops_it_at_once()
    {
        RegisterThing("hero");
        Await(() => AddressablesManager.LoadAssetAsync<Thing>("hero", CancellationToken.None));
        Do(() => AddressablesManager.ReleaseAsset("hero", 2f));
        AddressablesManager.ReleaseAsset("hero", 0);
        Assert.False(AddressablesManager.IsLoaded("hero"));
    }

    /// <summary>
    /// The repeated "a" is loaded and counted once, the empty key is skipped without an error, and
    /// the unknown key is left out of the result with one logged error. One bad key does not fail
    /// the others.
    /// </summary>
    [Fact]
    public void Several_keys_load_once_each_and_hold_one_reference_each()
    {
        RegisterThing("a");
        RegisterThing("b");
        var loaded = Await(() => AddressablesManager.LoadAssetsAsync<Thing>(new[] { "a", "a", string.Empty, "b", "nope" }, CancellationToken.None));

        Assert.Equal(["a", "b"], loaded.Keys.OrderBy(k => k));
        Assert.Equal(1, AssetSystem.RequestCount("a"));
        Assert.Equal(1, Manager.GetRefCount("a"));
        Assert.Single(Errors); // "nope"
    }

    /// <summary>
    /// The list is recorded under the label, so a second call returns the same list object and
    /// raises the label's count to 2.
    /// </summary>
    [Fact]
    public void A_label_loads_as_one_list_record_with_one_reference()
    {
        AssetSystem.Register("card_1", () => new Thing("1"), "cards");
        AssetSystem.Register("card_2", () => new Thing("2"), "cards");
        var list = Await(() => AddressablesManager.LoadAssetsAsync<Thing>("cards", CancellationToken.None));

        Assert.Equal(["1", "2"], list!.Select(t => t.Name));
        Assert.Same(list, Await(() => AddressablesManager.LoadAssetsAsync<Thing>("cards", CancellationToken.None)));
        Assert.Equal(2, Manager.GetRefCount("cards"));

        // A label that matches nothing gives null and an error, not an empty list.
        Assert.Null(Await(() => AddressablesManager.LoadAssetsAsync<Thing>("no_label", CancellationToken.None)));
        Assert.Equal(["[AddressablesManager] LoadAssetsAsync failed. key:no_label, type:Thing, status:Failed"], Errors);
    }

    [Fact]
    public void Builder_templates_and_catalog_files_load_by_key_through_the_same_door()
    {
        AssetSystem.RegisterTemplate("UIScreen_Lobby", () => new tovask.Engine.Scene.GameObject("lobby"));
        tovask.Engine.Assets.AssetRegistry.AddInMemory("ui/layout", "{\"rows\":2}");

        var template = Await(() => AddressablesManager.LoadAssetAsync<ObjectTemplate>("UIScreen_Lobby", CancellationToken.None));
        var text = Await(() => AddressablesManager.LoadAssetAsync<string>("ui/layout", CancellationToken.None));

        var instance = template!.Instantiate();
        // The instance is named after the key, not after the "lobby" object that the builder
        // returns.
        Assert.Equal("UIScreen_Lobby", instance.Name);
        Assert.Same(template, Manager.GetPrefab("UIScreen_Lobby"));
        Assert.Equal("{\"rows\":2}", text);
    }

    /// <summary>
    /// Covers a key with a live reference and an idle key whose 5 s delay is still running.
    /// </summary>
    [Fact]
    public void Releasing_everything_drops_held_and_idle_keys()
    {
        RegisterThing("a");
        RegisterThing("b");
        Await(() => AddressablesManager.LoadAssetAsync<Thing>("a", CancellationToken.None));
        Await(() => AddressablesManager.LoadAssetAsync<Thing>("b", CancellationToken.None));
        Do(() => AddressablesManager.ReleaseAsset("b", 5f));

        Manager.ReleaseAllLoadedAssets();
        Assert.False(AddressablesManager.IsLoaded("a"));
        Assert.False(AddressablesManager.IsLoaded("b"));
        AddressablesManager.ReleaseAsset("a", 0);
        // 60 frames of 0.1 s pass the 5 s deadline, so the delayed release of "b" comes due after
        // its record has gone and must do so quietly, like the late release of "a".
        Step(60);
        Assert.Empty(Errors);
    }
}
