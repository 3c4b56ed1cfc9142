/*
 * Follows loading views from a pool to a target and back, and the spinner instance each view
 * loads. The service hands out a handle from Acquire; once the delay has passed the handle gets a
 * view, which is placed under the target and loads its spinner by key. Releasing the handle hides
 * the view at once and returns it to the pool root at the end of the frame. The tests drive this
 * with Host.Step and count pooled views and spinner references. The last test uses a view
 * directly, without the service.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Assets;

public sealed class LoadingViewTests : AssetTest
{
    private readonly GameObject _poolRoot;
    private readonly RectTransform _target;

    public LoadingViewTests()
    {
        _poolRoot = new GameObject("loadingRoot");
        AssetSystem.RegisterTemplate("Spinner", () => new GameObject("spinner"));
        _target = new GameObject("image").AddComponent<RectTransform>();
        // Gives the target a child beforehand, so that checking for the last child really tests
        // the drawing order.
        new GameObject("label").SetParent(_target.GameObject);
    }

    /// <summary>
    /// The prewarm number is how many views are made up front and also how many the pool keeps. The
    /// template builds a view whose spinner key is the one registered in the constructor.
    /// </summary>
    private AddressableLoadingViewService Service(int prewarm, float delay) =>
        new(new ObjectTemplate("LoadingView", () =>
        {
            var view = new GameObject("view");
            view.AddComponent<RectTransform>();
            view.AddComponent<AddressableLoadingView>().loadingPrefabKey = "Spinner";
            return view;
        }), _poolRoot, prewarm, delay);

    [Fact]
    public void A_spinner_appears_over_its_target_after_the_delay_and_goes_on_release()
    {
        var service = Service(4, 0.25f);
        Assert.Equal(4, service.PooledCount);
        var handle = Do(() => service.Acquire(_target, CancellationToken.None))!;

        Host.Step(2);
        Assert.Null(handle.View); // within the delay nothing shows

        // Waits for the spinner instance and not just for the view, because the spinner is loaded
        // after the view is placed. The wait is limited to 10 frames.
        Host.StepUntil(() => handle.View?.Instance != null, 10);
        var view = handle.View!;
        Assert.Same(_target.GameObject, view.GameObject.Parent);
        Assert.Same(view.GameObject, _target.GameObject.Children[^1]); // drawn over the target's children
        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.True(view.IsShowing);
        // An upper anchor of (1, 1) ties the view to the target's far corner, so it follows the
        // target's size.
        Assert.Equal(new System.Numerics.Vector2(1, 1), view.GameObject.GetComponent<RectTransform>()!.AnchorMax);
        Assert.Equal(1, Manager.GetRefCount("Spinner"));
        // Four were prewarmed and one is out, which leaves three.
        Assert.Equal(3, service.PooledCount);

        handle.Release();
        // The second release must do nothing; the pool count below ends at 4, with the view
        // returned once.
        handle.Release();
        Assert.False(view.IsShowing);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Same(_target.GameObject, view.GameObject.Parent); // back under the pool root at the end of the frame
        Host.Step();
        Assert.Same(_poolRoot, view.GameObject.Parent);
        Assert.Equal(4, service.PooledCount);
        Assert.Equal(1, Manager.GetRefCount("Spinner")); // the pooled view keeps its spinner instance
    }

    /// <summary>
    /// Ten more frames go well past the delay, which shows that the release cancelled the pending
    /// view instead of postponing it. The spinner's address is never even loaded.
    /// </summary>
    [Fact]
    public void A_handle_released_within_the_delay_takes_no_view()
    {
        var service = Service(1, 0.25f);
        var handle = Do(() => service.Acquire(_target, CancellationToken.None))!;
        Host.Step();
        handle.Dispose();
        Host.Step(10);
        Assert.Null(handle.View);
        Assert.Equal(0, service.ActiveCount);
        Assert.False(AddressablesManager.IsLoaded("Spinner"));
    }

    /// <summary>
    /// With a negative delay no frame passes before the view is there. The pool is empty, so the
    /// view is built from the template on demand.
    /// </summary>
    [Fact]
    public void A_negative_delay_places_the_view_within_the_acquire_call()
    {
        var service = Service(0, -1f);
        Assert.Equal(0, service.PooledCount);
        var handle = Do(() => service.Acquire(_target, CancellationToken.None))!;
        Assert.NotNull(handle.View);
        Assert.Same(_target.GameObject, handle.View!.GameObject.Parent);
    }

    /// <summary>
    /// The pool holds one view and two are acquired, so the second is created on demand. When both
    /// come back, one fills the pool and the other is destroyed; which of them is left open.
    /// </summary>
    [Fact]
    public void Views_beyond_the_pool_size_are_destroyed_when_they_come_back()
    {
        var service = Service(1, 0f);
        var handles = Do(() => new[] { service.Acquire(_target, CancellationToken.None)!, service.Acquire(_target, CancellationToken.None)! });
        Host.Step(3);
        var views = handles.Select(h => h.View!).ToList();
        foreach (var handle in handles)
        {
            handle.Release();
        }

        Host.Step();
        Assert.Equal(1, service.PooledCount);
        Assert.Single(views, v => v.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Acquire returns null instead of throwing, so callers must be ready for no handle. Disposal
    /// also destroys the views waiting under the pool root.
    /// </summary>
    [Fact]
    public void Acquiring_gives_none_without_a_target_after_disposal_or_without_a_global_service()
    {
        var service = Service(2, 0f);
        Assert.Null(service.Acquire(null, CancellationToken.None));
        Assert.Null(AddressableLoadingViewService.AcquireGlobal(_target, CancellationToken.None));
        Assert.False(AddressableLoadingViewService.IsGlobalAvailable);

        service.Dispose();
        Assert.Null(service.Acquire(_target, CancellationToken.None));
        Assert.All(_poolRoot.Children, c => Assert.True(c.IsDestroyed));
    }

    /// <summary>
    /// Contrast with the pooled view above, which holds its spinner at a count of 1 while hidden.
    /// Here Hide drops the instance and its reference in the same call, so the address is unloaded.
    /// </summary>
    [Fact]
    public void A_view_that_keeps_no_instance_releases_its_spinner_on_every_hide()
    {
        var view = new GameObject("view").AddComponent<AddressableLoadingView>();
        view.loadingPrefabKey = "Spinner";
        view.m_KeepInstance = false;
        Await(() => view.ShowAsync(CancellationToken.None));
        Assert.NotNull(view.Instance);
        Assert.Equal(1, Manager.GetRefCount("Spinner"));

        view.Hide();
        Assert.Null(view.Instance);
        Assert.False(AddressablesManager.IsLoaded("Spinner"));
    }
}
